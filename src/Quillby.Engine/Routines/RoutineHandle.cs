namespace Quillby.Engine;

/// <summary>A started step routine: wait on it with <see cref="Wait.For"/> or stop it.</summary>
public sealed class RoutineHandle
{
    private readonly RoutineScheduler? scheduler;

    internal RoutineHandle(RoutineScheduler? scheduler, Component owner, IEnumerator<Wait> body)
    {
        this.scheduler = scheduler;
        Owner = owner;
        Body = body;
    }

    public Component Owner { get; }
    internal IEnumerator<Wait> Body { get; }
    internal Wait Current;
    internal double ResumeAt;
    internal long LastStepFrame;
    internal List<RoutineHandle>? Waiters;

    /// <summary>True once the routine has run its last step or was stopped.</summary>
    public bool IsDone { get; private set; }

    public void Stop() => scheduler?.Finish(this);

    internal void MarkDone() => IsDone = true;

    /// <summary>A handle for a routine that never started (its object was inactive).</summary>
    internal static RoutineHandle Finished(Component owner)
    {
        var h = new RoutineHandle(null, owner, Enumerable.Empty<Wait>().GetEnumerator());
        h.MarkDone();
        return h;
    }
}
