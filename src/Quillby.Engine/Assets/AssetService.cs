namespace Quillby.Engine;

/// <summary>
/// Where a run's files are loaded: each once for the run, on whichever thread asks first (a background load's
/// workers, ahead of the scene that needs it), with work started early taken over by the load that wants it.
/// Workers have no host to log to, so what a load has to say waits here until the main thread pumps it into the log.
/// Safe on any thread.
/// </summary>
public sealed class AssetService
{
    private readonly Dictionary<object, Lazy<object?>> loaded = [];
    private readonly Dictionary<string, Early> early = new(StringComparer.Ordinal);
    // Held for as long as their owners live, so a kept asset goes with what it was kept for.
    private readonly System.Runtime.CompilerServices.ConditionalWeakTable<object, Slot> slots = [];
    private readonly List<(LogLevel Level, string Message)> messages = [];
    private int messageCount;

    /// <summary>
    /// The asset under <paramref name="key"/>, loading it here the first time. A caller that asks while another
    /// thread loads it waits for that load rather than doing it twice. A failed load is not kept: it throws to every
    /// caller waiting on it, and the next one tries again.
    /// </summary>
    public T Load<T>(object key, Func<T> load)
    {
        Lazy<object?> entry;
        lock (loaded)
            if (!loaded.TryGetValue(key, out entry!))
                loaded[key] = entry = new Lazy<object?>(() => load(), LazyThreadSafetyMode.ExecutionAndPublication);
        try { return (T)entry.Value!; }
        catch
        {
            lock (loaded)
                if (loaded.TryGetValue(key, out var now) && now == entry) loaded.Remove(key);
            throw;
        }
    }

    /// <summary>The asset under <paramref name="key"/> if it has been loaded, without loading it or waiting for it.</summary>
    public T? Loaded<T>(object key) where T : class
    {
        lock (loaded)
            return loaded.TryGetValue(key, out var entry) && entry.IsValueCreated ? entry.Value as T : null;
    }

    /// <summary>Lets go of one asset, so that the next load of its key reads it afresh.</summary>
    public void Forget(object key)
    {
        lock (loaded) loaded.Remove(key);
    }

    /// <summary>Lets go of every asset, as at launch.</summary>
    public void ForgetAll()
    {
        lock (loaded) loaded.Clear();
    }

    /// <summary>
    /// The one asset <paramref name="owner"/> keeps, for assets too large to keep more than one of (a picture's art):
    /// loading another key lets go of the one before, once it has loaded. An owner's loads run one at a time, so a
    /// second caller waits for the first; a failed load leaves what was kept.
    /// </summary>
    public T LoadKept<T>(object owner, object key, Func<T> load)
    {
        var kept = slots.GetValue(owner, _ => new Slot());
        lock (kept)
        {
            if (Equals(kept.Key, key)) return (T)kept.Value!;
            var value = load();
            (kept.Key, kept.Value) = (key, value);
            return value;
        }
    }

    /// <summary>Whether <paramref name="owner"/> keeps the asset of <paramref name="key"/> (once a load of its own has ended).</summary>
    public bool Keeps(object owner, object key)
    {
        var kept = slots.GetValue(owner, _ => new Slot());
        lock (kept) return Equals(kept.Key, key);
    }

    /// <summary>
    /// Starts on the workers what the next load of <paramref name="scene"/> will prepare for <paramref name="what"/>,
    /// before it is asked for (before there is a host, or while a child is still choosing).
    /// </summary>
    public Task Prefetch(string scene, object what, Func<IProgress<float>, Task> work)
    {
        var relay = new ProgressRelay();
        var task = work(relay);
        lock (early) early[scene] = new Early(what, task, relay);
        return task;
    }

    /// <summary>
    /// A load's preparation: work prefetched for the same scene and the same <paramref name="what"/> is taken over,
    /// its progress so far passed on; should it have failed, it is done again, so the failure is this load's own.
    /// Work prefetched for something else is left to finish on its own.
    /// </summary>
    public Task Prepare(string scene, object what, IProgress<float> progress, Func<IProgress<float>, Task> work)
    {
        Early? started;
        lock (early) early.Remove(scene, out started);
        if (started is null || !Equals(started.What, what)) return work(progress);
        started.Relay.Follow(progress);
        return started.Work.ContinueWith(t => t.IsFaulted ? work(progress) : Task.CompletedTask, TaskScheduler.Default).Unwrap();
    }

    /// <summary>
    /// The main-thread part of a load, in slices: each image uploaded and each cleared target made is one step,
    /// which yields the load's progress, from <paramref name="from"/> to 1 by the texels done.
    /// </summary>
    public static IEnumerable<float> Upload(StagedTextures staged, IReadOnlyList<PixelImage> images, IReadOnlyList<(int Width, int Height)> targets, float from)
    {
        long total = 0, done = 0;
        foreach (var image in images) total += (long)image.Width * image.Height;
        foreach (var (width, height) in targets) total += (long)width * height;
        total = Math.Max(1L, total);
        foreach (var image in images)
        {
            staged.Stage(image);
            done += (long)image.Width * image.Height;
            yield return from + (1 - from) * done / total;
        }
        foreach (var (width, height) in targets)
        {
            staged.StageTarget(width, height);
            done += (long)width * height;
            yield return from + (1 - from) * done / total;
        }
    }

    /// <summary>Keeps a line for the log, from any thread; it is written at the main thread's next <see cref="Pump"/>.</summary>
    public void Report(LogLevel level, string message)
    {
        lock (messages)
        {
            messages.Add((level, message));
            messageCount = messages.Count;
        }
    }

    /// <summary>Writes what the loads had to say into <paramref name="log"/>, in the order it was said.</summary>
    public void Pump(Logger log)
    {
        if (Volatile.Read(ref messageCount) == 0) return;
        (LogLevel Level, string Message)[] said;
        lock (messages)
        {
            said = [.. messages];
            messages.Clear();
            messageCount = 0;
        }
        foreach (var (level, message) in said) log.Write(level, message);
    }

    private sealed class Slot
    {
        public object? Key;
        public object? Value;
    }

    private sealed record Early(object What, Task Work, ProgressRelay Relay);

    /// <summary>Progress of work started before its load: kept until the load follows it, then passed on, in order.</summary>
    private sealed class ProgressRelay : IProgress<float>
    {
        private readonly object gate = new();
        private IProgress<float>? to;
        private float last;

        public void Report(float value)
        {
            lock (gate)
            {
                last = value;
                to?.Report(value);
            }
        }

        public void Follow(IProgress<float> progress)
        {
            lock (gate)
            {
                to = progress;
                progress.Report(last);
            }
        }
    }
}
