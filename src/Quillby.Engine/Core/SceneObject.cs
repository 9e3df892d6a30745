namespace Quillby.Engine;

/// <summary>A named object of a scene: a transform, an active flag, a tag and an ordered set of components.</summary>
public sealed class SceneObject
{
    private readonly List<Component> components = [];
    private bool activeSelf = true;

    /// <summary>Creates an object in the running host's active scene, as a root or under <paramref name="parent"/>.</summary>
    public SceneObject(string name, Transform? parent = null) : this(name, parent, rect: false) { }

    private SceneObject(string name, Transform? parent, bool rect)
    {
        Host = EngineHost.Current;
        Name = name;
        Transform = rect ? new RectTransform(this) : new Transform(this);
        if (parent is null)
        {
            Scene = Host.Scenes.ActiveScene;
            Scene.AddRoot(this);
        }
        else
        {
            Transform.SetParent(parent, keepWorldPlacement: false);
        }
        ActiveInHierarchy = parent?.SceneObject.ActiveInHierarchy ?? true;
    }

    /// <summary>Creates an interface element: an object whose transform is a <see cref="RectTransform"/>.</summary>
    public static SceneObject WithRect(string name, Transform? parent = null) => new(name, parent, rect: true);

    internal EngineHost Host { get; }
    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    public Transform Transform { get; }
    public RectTransform? RectTransform => Transform as RectTransform;
    public Scene? Scene { get; internal set; }
    public bool ActiveSelf => activeSelf;
    public bool ActiveInHierarchy { get; private set; }

    /// <summary>True from the moment <see cref="Destroy"/> is called: the object counts as absent from then on.</summary>
    public bool IsDestroyed { get; private set; }

    public IReadOnlyList<Component> Components => components;

    public void SetActive(bool value)
    {
        if (activeSelf == value) return;
        activeSelf = value;
        RefreshActiveInHierarchy();
    }

    public T AddComponent<T>() where T : Component, new() => AddComponent<T>(null);

    /// <summary>
    /// Adds a component; <paramref name="init"/> sets its fields before its created handler runs, as an editor would.
    /// </summary>
    public T AddComponent<T>(Action<T>? init) where T : Component, new()
    {
        var component = new T();
        component.Attach(this);
        components.Add(component);
        Host.HierarchyChanged();
        init?.Invoke(component);
        Host.Components.Register(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        return list;
    }

    /// <summary>The first component of the type on this object or below it, depth first in sibling order.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in Transform.Children)
        {
            var found = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>Every component of the type on this object and below it, in hierarchy order.</summary>
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (IsDestroyed || (!includeInactive && !ActiveInHierarchy)) return;
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        foreach (var child in Transform.Children) child.SceneObject.CollectInChildren(list, includeInactive);
    }

    /// <summary>The first component of the type on this object or its nearest ancestor that has one.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var found = t.SceneObject.GetComponent<T>();
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>Destroys this object and everything below it. It is absent at once and removed at the end of the frame.</summary>
    public void Destroy()
    {
        if (IsDestroyed) return;
        IsDestroyed = true;
        Host.HierarchyChanged();
        foreach (var c in components) c.MarkDestroyed();
        foreach (var child in Transform.Children) child.SceneObject.Destroy();
        Host.Components.ScheduleRemoval(this);
    }

    internal void OnParentChanged() => RefreshActiveInHierarchy();

    private void RefreshActiveInHierarchy()
    {
        var value = activeSelf && (Transform.Parent?.SceneObject.ActiveInHierarchy ?? true);
        if (value == ActiveInHierarchy) return;
        ActiveInHierarchy = value;
        Host.HierarchyChanged();
        foreach (var c in components) c.RefreshLifecycle();
        foreach (var child in Transform.Children) child.SceneObject.RefreshActiveInHierarchy();
    }

    internal void RemoveComponent(Component component)
    {
        components.Remove(component);
        Host.HierarchyChanged();
    }

    public override string ToString() => $"{Name} (SceneObject)";
}

/// <summary>Presence tests that treat destroyed objects like empty references.</summary>
public static class PresenceExtensions
{
    public static bool IsPresent([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] this SceneObject? obj) =>
        obj is not null && !obj.IsDestroyed;

    public static bool IsPresent([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] this Component? component) =>
        component is not null && !component.IsDestroyed;

    public static bool IsPresent([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] this Transform? transform) =>
        transform is not null && !transform.SceneObject.IsDestroyed;
}
