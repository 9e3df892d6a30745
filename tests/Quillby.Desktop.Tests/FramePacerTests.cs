using Quillby.Engine.Desktop;

namespace Quillby.Desktop.Tests;

/// <summary>The loop's wait for the next frame sleeps: one sleep for the whole wait, never a spin on the clock.</summary>
public sealed class FramePacerTests
{
    [Theory]
    [InlineData(0.0, 16.7, 17.0)]
    [InlineData(10.2, 16.7, 7.0)]
    [InlineData(16.7, 16.7, null)]
    [InlineData(20.0, 16.7, null)]
    public void A_wait_is_one_sleep_to_the_deadline_and_none_when_it_has_passed(double nowMs, double deadlineMs, double? sleptMs)
    {
        var reads = 0;
        var sleeps = new List<TimeSpan>();
        var pacer = new FramePacer(() => { reads++; return TimeSpan.FromMilliseconds(nowMs); }, sleeps.Add);

        pacer.WaitUntil(TimeSpan.FromMilliseconds(deadlineMs));

        Assert.Equal(sleptMs is { } ms ? [TimeSpan.FromMilliseconds(ms)] : [], sleeps);
        Assert.Equal(1, reads);
    }
}
