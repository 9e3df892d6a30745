namespace Quillby.Engine.Desktop;

/// <summary>
/// Left-button presses as the X server sees them, from a connection of our own listening to XInput 2's raw button
/// events. The window's own input reads the button once a frame, so a press and its release that arrive together (a
/// touchpad's tap, a quick click) would otherwise be no press at all. Raw events come from every window, so they only
/// count while the pointer is over ours. Without X or its input extension there is nothing to read, and none is reported.
/// </summary>
internal sealed unsafe class RawButtonPresses : IDisposable
{
    private const int RawButtonPress = 15;
    private const int LeftButton = 1;

    // XIRawEvent on 64-bit: where the fields read here lie.
    private const int RawDetail = 56;
    private const int RawFlags = 60;
    private const int PointerEmulated = 1 << 16;

    private readonly XInputConnection connection;
    private readonly bool countTouches;
    private readonly XInputConnection.EventHandler count;
    private int presses;

    private RawButtonPresses(XInputConnection connection, bool countTouches)
    {
        this.connection = connection;
        this.countTouches = countTouches;
        count = Count;
    }

    /// <summary>Listens on the display the window is on; null where there is no X server or no XInput 2.</summary>
    /// <param name="countTouches">Whether presses the server makes of a touch screen's first finger count too.</param>
    public static RawButtonPresses? TryOpen(bool countTouches = true) =>
        XInputConnection.Open(0, XInputConnection.RootWindow, RawButtonPress) is { } connection ? new RawButtonPresses(connection, countTouches) : null;

    /// <summary>How many left-button presses arrived since the last call (without waiting for any).</summary>
    public int Take()
    {
        presses = 0;
        connection.Drain(count);
        return presses;
    }

    private void Count(int type, byte* raw)
    {
        if (type == RawButtonPress && *(int*)(raw + RawDetail) == LeftButton && (countTouches || (*(int*)(raw + RawFlags) & PointerEmulated) == 0))
            presses++;
    }

    public void Dispose() => connection.Dispose();
}
