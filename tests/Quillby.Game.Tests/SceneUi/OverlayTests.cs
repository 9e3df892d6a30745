/*
 * Taps the overlay's buttons at their screen centres and watches what follows: step events from
 * the previous and next buttons, scene loads from replay and home. TestOverlay builds the overlay,
 * and the scenes are registered as callbacks that only record that they were loaded.
 */
using System.Numerics;
using Quillby.Engine;

namespace Quillby.Game.Tests.SceneUi;

public sealed class OverlayTests : GameTest
{
    private readonly HeadlessHost host = new();
    private readonly List<int> steps = [];
    private readonly HUDScreen hud;
    private readonly Dictionary<string, Vector2> centres;

    public OverlayTests()
    {
        var overlay = new TestOverlay();
        hud = overlay.Hud;
        centres = overlay.Centres;
        HUDScreen.OnClickPrevOrNext += steps.Add;
    }

    protected override void TearDown()
    {
        // The event is static and would keep this list subscribed after the test; the delegate
        // compares equal because it has the same list and method.
        HUDScreen.OnClickPrevOrNext -= steps.Add;
        host.Dispose();
    }

    private void Tap(string button)
    {
        host.Pointer.Press(centres[button]);
        host.Step();
        host.Pointer.Release();
        host.Step();
    }

    [Fact]
    public void The_step_buttons_raise_nothing_until_usable_then_minus_one_and_plus_one()
    {
        Tap("Prev");
        Tap("Next");
        Assert.Empty(steps);

        hud.ToggleButtons(true);
        // Enabling a second time must not double the events: each tap below still gives one step.
        hud.ToggleButtons(true);
        Tap("Prev");
        Tap("Next");
        Assert.Equal([-1, 1], steps);

        hud.ToggleButtons(false);
        Tap("Next");
        Assert.Equal([-1, 1], steps);
        Assert.True(hud.redo!.ActiveSelf, "unusable buttons stay visible");
    }

    [Theory]
    [InlineData("Replay", 0, "Paint")]
    [InlineData("Home", 1, "SelectionScreen")] // a tenth of a second later
    public void Replay_and_home_leave_the_scene(string button, int framesAfterTap, string scene)
    {
        var loaded = new List<string>();
        host.Scenes.Register("Paint", () => loaded.Add("Paint"));
        host.Scenes.Register("SelectionScreen", () => loaded.Add("SelectionScreen"));
        Tap(button);
        host.Step(framesAfterTap);
        Assert.Equal([scene], loaded);
    }

    [Fact]
    public void Home_without_an_ads_controller_still_leaves_a_tenth_of_a_second_after_the_click()
    {
        var loaded = new List<double>();
        host.Scenes.Register("SelectionScreen", () => loaded.Add(host.Clock.Time));
        host.FrameDuration = 0.02f;
        Tap("Home");
        var clicked = host.Clock.Time;
        host.Run(0.3);
        Assert.Single(loaded);
        // The delay of 0.1 s ends on a frame boundary, so up to two frames of 0.02 s are allowed
        // on top, and a little below for rounding.
        Assert.InRange(loaded[0] - clicked, 0.099, 0.14);
    }
}
