using System.Collections.Concurrent;

namespace Quillby.Engine.Tests;

/// <summary>Loads run on threads of their own at a lower priority, parallel loops inside them too, and nested waits end.</summary>
public sealed class BackgroundWorkTests
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    /// <summary>The calling thread's niceness on Linux (field 19 of its stat line), or null elsewhere.</summary>
    private static int? Niceness()
    {
        if (!OperatingSystem.IsLinux()) return null;
        var stat = File.ReadAllText("/proc/thread-self/stat");
        // The thread's name, in brackets, may hold spaces; the fields after it start at the third.
        return int.Parse(stat[(stat.LastIndexOf(')') + 2)..].Split(' ')[19 - 3]);
    }

    [Fact]
    public async Task A_load_and_the_art_it_draws_in_parallel_run_on_the_background_threads_at_a_lower_priority()
    {
        var folder = Directory.CreateTempSubdirectory("quillby-background-");
        try
        {
            var requests = Enumerable.Range(0, 12).Select(i =>
            {
                var path = Path.Combine(folder.FullName, $"dot{i}.svg");
                File.WriteAllText(path, $"""<svg xmlns="http://www.w3.org/2000/svg" viewBox="0 0 10 10"><circle cx="5" cy="5" r="{1 + i % 4}"/></svg>""");
                return new RasterRequest(path, 64, 64);
            }).ToList();
            var seen = new ConcurrentBag<(string? Thread, int? Niceness)>();
            await BackgroundWork.Run(() =>
            {
                seen.Add((Thread.CurrentThread.Name, Niceness()));
                // Told of each image on the thread that drew it.
                RasterCache.None.RasterizeAll(requests, _ => seen.Add((Thread.CurrentThread.Name, Niceness())));
            }).WaitAsync(Patience);

            Assert.Equal(1 + requests.Count, seen.Count);
            Assert.All(seen, s => Assert.Equal("Background work", s.Thread));
            if (OperatingSystem.IsLinux()) Assert.All(seen, s => Assert.Equal(10, s.Niceness));
        }
        finally { folder.Delete(recursive: true); }
    }

    [Fact]
    public async Task Work_that_waits_on_work_nested_deeper_than_there_are_threads_ends()
    {
        // As a load does: each level waits for a part it handed to another task, the way Parallel.Invoke waits.
        static int Depth(int level)
        {
            if (level == 0) return 0;
            var inner = 0;
            Parallel.Invoke(BackgroundWork.Options(), () => { }, () => inner = Depth(level - 1));
            return inner + 1;
        }

        var depth = Environment.ProcessorCount * 3;
        var reached = 0;
        await BackgroundWork.Run(() => reached = Depth(depth)).WaitAsync(Patience);
        Assert.Equal(depth, reached);
    }

    [Fact]
    public async Task A_returned_task_is_waited_for_and_a_failure_reaches_the_caller()
    {
        var gate = new TaskCompletionSource();
        var load = BackgroundWork.Run(async () =>
        {
            await gate.Task;
            throw new InvalidDataException("broken file");
        });
        Thread.Sleep(50);
        Assert.False(load.IsCompleted);
        gate.SetResult();
        await Assert.ThrowsAsync<InvalidDataException>(() => load.WaitAsync(Patience));
    }
}
