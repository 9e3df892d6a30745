namespace Quillby.Engine;

/// <summary>A loaded scene: a name and its root objects in order.</summary>
public sealed class Scene
{
    private readonly List<SceneObject> roots = [];

    internal Scene(string name) => Name = name;

    public string Name { get; }
    public IReadOnlyList<SceneObject> Roots => roots;

    internal void AddRoot(SceneObject obj)
    {
        roots.Add(obj);
        obj.Transform.SceneChanged(this);
        obj.Host.HierarchyChanged();
    }

    internal void RemoveRoot(SceneObject obj)
    {
        roots.Remove(obj);
        obj.Host.HierarchyChanged();
    }
    internal int RootIndex(SceneObject obj) => roots.IndexOf(obj);

    public override string ToString() => Name;
}

/// <summary>How to make a scene: an optional preparation off the main thread, then the builder that creates its objects.</summary>
public sealed class SceneDefinition(string name, Action build)
{
    public string Name { get; } = name;

    /// <summary>Creates the scene's objects, top-down, on the main thread.</summary>
    public Action Build { get; } = build;

    /// <summary>Decodes files on a worker thread before a background load builds the scene; reports 0 to 1.</summary>
    public Func<IProgress<float>, CancellationToken, Task>? Prepare { get; init; }

    /// <summary>
    /// Main-thread work of a background load once <see cref="Prepare"/> is done, in small steps (uploads into
    /// <see cref="StagedTextures"/>): each step yields the load's progress so far, 0 to 1. Steps run a few
    /// milliseconds a frame, so the frames of a loading screen stay short.
    /// </summary>
    public Func<IEnumerable<float>>? Upload { get; init; }

    /// <summary>
    /// Loads into the run's assets what the build will ask them for, on a worker: ahead of a background load's
    /// preparation, and while a scene named in <see cref="Next"/> runs. What fails here is left for the build to
    /// meet and report, so a build never depends on it having run.
    /// </summary>
    public Action<AssetService>? Needs { get; init; }

    /// <summary>The scenes a child is likely to open from this one: their <see cref="Needs"/> load while it runs.</summary>
    public IReadOnlyList<string> Next { get; init; } = [];
}

/// <summary>A background scene load: progress runs from 0 to 0.9 while loading, and the scene replaces the current one by itself.</summary>
public sealed class SceneLoad
{
    private volatile float prepared;

    internal SceneLoad(SceneDefinition? definition) => Definition = definition;

    internal SceneDefinition? Definition { get; }
    internal Task? Preparation { get; set; }
    internal IEnumerator<float>? Uploading { get; set; }

    public string? SceneName => Definition?.Name;
    public bool IsDone { get; private set; }

    /// <summary>True when the load could not happen (unknown scene or a failed preparation); the current scene stays.</summary>
    public bool Failed { get; private set; }

    public float Progress => IsDone ? (Failed ? prepared * 0.9f : 1f) : prepared * 0.9f;

    internal void Report(float value) => prepared = Math.Clamp(value, 0f, 1f);

    internal void Complete(bool failed)
    {
        Failed = failed;
        IsDone = true;
    }
}
