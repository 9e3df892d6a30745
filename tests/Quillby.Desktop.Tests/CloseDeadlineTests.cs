/*
 * Runs a CloseDeadline with a recording exit in place of Environment.Exit, so the test process
 * lives on and the exit code, its time and the logged line can be checked.
 */
using System.Collections.Concurrent;
using System.Diagnostics;

namespace Quillby.Desktop.Tests;

public sealed class CloseDeadlineTests
{
    [Fact]
    public async Task A_close_that_is_held_back_ends_the_process_once_after_the_limit()
    {
        var said = new ConcurrentQueue<string>();
        var exits = new ConcurrentQueue<(int Code, TimeSpan At)>();
        var clock = Stopwatch.StartNew();
        var deadline = new CloseDeadline(said.Enqueue, code => exits.Enqueue((code, clock.Elapsed)));

        deadline.Start(TimeSpan.FromMilliseconds(300));
        deadline.Start(TimeSpan.FromMilliseconds(10)); // a second signal does not bring it forward
        while (exits.IsEmpty && clock.Elapsed < TimeSpan.FromSeconds(10)) await Task.Delay(20);
        // Had both calls counted, the 10 ms one would have ended the loop; this wait outlasts the
        // 300 ms one, so Assert.Single would see two exits.
        await Task.Delay(400);

        var (code, at) = Assert.Single(exits);
        Assert.Equal(0, code);
        Assert.InRange(at, TimeSpan.FromMilliseconds(300), TimeSpan.FromSeconds(10));
        Assert.Equal(["The game was still busy 0.3 s after it was asked to close, and ends now"], said);
        Assert.InRange(CloseDeadline.Limit, TimeSpan.FromSeconds(0.5), TimeSpan.FromSeconds(2));
    }
}
