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

    public void Dispose() => connection?.Dispose();
}
