namespace Quillby.Engine.Desktop;

/// <summary>
/// A resting loop's sleep that ends early when the X server sees input: XInput 2's raw key, button and motion events,
/// read on a connection of our own, whose socket is waited on with the sleep's timeout. Raw events come from the whole
/// screen, so the pointer moving over another window wakes the loop too, for one frame that finds nothing to do.
/// Without X or its input extension, it is a plain sleep.
/// </summary>
internal sealed class InputWakeup : IDisposable
{
    private static readonly int[] RawInput = [13, 14, 15, 16, 17];

    private readonly XInputConnection? connection = XInputConnection.Open(0, XInputConnection.RootWindow, RawInput);

    public void Rest(TimeSpan longest)
    {
        if (connection is null) Thread.Sleep(longest);
        else connection.WaitForEvents((int)Math.Ceiling(longest.TotalMilliseconds));
    }

    /// <summary>From now on, also notes when part of the game's window is uncovered (found by its process id).</summary>
    public void WatchExposure() => connection?.WatchOwnWindowExposure();

    /// <summary>Whether the watched window was uncovered since the last call.</summary>
    public bool TakeExposed() => connection?.TakeExposed() ?? false;

    public void Dispose() => connection?.Dispose();
}
