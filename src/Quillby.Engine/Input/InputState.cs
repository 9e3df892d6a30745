using System.Numerics;

namespace Quillby.Engine;

/// <summary>
/// This frame's pointer state, worked out from what the source reports: touch phases against the last frame,
/// and the primary pointer, which follows the first finger down. A finger that comes down while another is down (a
/// palm, a second hand) is no pointer until it lifts, even once the first has gone. A pressure of 0 reads as 1, since devices without
/// pressure report 0 and a stamp must never be invisible.
/// </summary>
public sealed class InputState
{
    private readonly InputSample sample = new();
    private readonly List<Touch> touches = [];
    private readonly List<Touch> previous = [];
    private readonly HeldButtons<Key> keys = new();
    private readonly HeldButtons<GamepadButton> buttons = new();
    private readonly List<int> secondary = [];
    private Vector2? guide;
    private int primary = -1;
    private bool switchWasHeld;
    private bool withheld;

    /// <summary>The finger a component steers in place of the child's hand (see <see cref="Guide"/>).</summary>
    public const int GuidedFinger = 1000;

    public IReadOnlyList<Touch> Touches => withheld ? [] : touches;
    public int TouchCount => Touches.Count;
    public Touch GetTouch(int index) => Touches[index];

    public Vector2 PointerPosition { get; private set; }

    /// <summary>What the keyboard typed this frame (see <see cref="InputSample.Typed"/>).</summary>
    public IReadOnlyList<char> Typed => sample.Typed;
    public bool PointerInWindow { get; private set; } = true;
    public bool PointerHeld => Primary is { Phase: TouchPhase.Began or TouchPhase.Moved or TouchPhase.Stationary };
    public bool PointerPressed => Primary is { Phase: TouchPhase.Began };
    public bool PointerReleased => Primary is { Phase: TouchPhase.Ended or TouchPhase.Cancelled };

    /// <summary>Whether the primary pointer is the guided finger rather than a real one.</summary>
    public bool PointerGuided => Primary is { FingerId: GuidedFinger };

    private Touch? Primary => withheld || primary < 0 ? null : touches[primary];

    public bool KeyHeld(Key key) => keys.Held(key);
    public bool KeyPressed(Key key) => keys.Pressed(key);
    public bool KeyReleased(Key key) => keys.Released(key);
    public bool ButtonHeld(GamepadButton button) => buttons.Held(button);
    public bool ButtonPressed(GamepadButton button) => buttons.Pressed(button);
    public bool ButtonReleased(GamepadButton button) => buttons.Released(button);

    /// <summary>
    /// Whether the one switch is down: any key, gamepad button, mouse button or finger. While the pointer is a switch
    /// (<see cref="PointerIsSwitch"/>) its presses reach the game only as this.
    /// </summary>
    public bool SwitchHeld { get; private set; }

    /// <summary>
    /// Whether something that chooses without a pointer went down this frame: Enter, Space, Escape, the gamepad's A or
    /// B, or the one switch while the pointer is one.
    /// </summary>
    public bool ChoicePressed =>
        KeyPressed(Key.Enter) || KeyPressed(Key.Space) || KeyPressed(Key.Escape) || ButtonPressed(GamepadButton.A) ||
        ButtonPressed(GamepadButton.B) || PointerIsSwitch && SwitchHeld && !switchWasHeld;

    /// <summary>Whether a layer over the game (a full-screen ad) has taken this frame's input.</summary>
    public bool IsWithheld => withheld;

    /// <summary>Set while one-switch play is on: the mouse and the fingers choose, and neither press nor paint.</summary>
    public bool PointerIsSwitch { get; set; }

    /// <summary>The first gamepad's left stick, each axis -1 to 1, y up.</summary>
    public Vector2 Stick { get; private set; }

    /// <summary>
    /// Holds the guided finger down at a screen point in the next frame, for a child who presses a key but cannot steer:
    /// painting follows it as it follows a finger. Called every frame it should stay down; a frame without a call lifts it.
    /// A real finger or mouse button that is down wins over it.
    /// </summary>
    public void Guide(Vector2 screen) => guide = screen;

    /// <summary>Files dropped onto the window this frame.</summary>
    public IReadOnlyList<string> DroppedFiles => sample.Dropped;

    internal void Update(IInputSource? source)
    {
        withheld = false;
        previous.Clear();
        foreach (var t in touches)
            if (t.Phase is not (TouchPhase.Ended or TouchPhase.Cancelled)) previous.Add(t);
        touches.Clear();
        sample.Clear();
        sample.HoverPosition = PointerPosition;
        source?.Sample(sample);
        keys.Update(sample.Keys);
        buttons.Update(sample.Buttons);
        Stick = sample.Stick;
        switchWasHeld = SwitchHeld;
        SwitchHeld = sample.Down.Count > 0 || keys.AnyHeld || buttons.AnyHeld;
        if (PointerIsSwitch)
        {
            sample.Down.Clear();
            sample.Cancelled.Clear();
        }
        if (guide is { } guided && sample.Down.Count == 0) sample.Down.Add(new RawPointer(GuidedFinger, guided, 1f));
        guide = null;

        // Fingers that stay keep their order; lifted ones report their end once; new ones follow.
        foreach (var before in previous)
        {
            var now = FindDown(before.FingerId);
            if (now is { } p)
            {
                var delta = p.Position - before.Position;
                touches.Add(new Touch(p.Id, delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved, p.Position, delta, Pressure(p)));
            }
            else
            {
                var phase = sample.Cancelled.Contains(before.FingerId) ? TouchPhase.Cancelled : TouchPhase.Ended;
                touches.Add(before with { Phase = phase, DeltaPosition = Vector2.Zero });
            }
        }
        foreach (var p in sample.Down)
            if (!WasDown(p.Id)) touches.Add(new Touch(p.Id, TouchPhase.Began, p.Position, Vector2.Zero, Pressure(p)));

        FindPrimary();
        PointerPosition = primary >= 0 ? touches[primary].Position : touches.Count > 0 ? touches[0].Position : sample.HoverPosition;
        PointerInWindow = touches.Count > 0 || sample.HoverInWindow;
    }

    private void FindPrimary()
    {
        for (var i = secondary.Count - 1; i >= 0; i--)
            if (IndexOfFinger(secondary[i]) < 0) secondary.RemoveAt(i);
        for (var i = 0; i < touches.Count; i++)
            if (touches[i].Phase == TouchPhase.Began && AnotherDownBefore(i) && !secondary.Contains(touches[i].FingerId)) secondary.Add(touches[i].FingerId);
        primary = -1;
        for (var i = 0; i < touches.Count && primary < 0; i++)
            if (!secondary.Contains(touches[i].FingerId)) primary = i;
    }

    private bool AnotherDownBefore(int index)
    {
        for (var i = 0; i < index; i++)
            if (touches[i].Phase is not (TouchPhase.Ended or TouchPhase.Cancelled)) return true;
        return false;
    }

    private int IndexOfFinger(int id)
    {
        for (var i = 0; i < touches.Count; i++)
            if (touches[i].FingerId == id) return i;
        return -1;
    }

    /// <summary>Hides this frame's fingers from the game; the phases go on being tracked for the layer that took them.</summary>
    internal void Withhold() => withheld = true;

    private RawPointer? FindDown(int id)
    {
        foreach (var p in sample.Down)
            if (p.Id == id) return p;
        return null;
    }

    private bool WasDown(int id)
    {
        foreach (var t in previous)
            if (t.FingerId == id) return true;
        return false;
    }

    private static float Pressure(RawPointer p) => p.Pressure > 0 ? Math.Min(p.Pressure, 1f) : 1f;
}

/// <summary>The running host's pointer and touches.</summary>
public static class Input
{
    private static InputState State => EngineHost.Current.Input;

    public static bool PointerHeld => State.PointerHeld;
    public static bool PointerPressed => State.PointerPressed;
    public static bool PointerReleased => State.PointerReleased;
    public static Vector2 PointerPosition => State.PointerPosition;
    public static bool PointerInWindow => State.PointerInWindow;
    public static bool PointerGuided => State.PointerGuided;
    public static bool KeyHeld(Key key) => State.KeyHeld(key);
    public static bool KeyPressed(Key key) => State.KeyPressed(key);
    public static bool ButtonHeld(GamepadButton button) => State.ButtonHeld(button);
    public static bool ButtonPressed(GamepadButton button) => State.ButtonPressed(button);
    public static Vector2 Stick => State.Stick;
    public static void Guide(Vector2 screen) => State.Guide(screen);
    public static int TouchCount => State.TouchCount;
    public static IReadOnlyList<char> Typed => State.Typed;
    public static Touch GetTouch(int index) => State.GetTouch(index);
    public static IReadOnlyList<string> DroppedFiles => State.DroppedFiles;
}
