using Quillby.Engine.Desktop;

namespace Quillby.Desktop.Tests;

/// <summary>The loop's wait for the next frame: one sleep to a fixed beat, never a spin, and a slower beat at rest.</summary>
public sealed class FramePacerTests
{
    private TimeSpan now;
    private readonly List<double> sleeps = [];

    private FramePacer Pacer(int fps) => new(fps, () => now, s =>
    {
        sleeps.Add(s.TotalMilliseconds);
        now += s;
    });

    [Fact]
    public void Each_frame_is_one_sleep_to_the_beat_and_a_late_frame_sleeps_less_or_not_at_all()
    {
        var pacer = Pacer(60);
        pacer.Pace(busy: true);
        now += TimeSpan.FromMilliseconds(10);
        pacer.Pace(busy: true);
        now += TimeSpan.FromMilliseconds(40);
        pacer.Pace(busy: true);

        // 16.67 ms rounded up; then the beat at 33.3 ms after 17 + 10 ms; then a frame past its beat, not slept.
        Assert.Equal([17, 7], sleeps);
    }

    [Fact]
    public void Quiet_frames_rest_at_thirty_a_second_and_one_busy_frame_brings_back_sixty()
    {
        var pacer = Pacer(60);
        for (var i = 0; i < FramePacer.QuietFramesBeforeResting - 1; i++) pacer.Pace(busy: false);
        var atSixty = now;
        pacer.Pace(busy: false);
        pacer.Pace(busy: false);
        var resting = now - atSixty;
        pacer.Pace(busy: true);
        var busy = now - atSixty - resting;

        Assert.Equal(2000.0 / FramePacer.RestingFps, resting.TotalMilliseconds, 1.0);
        Assert.Equal(1000.0 / 60, busy.TotalMilliseconds, 1.0);
    }
}
