namespace Quillby.Engine;

/// <summary>
/// Every live component of a host, in creation order, with the passes that call their handlers, and lists by kind
/// for the host's own passes so that no pass scans every component.
/// Components added during a pass wait for the next one; destroyed ones are skipped at once and removed at the end of the frame.
/// </summary>
internal sealed class ComponentRegistry(EngineHost host)
{
    private readonly List<Component> all = [];
    private readonly List<Component> withFrameHandler = [];
    private readonly List<Component> pendingStart = [];
    private readonly List<Component>[] staged = [[], []];
    private readonly List<Component> pendingCreate = [];
    private readonly List<SceneObject> destroyedObjects = [];
    private readonly List<Component> destroyedComponents = [];
    private readonly List<Camera> cameras = [];
    private readonly List<Collider2D> colliders = [];
    private readonly List<EventSystem> eventSystems = [];
    private readonly List<FollowCamera> followCameras = [];
    private int batchDepth;

    public IReadOnlyList<Camera> Cameras => cameras;
    public IReadOnlyList<Collider2D> Colliders => colliders;
    public IReadOnlyList<EventSystem> EventSystems => eventSystems;
    public IReadOnlyList<FollowCamera> FollowCameras => followCameras;
    public DrawOrder Renderers { get; } = new();
    public bool IsBatching => batchDepth > 0;

    public void Register(Component c)
    {
        all.Add(c);
        if (c.HasFrameHandler) withFrameHandler.Add(c);
        if (c is IFrameAdvanced advanced) staged[(int)advanced.Stage].Add(c);
        switch (c)
        {
            case SpriteRenderer r: Renderers.Add(r); break;
            case Camera cam: cameras.Add(cam); break;
            case Collider2D col: colliders.Add(col); break;
            case EventSystem events: eventSystems.Add(events); break;
            case FollowCamera follow: followCameras.Add(follow); break;
        }
        if (IsBatching) pendingCreate.Add(c);
        else c.RefreshLifecycle();
    }

    /// <summary>Holds back created and enabled handlers until the batch ends, as a scene or template loads whole.</summary>
    public BatchScope Batch()
    {
        batchDepth++;
        return new BatchScope(this);
    }

    private void EndBatch()
    {
        if (--batchDepth > 0) return;
        // Handlers may create more objects; those run at once since the batch is over.
        var created = pendingCreate.ToArray();
        pendingCreate.Clear();
        foreach (var c in created) c.RefreshLifecycle();
    }

    public void QueueStart(Component c)
    {
        if (c.IsStartQueued) return;
        c.IsStartQueued = true;
        pendingStart.Add(c);
    }

    public void RunFirstFrames()
    {
        var count = pendingStart.Count;
        for (var i = 0; i < count; i++)
        {
            var c = pendingStart[i];
            c.IsStartQueued = false;
            if (c.IsStarted || !c.IsActiveAndEnabled) continue;
            c.IsStarted = true;
            try { c.RunFirstFrame(); }
            catch (Exception e) { host.HandlerFailed(c, e); }
        }
        pendingStart.RemoveRange(0, count);
    }

    public void RunFrames()
    {
        var count = withFrameHandler.Count;
        for (var i = 0; i < count; i++)
        {
            var c = withFrameHandler[i];
            if (!c.IsStarted || !c.IsActiveAndEnabled) continue;
            try { c.RunFrame(); }
            catch (Exception e) { host.HandlerFailed(c, e); }
        }
    }

    /// <summary>The soonest change an active animator, sound or video has coming, as <see cref="IScheduledChange"/> tells it.</summary>
    public double? SecondsToNextChange()
    {
        double? soonest = null;
        foreach (var stage in staged)
            for (var i = 0; i < stage.Count; i++)
                if (stage[i] is IScheduledChange scheduled && stage[i].IsActiveAndEnabled)
                    soonest = EngineHost.Sooner(soonest, scheduled.SecondsToNextChange);
        return soonest;
    }

    /// <summary>Animators, then audio sources: each active one moves on by the frame's duration.</summary>
    public void AdvanceStaged(float deltaTime)
    {
        foreach (var stage in staged)
        {
            var count = stage.Count;
            for (var i = 0; i < count; i++)
            {
                var c = stage[i];
                if (!c.IsActiveAndEnabled) continue;
                try { ((IFrameAdvanced)c).Advance(deltaTime); }
                catch (Exception e) { host.HandlerFailed(c, e); }
            }
        }
    }

    public void Broadcast(Action<Component> handler)
    {
        foreach (var c in all.ToArray())
            if (c.IsCreated && c.IsActiveAndEnabled) host.Guard(c, () => handler(c));
    }

    public void ScheduleRemoval(SceneObject obj) => destroyedObjects.Add(obj);
    public void ScheduleRemoval(Component c) => destroyedComponents.Add(c);

    /// <summary>Runs the final handlers of everything destroyed this frame and forgets it.</summary>
    public void RemoveDestroyed()
    {
        if (destroyedObjects.Count == 0 && destroyedComponents.Count == 0) return;
        // Handlers may destroy more; keep going until nothing new was destroyed.
        while (destroyedObjects.Count > 0 || destroyedComponents.Count > 0)
        {
            var objects = destroyedObjects.ToArray();
            var components = destroyedComponents.ToArray();
            destroyedObjects.Clear();
            destroyedComponents.Clear();
            foreach (var obj in objects)
            {
                foreach (var c in obj.Components) c.RunRemovalHandlers();
                Detach(obj);
            }
            foreach (var c in components)
            {
                c.RunRemovalHandlers();
                c.SceneObject.RemoveComponent(c);
            }
        }
        all.RemoveAll(static c => c.IsDestroyed);
        withFrameHandler.RemoveAll(static c => c.IsDestroyed);
        pendingStart.RemoveAll(static c => c.IsDestroyed);
        foreach (var stage in staged) stage.RemoveAll(static c => c.IsDestroyed);
        cameras.RemoveAll(static c => c.IsDestroyed);
        colliders.RemoveAll(static c => c.IsDestroyed);
        eventSystems.RemoveAll(static c => c.IsDestroyed);
        followCameras.RemoveAll(static c => c.IsDestroyed);
        Renderers.RemoveDestroyed();
    }

    private static void Detach(SceneObject obj)
    {
        var parent = obj.Transform.Parent;
        if (parent is null) obj.Scene?.RemoveRoot(obj);
        else if (!parent.SceneObject.IsDestroyed) parent.SceneObject.Transform.DetachChild(obj.Transform);
    }

    public readonly struct BatchScope(ComponentRegistry registry) : IDisposable
    {
        public void Dispose() => registry.EndBatch();
    }
}
