/*
 * Checks how the asset service shares, retries and prefetches loads, and how messages from worker
 * threads reach the log. The concurrent tests don't rely on lucky timing: events or a task source
 * hold a loader open until the test has made its calls, then let it go. Awaited results have a
 * ten-second limit, so a deadlock fails the test instead of hanging the run.
 */
namespace Quillby.Engine.Tests;

public sealed class AssetServiceTests
{
    [Fact]
    public async Task Callers_during_a_load_share_it_and_a_failed_load_is_tried_again()
    {
        var assets = new AssetService();
        var loads = 0;
        using var started = new ManualResetEventSlim();
        using var release = new ManualResetEventSlim();
        // Signals that it is running, then blocks, so the test can act while the load is certainly
        // under way.
        string Slow()
        {
            Interlocked.Increment(ref loads);
            started.Set();
            release.Wait();
            return "art";
        }
        var first = Task.Run(() => assets.Load("a", Slow));
        started.Wait();
        // Starts only once the first load is inside Slow. A second run of the loader would raise
        // loads to 2.
        var second = Task.Run(() => assets.Load("a", Slow));
        // Asking for a finished asset during its load gives null at once; it doesn't wait.
        Assert.Null(assets.Loaded<string>("a"));
        release.Set();
        Assert.Equal(["art", "art"], await Task.WhenAll(first, second).WaitAsync(TimeSpan.FromSeconds(10)));
        Assert.Equal(1, loads);
        Assert.Equal("art", assets.Loaded<string>("a"));

        var tries = 0;
        // Throws on the first call and returns on the second, so "mended" proves that the failure
        // was not kept as the result.
        string Broken() => ++tries == 1 ? throw new InvalidDataException("broken.svg") : "mended";
        Assert.Throws<InvalidDataException>(() => assets.Load("b", Broken));
        Assert.Equal("mended", assets.Load("b", Broken));
    }

    [Theory]
    // Taken over: the early work's progress is passed on and nothing runs twice.
    [InlineData(1, false, 1, 0.4f)]
    // Early work for another picture runs on by itself; the load starts its own.
    [InlineData(2, false, 2, 0f)]
    // Early work that failed is done again, so a failure is the load's own.
    [InlineData(1, true, 2, 0.4f)]
    public async Task A_load_takes_over_work_prefetched_for_the_same_thing(int chosen, bool earlyFails, int runs, float firstProgress)
    {
        var assets = new AssetService();
        var count = 0;
        var early = new TaskCompletionSource();
        Task Work(IProgress<float> progress)
        {
            // A second run ends at once and reports nothing, so in the case for another picture
            // the list stays empty and FirstOrDefault gives 0.
            if (Interlocked.Increment(ref count) > 1) return Task.CompletedTask;
            progress.Report(0.4f);
            return early.Task;
        }
        _ = assets.Prefetch("Paint", 1, Work);
        var seen = new List<float>();
        var load = assets.Prepare("Paint", chosen, new Recorder(seen), Work);
        if (earlyFails) early.SetException(new IOException("gone"));
        else early.SetResult();

        await load.WaitAsync(TimeSpan.FromSeconds(10));
        Assert.Equal(runs, count);
        Assert.Equal(firstProgress, seen.FirstOrDefault());
    }

    [Fact]
    public void What_workers_report_reaches_the_log_in_order_at_the_next_frame()
    {
        using var host = new HeadlessHost(HostOptions.ForTests());
        var worker = new Thread(() =>
        {
            host.Assets.Report(LogLevel.Warning, "one");
            host.Assets.Report(LogLevel.Error, "two");
        });
        worker.Start();
        worker.Join();
        // The thread has been joined, so both reports were made; they are missing here because no
        // frame has been stepped since.
        Assert.DoesNotContain("one", host.Captured.Messages);

        host.Step();
        host.Step();

        Assert.Equal(["one", "two"], host.Captured.Messages.Where(m => m is "one" or "two"));
        Assert.Equal(LogLevel.Error, host.Captured.Entries.Single(e => e.Message == "two").Level);
    }

    private sealed class Recorder(List<float> seen) : IProgress<float>
    {
        public void Report(float value)
        {
            // Adds on the reporting thread itself, where Progress<T> would post the value for
            // later; the lock covers reports from different threads.
            lock (seen) seen.Add(value);
        }
    }
}
