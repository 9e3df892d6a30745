using Quillby.Engine.Desktop;

namespace Quillby.Desktop.Tests;

/// <summary>The loop's wait for the next frame: one sleep to a fixed beat, never a spin, and at rest one wait to the next change.</summary>
public sealed class FramePacerTests
{
    private TimeSpan now;
    private readonly List<double> sleeps = [];
    private readonly List<double> rests = [];

    private FramePacer Pacer(int fps) => new(fps, () => now, s =>
    {
        sleeps.Add(s.TotalMilliseconds);
        now += s;
    }, r =>
    {
        rests.Add(r.TotalMilliseconds);
        now += r;
    });

    [Fact]
    public void Each_frame_is_one_sleep_to_the_beat_and_a_late_frame_sleeps_less_or_not_at_all()
    {
        var pacer = Pacer(60);
        pacer.Pace(input: true, drawn: true, nextChange: 0);
        now += TimeSpan.FromMilliseconds(10);
        pacer.Pace(input: true, drawn: true, nextChange: 0);
        now += TimeSpan.FromMilliseconds(40);
        pacer.Pace(input: true, drawn: true, nextChange: 0);

        // 16.67 ms rounded up; then the beat at 33.3 ms after 17 + 10 ms; then a frame past its beat, not slept.
        Assert.Equal([17, 7], sleeps);
        Assert.Empty(rests);
    }

    [Theory]
    // Nothing scheduled: the longest rest. An animation's key in 250 ms: still the longest, then again.
    [InlineData(null, 100)]
    [InlineData(0.25, 100)]
    // A key 40 ms away: one wait of 40 ms, no beat in between.
    [InlineData(0.04, 40)]
    public void Quiet_frames_rest_until_the_next_scheduled_change_at_most_the_longest_rest(double? nextChange, double rest)
    {
        var pacer = Pacer(60);
        for (var i = 0; i < FramePacer.QuietFramesBeforeResting - 1; i++) pacer.Pace(input: false, drawn: false, nextChange);
        Assert.Empty(rests);
        pacer.Pace(input: false, drawn: false, nextChange);
        pacer.Pace(input: false, drawn: true, nextChange);

        Assert.Equal([rest, rest], rests);
    }

    [Fact]
    public void A_change_due_within_a_frame_input_or_an_unforeseen_drawing_keep_the_full_rate()
    {
        var pacer = Pacer(60);
        pacer.Pace(input: true, drawn: false, nextChange: null);
        // Drawn every frame where nothing was scheduled for 100 ms: a handler moves something by itself.
        for (var i = 0; i < 2 * FramePacer.QuietFramesBeforeResting; i++) pacer.Pace(input: false, drawn: true, nextChange: null);
        Assert.Empty(rests);
        // A tween or a moving key: due every frame, so drawn or not, the beat goes on.
        for (var i = 0; i < 2 * FramePacer.QuietFramesBeforeResting; i++) pacer.Pace(input: false, drawn: i % 2 == 0, nextChange: 0);
        Assert.Empty(rests);
        pacer.Pace(input: true, drawn: false, nextChange: null);
        for (var i = 0; i < FramePacer.QuietFramesBeforeResting - 1; i++) pacer.Pace(input: false, drawn: false, nextChange: null);
        Assert.Empty(rests);
        pacer.Pace(input: false, drawn: false, nextChange: null);

        Assert.Single(rests);
    }
}
