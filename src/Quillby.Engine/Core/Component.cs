using System.Collections.Concurrent;
using System.Reflection;

namespace Quillby.Engine;

/// <summary>
/// Behaviour attached to a scene object. The engine calls the handlers below at the moments their names say;
/// none of them needs to call the base version.
/// </summary>
public abstract class Component
{
    private static readonly ConcurrentDictionary<Type, bool> FrameHandlerOverridden = new();

    private SceneObject? owner;
    private bool enabledSelf = true;
    private bool enabledFired;

    public SceneObject SceneObject => owner ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a scene object");
    public Transform Transform => SceneObject.Transform;
    public string Name => SceneObject.Name;

    /// <summary>True from the moment the component or its object is destroyed.</summary>
    public bool IsDestroyed { get; private set; }

    internal bool IsCreated { get; private set; }
    internal bool IsStarted { get; set; }
    internal bool IsStartQueued { get; set; }
    internal bool IsRemoved { get; set; }
    internal bool HasFrameHandler => FrameHandlerOverridden.GetOrAdd(GetType(), OverridesFrameHandler);
    internal EngineHost Host => SceneObject.Host;
    internal bool IsAttached => owner is not null;

    /// <summary>A disabled component gets no frame handlers; its step routines go on.</summary>
    public bool Enabled
    {
        get => enabledSelf;
        set
        {
            if (enabledSelf == value) return;
            enabledSelf = value;
            if (IsAttached) Host.HierarchyChanged();
            RefreshLifecycle();
        }
    }

    public bool IsActiveAndEnabled => !IsDestroyed && enabledSelf && owner is { ActiveInHierarchy: true };

    protected virtual void OnCreated() { }
    protected virtual void OnEnabled() { }
    protected virtual void OnDisabled() { }
    protected virtual void OnFirstFrame() { }
    protected virtual void OnFrame() { }
    protected virtual void OnDestroyed() { }
    protected virtual void OnFocusChanged(bool focused) { }
    protected virtual void OnPointerPressed() { }

    // The engine's entry points into the handlers above.
    internal void RunFirstFrame() => OnFirstFrame();
    internal void RunFrame() => OnFrame();
    internal void RunFocusChanged(bool focused) => OnFocusChanged(focused);
    internal void RunPointerPressed() => OnPointerPressed();

    /// <summary>Starts a step routine on this component; it runs at once up to its first wait.</summary>
    public RoutineHandle StartRoutine(IEnumerator<Wait> routine) => Host.Routines.Start(this, routine);

    public void StopRoutine(RoutineHandle? handle) => handle?.Stop();

    public void StopAllRoutines() => Host.Routines.StopAll(this);

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => SceneObject.GetComponentInParent<T>();
    public T AddComponent<T>() where T : Component, new() => SceneObject.AddComponent<T>();

    /// <summary>Destroys a scene object (with everything below it) at the end of the frame; absent at once.</summary>
    protected static void Destroy(SceneObject? obj) => obj?.Destroy();

    /// <summary>Destroys only this component, not its object.</summary>
    public void DestroyComponent()
    {
        if (IsDestroyed) return;
        MarkDestroyed();
        Host.Components.ScheduleRemoval(this);
    }

    internal void Attach(SceneObject obj) => owner = obj;

    internal void MarkDestroyed()
    {
        if (IsDestroyed) return;
        IsDestroyed = true;
        Host.HierarchyChanged();
        Host.Routines.StopAll(this);
    }

    /// <summary>Brings the created / enabled / disabled handlers in line with the object's and the component's state.</summary>
    internal void RefreshLifecycle()
    {
        if (IsDestroyed || owner is null) return;
        var host = owner.Host;
        if (!IsCreated)
        {
            if (!owner.ActiveInHierarchy || host.Components.IsBatching) return;
            IsCreated = true;
            host.Guard(this, OnCreated);
            if (IsDestroyed) return;
        }

        var shouldBeOn = owner.ActiveInHierarchy && enabledSelf;
        if (shouldBeOn && !enabledFired)
        {
            enabledFired = true;
            host.Guard(this, OnEnabled);
            if (!IsStarted) host.Components.QueueStart(this);
        }
        else if (!shouldBeOn && enabledFired)
        {
            enabledFired = false;
            host.Guard(this, OnDisabled);
        }

        if (!owner.ActiveInHierarchy) host.Routines.StopAll(this);
    }

    /// <summary>Final handlers of a destroyed component, run by the engine at the end of the frame.</summary>
    internal void RunRemovalHandlers()
    {
        if (IsRemoved) return;
        IsRemoved = true;
        var host = SceneObject.Host;
        if (enabledFired)
        {
            enabledFired = false;
            host.Guard(this, OnDisabled);
        }
        if (IsCreated) host.Guard(this, OnDestroyed);
    }

    private static bool OverridesFrameHandler(Type type) =>
        type.GetMethod(nameof(OnFrame), BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public)!.DeclaringType != typeof(Component);

    public override string ToString() => owner is null ? GetType().Name : $"{owner.Name} ({GetType().Name})";
}
