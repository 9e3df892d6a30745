using System.Numerics;

namespace Quillby.Engine;

/// <summary>A scripted pointer for tests: press, move and lift fingers; the state holds until changed.</summary>
public sealed class SimulatedInput : IInputSource
{
    private readonly List<RawPointer> down = [];
    private readonly List<int> cancelled = [];
    private readonly List<char> typed = [];
    private readonly List<Key> keys = [];
    private readonly List<GamepadButton> buttons = [];
    private Vector2 hover;
    private readonly List<string> dropped = [];

    /// <summary>Types the characters in the next frame, as a keyboard would.</summary>
    public void Type(string characters) => typed.AddRange(characters);

    public void PressKey(Key key)
    {
        if (!keys.Contains(key)) keys.Add(key);
    }

    public void ReleaseKey(Key key) => keys.Remove(key);

    public void PressButton(GamepadButton button)
    {
        if (!buttons.Contains(button)) buttons.Add(button);
    }

    public void ReleaseButton(GamepadButton button) => buttons.Remove(button);

    /// <summary>The left stick, each axis -1 to 1, y up; it stays until set again.</summary>
    public Vector2 Stick { get; set; }

    public void Press(Vector2 position, float pressure = 1f, int finger = 0)
    {
        down.RemoveAll(p => p.Id == finger);
        down.Add(new RawPointer(finger, position, pressure));
        hover = position;
    }

    public void MoveTo(Vector2 position, int finger = 0)
    {
        var i = IndexOf(finger);
        if (i >= 0) down[i] = down[i] with { Position = position };
        hover = position;
    }

    public void SetPressure(float pressure, int finger = 0)
    {
        var i = IndexOf(finger);
        if (i >= 0) down[i] = down[i] with { Pressure = pressure };
    }

    public void Release(int finger = 0) => down.RemoveAll(p => p.Id == finger);

    public void Cancel(int finger = 0)
    {
        if (down.RemoveAll(p => p.Id == finger) > 0) cancelled.Add(finger);
    }

    public void Hover(Vector2 position) => hover = position;

    /// <summary>Drops files onto the window; the next frame reports them.</summary>
    public void Drop(params string[] paths) => dropped.AddRange(paths);

    // A loop rather than a capturing predicate: moving a finger every frame must not allocate, or it would hide the engine's own allocations.
    private int IndexOf(int finger)
    {
        for (var i = 0; i < down.Count; i++)
            if (down[i].Id == finger) return i;
        return -1;
    }

    void IInputSource.Sample(InputSample sample)
    {
        sample.Down.AddRange(down);
        sample.Cancelled.AddRange(cancelled);
        cancelled.Clear();
        sample.Typed.AddRange(typed);
        typed.Clear();
        sample.Dropped.AddRange(dropped);
        dropped.Clear();
        sample.HoverPosition = hover;
        sample.Keys.AddRange(keys);
        sample.Buttons.AddRange(buttons);
        sample.Stick = Stick;
    }
}
