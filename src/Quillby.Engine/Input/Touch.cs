using System.Numerics;

namespace Quillby.Engine;

public enum TouchPhase { Began, Moved, Stationary, Ended, Cancelled }

/// <summary>One finger (or the mouse) in this frame. Positions are screen pixels, bottom-left origin.</summary>
public readonly record struct Touch(int FingerId, TouchPhase Phase, Vector2 Position, Vector2 DeltaPosition, float Pressure);

/// <summary>A pointer that is down, as an input source reports it for one frame.</summary>
public readonly record struct RawPointer(int Id, Vector2 Position, float Pressure);

/// <summary>What an input source reports for one frame: the pointers that are down and where the pointer hovers.</summary>
public sealed class InputSample
{
    public List<RawPointer> Down { get; } = [];

    /// <summary>Ids of pointers the system took away (a gesture or a lost window) rather than lifted.</summary>
    public List<int> Cancelled { get; } = [];

    public Vector2 HoverPosition { get; set; }

    /// <summary>Characters typed this frame, in order: digits and letters as written, '\b' for Backspace, '\n' for Enter.</summary>
    public List<char> Typed { get; } = [];

    /// <summary>Keys down, or pressed and let go since the last sample.</summary>
    public List<Key> Keys { get; } = [];

    /// <summary>The first gamepad's buttons down, or pressed and let go since the last sample.</summary>
    public List<GamepadButton> Buttons { get; } = [];

    /// <summary>The first gamepad's left stick, each axis -1 to 1, y up.</summary>
    public Vector2 Stick { get; set; }

    /// <summary>False while the mouse is outside the window, so nothing is drawn where the pointer was last seen.</summary>
    public bool HoverInWindow { get; set; } = true;

    /// <summary>Files dropped onto the window since the last sample, by their full paths.</summary>
    public List<string> Dropped { get; } = [];

    internal void Clear()
    {
        Down.Clear();
        Dropped.Clear();
        Cancelled.Clear();
        Typed.Clear();
        Keys.Clear();
        Buttons.Clear();
        Stick = Vector2.Zero;
        HoverInWindow = true;
    }
}

/// <summary>Where pointer readings come from: the desktop's mouse and touch screen, or a test script.</summary>
public interface IInputSource
{
    void Sample(InputSample sample);
}
