/*
 * Drives the focus ring with simulated keys, gamepad, pointer and single-switch scanning, and
 * checks which control has the focus and what gets clicked. The constructor sets up an overlay
 * canvas and an event system in the host from HostTest; each test then places controls at known
 * positions, presses something and steps frames. Input and scene changes take effect when a frame
 * runs, so a Step, Run or Tap comes between a change and its check. NewButton logs clicks by name
 * in one shared list, which also shows that moving the focus clicks nothing.
 */
using System.Numerics;

namespace Quillby.Engine.Tests;

/// <summary>The focus ring's way through a screen with keys and a gamepad, and the guided finger.</summary>
public sealed class FocusTests : HostTest
{
    private readonly Canvas canvas;
    private readonly List<string> clicks = [];

    public FocusTests()
    {
        var root = SceneObject.WithRect("Canvas");
        canvas = root.AddComponent<Canvas>(c => c.RenderMode = CanvasRenderMode.ScreenSpaceOverlay);
        new SceneObject("EventSystem").AddComponent<EventSystem>();
    }

    private FocusNavigator Focus => Host.Focus;

    /// <summary>
    /// With anchors and pivot at zero, the position is the lower left corner measured from the
    /// parent's, and y grows upwards. The Image gives the element something to be seen and hit by,
    /// so a plain element can also cover a button.
    /// </summary>
    private SceneObject Element(string name, Rect rect, Transform? parent = null)
    {
        var obj = SceneObject.WithRect(name, parent ?? canvas.Transform);
        var rt = obj.RectTransform!;
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = Vector2.Zero;
        rt.AnchoredPosition = rect.Min;
        rt.SizeDelta = rect.Size;
        obj.AddComponent<Image>();
        return obj;
    }

    private Button NewButton(string name, float x, float y, Transform? parent = null)
    {
        var button = Element(name, new Rect(x, y, 150, 150), parent).AddComponent<Button>();
        button.OnClick.AddListener(() => clicks.Add(name));
        return button;
    }

    private string? Focused => Focus.Focused?.Name;

    [Fact]
    public void The_ring_is_a_circle_round_a_round_control_and_a_frame_round_any_other()
    {
        NewButton("Square", 200, 400);
        NewButton("Round", 600.3f, 400.7f).SceneObject.AddComponent<RoundControl>();
        // The first key only shows the ring on the control that already has the focus; the next
        // one moves it.
        Host.Tap(Key.Down);
        Assert.Equal("Square", Focused);
        var ring = Host.Scenes.Kept.Roots.Single(r => r.Name == "FocusRing").Transform;
        (bool, bool) Shown() => (ring.Find("Bar4")!.SceneObject.ActiveInHierarchy, ring.Find("Circle")!.SceneObject.ActiveInHierarchy);
        Assert.Equal((true, false), Shown());

        Host.Tap(Key.Right);
        Assert.Equal("Round", Focused);
        Assert.Equal((false, true), Shown());
        // The line is 1.2% of the shorter screen side, but at least 6. With a shorter side of 1080
        // it would be 12.96, and the circle's side ceil(150 + 45.36) = 196.
        var line = MathF.Max(6f, 0.012f * MathF.Min(Host.Screen.Width, Host.Screen.Height));
        var circle = ring.Find("Circle")!.SceneObject.RectTransform!;
        var side = MathF.Ceiling(150 + 3.5f * line);
        Assert.Equal(new Vector2(side, side), circle.SizeDelta);
        // The button's centre is 600.3 + 75 and 400.7 + 75. The tight tolerance means the circle
        // must keep the fractions and not snap to whole pixels.
        Assert.True(Vector2.Distance(new Vector2(675.3f, 475.7f), circle.AnchoredPosition + circle.SizeDelta / 2) < 0.01f);

        // Wherever it lies, though its visible rectangle, worked out from its edges, may come out a hair smaller.
        for (var i = 1; i <= 40; i++)
        {
            // Uneven steps give forty positions with different rounding, any of which could make a
            // square control look slightly oblong.
            Focus.Focused!.RectTransform!.AnchoredPosition = new Vector2(600 + 7.37f * i, 400 + 3.91f * i);
            Host.Step();
            Assert.Equal((false, true), Shown());
        }

        // Clear inside and out, the bright band between its dark edges.
        var image = FocusRing.CircleImage(200, 10);
        (byte R, byte A) At(int x, int y) => (image.Rgba[4 * (y * 200 + x)], image.Rgba[4 * (y * 200 + x) + 3]);
        // The image is 200 pixels wide with four bytes a pixel, alpha last. The samples at x = 100
        // run inwards from the edge through the line: dark at 4, bright at 10, dark at 16, clear
        // at 20. The point (2, 2) is in the corner, outside the circle.
        Assert.Equal(0, At(100, 100).A);
        Assert.Equal(0, At(2, 2).A);
        Assert.Equal((255, 255), At(100, 10));
        Assert.Equal((0x1B, 255), At(100, 4));
        Assert.Equal((0x1B, 255), At(100, 16));
        Assert.Equal(0, At(100, 20).A);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_held_arrow_or_pad_runs_on_after_a_pause_at_a_steady_pace_of_the_engine_clock(bool pad)
    {
        Host.FrameDuration = 1 / 60f;
        for (var i = 0; i < 8; i++) NewButton($"B{i}", 20 + i * 220, 400);
        Host.Tap(Key.Right);
        Assert.Equal("B0", Focused);
        void Hold(bool down)
        {
            if (pad && down) Host.Pointer.PressButton(GamepadButton.DPadRight);
            else if (pad) Host.Pointer.ReleaseButton(GamepadButton.DPadRight);
            else if (down) Host.Pointer.PressKey(Key.Right);
            else Host.Pointer.ReleaseKey(Key.Right);
        }
        Hold(true);
        Host.Step();
        Assert.Equal("B1", Focused);
        (double Seconds, string Then)[] held = [(0.35, "B1"), (0.05, "B2"), (0.5, "B6")];
        // The times add up while the key stays down: still B1 after 0.35 s, the first repeat by
        // 0.4 s, then four more moves in the next half second.
        foreach (var (seconds, then) in held)
        {
            Host.Run(seconds);
            Assert.Equal(then, Focused);
        }
        Hold(false);
        // A full second would bring several more moves if the repeat outlived the release.
        Host.Run(1);
        Assert.Equal("B6", Focused);
        Assert.Empty(clicks);
    }

    [Theory]
    [InlineData(true, "No")]
    [InlineData(false, "Yes")]
    public void A_layer_that_opens_over_the_screen_takes_the_focus_on_its_main_action_else_its_first_control_and_gives_it_back(bool marked, string expected)
    {
        NewButton("First", 100, 100);
        NewButton("Below", 400, 100);
        Host.Tap(Key.Down);
        Host.Tap(Key.Right);
        Assert.Equal("Below", Focused);
        var layer = SceneObject.WithRect("Layer");
        // The higher sorting order puts this canvas above the one from the constructor.
        layer.AddComponent<Canvas>(c => (c.RenderMode, c.SortingOrder) = (CanvasRenderMode.ScreenSpaceOverlay, 50));
        NewButton("Yes", 600, 500, layer.Transform);
        var no = NewButton("No", 900, 500, layer.Transform);
        if (marked) no.SceneObject.AddComponent<MainAction>();
        // One frame is enough for the new layer to take the focus; no key is pressed.
        Host.Step();
        Assert.Equal(expected, Focused);
        Host.Tap(Key.Left);
        // From "No" the nearest control to the left is "Yes". From "Yes" it is "Below" on the
        // canvas underneath, so the layer does not hold the focus in while controls beneath it are
        // uncovered.
        Assert.Equal(marked ? "Yes" : "Below", Focused);

        layer.Destroy();
        Host.Step();
        // In the marked case the focus was on a control that is now destroyed, and it returns to
        // the one it had before the layer opened.
        Assert.Equal("Below", Focused);
    }

    [Fact]
    public void Arrows_and_the_pad_move_to_the_nearest_control_that_way_and_the_screen_opens_on_its_main_action()
    {
        // A grid of three by two, the main action in the middle of the lower row.
        string[,] names = { { "A", "B", "C" }, { "D", "E", "F" } };
        // Row 0 lies at y = 700 and row 1 at 300, so the first row of names is the upper one.
        for (var row = 0; row < 2; row++)
            for (var col = 0; col < 3; col++)
                NewButton(names[row, col], 200 + col * 400, 700 - row * 400);
        canvas.Transform.Find("E")!.SceneObject.AddComponent<MainAction>();
        Host.Step();
        // The main action gets the focus without a key, but the ring stays hidden until one is
        // pressed.
        Assert.False(Focus.RingShown);

        Host.Tap(Key.Down); // the first key shows the ring where the focus is, without moving it
        Assert.Equal("E", Focused);
        Assert.True(Focus.RingShown);
        (Action Press, string Then)[] moves =
        [
            (() => Host.Tap(Key.Up), "B"), (() => Host.Tap(Key.Left), "A"), (() => Host.Tap(Key.Left), "A"),
            (() => Host.Tap(GamepadButton.DPadRight), "B"), (() => Host.Tap(GamepadButton.DPadDown), "E"),
            (() => Host.Tap(Key.Right), "F"), (() => Host.Tap(Key.Down), "F"),
        ];
        // Each move starts where the last one ended. The second Left at A and the Down at F find
        // nothing that way and leave the focus in place; it does not wrap round.
        foreach (var (press, then) in moves)
        {
            press();
            Assert.Equal(then, Focused);
        }
        // The event system's selection follows the focus.
        Assert.Equal("F", EventSystem.Current!.CurrentSelected?.Name);

        // The stick moves once per push: held over, it does not run on along the row.
        Host.Pointer.Stick = new Vector2(-0.9f, 0.1f);
        // Five frames with the stick held over make one move, from F to E.
        Host.Step(5);
        Assert.Equal("E", Focused);
        Host.Pointer.Stick = Vector2.Zero;
        // The stick must be seen at rest for a frame before another push counts.
        Host.Step();
        Host.Pointer.Stick = new Vector2(-0.9f, 0);
        Host.Step();
        Assert.Equal("D", Focused);
        Assert.Empty(clicks);

        // The ring goes with a control that slides.
        var sliding = Focus.Focused!.RectTransform!;
        sliding.AnchoredPosition += new Vector2(30, 0);
        Host.Step();
        Assert.Equal(sliding.AnchoredPosition.X, Focus.FocusedRect.X);

        // A tap of the mouse hides the ring; the focus stays for the next key.
        Host.Pointer.Press(new Vector2(10, 10));
        Host.Step();
        Host.Pointer.Release();
        Host.Step();
        Assert.False(Focus.RingShown);
    }

    [Fact]
    public void Enter_space_and_A_press_and_let_go_as_a_finger_does_and_escape_chooses_the_back_action_only()
    {
        var ok = NewButton("Ok", 800, 400);
        ok.SceneObject.AddComponent<MainAction>();
        Host.Step();

        Host.Pointer.PressKey(Key.Enter);
        Host.Step();
        // Going down only presses the button; the click comes with the release, and Holding is
        // true in between.
        Assert.True(ok.IsPressed);
        Assert.True(Focus.Holding);
        Assert.Empty(clicks);
        Host.Pointer.ReleaseKey(Key.Enter);
        Host.Step();
        Assert.False(ok.IsPressed);
        Assert.Equal(["Ok"], clicks);
        Host.Tap(Key.Space);
        Host.Tap(GamepadButton.A);
        Assert.Equal(["Ok", "Ok", "Ok"], clicks);

        // Without a back action Escape does nothing at all; with one it chooses it, wherever the focus is.
        Host.Tap(Key.Escape);
        Host.Tap(GamepadButton.B);
        Assert.Equal(3, clicks.Count);
        NewButton("Back", 100, 900).SceneObject.AddComponent<BackAction>();
        Host.Step();
        // The focus is still on "Ok", so the click on "Back" comes from the back action and not
        // from the focus.
        Host.Tap(GamepadButton.B);
        Assert.Equal("Back", clicks[^1]);
    }

    [Fact]
    public void The_ring_never_lands_on_a_hidden_greyed_covered_clipped_away_or_faded_control()
    {
        NewButton("Shown", 100, 100);
        NewButton("Inactive", 400, 100).SceneObject.SetActive(false);
        NewButton("Greyed", 700, 100).Interactable = false;
        NewButton("Covered", 1000, 100);
        // Added after "Covered" and spanning 950 to 1250 by 50 to 350, so it lies over the whole
        // button.
        Element("Panel", new Rect(950, 50, 300, 300));
        var viewport = Element("Viewport", new Rect(1300, 100, 300, 150));
        viewport.AddComponent<RectMask>();
        NewButton("InView", 0, 0, viewport.Transform);
        // Starts 400 into a viewport 300 wide, so the mask hides all of it.
        NewButton("ClippedAway", 400, 0, viewport.Transform);
        var faded = NewButton("Faded", 100, 600);
        // A fully transparent image counts as hidden, though the button itself is active and
        // interactable.
        faded.GetComponent<Image>()!.Color = Color.Clear;
        var disabledImage = NewButton("NoImage", 400, 600);
        disabledImage.GetComponent<Image>()!.Enabled = false;
        NewButton("Above", 700, 600);
        Host.Step();

        Assert.Equal(["Above", "InView", "Shown"], Focus.Controls.Select(c => c.Object.Name).Order());
        Host.Tap(Key.Right);
        var visited = new HashSet<string>();
        foreach (var key in new[] { Key.Right, Key.Right, Key.Up, Key.Left, Key.Left, Key.Down, Key.Right, Key.Right, Key.Right })
        {
            Host.Tap(key);
            visited.Add(Focused!);
        }
        // The first set is the one allowed: the walk need not visit all three names, but must not
        // land on any other.
        Assert.Subset(new HashSet<string> { "Shown", "InView", "Above" }, visited);

        // A control greyed while it has the focus gives it up for one that can be used.
        Focus.FocusOn(canvas.Transform.Find("Above")!.SceneObject);
        canvas.Transform.Find("Above")!.SceneObject.GetComponent<Button>()!.Interactable = false;
        Host.Step();
        Assert.NotEqual("Above", Focused);
        // The focus has moved on, so Enter must not reach the greyed button.
        Host.Tap(Key.Enter);
        Assert.DoesNotContain("Above", clicks);
    }

    [Fact]
    public void A_world_object_with_a_submit_handler_is_reached_and_chosen_and_the_ring_goes_around_its_label()
    {
        var camera = new SceneObject("Main Camera") { Tag = Camera.MainTag };
        camera.AddComponent<Camera>(c => c.OrthographicSize = 5);
        var label = Element("Label", new Rect(800, 100, 300, 100));
        // As a raycast target the label could count as covering the object behind it, as the panel
        // does to a button.
        label.GetComponent<Image>()!.RaycastTarget = false;
        var target = new SceneObject("Target");
        target.AddComponent<BoxCollider2D>(c => c.Size = new Vector2(100, 100));
        var submits = target.AddComponent<Submits>();
        // The object lies in the world and has no rectangle of its own on the canvas, so the ring
        // takes the label's.
        target.AddComponent<MainAction>(m => m.RingAround = label.RectTransform);
        Host.Step();

        // Unlike a first arrow key, a first Enter acts at once on the focused control.
        Host.Tap(Key.Enter);
        Assert.Equal(1, submits.Count);
        Assert.Equal(new Rect(800, 100, 300, 100), Focus.FocusedRect);
        // The ring is drawn on its own canvas above the game's, around the label, and is no control itself.
        var ring = Host.Scenes.Kept.Roots.Single(r => r.Name == "FocusRing");
        Assert.True(ring.ActiveInHierarchy);
        Assert.Single(Focus.Controls);
    }

    [Fact]
    public void A_guided_finger_is_a_held_pointer_that_presses_no_button_and_a_real_one_wins_over_it()
    {
        NewButton("Under", 900, 500);
        var at = new Vector2(950, 550);
        // Guiding lasts for one frame, so it has to be called again before each step to keep the
        // finger down.
        Input.Guide(at);
        Host.Step();
        Assert.True(Input.PointerPressed && Input.PointerGuided);
        Assert.Equal(at, Input.PointerPosition);
        Input.Guide(at + Vector2.UnitX * 20);
        Host.Step();
        Assert.Equal(TouchPhase.Moved, Input.GetTouch(0).Phase);
        Host.Step(); // no call: lifted
        Assert.True(Input.PointerReleased);
        // The finger went down and came up over "Under", which would be a click for a real
        // pointer.
        Assert.Empty(clicks);
        Assert.Null(EventSystem.Current!.CurrentSelected);

        // Both come in the same frame: the real press is kept and the guided one adds no second
        // touch.
        Host.Pointer.Press(new Vector2(10, 10));
        Input.Guide(at);
        Host.Step();
        Assert.False(Input.PointerGuided);
        Assert.Single(Host.Input.Touches);
    }

    [Fact]
    public void Scanning_moves_the_ring_in_reading_order_at_its_pace_and_any_switch_chooses_what_it_shows()
    {
        // Made before "TopLeft", so the order found below is that of position and not of creation.
        NewButton("TopRight", 900, 800);
        NewButton("TopLeft", 100, 820); // a little higher, in the same row
        NewButton("Bottom", 500, 200);
        // Seconds the ring stays on each control. Setting it shows the ring without any key.
        Focus.ScanPace = 1f;
        Host.Step();
        Assert.True(Focus.RingShown);
        var seen = new List<string?> { Focused };
        for (var i = 0; i < 4; i++)
        {
            // Nothing moves at 0.9 s and the move is there at 1.0 s. After "Bottom" the ring
            // starts again at the top, which gives five names from four moves.
            Host.Run(0.9);
            Assert.Equal(seen[^1], Focused);
            Host.Run(0.1);
            seen.Add(Focused);
        }
        Assert.Equal(["TopLeft", "TopRight", "Bottom", "TopLeft", "TopRight"], seen);

        // The mouse is the switch: it chooses the ringed control, not the one under it, and the ring waits while it is held.
        Host.Pointer.Press(new Vector2(550, 250));
        // Twice the pace passes while the switch is held, and the ring stays put.
        Host.Run(2);
        Assert.Equal("TopRight", Focused);
        // While scanning, the game is not told of a held pointer, so the press can't land on
        // "Bottom", which lies under it.
        Assert.False(Input.PointerHeld);
        Host.Pointer.Release();
        Host.Step();
        // Elsewhere this button chooses the back action; here it is a switch like any other and
        // clicks the ringed control a second time.
        Host.Tap(GamepadButton.B);
        Assert.Equal(["TopRight", "TopRight"], clicks);

        // Null ends scanning, and the same press now clicks what lies under the pointer.
        Focus.ScanPace = null;
        Host.Pointer.Press(new Vector2(550, 250));
        Host.Step();
        Host.Pointer.Release();
        Host.Step();
        Assert.Equal("Bottom", clicks[^1]);
    }

    /// <summary>
    /// Counts submits, so the test can tell one Enter from none or two.
    /// </summary>
    private sealed class Submits : Component, ISubmitHandler
    {
        public int Count { get; private set; }
        public void OnSubmit() => Count++;
    }
}
