/*
 * Opens a scene on a device that keeps its last frame, lets it settle, then counts the frames
 * drawn during ten more seconds. A frame is set to a sixtieth of a second before the scene opens,
 * so that span is about 600 steps, and none may draw.
 */
using Quillby.Engine;

namespace Quillby.Game.Tests.Screens;

/// <summary>A screen that nobody touches and where nothing moves draws nothing: the window then only waits for input.</summary>
public sealed class RestingFrameTests : GameTest
{
    private readonly GameWorld world = new(["kitten"], o => o with { Graphics = () => new NullGraphicsDevice(keepsLastFrame: true) });

    protected override void TearDown() => world.Dispose();

    /// <summary>Frames drawn over <paramref name="seconds"/> at 60 frames a second.</summary>
    private int DrawnOver(double seconds)
    {
        var host = world.Host;
        var before = host.FramesDrawn;
        // Without this a host that had never drawn would also give a difference of 0 and pass.
        Assert.True(before > 0, "the screen was drawn when it opened");
        host.Run(seconds);
        return host.FramesDrawn - before;
    }

    [Theory]
    [InlineData(HomeScene.Name)]
    [InlineData(SelectionScene.Name)]
    [InlineData(SettingsScene.Name)]
    public void A_menu_at_rest_draws_no_frame(string scene)
    {
        world.Host.FrameDuration = 1 / 60f;
        world.Open(scene);
        world.Host.Run(5);

        Assert.Equal(0, DrawnOver(10));
    }

    [Fact]
    public void The_paint_scene_waiting_for_a_stroke_draws_no_frame()
    {
        world.Host.FrameDuration = 1 / 60f;
        world.Open(PaintScene.Name);
        var driver = world.Find<SpritePaint>();
        // The scene counts as waiting only once a part can be painted, so settling starts from
        // here.
        world.RunUntil(() => driver.ActivePaintable is not null && driver.isPainting, "a part is handed over", seconds: 60);
        world.Host.Run(3);

        Assert.Equal(0, DrawnOver(10));
    }
}
