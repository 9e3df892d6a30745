namespace Quillby.Engine.Desktop;

/// <summary>
/// Holds the loop until the next frame is due, by sleeping through the whole wait: a frame due within the sleep's
/// own slack comes that much late, which nobody sees, where spinning for it cost a core's worth of scheduler calls
/// when nothing moved. After half a second of quiet frames (no input, nothing drawn that the engine did not foresee)
/// the loop rests until the next change the engine has scheduled (an animation's next key, a routine's wait, a
/// sound buffer's refill) or the next input, whichever comes first, but never longer than <see cref="LongestRest"/>:
/// frame handlers keep time by the frames they see, and a frame's time is clamped to that.
/// </summary>
/// <param name="rest">Waits at most the time given and comes back early when input arrives.</param>
internal sealed class FramePacer(int targetFps, Func<TimeSpan> now, Action<TimeSpan> sleep, Action<TimeSpan> rest)
{
    public const int QuietFramesBeforeResting = 30;
    public static readonly TimeSpan LongestRest = TimeSpan.FromSeconds(Clock.MaxFrameDuration);

    // An unpaced loop (a target of 0) never waits here.
    private readonly TimeSpan period = targetFps > 0 ? TimeSpan.FromSeconds(1.0 / targetFps) : TimeSpan.Zero;
    private TimeSpan due;
    private TimeSpan changeDue;
    private int quietFrames;

    public FramePacer(int targetFps, System.Diagnostics.Stopwatch clock, Action<TimeSpan> rest)
        : this(targetFps, () => clock.Elapsed, Thread.Sleep, rest) { }

    /// <summary>Waits for the next frame after one that had <paramref name="input"/> or not and <paramref name="drawn"/> or not.</summary>
    /// <param name="nextChange">Seconds until the engine's next scheduled change (0: the next frame; null: none).</param>
    public void Pace(bool input, bool drawn, double? nextChange)
    {
        var time = now();
        // A frame drawn before the change it was told of was due shows something nobody scheduled (a handler
        // moving things by itself), so it keeps the full rate like input does.
        var unforeseen = drawn && time + period / 2 < changeDue;
        quietFrames = input || unforeseen ? 0 : quietFrames + 1;
        var wait = nextChange is { } seconds ? TimeSpan.FromSeconds(Math.Max(0, seconds)) : LongestRest;
        if (wait > LongestRest) wait = LongestRest;
        changeDue = time + wait;
        if (quietFrames >= QuietFramesBeforeResting && wait > period)
        {
            rest(TimeSpan.FromMilliseconds(Math.Ceiling(wait.TotalMilliseconds)));
            // Woken early by input or not, the next beat counts from here.
            due = now();
            return;
        }
        // Due on a fixed beat rather than a period after this frame's start, so a sleep that wakes late does not
        // slow the rate; a loop that fell behind starts a new beat instead of racing to catch up.
        due += period;
        if (due < time - period) due = time;
        var remaining = due - time;
        // Whole milliseconds, rounded up, as the sleep itself has no finer grain.
        if (remaining > TimeSpan.Zero) sleep(TimeSpan.FromMilliseconds(Math.Ceiling(remaining.TotalMilliseconds)));
    }
}
