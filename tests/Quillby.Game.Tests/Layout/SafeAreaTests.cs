/*
 * Tests the components that fit a panel to the screen's safe area: by anchors on both axes, by
 * anchors on one axis, or by growing the panel's size in one direction. Each test opens a headless
 * screen with chosen insets, builds a panel under a scaled canvas, adds a fitter and compares
 * anchors, sizes, log entries or callbacks with values worked out from the insets. OpenScreen must
 * come before the panel, since it disposes the current host and replaces it. Screen coordinates
 * start at the bottom left, so the bottom inset becomes the safe area's y.
 */
using System.Numerics;
using Quillby.Engine;

namespace Quillby.Game.Tests.Layout;

public sealed class SafeAreaTests : GameTest
{
    private HeadlessHost host = new();

    protected override void TearDown() => host.Dispose();

    /// <summary>A host of this size whose safe area is narrowed by the insets (left, top, right, bottom).</summary>
    private void OpenScreen(int width, int height, SafeAreaInsets insets = default)
    {
        // The old host is closed before the new one is built, so two never run at once and
        // TearDown has only the latest to dispose.
        host.Dispose();
        host = new HeadlessHost(HostOptions.ForTests() with { ScreenWidth = width, ScreenHeight = height, SafeAreaInsets = insets });
    }

    /// <summary>A panel under a 1920x1080 canvas, anchored away from every value a fit could give.</summary>
    private static RectTransform Panel(string name = "Panel", float match = 0.5f)
    {
        var canvas = SceneObject.WithRect("Canvas");
        canvas.AddComponent<Canvas>();
        // The match is set in the configuring callback; directional fitters take their offset from
        // it, with 0 for width alone and 1 for height alone.
        canvas.AddComponent<CanvasScaler>(s => s.MatchWidthOrHeight = match);
        var panel = SceneObject.WithRect(name, canvas.Transform).RectTransform!;
        panel.AnchorMin = new Vector2(0.3f, 0.2f);
        panel.AnchorMax = new Vector2(0.6f, 0.7f);
        panel.SizeDelta = new Vector2(200, 100);
        return panel;
    }

    /// <summary>
    /// Reads the log afresh on every call, so its count shows how many fits have been applied so
    /// far on this host.
    /// </summary>
    private List<string> Applied() => host.Captured.Entries.Select(e => e.Message).Where(m => m.StartsWith("New safe area")).ToList();

    /// <summary>
    /// Anchors are the safe area's edges divided by the screen size. In the second row, x runs from
    /// 80 to 1920 - 80 = 1840 and y from 40 to the full 1080. In the third, a top inset of 100
    /// lowers only the upper anchor, to 980 / 1080.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 0, 0f, 0f, 1f, 1f)]
    [InlineData(80, 0, 80, 40, 80 / 1920f, 40 / 1080f, 1840 / 1920f, 1f)]
    [InlineData(0, 100, 0, 0, 0f, 0f, 1f, 980 / 1080f)]
    public void SafeArea_and_ScreenSafeArea_anchor_the_panel_to_the_safe_area(
        int left, int top, int right, int bottom, float minX, float minY, float maxX, float maxY)
    {
        OpenScreen(1920, 1080, new SafeAreaInsets(left, top, right, bottom));
        var fitted = Panel("Fitted");
        fitted.SceneObject.AddComponent<SafeArea>();
        var once = Panel("Once");
        once.SceneObject.AddComponent<ScreenSafeArea>();

        // No frame has run yet, so both components must have fitted their panel while being added.
        foreach (var panel in new[] { fitted, once })
        {
            Assert.Equal(new Vector2(minX, minY), panel.AnchorMin);
            Assert.Equal(new Vector2(maxX, maxY), panel.AnchorMax);
        }
    }

    [Fact]
    public void SafeArea_logs_and_announces_a_fit_once_then_refits_on_the_frame_after_a_change()
    {
        OpenScreen(1920, 1080, new SafeAreaInsets(80, 0, 80, 40));
        var panel = Panel();
        var announced = new List<Rect>();
        var fitter = panel.SceneObject.AddComponent<SafeArea>();
        var anchorsSeen = new List<Vector2>();
        // Subscribed after the creation's fit, so the list holds only later announcements; the
        // five idle frames below must add none.
        fitter.OnSafeAreaChanged += r =>
        {
            announced.Add(r);
            anchorsSeen.Add(panel.AnchorMin);
        };
        Assert.Equal(["New safe area applied to Panel: x=80, y=40, w=1760, h=1040 on full extents w=1920, h=1080"], Applied());

        host.Step(5);
        Assert.Single(Applied());

        host.ResizeScreen(1080, 1920); // a rotation
        host.Step();
        // The insets stay as they were while the screen turns: the width is 1080 - 80 - 80 = 920
        // and the height 1920 - 40 = 1880.
        Assert.Equal([new Rect(80, 40, 920, 1880)], announced);
        Assert.Equal("New safe area applied to Panel: x=80, y=40, w=920, h=1880 on full extents w=1080, h=1920", Applied()[^1]);
        Assert.Equal(new Vector2(80 / 1080f, 40 / 1920f), panel.AnchorMin);
        Assert.Equal([panel.AnchorMin], anchorsSeen); // announced once the panel has moved
    }

    [Fact]
    public void An_empty_safe_area_at_creation_applies_nothing_and_the_margin_stays_zero()
    {
        OpenScreen(1920, 1080, new SafeAreaInsets(0, 1080, 1920, 0)); // (0, 0, 0, 0)
        var panel = Panel();
        var margins = new List<float>();
        // The callback is assigned while the component is being configured, so that a report made
        // at creation is caught as well.
        panel.SceneObject.AddComponent<SafeHeightArea>(f => f.OnBottomMarginChanged = margins.Add);
        panel.SceneObject.AddComponent<SafeArea>();
        host.Step();

        Assert.Empty(Applied());
        Assert.Equal(new Vector2(0.3f, 0.2f), panel.AnchorMin);
        Assert.All(margins, m => Assert.Equal(0, m));
        // Assert.All passes on an empty list, so this line proves that margins were reported at
        // all.
        Assert.NotEmpty(margins);
    }

    [Fact]
    public void A_minimised_window_keeps_the_last_fit()
    {
        OpenScreen(1920, 1080, new SafeAreaInsets(80, 0, 80, 40));
        var panel = Panel();
        panel.SceneObject.AddComponent<SafeArea>();
        var before = (panel.AnchorMin, panel.AnchorMax);

        // The height is 1080 - 1040 - 40 = 0 while the width is still 1760: one collapsed side is
        // enough for the area to be ignored, and nothing new is logged.
        host.Screen.Insets = new SafeAreaInsets(80, 1040, 80, 40); // no height left
        host.Step(3);

        Assert.Equal(before, (panel.AnchorMin, panel.AnchorMax));
        Assert.Single(Applied());
    }

    [Fact]
    public void Height_and_width_fitters_keep_the_other_axis_and_report_the_bottom_inset_every_frame()
    {
        OpenScreen(2000, 1000, new SafeAreaInsets(100, 50, 300, 200));
        var tall = Panel("Tall");
        var wide = Panel("Wide");
        var tallMargins = new List<float>();
        var wideMargins = new List<float>();
        tall.SceneObject.AddComponent<SafeHeightArea>(f => f.OnBottomMarginChanged = tallMargins.Add);
        wide.SceneObject.AddComponent<SafeWidthArea>(f => f.OnBottomMarginChanged = wideMargins.Add);
        host.Step(3);

        // The tall panel takes only y from the safe area, 200 / 1000 = 0.2 to 950 / 1000 = 0.95,
        // and the wide one only x, 100 / 2000 = 0.05 to 1700 / 2000 = 0.85. The other axis keeps
        // the anchors set in Panel.
        Assert.Equal(new Vector2(0.3f, 0.2f), tall.AnchorMin);
        Assert.Equal(new Vector2(0.6f, 0.95f), tall.AnchorMax);
        Assert.Equal(new Vector2(0.05f, 0.2f), wide.AnchorMin);
        Assert.Equal(new Vector2(0.85f, 0.7f), wide.AnchorMax);
        // The flush with the creation's call, then one a frame, always the bottom inset.
        Assert.Equal([200f, 200f, 200f, 200f], tallMargins);
        Assert.Equal([200f, 200f, 200f, 200f], wideMargins);
        // One fit is logged for each of the two fitters, although the margin is reported on every
        // frame.
        Assert.Equal(2, Applied().Count);
    }

    [Fact]
    public void Directional_fitters_grow_one_axis_from_the_creation_size_with_a_linear_offset()
    {
        OpenScreen(3840, 1080, new SafeAreaInsets(40, 60, 20, 0));
        var top = Panel("Top");
        var fitter = top.SceneObject.AddComponent<DirectionalSafeArea>(); // y = 0: the height stays
        var bottom = Panel("Bottom");
        bottom.SceneObject.AddComponent<DirectionalSafeArea>(f => f.type = DirectionalSafeArea.Type.Bottom);
        var left = Panel("Left");
        left.SceneObject.AddComponent<DirectionalSafeArea>(f => f.type = DirectionalSafeArea.Type.Left);
        var right = Panel("Right");
        right.SceneObject.AddComponent<DirectionalSafeArea>(f => f.type = DirectionalSafeArea.Type.Right);

        Assert.Equal(1.5f, fitter.Offset); // 0.5 x 2 + 0.5 x 1; the scaler's own blend would be about 1.41
        Assert.Equal(new Vector2(200, 100), top.SizeDelta);
        // An inset in pixels is divided by the offset to give canvas units: 60 / 1.5 = 40 makes
        // the height 140, while 40 / 1.5 and 20 / 1.5 widen the other two panels by about 26.7 and
        // 13.3.
        Assert.Equal(new Vector2(200, 100 + 60 / 1.5f), bottom.SizeDelta);
        Assert.Equal(new Vector2(200 + 40 / 1.5f, 100), left.SizeDelta);
        Assert.Equal(new Vector2(200 + 20 / 1.5f, 100), right.SizeDelta);

        host.Screen.Insets = new SafeAreaInsets(40, 60, 20, 30);
        host.ResizeScreen(1080, 1920);
        host.Step(2);
        // The new screen's ratios, 0.5625 and about 1.78, would average about 1.17, so the offset
        // must be the one taken at creation. The first panel then grows by 30 / 1.5 = 20 to a
        // height of 120.
        Assert.Equal(1.5f, fitter.Offset);
        Assert.Equal(new Vector2(200, 100 + 30 / 1.5f), top.SizeDelta);
        Assert.Equal(new Vector2(200, 100 + 60 / 1.5f), bottom.SizeDelta); // not 160: sizes do not accumulate
    }

    /// <summary>
    /// The offset is 2 x (1 - match) + 1 x match, so a match of 0.25 gives 1.5 + 0.25 = 1.75. The
    /// 40 pixels then add 20, about 22.9 or 40 units of height in the three rows.
    /// </summary>
    [Theory]
    [InlineData(0f, 2f)]     // the width's ratio alone
    [InlineData(0.25f, 1.75f)]
    [InlineData(1f, 1f)]     // the height's alone
    public void The_directional_offset_weighs_width_and_height_by_the_scalers_match(float match, float offset)
    {
        // Twice the reference width, the reference height: the two ratios differ, so swapped weights show.
        OpenScreen(3840, 1080, new SafeAreaInsets(0, 0, 0, 40));
        var panel = Panel("Top", match);
        var fitter = panel.SceneObject.AddComponent<DirectionalSafeArea>(); // grows by the safe area's y, the 40 here

        Assert.Equal(offset, fitter.Offset, 4);
        Assert.Equal(100 + 40 / offset, panel.SizeDelta.Y, 3);
    }

    [Fact]
    public void Fitters_without_their_layout_say_so_once_and_do_nothing()
    {
        OpenScreen(1920, 1080, new SafeAreaInsets(80, 0, 80, 40));
        // This object has no RectTransform, whereas "Loose" below has one but no canvas scaler
        // above it, so each fitter lacks what it needs.
        var plain = new SceneObject("Plain");
        plain.AddComponent<SafeArea>();
        plain.AddComponent<SafeHeightArea>();
        plain.AddComponent<SafeWidthArea>();
        SceneObject.WithRect("Loose").AddComponent<DirectionalSafeArea>();
        host.Step(5);

        // The whole error list is compared after five frames, so a repeated message would fail the
        // test. SafeArea logs no error here, and the empty result of Applied shows that it fitted
        // nothing either.
        Assert.Equal([
            "SafeHeightArea on \"Plain\" has no rectangle layout to fit; it does nothing",
            "SafeWidthArea on \"Plain\" has no rectangle layout to fit; it does nothing",
            "DirectionalSafeArea on \"Loose\" has no canvas scaler above it; it does nothing",
        ], host.Captured.MessagesAt(LogLevel.Error));
        Assert.Empty(Applied());
    }
}
