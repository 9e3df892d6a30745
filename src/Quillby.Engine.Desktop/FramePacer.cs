namespace Quillby.Engine.Desktop;

/// <summary>
/// Holds the loop until the next frame is due, by sleeping through the whole wait: a frame due within the sleep's
/// own slack comes that much late, which nobody sees, where spinning for it cost a core's worth of scheduler calls
/// when nothing moved. After half a second of quiet frames (nothing drawn, no pointer held or moving) the loop
/// rests at a lower rate until the next busy frame. Not lower than 30 a second: the sound's buffer halves of 46 ms
/// are refilled from the loop.
/// </summary>
internal sealed class FramePacer(int targetFps, Func<TimeSpan> now, Action<TimeSpan> sleep)
{
    public const int QuietFramesBeforeResting = 30;
    public const int RestingFps = 30;

    private TimeSpan due;
    private int quietFrames;

    public FramePacer(int targetFps, System.Diagnostics.Stopwatch clock) : this(targetFps, () => clock.Elapsed, Thread.Sleep) { }

    /// <summary>Waits for the next frame after one that was <paramref name="busy"/> or not.</summary>
    public void Pace(bool busy)
    {
        quietFrames = busy ? 0 : quietFrames + 1;
        var fps = quietFrames >= QuietFramesBeforeResting ? Math.Min(RestingFps, targetFps) : targetFps;
        var period = TimeSpan.FromSeconds(1.0 / fps);
        // Due on a fixed beat rather than a period after this frame's start, so a sleep that wakes late does not
        // slow the rate; a loop that fell behind starts a new beat instead of racing to catch up.
        due += period;
        var time = now();
        if (due < time - period) due = time;
        WaitUntil(due, time);
    }

    private void WaitUntil(TimeSpan deadline, TimeSpan time)
    {
        var remaining = deadline - time;
        // Whole milliseconds, rounded up, as the sleep itself has no finer grain.
        if (remaining > TimeSpan.Zero) sleep(TimeSpan.FromMilliseconds(Math.Ceiling(remaining.TotalMilliseconds)));
    }
}
