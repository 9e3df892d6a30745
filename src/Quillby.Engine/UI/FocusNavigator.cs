using System.Numerics;

namespace Quillby.Engine;

/// <summary>A control that keys, a gamepad or a switch choose; world objects with a collider need it to be found at all.</summary>
public interface ISubmitHandler
{
    void OnSubmit();
}

/// <summary>The control a screen opens with the focus on.</summary>
public sealed class MainAction : Component
{
    /// <summary>Where the ring goes for a world object (a tap target as big as the view); none rings the object itself.</summary>
    public RectTransform? RingAround { get; set; }
}

/// <summary>The control that Escape or the gamepad's B chooses: the screen's way back.</summary>
public sealed class BackAction : Component;

/// <summary>A round control (a round button): the focus ring goes round it in a circle.</summary>
public sealed class RoundControl : Component;

/// <summary>
/// The way through the interface without a pointer. It finds the controls by itself: every button that can be used,
/// every element or collider object with a click or submit handler, visible and not covered by another element, in
/// the active canvases. Arrows, the d-pad or the stick move a large ring to the nearest control that way; Enter, Space
/// or A press the control and let it go as a finger would; Escape or B choose the screen's back action, if it has one.
/// Each screen opens on its main action. The ring shows once keys or a gamepad are used and goes when the pointer is.
/// </summary>
public sealed class FocusNavigator
{
    /// <summary>How far the stick is pushed before it moves the focus, and how far back it must come before it moves it again.</summary>
    public const float StickPush = 0.6f;
    public const float StickRest = 0.3f;

    /// <summary>An arrow key or a pad direction held this long moves the focus again, then once every repeat interval.</summary>
    public const float RepeatDelay = 0.4f;
    public const float RepeatInterval = 0.125f;

    /// <summary>Controls smaller than this many pixels on screen (all but clipped away) are not visited.</summary>
    private const float MinVisible = 8f;

    /// <param name="Layer">The sorting order of the control's canvas; world objects lie beneath every canvas.</param>
    /// <param name="Round">Whether the control is round, so that the ring is a circle.</param>
    public readonly record struct Control(SceneObject Object, Rect Rect, int Layer = int.MinValue, bool Round = false);

    private readonly EngineHost host;
    private readonly List<Control> controls = [];
    private readonly PointerEventData data = new();
    private readonly FocusRing ring = new();
    private Scene? scene;
    private SceneObject? pressed;
    private bool stickAtRest = true;
    private Vector2 heldWay;
    private float heldFor;
    private float nextRepeat;
    private long gatheredAt = -1;
    private int? topLayer;
    private readonly List<SceneObject> beneath = [];
    private float? scanPace;
    private float scanClock;
    private bool switchWasHeld;

    internal FocusNavigator(EngineHost host) => this.host = host;

    /// <summary>The running host's navigator.</summary>
    public static FocusNavigator Current => EngineHost.Current.Focus;

    /// <summary>The control with the focus, or none.</summary>
    public SceneObject? Focused { get; private set; }

    /// <summary>Where the focused control lies on screen, in pixels from the bottom-left corner.</summary>
    public Rect FocusedRect { get; private set; }

    /// <summary>Whether the ring is on screen.</summary>
    public bool RingShown { get; private set; }

    /// <summary>Whether the choose key or button is held on the focused control (for actions that last while held).</summary>
    public bool Holding => pressed is not null && pressed == Focused;

    /// <summary>
    /// Seconds the ring rests on each control in one-switch play, where it moves on by itself in reading order and any
    /// key, gamepad button, mouse button or finger is the switch that presses what it shows; none for play with keys.
    /// </summary>
    public float? ScanPace
    {
        get => scanPace;
        set
        {
            scanPace = value is > 0 ? value : null;
            host.Input.PointerIsSwitch = scanPace is not null;
            scanClock = 0;
        }
    }

    /// <summary>Raised when one-switch play rings a control, so that it can be said aloud.</summary>
    public event Action<SceneObject>? Scanned;

    /// <summary>Whether the stick moves the focus; a scene that steers a brush with it turns this off.</summary>
    public bool StickMovesFocus { get; set; } = true;

    /// <summary>The controls the focus can reach this frame.</summary>
    public IReadOnlyList<Control> Controls
    {
        get
        {
            Gather();
            return controls;
        }
    }

    /// <summary>Puts the focus on the control, if it is one the focus can reach, and shows the ring.</summary>
    public bool FocusOn(SceneObject obj)
    {
        Gather();
        if (IndexOf(obj) < 0) return false;
        SetFocus(obj);
        RingShown = true;
        return true;
    }

    /// <summary>Moves the focus to the next control in reading order (top row first, left to right), round to the first.</summary>
    public void FocusNext()
    {
        Gather();
        if (controls.Count == 0) return;
        Control? first = null, next = null;
        var current = IndexOf(Focused) is var i and >= 0 ? controls[i] : (Control?)null;
        foreach (var c in controls)
        {
            if (first is null || ReadsBefore(c.Rect, first.Value.Rect)) first = c;
            if (current is { } cur && ReadsBefore(cur.Rect, c.Rect) && (next is null || ReadsBefore(c.Rect, next.Value.Rect))) next = c;
        }
        SetFocus((next ?? first)!.Value.Object);
        RingShown = true;
    }

    /// <summary>Presses the focused control as the choose key does; <see cref="Release"/> lets it go and clicks it.</summary>
    public void Press()
    {
        Gather();
        RingShown = true;
        if (Focused is not { } obj) return;
        pressed = obj;
        data.Position = data.PressPosition = FocusedRect.Center;
        data.PointerPress = obj;
        var submitted = Send<ISubmitHandler>(obj, h => h.OnSubmit());
        if (!submitted) Send<IPointerDownHandler>(obj, h => h.OnPointerDown(data));
    }

    /// <summary>Lets the pressed control go: a control without a submit handler is clicked, if it still has the focus.</summary>
    public void Release()
    {
        if (pressed is not { } obj) return;
        pressed = null;
        if (!obj.IsPresent()) return;
        Gather();
        if (HasHandler<ISubmitHandler>(obj)) return;
        Send<IPointerUpHandler>(obj, h => h.OnPointerUp(data));
        if (obj == Focused && IndexOf(obj) >= 0) Send<IPointerClickHandler>(obj, h => h.OnPointerClick(data));
    }

    /// <summary>
    /// Lets the pressed control go without choosing it, for a key that something else took this frame (Enter typed into
    /// an answer), so that one press does one thing.
    /// </summary>
    public void CancelPress()
    {
        if (pressed is not { } obj) return;
        pressed = null;
        if (obj.IsPresent() && !HasHandler<ISubmitHandler>(obj)) Send<IPointerUpHandler>(obj, h => h.OnPointerUp(data));
    }

    internal void Process()
    {
        if (host.Scenes.ActiveScene != scene)
        {
            // A new screen opens on its own main action, and a key held from the last one presses nothing here.
            scene = host.Scenes.ActiveScene;
            Focused = null;
            pressed = null;
            topLayer = null;
            beneath.Clear();
        }
        var input = host.Input;
        // A layer over the game (a full-screen ad) has the keys and the switch this frame; the screen beneath waits.
        if (input.IsWithheld)
        {
            switchWasHeld = input.SwitchHeld;
            return;
        }
        if (scanPace is { } pace)
        {
            Scan(input, pace);
            return;
        }
        if (input.PointerPressed && !input.PointerGuided) RingShown = false;
        var direction = Direction(input);
        var choose = input.KeyPressed(Key.Enter) || input.KeyPressed(Key.Space) || input.ButtonPressed(GamepadButton.A);
        var letGo = pressed is not null && !input.KeyHeld(Key.Enter) && !input.KeyHeld(Key.Space) && !input.ButtonHeld(GamepadButton.A);
        var back = input.KeyPressed(Key.Escape) || input.ButtonPressed(GamepadButton.B);

        if (RingShown || direction != Vector2.Zero || choose || back || pressed is not null)
        {
            Gather();
            Refocus();
            if (direction != Vector2.Zero)
            {
                if (RingShown) Move(direction);
                RingShown = true;
            }
            if (letGo) Release();
            if (choose) Press();
            if (back) Back();
        }
    }

    /// <summary>
    /// Puts the ring where the focused control is as the frame is drawn, after this frame's handlers may have hidden,
    /// greyed or moved it; a control gone gives the focus to the screen's main action.
    /// </summary>
    internal void Place()
    {
        if (RingShown)
        {
            gatheredAt = -1;
            Gather();
            Refocus();
            UpdateFocusedRect();
        }
        ring.Show(host, RingShown && Focused is not null, FocusedRect, IndexOf(Focused) is var i and >= 0 && controls[i].Round);
    }

    private void Scan(InputState input, float pace)
    {
        RingShown = true;
        Gather();
        // A control just ringed is shown a whole pace, counted from the next frame.
        var arrived = Focused is null || IndexOf(Focused) < 0;
        if (arrived)
        {
            SetFocus(Default());
            scanClock = 0;
            if (Focused is { } first) Scanned?.Invoke(first);
        }
        var held = input.SwitchHeld;
        if (held && !switchWasHeld) Press();
        else if (!held && switchWasHeld)
        {
            Release();
            scanClock = 0;
        }
        else if (!held && !arrived && (scanClock += host.Clock.DeltaTime) >= pace - 1e-4f)
        {
            scanClock = 0;
            FocusNext();
            if (Focused is { } next) Scanned?.Invoke(next);
        }
        switchWasHeld = held;
    }

    private static readonly (Vector2 Way, Key Key, GamepadButton Pad)[] Ways =
    [
        (Vector2.UnitY, Key.Up, GamepadButton.DPadUp), (-Vector2.UnitY, Key.Down, GamepadButton.DPadDown),
        (-Vector2.UnitX, Key.Left, GamepadButton.DPadLeft), (Vector2.UnitX, Key.Right, GamepadButton.DPadRight),
    ];

    private Vector2 Direction(InputState input)
    {
        foreach (var (way, key, pad) in Ways)
            if (input.KeyPressed(key) || input.ButtonPressed(pad))
            {
                (heldWay, heldFor, nextRepeat) = (way, 0, RepeatDelay);
                return way;
            }
        // Held, the way repeats on the engine clock, so a child can run along a row without pressing again and again.
        if (heldWay != Vector2.Zero)
        {
            var (_, key, pad) = Array.Find(Ways, w => w.Way == heldWay);
            if (!input.KeyHeld(key) && !input.ButtonHeld(pad)) heldWay = Vector2.Zero;
            else if ((heldFor += host.Clock.DeltaTime) >= nextRepeat - 1e-4f)
            {
                nextRepeat += RepeatInterval;
                return heldWay;
            }
        }
        if (!StickMovesFocus) return Vector2.Zero;
        var stick = input.Stick;
        var push = MathF.Max(MathF.Abs(stick.X), MathF.Abs(stick.Y));
        if (push < StickRest) stickAtRest = true;
        if (!stickAtRest || push < StickPush) return Vector2.Zero;
        stickAtRest = false;
        return MathF.Abs(stick.X) > MathF.Abs(stick.Y) ? new Vector2(MathF.Sign(stick.X), 0) : new Vector2(0, MathF.Sign(stick.Y));
    }

    /// <summary>The nearest control that way, counting a step aside twice a step ahead, so the ring keeps to its row or column.</summary>
    private void Move(Vector2 direction)
    {
        if (IndexOf(Focused) is not (var at and >= 0)) return;
        var from = controls[at].Rect.Center;
        SceneObject? best = null;
        var bestScore = float.MaxValue;
        foreach (var c in controls)
        {
            var offset = c.Rect.Center - from;
            var ahead = Vector2.Dot(offset, direction);
            if (c.Object == Focused || ahead < 1f) continue;
            var score = ahead + 2 * MathF.Abs(offset.X * direction.Y - offset.Y * direction.X);
            if (score < bestScore) (best, bestScore) = (c.Object, score);
        }
        if (best is not null) SetFocus(best);
    }

    private void Back()
    {
        foreach (var c in controls)
        {
            if (!HasHandler<BackAction>(c.Object)) continue;
            SetFocus(c.Object);
            Press();
            Release();
            return;
        }
    }

    /// <summary>
    /// Where the focus goes when it has none to keep: the main action of the topmost layer that has one, else the
    /// first control of the topmost layer, so a card or a question opened over a screen takes the focus.
    /// </summary>
    private SceneObject? Default()
    {
        Control? main = null, first = null;
        foreach (var c in controls)
        {
            if (HasHandler<MainAction>(c.Object) && (main is null || c.Layer > main.Value.Layer)) main = c;
            if (first is null || c.Layer > first.Value.Layer || c.Layer == first.Value.Layer && ReadsBefore(c.Rect, first.Value.Rect)) first = c;
        }
        return (main ?? first)?.Object;
    }

    /// <summary>
    /// Whether a layer with controls came up over the focused one since the last look (a question, a card, a reminder):
    /// the focus then moves to it, even where the control it was on is still uncovered.
    /// </summary>
    private bool LayerOpened()
    {
        int? top = null;
        foreach (var c in controls)
            if (top is null || c.Layer > top) top = c.Layer;
        var before = topLayer;
        topLayer = top;
        return top is { } now && before is { } was && now > was && (IndexOf(Focused) is not (var i and >= 0) || controls[i].Layer < now);
    }

    /// <summary>
    /// A layer that opens takes the focus, and the control it was on is kept; a control gone hands the focus back to
    /// the last kept one that can be reached again (the button that opened a question, once it closes), else to the
    /// screen's main action.
    /// </summary>
    private void Refocus()
    {
        if (LayerOpened())
        {
            if (Focused.IsPresent()) beneath.Add(Focused);
            if (beneath.Count > 8) beneath.RemoveAt(0);
            SetFocus(Default());
            return;
        }
        if (Focused is not null && IndexOf(Focused) >= 0) return;
        for (var i = beneath.Count - 1; i >= 0; i--)
        {
            var kept = beneath[i];
            if (IndexOf(kept) < 0) continue;
            beneath.RemoveRange(i, beneath.Count - i);
            SetFocus(kept);
            return;
        }
        SetFocus(Default());
    }

    private void SetFocus(SceneObject? obj)
    {
        Focused = obj;
        UpdateFocusedRect();
        if (obj is not null) EventSystem.Current?.SetSelected(obj);
    }

    private void UpdateFocusedRect()
    {
        if (Focused is not null && IndexOf(Focused) is var i and >= 0) FocusedRect = controls[i].Rect;
    }

    /// <summary>A row above comes first; within a row (centres less than half a control apart), the left one.</summary>
    private static bool ReadsBefore(Rect a, Rect b)
    {
        var rowGap = a.Center.Y - b.Center.Y;
        if (MathF.Abs(rowGap) > MathF.Min(a.Height, b.Height) / 2) return rowGap > 0;
        return a.Center.X < b.Center.X;
    }

    private int IndexOf(SceneObject? obj)
    {
        for (var i = 0; i < controls.Count; i++)
            if (controls[i].Object == obj) return i;
        return -1;
    }

    /// <summary>The reachable controls of this frame, found once a frame however often asked.</summary>
    private void Gather()
    {
        if (gatheredAt == host.Clock.FrameCount) return;
        gatheredAt = host.Clock.FrameCount;
        controls.Clear();
        var screen = new Rect(0, 0, host.Screen.Width, host.Screen.Height);
        var items = host.Interface.Items;
        for (var i = 0; i < items.Count; i++)
        {
            var item = items[i];
            if (!item.Graphic.RaycastTarget || item.Color.A < 0.05f) continue;
            if (ControlOf(item.Graphic.SceneObject) is not { RectTransform: { } rect } control || IndexOf(control) >= 0) continue;
            if (Canvas.Of(control) is not { } canvas) continue;
            var visible = Intersect(Intersect(canvas.ScreenRectOf(rect), item.Clip ?? screen), screen);
            if (visible.Width < MinVisible || visible.Height < MinVisible) continue;
            // Covered by another element (a panel, a shade): the pointer could not reach it there either.
            if (InterfaceTree.HitTest(visible.Center) is not { } top || ControlOf(top.SceneObject) != control) continue;
            // A round control clipped by a scroll area is ringed by what shows of it, a rectangle.
            var whole = canvas.ScreenRectOf(rect);
            var round = HasHandler<RoundControl>(control) && visible.Width > whole.Width - 1 && visible.Height > whole.Height - 1;
            controls.Add(new Control(control, visible, canvas.SortingOrder, round));
        }
        var colliders = host.Components.Colliders;
        for (var i = 0; i < colliders.Count; i++)
        {
            var collider = colliders[i];
            var obj = collider.SceneObject;
            if (!collider.IsActiveAndEnabled || !HasHandler<ISubmitHandler>(obj) || IndexOf(obj) >= 0) continue;
            var at = obj.GetComponent<MainAction>()?.RingAround is { } around && Canvas.Of(around.SceneObject) is { } c
                ? c.ScreenRectOf(around)
                : OnScreen(collider.Bounds);
            var visible = Intersect(at, screen);
            if (visible.Width >= MinVisible && visible.Height >= MinVisible) controls.Add(new Control(obj, visible));
        }
    }

    private static Rect OnScreen(Bounds bounds)
    {
        if (Camera.Main is not { } camera) return default;
        var a = camera.WorldToScreen(bounds.Min);
        var b = camera.WorldToScreen(bounds.Max);
        return Rect.FromMinMax(new Vector2(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y)), new Vector2(MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y)));
    }

    /// <summary>The control an element belongs to: itself or the nearest object above it that handles a choice. A greyed button is none.</summary>
    private static SceneObject? ControlOf(SceneObject obj)
    {
        for (var t = obj.Transform; t is not null; t = t.Parent)
        {
            var o = t.SceneObject;
            if (o.GetComponent<Button>() is { IsActiveAndEnabled: true } button) return button.Interactable ? o : null;
            if (HasHandler<ISubmitHandler>(o) || HasHandler<IPointerClickHandler>(o)) return o;
            if (o.GetComponent<Canvas>() is not null) return null;
        }
        return null;
    }

    private static bool HasHandler<T>(SceneObject obj) where T : class
    {
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is T && components[i].IsActiveAndEnabled) return true;
        return false;
    }

    private bool Send<T>(SceneObject target, Action<T> deliver) where T : class
    {
        var sent = false;
        foreach (var c in target.Components.ToArray())
            if (c is T handler && c.IsActiveAndEnabled)
            {
                host.Guard(c, () => deliver(handler));
                sent = true;
            }
        return sent;
    }

    private static Rect Intersect(Rect a, Rect b)
    {
        var min = Vector2.Max(a.Min, b.Min);
        var max = Vector2.Max(min, Vector2.Min(a.Max, b.Max));
        return Rect.FromMinMax(min, max);
    }
}
