using System.Numerics;
using Quillby.Engine;
using Quillby.Game.Tests.Flow;

namespace Quillby.Game.Tests.Painting;

/// <summary>A finished part fills the gaps a finger left with the colour used most on it, in a short sweep before the story's closing sound.</summary>
public sealed class GapFillTests : GameTest
{
    private static readonly Color Red = new(1, 0.2f, 0.2f), Blue = new(0.2f, 0.4f, 1);

    private readonly StoryFixture f = new();

    protected override void TearDown() => f.Dispose();

    private void Rub(Color colour, bool eraser, Vector3 from, Vector3 to, int frames)
    {
        f.Driver.brush!.brushColor = colour;
        f.Driver.brush.ToggleEraser(eraser ? 1 : 0);
        f.Host.Pointer.Press(f.ScreenOf(from));
        f.Host.Step();
        for (var i = 1; i < frames; i++)
        {
            f.Host.Pointer.MoveTo(f.ScreenOf(Vector3.Lerp(from, to, i / (frames - 1f))));
            f.Host.Step();
        }
        f.Host.Pointer.Release();
        f.Host.Step();
    }

    [Fact]
    public void The_gaps_fill_with_the_most_used_colour_then_the_closing_sound_plays()
    {
        f.States[0].animationTrigger = ""; // no glide to the wide framing: the closing sound would follow at once
        f.RunUntil(() => f.Hud.redoButton!.Interactable);
        var head = f.PartNamed("head");
        var centre = head.Transform.Position;
        Rub(Blue, eraser: true, centre + new Vector3(0.8f, 0.8f, 0), centre + new Vector3(0.8f, 0.8f, 0), 30); // erasing stamps do not count
        Rub(Red, eraser: false, centre, centre, 8);                                                            // eight stamps held still
        Rub(Blue, eraser: false, centre + new Vector3(-0.5f, 0, 0), centre + new Vector3(0.5f, 0, 0), 3);     // five, over both points
        var passes = f.Host.Graphics.Stats.Passes;

        var filling = f.RunUntil(() => head.IsFilling, 3);
        var filled = f.RunUntil(() => !head.IsFilling, 1);
        var fillEnded = f.Host.Clock.Time;
        f.RunUntil(() => f.Sounds.Names.Contains("head-close"), 3);

        Assert.InRange(filling, 0, 2.1); // at the first check after the last stroke
        Assert.InRange(filled, 0.2, 0.5);
        Assert.Equal(Red, f.Driver.FillMaterial.GetColor("_FillColor"));
        Assert.Same(head.PaintableSprite.Texture, f.Driver.FillMaterial.GetTexture("_MaskTex"));
        Assert.InRange(f.Host.Graphics.Stats.Passes - passes, 2, (int)(Paintable.FillSeconds / 0.1f) + 1); // a band of rows a frame
        Assert.True(f.Sounds.Started.Single(s => s.Clip == "head-close").At >= fillEnded, "the closing sound waited for the fill");
        Assert.False(f.Driver.History.CanUndo(head));

        // The recording keeps the fill, so the time-lapse ends on the filled part too.
        Assert.Equal(new PaintRecording.Stamp(0, Vector2.Zero, Red, 1, 0, 1, false, f.Driver.Recording.Stamps[^1].Time, Fill: true), f.Driver.Recording.Stamps[^1]);
        f.Driver.FillMaterial.SetColor("_FillColor", Color.Clear);
        var replay = f.Driver.SceneObject.AddComponent<TimeLapse>(t => { t.painting = f.Driver; t.recording = f.Driver.Recording; });
        replay.Play();
        f.RunUntil(() => !replay.IsPlaying, 30);
        Assert.Equal(Red, f.Driver.FillMaterial.GetColor("_FillColor"));
    }

    [Fact]
    public void A_part_without_colour_stamps_completes_without_a_fill()
    {
        f.RunUntil(() => f.Hud.redoButton!.Interactable);
        var head = f.PartNamed("head");
        foreach (var p in head.borderPoints) p.CheckStatus(p.point); // marked, but no stamp of colour on the part
        head.CheckProgress();
        Assert.True(head.IsPaintingDone);
        Assert.False(head.IsFilling);
        Assert.Null(f.Driver.MostUsedColour(head));
    }
}
