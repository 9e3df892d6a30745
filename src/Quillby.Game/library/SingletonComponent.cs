using Quillby.Engine;

namespace Library;

/// <summary>
/// Base of components of which the game keeps one current instance in <see cref="Instance"/>. Each derived class has
/// its own slot. The newest instance wins, and destroying any instance empties the slot; a class that must stay unique
/// checks for an earlier instance itself before calling the base creation hook.
/// </summary>
public abstract class SingletonComponent<T> : Component where T : SingletonComponent<T>
{
    public static T? Instance { get; private set; }

    /// <summary>The component's own transform, taken once at creation.</summary>
    public Transform? CachedTransform { get; private set; }

    protected override void OnCreated()
    {
        Instance = (T)this;
        CachedTransform = Transform;
    }

    protected override void OnDestroyed() => Instance = null;

    /// <summary>Empties the slot of an instance whose host went away without destroying it.</summary>
    internal static void ResetStatics() => Instance = null;

    /// <summary>Calls <paramref name="action"/> after <paramref name="delay"/> seconds, unless this component ends first.</summary>
    public void Invoke(Action action, float delay) => StartRoutine(DelayThenInvoke(action, delay));

    private static IEnumerator<Wait> DelayThenInvoke(Action action, float delay)
    {
        yield return Wait.Seconds(delay);
        action();
    }
}
