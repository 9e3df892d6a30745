using System.Numerics;
using Quillby.Engine;

namespace Quillby.Game.Tests.Painting;

/// <summary>A palm or a second hand on the screen while a child colours.</summary>
public sealed class SecondFingerTests : GameTest
{
    private readonly PaintingFixture f = new();

    protected override void TearDown() => f.Dispose();

    [Fact]
    public void A_second_finger_during_a_stroke_paints_nothing_before_or_after_the_first_lifts()
    {
        var near = new Vector3(0.4f, 1, 0);
        var far = new Vector3(1.6f, 1, 0);
        f.Build(PaintingFixture.Ear(near, far));
        var part = f.Activate("Ear");
        f.Press(near);
        f.Host.Step();

        f.Host.Pointer.Press(f.ScreenOf(far), finger: 1);
        f.Host.Step(3);
        f.Host.Pointer.MoveTo(f.ScreenOf(far + new Vector3(0, 0.2f, 0)), finger: 1);
        f.Host.Step();
        f.Host.Pointer.Release(finger: 0);
        f.Host.Step();
        var stamps = f.Driver.Recording.Stamps.Count;
        // The first finger has gone; the second is still down, and moving over the part.
        f.Host.Pointer.MoveTo(f.ScreenOf(far), finger: 1);
        f.Host.Step(3);

        Assert.Equal(stamps, f.Driver.Recording.Stamps.Count);
        Assert.All(f.Driver.Recording.Stamps, s => Assert.True(s.Position.X < 0, $"a stamp at local x {s.Position.X}, where only the second finger was"));
        Assert.True(part.borderPoints[0].HasBeenPainted);
        Assert.False(part.borderPoints[1].HasBeenPainted);
        Assert.False(Input.PointerHeld);

        // Once every finger is up, the next one paints again.
        f.Host.Pointer.Release(finger: 1);
        f.Host.Step();
        f.Press(far);
        f.Host.Step();
        Assert.True(part.borderPoints[1].HasBeenPainted);
    }
}
