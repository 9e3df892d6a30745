namespace Quillby.Engine;

/// <summary>
/// Runs step routines: each runs at once to its first wait and is then resumed once per frame, in the order of starting,
/// until its last step, until it is stopped, or until its component is destroyed or its object deactivated.
/// </summary>
/// <param name="handlerFailed">Reports a routine step or wait condition that threw, on behalf of the routine's component.</param>
internal sealed class RoutineScheduler(Clock clock, Logger log, Action<Component, Exception> handlerFailed)
{
    // Tolerates float accumulation of frame times, so ten frames of 0.1 s count as one second.
    private const double TimeEpsilon = 1e-5;

    private readonly List<RoutineHandle> routines = [];
    private int pending;

    public int Count => routines.Count;

    public RoutineHandle Start(Component owner, IEnumerator<Wait> body)
    {
        if (!owner.IsPresent() || !owner.SceneObject.ActiveInHierarchy)
        {
            log.Warning($"Routine on {owner} was not started: its object is inactive or destroyed");
            return RoutineHandle.Finished(owner);
        }
        var handle = new RoutineHandle(this, owner, body);
        routines.Add(handle);
        Step(handle);
        return handle;
    }

    /// <summary>Resumes every routine whose wait is over, in start order; routines started during the pass wait for the next frame.</summary>
    public void ResumeAll()
    {
        var count = routines.Count;
        for (var i = 0; i < count; i++)
        {
            var r = routines[i];
            if (!r.IsDone && r.LastStepFrame != clock.FrameCount && IsReady(r)) Step(r);
        }
        if (pending > 0) Compact();
    }

    /// <summary>Seconds until a waiting routine may resume: 0 where one tests a condition or waits a frame, null with none.</summary>
    public double? SecondsToNextChange(double now)
    {
        double? soonest = null;
        foreach (var r in routines)
        {
            if (r.IsDone) continue;
            switch (r.Current.kind)
            {
                case Wait.Kind.Seconds:
                    soonest = EngineHost.Sooner(soonest, r.ResumeAt - TimeEpsilon - now);
                    break;
                // Resumed when the awaited routine ends, which that routine's own wait accounts for.
                case Wait.Kind.Routine:
                    break;
                default:
                    return 0;
            }
        }
        return soonest;
    }

    public void StopAll(Component owner)
    {
        foreach (var r in routines)
            if (r.Owner == owner && !r.IsDone) Finish(r);
    }

    public void Finish(RoutineHandle r)
    {
        if (r.IsDone) return;
        r.MarkDone();
        pending++;
        try { r.Body.Dispose(); }
        catch (Exception e) { log.Exception(e); }

        if (r.Waiters is not { } waiters) return;
        r.Waiters = null;
        foreach (var w in waiters)
            if (!w.IsDone) Step(w);
    }

    private bool IsReady(RoutineHandle r)
    {
        var wait = r.Current;
        return wait.kind switch
        {
            Wait.Kind.NextFrame => true,
            Wait.Kind.Seconds => clock.Time + TimeEpsilon >= r.ResumeAt,
            Wait.Kind.Until => Test(r, wait.condition!) == true,
            Wait.Kind.While => Test(r, wait.condition!) == false,
            // Handled by the awaited routine when it ends.
            Wait.Kind.Routine => wait.handle!.IsDone,
            _ => true,
        };
    }

    /// <summary>A condition that throws ends its routine, logged, rather than failing every frame.</summary>
    private bool? Test(RoutineHandle r, Func<bool> condition)
    {
        try
        {
            return condition();
        }
        catch (Exception e)
        {
            handlerFailed(r.Owner, e);
            Finish(r);
            return null;
        }
    }

    private void Step(RoutineHandle r)
    {
        r.LastStepFrame = clock.FrameCount;
        bool more;
        try
        {
            more = r.Body.MoveNext();
        }
        catch (Exception e)
        {
            handlerFailed(r.Owner, e);
            more = false;
        }
        if (r.IsDone) return;
        if (!more)
        {
            Finish(r);
            return;
        }

        r.Current = r.Body.Current;
        switch (r.Current.kind)
        {
            case Wait.Kind.Seconds:
                r.ResumeAt = clock.Time + r.Current.seconds;
                break;
            case Wait.Kind.Routine when r.Current.handle is { IsDone: false } awaited:
                (awaited.Waiters ??= []).Add(r);
                break;
        }
    }

    private void Compact()
    {
        routines.RemoveAll(static r => r.IsDone);
        pending = 0;
    }
}
