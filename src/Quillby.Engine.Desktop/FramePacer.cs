namespace Quillby.Engine.Desktop;

/// <summary>
/// Holds the loop until the next frame is due by sleeping through the whole wait. A frame due within the sleep's
/// own slack comes that much late, which nobody sees at 60 frames a second; spinning for it cost a core's worth of
/// scheduler calls when nothing moved.
/// </summary>
internal sealed class FramePacer(Func<TimeSpan> now, Action<TimeSpan> sleep)
{
    public FramePacer(System.Diagnostics.Stopwatch clock) : this(() => clock.Elapsed, Thread.Sleep) { }

    public void WaitUntil(TimeSpan deadline)
    {
        var remaining = deadline - now();
        // Whole milliseconds, rounded up, as the sleep itself has no finer grain.
        if (remaining > TimeSpan.Zero) sleep(TimeSpan.FromMilliseconds(Math.Ceiling(remaining.TotalMilliseconds)));
    }
}
