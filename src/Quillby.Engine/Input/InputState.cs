using System.Numerics;

namespace Quillby.Engine;

/// <summary>
/// This frame's pointer state, worked out from what the source reports: touch phases against the last frame,
/// and the primary pointer, which follows the first touch. A pressure of 0 reads as 1, since devices without
/// pressure report 0 and a stamp must never be invisible.
/// </summary>
public sealed class InputState
{
    private readonly InputSample sample = new();
    private readonly List<Touch> touches = [];
    private readonly List<Touch> previous = [];
    private bool withheld;

    public IReadOnlyList<Touch> Touches => withheld ? [] : touches;
    public int TouchCount => Touches.Count;
    public Touch GetTouch(int index) => Touches[index];

    public Vector2 PointerPosition { get; private set; }

    /// <summary>What the keyboard typed this frame (see <see cref="InputSample.Typed"/>).</summary>
    public IReadOnlyList<char> Typed => sample.Typed;
    public bool PointerInWindow { get; private set; } = true;
    public bool PointerHeld => TouchCount > 0 && touches[0].Phase is TouchPhase.Began or TouchPhase.Moved or TouchPhase.Stationary;
    public bool PointerPressed => TouchCount > 0 && touches[0].Phase == TouchPhase.Began;
    public bool PointerReleased => TouchCount > 0 && touches[0].Phase is TouchPhase.Ended or TouchPhase.Cancelled;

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

        PointerPosition = touches.Count > 0 ? touches[0].Position : sample.HoverPosition;
        PointerInWindow = touches.Count > 0 || sample.HoverInWindow;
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
    public static int TouchCount => State.TouchCount;
    public static IReadOnlyList<char> Typed => State.Typed;
    public static Touch GetTouch(int index) => State.GetTouch(index);
}
