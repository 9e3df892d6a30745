/*
 * Drives pictures, a clickable object and a draggable object through real pointer input, from
 * press to release, with a frame after each change. Pictures live on the canvas and are aimed at
 * through their screen rectangle; the other two live in the world and are aimed at through the
 * camera. DragHandler reports through a static event and a static number, which the tests read
 * after the release.
 */
using System.Numerics;
using Quillby.Engine;

namespace Quillby.Game.Tests.SceneUi;

/// <summary>
/// The drag and click forwarding components under a camera away from the origin and a canvas scaled to 1280x720,
/// so that a mix-up of pixels, interface units and world units shows.
/// </summary>
public sealed class PointerHandlerTests : GameTest
{
    private readonly HeadlessHost host;
    private readonly Camera camera;
    private readonly SceneObject panel;
    private int hits;

    public PointerHandlerTests()
    {
        host = new HeadlessHost(HostOptions.ForTests() with { ScreenWidth = 1280, ScreenHeight = 720 });
        var cameraObject = new SceneObject("Main Camera") { Tag = Camera.MainTag };
        cameraObject.Transform.Position = new Vector3(3, -2, -10);
        camera = cameraObject.AddComponent<Camera>(c => c.OrthographicSize = 5);
        var canvas = SceneObject.WithRect("Overlay");
        canvas.AddComponent<Canvas>();
        // 1280x720 against 1920x1080 gives a scale of two thirds, so one interface unit is not one
        // pixel.
        canvas.AddComponent<CanvasScaler>(s => s.ReferenceResolution = new Vector2(1920, 1080));
        new SceneObject("EventSystem").AddComponent<EventSystem>();
        panel = SceneObject.WithRect("ObjectsPanel", canvas.Transform);
        var rect = panel.RectTransform!;
        rect.AnchorMin = rect.AnchorMax = new Vector2(1, 0.5f);
        rect.SizeDelta = new Vector2(400, 1040);
        rect.AnchoredPosition = new Vector2(-200, 0);
        DragHandler.OnHit += CountHit;
    }

    protected override void TearDown()
    {
        // The event is static, so a handler left behind would go on counting drops made by later
        // tests.
        DragHandler.OnHit -= CountHit;
        host.Dispose();
    }

    private void CountHit() => hits++;

    private SceneObject Picture(string name, float y)
    {
        var obj = SceneObject.WithRect(name, panel.Transform);
        var rect = obj.RectTransform!;
        // Anchored to the middle of the panel's top edge, so y is negative for a picture further
        // down. Pictures at -190 and -520 are 330 apart and 260 high, and so do not overlap.
        rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 1);
        rect.AnchoredPosition = new Vector2(0, y);
        rect.SizeDelta = new Vector2(260, 260);
        obj.AddComponent<Image>();
        obj.AddComponent<DragHandler>();
        return obj;
    }

    private static Vector2 CentreOf(SceneObject obj) => Canvas.Of(obj)!.ScreenRectOf(obj.RectTransform!).Center;

    private Vector2 ScreenOf(Vector3 world)
    {
        var s = camera.WorldToScreen(world);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>
    /// The number set beforehand differs from the expected one in the first three rows, which shows
    /// that the name decides it.
    /// </summary>
    [Theory]
    [InlineData("Object_1", 3, 1)]
    [InlineData("Object_2", 1, 2)]
    [InlineData("Object_3", 1, 3)]
    [InlineData("Toy", 2, 2)] // another name keeps the number of the picture dragged before
    public void A_dragged_picture_keeps_its_grip_is_drawn_on_top_and_goes_back_when_dropped(string name, int before, int after)
    {
        var picture = Picture(name, -190);
        var neighbour = Picture("Neighbour", -520);
        DragHandler.ObjectNum = before;
        var home = picture.RectTransform!.AnchoredPosition3D;
        var start = CentreOf(picture);
        var grip = start + new Vector2(40, -25); // not the centre: the picture must not jump to the finger

        host.Pointer.Press(grip);
        host.Step();
        host.Pointer.MoveTo(grip + new Vector2(30, 0)); // past the threshold: the drag begins here
        host.Step();
        // Starting the drag does not move the picture; the 30 pixels spent on passing the
        // threshold are not made up for.
        Assert.Equal(start, CentreOf(picture));
        host.Pointer.MoveTo(grip + new Vector2(-400, 150));
        host.Step();
        var moved = CentreOf(picture);
        // Movement counts from where the drag began, 30 pixels right of the grip: going from +30
        // to -400 is -430 across, and 150 up.
        Assert.Equal(start.X - 430, moved.X, 2);
        Assert.Equal(start.Y + 150, moved.Y, 2);
        Assert.Equal(0, picture.Transform.Position.Z); // it keeps its depth
        // The last child of the panel is drawn over its siblings.
        Assert.Same(picture.Transform, panel.Transform.GetChild(panel.Transform.ChildCount - 1));
        Assert.Equal(0, hits);

        host.Pointer.Release();
        host.Step();
        Assert.Equal(home, picture.RectTransform.AnchoredPosition3D);
        Assert.Equal(start, CentreOf(picture));
        Assert.Equal(1, hits);
        Assert.Equal(after, DragHandler.ObjectNum);
        // Moving the picture among its siblings must not shift its neighbour.
        Assert.Equal(-520, neighbour.RectTransform!.AnchoredPosition.Y);
    }

    [Fact]
    public void Releasing_a_picture_right_where_it_started_still_drops_it_once_and_a_tap_is_no_drop()
    {
        var picture = Picture("Object_2", -190);
        var start = CentreOf(picture);
        host.Pointer.Press(start);
        host.Step();
        host.Pointer.MoveTo(start + new Vector2(0, 200));
        host.Step();
        // The finger returns to the very pixel of the press, so the drop has to depend on a drag
        // having begun and not on the distance at release.
        host.Pointer.MoveTo(start);
        host.Step();
        host.Pointer.Release();
        host.Step(3);
        Assert.Equal(1, hits);
        Assert.Equal(2, DragHandler.ObjectNum);
        Assert.Equal(start, CentreOf(picture));

        host.Pointer.Press(start);
        host.Step();
        host.Pointer.Release();
        host.Step();
        Assert.Equal(1, hits);
    }

    [Fact]
    public void DisableClick_stops_clicks_until_EnableClick_and_a_click_without_a_callback_does_nothing()
    {
        var button = new SceneObject("Paw");
        button.Transform.Position = new Vector3(4, -1, 0);
        var handler = button.AddComponent<ClickHandler>(); // adds the collider the pointer needs
        button.GetComponent<BoxCollider2D>()!.Size = new Vector2(2, 2);
        var at = ScreenOf(button.Transform.Position);
        void Tap()
        {
            host.Pointer.Press(at);
            host.Step();
            host.Pointer.Release();
            host.Step();
        }

        // Nobody has subscribed yet. The click must pass without an exception, which would turn up
        // in the captured log checked at the end.
        Tap();
        var clicked = new List<SceneObject>();
        handler.OnClick += clicked.Add;
        Tap();
        handler.DisableClick();
        // Two taps while disabled must add nothing, and they must not be delivered later when
        // clicks are enabled again.
        Tap();
        Tap();
        Assert.Equal([button], clicked);
        handler.EnableClick();
        Tap();
        Assert.Equal([button, button], clicked);
        Assert.DoesNotContain(host.Captured.Entries, e => e.Level == LogLevel.Exception);
    }

    [Fact]
    public void DragDropHandler_passes_the_selected_object_or_none_and_the_screen_position_of_each_notification()
    {
        var toy = new SceneObject("Ball");
        toy.Transform.Position = new Vector3(4, -1, 0);
        var handler = toy.AddComponent<DragDropHandler>();
        toy.GetComponent<BoxCollider2D>()!.Size = new Vector2(2, 2);
        var calls = new List<string>();
        handler.OnStart = (o, p) => calls.Add($"start {o?.Name ?? "none"} {p}");
        handler.OnDragUpdate = (o, p) => calls.Add($"drag {o?.Name ?? "none"} {p}");
        handler.OnComplete = (o, p) => calls.Add($"end {o?.Name ?? "none"} {p}");

        var from = ScreenOf(toy.Transform.Position);
        // Two steps of (50, 20) pixels each. The first move gives both the start and the first
        // drag notification at the same position, the second gives another drag, and the end
        // repeats the last position.
        host.Stroke(from, from + new Vector2(100, 40), steps: 2);
        // Nothing is selected in the event system, so the object passed is null and reads "none",
        // although the ball is what is being dragged. Positions are screen pixels with z 0, not
        // world units.
        Assert.Equal(
        [
            $"start none {new Vector3(from + new Vector2(50, 20), 0)}",
            $"drag none {new Vector3(from + new Vector2(50, 20), 0)}",
            $"drag none {new Vector3(from + new Vector2(100, 40), 0)}",
            $"end none {new Vector3(from + new Vector2(100, 40), 0)}",
        ], calls);
    }
}
