using System.Numerics;
using Quillby.Engine;

namespace Quillby.Game.Tests.Painting;

/// <summary>
/// A finger that moves far between two frames, 64 pixels a unit on the fixture's screen. The part "Long" spans local
/// x and y from -6 to 6.
/// </summary>
public sealed class FastStrokeTests : GameTest
{
    private readonly PaintingFixture f = new();

    protected override void TearDown() => f.Dispose();

    private Paintable Long(params Vector3[] points)
    {
        f.Build(new PaintingFixture.PartSetup("Long", Vector3.Zero, TexWidth: 96, TexHeight: 16, Points: points));
        return f.Activate("Long");
    }

    [Theory]
    [InlineData(0.4f, -2f, -2f, 1)]      // held still
    [InlineData(0.4f, -2f, -1.95f, 1)]   // slower than a quarter width a frame
    [InlineData(0.4f, -2f, 2f, 40)]      // ten widths: a stamp every quarter width
    [InlineData(1f, -5f, 5f, 40)]        // 640 pixels in a frame: still one stroke, followed all the way
    [InlineData(0.01f, -2f, 2f, 64)]     // a tiny brush is capped
    public void The_stamps_of_a_frame_follow_the_finger_at_a_quarter_of_the_brush_width(float brushScale, float fromX, float toX, int stamps)
    {
        Long();
        f.Brush.brushScale = brushScale;
        f.Press(new Vector3(fromX, 0, 0));
        f.Host.Step();
        var passes = f.Stats.Passes;

        f.MoveTo(new Vector3(toX, 0, 0));
        f.Host.Step();

        Assert.Equal(stamps, f.Stats.Passes - passes);
        Assert.Equal(toX, f.PaintMaterial.GetVector("_BrushPosition").X, 3); // the last stamp is where the finger is
    }

    [Fact]
    public void The_path_marks_every_control_point_within_reach_of_it_and_no_other()
    {
        var part = Long(
            new Vector3(-1.5f, 0.45f, 0), new Vector3(0.5f, -0.49f, 0), new Vector3(-2.4f, 0.2f, 0), // within reach of the path
            new Vector3(0.5f, 0.55f, 0), new Vector3(2.6f, 0, 0));                                    // beyond it
        f.Brush.brushScale = 4f; // stamps a unit apart, none within reach of the first two: the path marks them

        f.Stroke(new Vector3(-2, 0, 0), new Vector3(2, 0, 0));

        Assert.Equal([true, true, true, false, false], part.borderPoints.Select(p => p.HasBeenPainted));
    }

    [Fact]
    public void A_held_finger_that_jumps_far_marks_everything_on_the_way_and_a_release_ends_the_stroke()
    {
        var part = Long(new Vector3(0, 0, 0), new Vector3(5, 0, 0), new Vector3(0, 3, 0));
        f.Stroke(new Vector3(-5, 0, 0), new Vector3(5, 0, 0));
        f.Stroke(new Vector3(-5, 3, 0)); // a new press far away: nothing in between
        f.Stroke(new Vector3(5, 3, 0));
        Assert.Equal([true, true, false], part.borderPoints.Select(p => p.HasBeenPainted));
    }
}
