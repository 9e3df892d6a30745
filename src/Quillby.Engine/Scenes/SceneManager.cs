namespace Quillby.Engine;

/// <summary>Scenes by name: registration, loading at once or in the background, and objects kept across loads.</summary>
public sealed class SceneManager
{
    private readonly EngineHost host;
    private readonly Dictionary<string, SceneDefinition> definitions = new(StringComparer.Ordinal);
    private readonly List<SceneLoad> backgroundLoads = [];
    private SceneDefinition? pendingLoad;
    private Scene[] loaded;
    private bool releaseStagedNow;

    /// <summary>Main-thread time a background load may take per frame for its uploads.</summary>
    public static readonly TimeSpan UploadBudget = TimeSpan.FromMilliseconds(8);

    /// <summary>The same for the first scene of a run, which no frame of a scene waits behind: its uploads run in few frames.</summary>
    public static readonly TimeSpan FirstUploadBudget = TimeSpan.FromMilliseconds(50);

    internal SceneManager(EngineHost host)
    {
        this.host = host;
        ActiveScene = new Scene("Empty");
        Kept = new Scene("KeptAcrossLoads");
        loaded = [Kept, ActiveScene];
    }

    public Scene ActiveScene { get; private set; }

    /// <summary>Whether a scene has replaced the empty one the host starts with.</summary>
    public bool HasLoadedAny { get; private set; }

    /// <summary>Holds the objects that survive scene loads.</summary>
    public Scene Kept { get; }

    /// <summary>Raised after a scene has replaced the active one, with the old and the new scene.</summary>
    public event Action<Scene, Scene>? ActiveSceneChanged;

    /// <summary>The kept objects' scene, then the active one.</summary>
    public IReadOnlyList<Scene> Loaded => loaded;

    public void Register(SceneDefinition definition) => definitions[definition.Name] = definition;

    public void Register(string name, Action build) => Register(new SceneDefinition(name, build));

    public bool IsRegistered(string name) => definitions.ContainsKey(name);

    /// <summary>Replaces the current scene with the named one at the end of this frame.</summary>
    public void Load(string name)
    {
        if (Lookup(name) is { } definition) pendingLoad = definition;
    }

    /// <summary>Starts preparing the named scene off the main thread; it replaces the current scene by itself when ready.</summary>
    public SceneLoad LoadInBackground(string name)
    {
        // A second tap while the scene is loading must not load it twice.
        if (backgroundLoads.Find(l => l.SceneName == name) is { } running) return running;
        var definition = Lookup(name);
        var load = new SceneLoad(definition);
        if (definition is null)
        {
            load.Complete(failed: true);
            return load;
        }
        load.Preparation = definition.Prepare is { } prepare
            ? BackgroundWork.Run(() =>
            {
                LoadNeeds(definition);
                return prepare(new DirectProgress(load), CancellationToken.None);
            })
            : definition.Needs is null ? Task.CompletedTask : BackgroundWork.Run(() => LoadNeeds(definition));
        backgroundLoads.Add(load);
        return load;
    }

    /// <summary>
    /// Loads on a worker what the named scene declares it needs, so that its build finds it ready; already complete
    /// for a scene that declares nothing.
    /// </summary>
    public Task LoadNeeds(string name) =>
        definitions.TryGetValue(name, out var definition) && definition.Needs is not null
            ? BackgroundWork.Run(() => LoadNeeds(definition))
            : Task.CompletedTask;

    private void LoadNeeds(SceneDefinition definition)
    {
        try { definition.Needs?.Invoke(host.Assets); }
        catch (Exception) { /* the build loads it again, and says what went wrong */ }
    }

    /// <summary>Moves the object's root out of its scene so that it survives later loads.</summary>
    public void KeepAcrossLoads(SceneObject obj)
    {
        var root = obj.Transform.Root.SceneObject;
        if (root.Scene == Kept) return;
        root.Scene?.RemoveRoot(root);
        Kept.AddRoot(root);
    }

    /// <summary>The first component of the type on an active object, searching the kept objects, then the active scene, in hierarchy order.</summary>
    public T? FindFirst<T>() where T : class
    {
        foreach (var scene in loaded)
            foreach (var root in scene.Roots)
                if (root.GetComponentInChildren<T>() is { } found) return found;
        return null;
    }

    /// <summary>Runs a pending load or a finished background load; called once per frame after removals. True when the scene was replaced.</summary>
    internal bool ApplyPendingChange()
    {
        if (releaseStagedNow) host.StagedTextures.ReleaseUntaken();
        releaseStagedNow = false;
        for (var i = 0; i < backgroundLoads.Count; i++)
        {
            var load = backgroundLoads[i];
            if (!load.Preparation!.IsCompleted) continue;
            if (load.Preparation.IsFaulted)
            {
                backgroundLoads.RemoveAt(i--);
                host.Logger.Error($"Scene \"{load.SceneName}\" could not be prepared: {load.Preparation.Exception?.GetBaseException().Message}");
                load.Complete(failed: true);
                continue;
            }
            if (!Uploaded(load)) continue;
            backgroundLoads.RemoveAt(i--);
            load.Report(1f);
            pendingLoad = load.Definition;
            load.Complete(failed: false);
        }

        if (pendingLoad is not { } definition) return false;
        pendingLoad = null;
        Replace(definition);
        // The new scene's first frame takes what was staged for it; the rest is freed after that.
        releaseStagedNow = host.StagedTextures.Count > 0;
        return true;
    }

    /// <summary>Runs the load's upload steps for at most a few milliseconds; true once they are all done.</summary>
    private bool Uploaded(SceneLoad load)
    {
        if (load.Definition!.Upload is not { } upload) return true;
        load.Uploading ??= upload().GetEnumerator();
        var budget = System.Diagnostics.Stopwatch.StartNew();
        try
        {
            var allowed = HasLoadedAny ? UploadBudget : FirstUploadBudget;
            while (budget.Elapsed < allowed)
            {
                if (!load.Uploading.MoveNext()) return true;
                load.Report(load.Uploading.Current);
            }
        }
        catch (Exception e)
        {
            host.Logger.Error($"Scene \"{load.SceneName}\" could not be uploaded: {e.Message}");
            host.Logger.Exception(e);
            if (host.Options.RethrowHandlerExceptions) throw;
            return true;
        }
        return false;
    }

    private SceneDefinition? Lookup(string name)
    {
        if (definitions.TryGetValue(name, out var definition)) return definition;
        host.Logger.Error($"Scene \"{name}\" is not registered; staying in \"{ActiveScene.Name}\"");
        return null;
    }

    private void Replace(SceneDefinition definition)
    {
        var old = ActiveScene;
        foreach (var root in old.Roots.ToList()) root.Destroy();
        host.Components.RemoveDestroyed();

        ActiveScene = new Scene(definition.Name);
        HasLoadedAny = true;
        loaded = [Kept, ActiveScene];
        host.HierarchyChanged();
        using (host.Components.Batch())
        {
            try
            {
                definition.Build();
            }
            catch (Exception e)
            {
                host.Logger.Error($"Scene \"{definition.Name}\" failed to build: {e.Message}");
                host.Logger.Exception(e);
                if (host.Options.RethrowHandlerExceptions) throw;
            }
        }
        ActiveSceneChanged?.Invoke(old, ActiveScene);
        foreach (var next in definition.Next) LoadNeeds(next);
    }

    /// <summary>Reports straight into the load; <see cref="Progress{T}"/> would post to a context the worker may not have.</summary>
    private sealed class DirectProgress(SceneLoad load) : IProgress<float>
    {
        public void Report(float value) => load.Report(value);
    }
}
