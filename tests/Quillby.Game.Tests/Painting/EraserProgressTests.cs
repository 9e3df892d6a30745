/*
 * Checks how colouring, erasing, the rainbow and undo change the marks on a part's control points,
 * and so whether the part completes. Choose picks a kind of brush through the palette, the fixture
 * paints strokes with it, and the driver undoes them. The theory replays short scripts of strokes
 * and looks at completion; the last test looks at the marks themselves.
 */
using System.Numerics;
using Quillby.Engine;

namespace Quillby.Game.Tests.Painting;

/// <summary>Progress counts colour: the eraser marks nothing and takes marks back; the rainbow colours; undo puts marks back as they were.</summary>
public sealed class EraserProgressTests : GameTest
{
    private static readonly Vector3 A = new(0.5f, 0.5f, 0), B = new(1.5f, 1.5f, 0);

    private readonly PaintingFixture f = new();
    private readonly ColorSelectionScreen palette;

    public EraserProgressTests()
    {
        var panel = SceneObject.WithRect("ColorPanel");
        palette = panel.AddComponent<ColorSelectionScreen>(p =>
        {
            p.brush = f.Brush;
            p.mixedColorChangeTime = 0.5f;
            p.mixedColors = [new Color(1, 0, 0), new Color(0, 1, 0), new Color(1, 0, 0)];
        });
    }

    protected override void TearDown() => f.Dispose();

    private void Choose(SelectableType type)
    {
        var obj = SceneObject.WithRect(type.ToString());
        obj.AddComponent<Button>();
        palette.ChangeBrush(obj.AddComponent<SelectableColor>(s => { s.selectableType = type; s.color = new Color(0, 0, 1); }));
    }

    /// <summary>
    /// In "c:A e:A u c:B" the undo gives A its mark back, so colouring B completes the part. In
    /// "c:AB e:B u u" the first undo restores B and the second takes back the colour stroke, so
    /// nothing is marked.
    /// </summary>
    public static TheoryData<string, bool> Rubs => new()
    {
        // strokes in turn (c colour, e eraser, r rainbow, u undo; then the points the stroke passes), coloured after
        { "e:AB", false },
        { "c:AB e:AB", false },
        { "c:AB e:A", false },
        { "c:AB e:A c:A", true },
        { "r:AB", true },
        { "e:AB r:AB", true },
        { "c:AB e:AB u", true },
        { "c:A e:A u c:B", true },
        { "c:AB e:B u u", false },
    };

    [Theory]
    [MemberData(nameof(Rubs))]
    public void Only_colour_on_every_control_point_completes_the_part(string rubs, bool coloured)
    {
        f.Build(PaintingFixture.Ear(A, B));
        var part = f.Activate("Ear");
        var completions = 0;
        part.OnPaintingCompleteEvent += () => completions++;

        foreach (var rub in rubs.Split(' '))
        {
            // Handled before the slicing below, which needs a letter, a colon and the points.
            if (rub == "u")
            {
                f.Driver.Undo();
                continue;
            }
            Choose(rub[0] switch { 'e' => SelectableType.Eraser, 'r' => SelectableType.MixedColor, _ => SelectableType.Color });
            f.Stroke([.. rub[2..].Select(p => p == 'A' ? A : B)]);
        }
        // Long enough for the part's next progress check to come round after the last stroke.
        f.Host.Run(2.1);

        Assert.Equal(coloured, part.IsPaintingDone);
        Assert.Equal(coloured ? 1 : 0, completions);
    }

    [Fact]
    public void Undo_of_an_erasing_stroke_gives_back_exactly_the_marks_it_took()
    {
        f.Build(PaintingFixture.Ear(A, B));
        var part = f.Activate("Ear");
        Choose(SelectableType.Color);
        f.Stroke(A);
        Choose(SelectableType.Eraser);
        f.Stroke(A, B); // takes A's mark, and passes B, which had none
        Assert.Equal([false, false], part.borderPoints.Select(p => p.HasBeenPainted));

        // Marking whatever the undone stroke had passed would wrongly give [true, true]; B must
        // stay unmarked.
        f.Driver.Undo();
        Assert.Equal([true, false], part.borderPoints.Select(p => p.HasBeenPainted));
    }
}
