using System.Numerics;
using System.Runtime.InteropServices;

namespace Quillby.Engine.Desktop;

/// <summary>
/// A touch screen's fingers through XInput 2.2, read on a connection of our own that selects touch events on the game's
/// window. Once a window takes touch events the X server stops turning the first finger into mouse events for it, so
/// the fingers reach the game only from here, each with its own id. Where the server has no XInput 2.2 (or the window
/// cannot be found), there is none, and touches keep arriving as the mouse.
/// </summary>
internal sealed unsafe class TouchScreen : IDisposable
{
    internal const int TouchBegin = 18;
    internal const int TouchUpdate = 19;
    internal const int TouchEnd = 20;

    // XIDeviceEvent on 64-bit: its size, and where the fields read here lie.
    internal const int EventSize = 200;
    internal const int DetailOffset = 56;
    internal const int EventXOffset = 104;
    internal const int EventYOffset = 112;

    private readonly XInputConnection connection;
    private readonly XInputConnection.EventHandler apply;
    private readonly TouchFingers fingers = new();

    private TouchScreen(XInputConnection connection)
    {
        this.connection = connection;
        apply = Apply;
    }

    /// <summary>Listens to touches on this process's window; null without X, XInput 2.2 or a window of ours.</summary>
    public static TouchScreen? TryOpen() =>
        XInputConnection.Open(2, XInputConnection.OwnWindow, TouchBegin, TouchUpdate, TouchEnd) is { } connection ? new TouchScreen(connection) : null;

    /// <summary>Adds the fingers on the screen now, and any tapped since the last frame; the window's height turns y round.</summary>
    public void Sample(InputSample sample, float windowHeight)
    {
        connection.Drain(apply);
        fingers.Report(sample, windowHeight);
    }

    private void Apply(int type, byte* data)
    {
        if (Decode(type, new ReadOnlySpan<byte>(data, EventSize)) is { } touch) fingers.Apply(touch);
    }

    /// <summary>A touch event from an XIDeviceEvent as the X library hands it over; none for any other kind of event.</summary>
    internal static TouchEvent? Decode(int type, ReadOnlySpan<byte> data)
    {
        TouchKind? kind = type switch { TouchBegin => TouchKind.Begin, TouchUpdate => TouchKind.Update, TouchEnd => TouchKind.End, _ => null };
        if (kind is null || data.Length < EventYOffset + sizeof(double)) return null;
        var at = new Vector2((float)MemoryMarshal.Read<double>(data[EventXOffset..]), (float)MemoryMarshal.Read<double>(data[EventYOffset..]));
        return new TouchEvent(kind.Value, MemoryMarshal.Read<int>(data[DetailOffset..]), at);
    }

    public void Dispose() => connection.Dispose();
}
