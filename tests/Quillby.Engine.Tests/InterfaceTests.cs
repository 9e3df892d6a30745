using System.Numerics;

namespace Quillby.Engine.Tests;

public sealed class InterfaceTests : HostTest
{
    private readonly Canvas canvas;

    public InterfaceTests()
    {
        var root = SceneObject.WithRect("Canvas");
        canvas = root.AddComponent<Canvas>();
        root.AddComponent<CanvasScaler>(s => { s.ReferenceResolution = new Vector2(1920, 1080); s.MatchWidthOrHeight = 0.5f; });
        new SceneObject("EventSystem").AddComponent<EventSystem>();
    }

    private SceneObject Element(string name, Rect rectInCanvas, Transform? parent = null)
    {
        var obj = SceneObject.WithRect(name, parent ?? canvas.Transform);
        var rt = obj.RectTransform!;
        rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
        rt.Pivot = Vector2.Zero;
        rt.AnchoredPosition = rectInCanvas.Min;
        rt.SizeDelta = rectInCanvas.Size;
        obj.AddComponent<Image>();
        return obj;
    }

    private Button NewButton(string name, Rect rect, List<string> clicks)
    {
        var button = Element(name, rect).AddComponent<Button>();
        button.OnClick.AddListener(() => clicks.Add(name));
        return button;
    }

    private void Tap(Vector2 at)
    {
        Host.Pointer.Press(at);
        Host.Step();
        Host.Pointer.Release();
        Host.Step();
    }

    [Theory]
    [InlineData(1920, 1080, 0.5f, 1f)]
    [InlineData(1280, 720, 0.5f, 0.6667f)]
    [InlineData(3840, 1080, 0.5f, 1.4142f)] // logarithmic: the geometric middle of 2 and 1
    [InlineData(3840, 1080, 0f, 2f)]
    [InlineData(3840, 1080, 1f, 1f)]
    public void The_scaler_blends_width_and_height_ratios_logarithmically(int width, int height, float match, float factor)
    {
        Host.ResizeScreen(width, height);
        canvas.GetComponent<CanvasScaler>()!.MatchWidthOrHeight = match;
        Assert.Equal(factor, canvas.ScaleFactor, 3);
        Assert.Equal(width / factor, canvas.Size.X, 0);
    }

    [Fact]
    public void Anchors_pivot_and_size_place_an_element_in_its_parent()
    {
        Host.ResizeScreen(1280, 720); // scale 2/3
        var panel = SceneObject.WithRect("Panel", canvas.Transform).RectTransform!;
        panel.AnchorMin = new Vector2(1, 0);
        panel.AnchorMax = new Vector2(1, 1); // a full-height strip on the right edge
        panel.Pivot = new Vector2(1, 0.5f);
        panel.SizeDelta = new Vector2(300, -100);
        panel.AnchoredPosition = new Vector2(-20, 0);

        Assert.Equal(new Rect(1600, 50, 300, 980), canvas.InterfaceRectOf(panel));
        var screen = canvas.ScreenRectOf(panel);
        Assert.Equal(1066.67f, screen.X, 1);
        Assert.Equal(653.33f, screen.Height, 1);
    }

    /// <summary>Keeps the pointer while up, and notes the phases it saw.</summary>
    private sealed class Layer : IPointerOverlay
    {
        public bool Up = true;
        public readonly List<string> Seen = [];

        public bool TakePointer(InputState input)
        {
            if (input.PointerPressed) Seen.Add("press");
            if (input.PointerReleased) Seen.Add("release");
            return Up;
        }
    }

    [Fact]
    public void A_layer_that_keeps_the_pointer_hides_it_from_the_game_and_still_sees_every_phase()
    {
        var clicks = new List<string>();
        NewButton("under", new Rect(0, 0, 400, 400), clicks);
        var layer = new Layer();
        Host.PointerOverlay = layer;
        Tap(new Vector2(50, 50));
        Assert.Empty(clicks);
        Assert.Equal(["press", "release"], layer.Seen);

        layer.Up = false;
        Tap(new Vector2(50, 50));
        Assert.Equal(["under"], clicks);
    }

    [Fact]
    public void A_tap_clicks_the_topmost_button_calling_listeners_in_order_and_selects_it()
    {
        var clicks = new List<string>();
        NewButton("back", new Rect(0, 0, 400, 400), clicks);
        var front = NewButton("front", new Rect(100, 100, 100, 100), clicks);
        front.OnClick.AddListener(() => clicks.Add("front again"));

        Tap(new Vector2(150, 150));
        Assert.Equal(["front", "front again"], clicks);
        Assert.Same(front.SceneObject, EventSystem.Current!.CurrentSelected);

        Tap(new Vector2(300, 300));
        Assert.Equal(["front", "front again", "back"], clicks);
        Tap(new Vector2(1500, 900));
        Assert.Null(EventSystem.Current.CurrentSelected);
    }

    [Fact]
    public void An_unusable_button_reports_no_click_and_is_drawn_greyed()
    {
        var clicks = new List<string>();
        var button = NewButton("next", new Rect(0, 0, 200, 200), clicks);
        button.Interactable = false;
        Tap(new Vector2(50, 50));
        Assert.Empty(clicks);

        var items = new List<InterfaceItem>();
        InterfaceTree.Collect(items);
        Assert.Equal(Button.DisabledTint, items.Single().Color);

        button.Interactable = true;
        Tap(new Vector2(50, 50));
        Assert.Equal(["next"], clicks);
    }

    [Fact]
    public void Releasing_off_the_button_or_dragging_past_the_threshold_cancels_the_click()
    {
        var clicks = new List<string>();
        NewButton("a", new Rect(0, 0, 200, 200), clicks);

        Host.Pointer.Press(new Vector2(50, 50));
        Host.Step();
        Host.Pointer.MoveTo(new Vector2(500, 500));
        Host.Step();
        Host.Pointer.Release();
        Host.Step();
        Assert.Empty(clicks);

        // A small wobble under the threshold still clicks.
        Host.Stroke(new Vector2(50, 50), new Vector2(50 + EventSystem.DragThreshold - 1, 50), steps: 3);
        Assert.Equal(["a"], clicks);
    }

    private sealed class DragProbe : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public List<string> Events { get; } = [];
        public void OnBeginDrag(PointerEventData e) => Events.Add($"begin {e.Position.X}");
        public void OnDrag(PointerEventData e) => Events.Add($"drag {e.Position.X}");
        public void OnEndDrag(PointerEventData e) => Events.Add($"end {e.Position.X}");
    }

    [Fact]
    public void A_drag_begins_past_the_threshold_and_reports_every_move_until_the_end()
    {
        var probe = Element("picture", new Rect(0, 0, 300, 300)).AddComponent<DragProbe>();
        Host.Pointer.Press(new Vector2(100, 100));
        Host.Step();
        Host.Pointer.MoveTo(new Vector2(105, 100));
        Host.Step();
        Assert.Empty(probe.Events);
        Host.Pointer.MoveTo(new Vector2(140, 100));
        Host.Step();
        Host.Pointer.MoveTo(new Vector2(900, 100)); // off the picture: the drag stays with it
        Host.Step();
        Host.Pointer.Release();
        Host.Step();
        Assert.Equal(["begin 140", "drag 140", "drag 900", "end 900"], probe.Events);
    }

    [Fact]
    public void Interface_elements_take_the_pointer_before_world_colliders()
    {
        var camera = new SceneObject("Main Camera") { Tag = Camera.MainTag };
        camera.Transform.Position = new Vector3(0, 0, -10);
        camera.AddComponent<Camera>();
        var world = new SceneObject("toy");
        world.AddComponent<BoxCollider2D>(b => b.Size = new Vector2(100, 100));
        var worldProbe = world.AddComponent<DragProbe>();
        var clicks = new List<string>();
        NewButton("over", new Rect(900, 500, 120, 80), clicks);

        Host.Stroke(new Vector2(960, 540), new Vector2(1200, 540), steps: 4);
        Assert.Empty(worldProbe.Events);
        Host.Stroke(new Vector2(300, 300), new Vector2(500, 300), steps: 4);
        Assert.Equal("end 500", worldProbe.Events[^1]);
    }

    [Theory]
    [InlineData(CanvasRenderMode.ScreenSpaceCamera, 2f, -1f, 2f + 32f / 9f, 1f)] // the main camera's world
    [InlineData(CanvasRenderMode.ScreenSpaceOverlay, 640f, 360f, 960f, 540f)] // screen pixels
    public void An_element_has_a_world_position_through_its_canvas_and_moving_it_there_moves_it_on_screen(
        CanvasRenderMode mode, float x, float y, float toX, float toY)
    {
        Host.ResizeScreen(1280, 720); // 2/3 of a pixel per unit; the camera shows 64/9 units either side
        var camera = new SceneObject("Main Camera") { Tag = Camera.MainTag };
        camera.Transform.Position = new Vector3(2, -1, -10);
        camera.AddComponent<Camera>(c => c.OrthographicSize = 4);
        canvas.RenderMode = mode;
        var picture = Element("picture", new Rect(900, 510, 120, 60)).RectTransform!;
        picture.Pivot = new Vector2(0.5f, 0.5f);
        picture.AnchoredPosition += new Vector2(60, 30); // the same rectangle, its middle on the screen's

        var world = canvas.WorldPositionOf(picture);
        Assert.Equal(x, world.X, 3);
        Assert.Equal(y, world.Y, 3);

        canvas.SetWorldPosition(picture, new Vector3(toX, toY, 0)); // a quarter of the screen up and right
        var centre = canvas.ScreenRectOf(picture).Center;
        Assert.Equal(960, centre.X, 2);
        Assert.Equal(540, centre.Y, 2);
        Assert.Equal(1440, picture.AnchoredPosition.X, 2);
        Assert.Equal(810, picture.AnchoredPosition.Y, 2);
    }

    [Fact]
    public void A_scroll_view_follows_a_drag_glides_after_it_and_stops_at_its_ends()
    {
        var viewport = Element("Viewport", new Rect(0, 0, 1000, 300));
        viewport.AddComponent<RectMask>();
        var content = Element("Content", new Rect(0, 0, 3000, 300), viewport.Transform);
        var scroll = viewport.AddComponent<ScrollView>(s => { s.Viewport = viewport.RectTransform; s.Content = content.RectTransform; });

        Host.Stroke(new Vector2(800, 100), new Vector2(400, 100), steps: 4);
        var afterDrag = content.RectTransform!.AnchoredPosition.X;
        Assert.True(afterDrag < -300, $"content at {afterDrag}");
        Host.Step(5);
        Assert.True(content.RectTransform.AnchoredPosition.X < afterDrag, "a flick glides on");

        scroll.Velocity = new Vector2(-1e6f, 0);
        Host.Step(3);
        Assert.Equal(-2000, content.RectTransform.AnchoredPosition.X, 1);
        Assert.Equal(Vector2.Zero, scroll.Velocity);

        // Clipped to the viewport: a press right of it misses the content.
        Assert.Null(InterfaceTree.HitTest(new Vector2(1500, 100)));
    }

    [Fact]
    public void A_short_row_sits_in_the_middle_and_a_long_one_shows_no_gap_when_its_viewport_grows()
    {
        var viewport = Element("Viewport", new Rect(0, 0, 1000, 300));
        var content = Element("Content", new Rect(0, 0, 400, 300), viewport.Transform);
        viewport.AddComponent<ScrollView>(s => { s.Viewport = viewport.RectTransform; s.Content = content.RectTransform; });
        Host.Step();
        Assert.Equal(300, content.RectTransform!.AnchoredPosition.X, 1);

        content.RectTransform.SizeDelta = new Vector2(3000, 300);
        Host.Step();
        Assert.Equal(0, content.RectTransform.AnchoredPosition.X, 1); // a long row starts at its left end
        content.RectTransform.AnchoredPosition = new Vector2(-2000, 0);
        viewport.RectTransform!.SizeDelta = new Vector2(1500, 300);
        Host.Step();
        Assert.Equal(-1500, content.RectTransform.AnchoredPosition.X, 1);
    }

    [Fact]
    public void A_snapping_column_scrolls_up_and_down_and_comes_to_rest_on_a_whole_step()
    {
        var viewport = Element("Viewport", new Rect(0, 0, 1000, 1000));
        var content = Element("Content", new Rect(0, -2000, 1000, 3000), viewport.Transform).RectTransform!;
        var scroll = viewport.AddComponent<ScrollView>(s => { s.Viewport = viewport.RectTransform; s.Content = content; s.Vertical = true; s.Snap = 240; });
        float Scrolled() => content.AnchoredPosition.Y + 2000; // how far the column's top has gone up past the viewport's

        Host.Stroke(new Vector2(500, 300), new Vector2(510, 650), steps: 5);
        Assert.Equal(0, content.AnchoredPosition.X, 1); // a column moves only up and down
        Assert.True(Scrolled() > 300, $"scrolled {Scrolled()}");
        Host.Run(3);
        Assert.Equal(Vector2.Zero, scroll.Velocity);
        Assert.True(Scrolled() > 300, $"scrolled {Scrolled()}");
        Assert.Equal(0, Scrolled() % 240, 0.5);

        var before = Scrolled();
        scroll.Velocity = new Vector2(0, -500); // a little back down: half a step's glide, to the nearest step
        Host.Run(3);
        Assert.Equal(before - 240, Scrolled(), 0.5);
        scroll.Velocity = new Vector2(0, -5000); // past the start

        Host.Run(3);
        Assert.Equal(0, Scrolled(), 0.5);
        scroll.Velocity = new Vector2(0, 1e6f); // the far end, which is no whole step: it rests there anyway
        Host.Run(3);
        Assert.Equal(2000, Scrolled(), 0.5);
    }

    [Fact]
    public void A_canvas_group_fades_its_element_and_everything_on_it()
    {
        var unit = Element("Unit", new Rect(0, 0, 400, 400));
        var badge = Element("Badge", new Rect(0, 0, 100, 100), unit.Transform);
        badge.GetComponent<Image>()!.Color = new Color(1, 1, 1, 0.8f);
        var group = unit.AddComponent<CanvasGroup>(g => g.Alpha = 0.5f);
        float AlphaOf(SceneObject o)
        {
            var items = new List<InterfaceItem>();
            InterfaceTree.Collect(items);
            return items.Single(i => i.Graphic.SceneObject == o).Color.A;
        }

        Assert.Equal(0.5f, AlphaOf(unit), 3);
        Assert.Equal(0.4f, AlphaOf(badge), 3);
        group.Alpha = 0;
        Assert.Equal(0, AlphaOf(badge), 3);
    }

    [Fact]
    public void The_pointer_finds_what_the_hierarchy_holds_now_after_each_change()
    {
        var at = new Vector2(500, 500);
        var back = Element("back", new Rect(400, 400, 200, 200)).GetComponent<Image>()!;
        Assert.Same(back, InterfaceTree.HitTest(at));

        var front = Element("front", new Rect(450, 450, 100, 100));
        Assert.Same(front.GetComponent<Image>(), InterfaceTree.HitTest(at));

        // Moving needs no change of hierarchy to be seen.
        front.RectTransform!.AnchoredPosition = new Vector2(800, 800);
        Assert.Same(back, InterfaceTree.HitTest(at));
        front.RectTransform.AnchoredPosition = new Vector2(450, 450);

        front.SetActive(false);
        Assert.Same(back, InterfaceTree.HitTest(at));
        front.SetActive(true);
        Assert.Same(front.GetComponent<Image>(), InterfaceTree.HitTest(at));
        front.GetComponent<Image>()!.Enabled = false;
        Assert.Same(back, InterfaceTree.HitTest(at));

        // A child is drawn after its parent, so it lies on top; a later sibling of the parent covers both.
        front.GetComponent<Image>()!.Enabled = true;
        front.Transform.SetParent(back.Transform, keepWorldPlacement: false);
        front.RectTransform.AnchoredPosition = new Vector2(50, 50);
        Assert.Same(front.GetComponent<Image>(), InterfaceTree.HitTest(at));
        var cover = Element("cover", new Rect(400, 400, 200, 200));
        Assert.Same(cover.GetComponent<Image>(), InterfaceTree.HitTest(at));
        cover.Destroy();
        Assert.Same(front.GetComponent<Image>(), InterfaceTree.HitTest(at));
    }

    [Fact]
    public void A_slider_stretches_its_fill_to_its_value()
    {
        var fill = SceneObject.WithRect("Fill").RectTransform!;
        var slider = new SceneObject("Bar").AddComponent<Slider>(s => s.FillRect = fill);
        slider.Value = 0.45f;
        Assert.Equal(0.45f, fill.AnchorMax.X);
        slider.Value = 3;
        Assert.Equal(1f, slider.Value);
    }
}
