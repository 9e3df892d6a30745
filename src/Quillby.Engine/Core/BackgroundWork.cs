using System.Collections.Concurrent;
using System.Runtime.InteropServices;

namespace Quillby.Engine;

/// <summary>
/// Where loads run: threads of their own at a lower scheduling priority, so that when a load shares the cores with
/// the frames (a software renderer draws on every core) the frames get them first and a load takes what is left.
/// A parallel loop runs here when given <see cref="Options"/>: loops take the thread pool unless told otherwise.
/// </summary>
public static class BackgroundWork
{
    private static readonly Lazy<LowPriorityScheduler> Shared = new(() => new LowPriorityScheduler(Environment.ProcessorCount));

    public static TaskScheduler Scheduler => Shared.Value;

    /// <summary>What a parallel loop of a load is given, to run here on at most <paramref name="threads"/> threads (-1: as many as there are).</summary>
    public static ParallelOptions Options(int threads = -1) => new() { TaskScheduler = Scheduler, MaxDegreeOfParallelism = threads };

    public static Task Run(Action work) =>
        Task.Factory.StartNew(work, CancellationToken.None, TaskCreationOptions.DenyChildAttach, Scheduler);

    /// <summary>Runs <paramref name="work"/> here; the task returned ends when the task it returns ends.</summary>
    public static Task Run(Func<Task> work) =>
        Task.Factory.StartNew(work, CancellationToken.None, TaskCreationOptions.DenyChildAttach, Scheduler).Unwrap();

    private sealed class LowPriorityScheduler : TaskScheduler
    {
        // Linux shares a busy core by niceness: a thread at 10 gets about a tenth of what one at 0 gets.
        private const int Niceness = 10;

        [ThreadStatic] private static bool onWorker;
        private readonly BlockingCollection<Task> queue = [];

        public LowPriorityScheduler(int threads)
        {
            MaximumConcurrencyLevel = threads;
            for (var i = 0; i < threads; i++) new Thread(Work) { IsBackground = true, Name = "Background work" }.Start();
        }

        public override int MaximumConcurrencyLevel { get; }

        private void Work()
        {
            onWorker = true;
            LowerPriority();
            foreach (var task in queue.GetConsumingEnumerable()) TryExecuteTask(task);
        }

        protected override void QueueTask(Task task) => queue.Add(task);

        // A worker waiting on work queued behind it runs that work itself, so waits nested deeper than there are threads end.
        protected override bool TryExecuteTaskInline(Task task, bool taskWasPreviouslyQueued) => onWorker && TryExecuteTask(task);

        protected override IEnumerable<Task> GetScheduledTasks() => queue.ToArray();

        private static void LowerPriority()
        {
            Thread.CurrentThread.Priority = ThreadPriority.BelowNormal;
            if (!OperatingSystem.IsLinux()) return;
            // .NET leaves Linux's niceness alone; for setpriority a thread's own id names the thread alone.
            try { _ = setpriority(0, gettid(), Niceness); }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { /* the work runs at normal priority */ }
        }

        [DllImport("libc", SetLastError = true)]
        private static extern int setpriority(int which, int who, int priority);

        [DllImport("libc")]
        private static extern int gettid();
    }
}
