/*
 * Forwards every call to the scene manager of whichever host is current at that moment, keeping no
 * state of its own.
 */
namespace Quillby.Engine;

/// <summary>The running host's scenes.</summary>
public static class Scenes
{
    private static SceneManager Manager => EngineHost.Current.Scenes;

    public static Scene ActiveScene => Manager.ActiveScene;
    public static void Load(string name) => Manager.Load(name);
    public static SceneLoad LoadInBackground(string name) => Manager.LoadInBackground(name);
    public static void KeepAcrossLoads(SceneObject obj) => Manager.KeepAcrossLoads(obj);
    public static T? FindFirst<T>() where T : class => Manager.FindFirst<T>();

    /// <summary>
    /// Subscribe and unsubscribe under the same host, since each accessor reaches only the manager
    /// current when it runs.
    /// </summary>
    public static event Action<Scene, Scene>? ActiveSceneChanged
    {
        add => Manager.ActiveSceneChanged += value;
        remove => Manager.ActiveSceneChanged -= value;
    }
}
