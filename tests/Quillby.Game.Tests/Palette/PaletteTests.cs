/*
 * Checks how choosing a palette button sets the brush, and how rainbow mode blends the brush
 * through a list of colours while a finger moves. The constructor builds a panel with four buttons
 * and a palette that starts on red. Tests then select buttons or drive the pointer, step the
 * headless host and read the brush or the button positions. The palette makes its initial
 * selection on the first frame, so tests that choose a button step once beforehand.
 */
using System.Numerics;
using Quillby.Engine;

namespace Quillby.Game.Tests.Palette;

public sealed class PaletteTests : GameTest
{
    private static readonly Color Red = new(1, 0, 0);
    private static readonly Color Green = new(0, 1, 0);
    private static readonly Color Blue = new(0, 0, 1);
    private static readonly Color Yellow = new(1, 1, 0);

    private readonly HeadlessHost host = new();
    /// <summary>
    /// The brush starts blue, a colour no button gives, so red after the first frame can only come
    /// from the initial selection.
    /// </summary>
    private readonly Brush brush = new() { paintMaterial = new Material("paint"), brushColor = Blue };
    private readonly SceneObject panel;
    private readonly ColorSelectionScreen palette;
    private readonly Dictionary<string, SelectableColor> buttons = [];

    public PaletteTests()
    {
        panel = SceneObject.WithRect("ColorPanel");
        // Every button starts at x 350, the unselected place, and is stored by name so that tests
        // can select it and read its position.
        SelectableColor Add(string name, SelectableType type, Color color)
        {
            var obj = SceneObject.WithRect(name, panel.Transform);
            obj.RectTransform!.AnchoredPosition = new Vector2(350, 0);
            obj.AddComponent<Button>();
            return buttons[name] = obj.AddComponent<SelectableColor>(s => { s.selectableType = type; s.color = color; });
        }
        Add("red", SelectableType.Color, Red);
        Add("green", SelectableType.Color, Green);
        Add("eraser", SelectableType.Eraser, default);
        Add("rainbow", SelectableType.MixedColor, default);
        // Has to follow the four buttons: the initial selection is looked up in the dictionary,
        // which throws if "red" has not been added yet.
        palette = panel.AddComponent<ColorSelectionScreen>(p =>
        {
            p.brush = brush;
            p.intiallySelected = buttons["red"];
            p.mixedColorChangeTime = 0.5f;
            p.mixedColors = [Red, Green, Yellow, Blue]; // the last entry is never reached
        });
    }

    protected override void TearDown() => host.Dispose();

    private float X(string name) => buttons[name].SceneObject.RectTransform!.AnchoredPosition.X;

    [Fact]
    public void The_first_frame_selects_the_initial_button_which_slides_out_while_the_others_slide_back()
    {
        // Green is put at the selected place by hand, so finding it at 350 later shows that the
        // slide back ran and is not just the starting position.
        buttons["green"].SceneObject.RectTransform!.AnchoredPosition = new Vector2(250, 0);
        host.Step();
        Assert.Equal(Red, brush.BrushColor);
        // At 0.1 s a frame the slide takes 0.5 s: four frames after the selection red is still on
        // its way, and the fifth puts it exactly on 250.
        host.Step(4);
        Assert.NotEqual(250, X("red"));
        host.Step();
        Assert.Equal(250, X("red"));
        Assert.All(["green", "eraser", "rainbow"], n => Assert.Equal(350, X(n)));

        buttons["green"].Select();
        host.Step(5);
        Assert.Equal(250, X("green"));
        Assert.Equal(350, X("red"));
    }

    public static TheoryData<string[], Color, float, bool, bool> Choices => new()
    {
        // buttons chosen in turn, brush colour after, _UseEraser, eraser mode, rainbow mode
        { ["green"], Green, 0, false, false },
        { ["eraser"], Color.White, 1, true, false },
        { ["rainbow"], Red, 0, false, true },               // keeps the colour it had until the first blend
        { ["eraser", "rainbow"], Color.White, 0, false, true }, // the eraser's white, now painted as a colour
        { ["eraser", "green"], Green, 0, false, false },
    };

    /// <summary>
    /// No frame passes between the choices or before the first assertions, so Select must act on
    /// the brush at once. The two-button rows show that the later choice clears what the earlier
    /// one set.
    /// </summary>
    [Theory]
    [MemberData(nameof(Choices))]
    public void A_choice_sets_the_brush(string[] chosen, Color colour, float useEraser, bool eraserMode, bool rainbow)
    {
        host.Step();
        foreach (var button in chosen) buttons[button].Select();
        Assert.Equal(colour, brush.BrushColor);
        Assert.Equal(useEraser, brush.paintMaterial.GetFloat("_UseEraser"));
        Assert.Equal(eraserMode, ColorSelectionScreen.ColorMode_Eraser);

        // Rubbing a finger only ever changes the colour in rainbow mode.
        host.Stroke(new Vector2(100, 100), new Vector2(900, 100), steps: 8);
        // In the plain rainbow row the first target is red, which the brush already has. The
        // stroke must outlast that blend and start towards green before the colour can differ.
        Assert.Equal(rainbow, brush.BrushColor != colour);
    }

    /// <summary>
    /// The eraser would turn the brush white and set the mode flag, so red and false together show
    /// that the choice was dropped.
    /// </summary>
    [Fact]
    public void A_selection_while_the_palette_is_hidden_changes_nothing()
    {
        host.Step();
        panel.SetActive(false);
        buttons["eraser"].Select();
        Assert.Equal(Red, brush.BrushColor);
        Assert.False(ColorSelectionScreen.ColorMode_Eraser);
    }

    [Fact]
    public void Rainbow_blends_advance_only_while_the_finger_moves_beyond_100_pixels_and_cycle_0_1_2_0()
    {
        host.Step();
        buttons["green"].Select();
        buttons["rainbow"].Select();
        // 0.35 s is no whole number of 0.1 s frames: the last step of each blend would overshoot its target.
        palette.mixedColorChangeTime = 0.35f;
        var start = new Vector2(500, 500);
        host.Pointer.Press(start);
        host.Step(); // a new blend: from green towards entry 0 (red)
        host.Pointer.MoveTo(start + new Vector2(100, 0)); // exactly 100: not beyond
        host.Step(3);
        Assert.Equal(Green, brush.BrushColor);

        // Every palette colour the brush comes to rest on, in order.
        List<Color> reached = [Green];
        var x = 101f;
        for (var frame = 0; frame < 40; frame++)
        {
            // Each blend needs 0.35 s of moving frames beyond the threshold of its own starting point.
            x += 150;
            // The remainder keeps the finger within 1000 pixels of the start: x runs 251, 401,
            // 551, 701, 851, then 1001 becomes 1. The jump back is movement too, so the finger
            // never rests.
            host.Pointer.MoveTo(start + new Vector2(x % 1000, 0));
            host.Step();
            var c = brush.BrushColor;
            Assert.True(c.R is >= 0 and <= 1 && c.G is >= 0 and <= 1 && c.B is >= 0 and <= 1, $"{c} is beyond the blend");
            // In-between blends are not in the array and are passed over; a colour still showing
            // from an earlier frame is not added twice.
            if (new[] { Red, Green, Yellow, Blue }.Contains(c) && c != reached[^1]) reached.Add(c);
        }
        host.Pointer.Release();
        host.Step();

        // Entries 0, 1, 2, 0, ...: the fourth entry (blue) is never a target.
        Assert.Equal([Green, Red, Green, Yellow, Red, Green, Yellow], reached.Take(7));
    }

    [Fact]
    public void A_finger_resting_still_does_not_blend()
    {
        host.Step();
        buttons["rainbow"].Select();
        buttons["green"].Select();
        buttons["rainbow"].Select();
        host.Pointer.Press(new Vector2(500, 500));
        // Twenty frames last 2 s, four times the blend time of 0.5 s, so held time alone would
        // have been enough to show a change.
        host.Step(20);
        Assert.Equal(Green, brush.BrushColor);
    }

    [Fact]
    public void An_empty_rainbow_keeps_the_brush_colour()
    {
        palette.mixedColors = [];
        host.Step();
        buttons["green"].Select();
        buttons["rainbow"].Select();

        // With no entry to pick, GetMixedColor gives back the brush's present colour, so a blend
        // has nothing to move towards.
        Assert.Equal(Green, palette.GetMixedColor());
        host.Stroke(new Vector2(100, 100), new Vector2(900, 100), steps: 8);
        Assert.Equal(Green, brush.BrushColor);
    }

    /// <summary>
    /// Four colours cycle through 0, 1, 2 and back to 0, while two only ever give entry 0. With a
    /// single colour, entry 0 is also the last one, yet it is still returned.
    /// </summary>
    [Theory]
    [InlineData(1, new[] { 0, 0, 0 })]
    [InlineData(2, new[] { 0, 0, 0 })]
    [InlineData(4, new[] { 0, 1, 2, 0, 1, 2 })]
    public void The_rainbow_cycle_skips_the_last_entry(int count, int[] expected)
    {
        // Red values of 0, 0.1, 0.2 and so on make each colour distinct, so IndexOf tells which
        // entry came back.
        var colours = Enumerable.Range(0, count).Select(i => new Color(i / 10f, 0, 0)).ToList();
        palette.mixedColors = colours;
        var seen = expected.Select(_ => colours.IndexOf(palette.GetMixedColor())).ToArray();
        Assert.Equal(expected, seen);
    }
}
