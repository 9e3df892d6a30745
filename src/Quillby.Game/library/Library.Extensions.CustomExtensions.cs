using Quillby.Engine;

namespace Library.Extensions;

/// <summary>Children of a scene object, their components, and get-or-add of a component.</summary>
public static class CustomExtensions
{
    public static List<SceneObject> GetChildObjects(this SceneObject gameObj) => FetchChildObjects(gameObj.Transform);

    public static List<SceneObject> GetChildObjects(this Transform parentTransform) => FetchChildObjects(parentTransform);

    /// <summary>The scene objects of the direct children, inactive ones included, in sibling order.</summary>
    public static List<SceneObject> FetchChildObjects(this Transform parentTransform) =>
        parentTransform.Children.Select(static child => child.SceneObject).ToList();

    public static List<T?> GetChildComponents<T>(this SceneObject gameObj) where T : class => FetchChildComponents<T>(gameObj.Transform);

    public static List<T?> GetChildComponents<T>(this Transform parentTransform) where T : class => FetchChildComponents<T>(parentTransform);

    /// <summary>One entry per direct child, in order: its component of the type, or an empty entry.</summary>
    public static List<T?> FetchChildComponents<T>(this Transform parentTransform) where T : class =>
        parentTransform.Children.Select(static child => child.SceneObject.GetComponent<T>()).ToList();

    /// <summary>
    /// The object's component of the type, or a new one. Only a new one is passed to <paramref name="initializer"/>,
    /// after its created handler has run.
    /// </summary>
    public static T GetOrAddComponent<T>(this SceneObject gameObject, Action<T>? initializer = null) where T : Component, new()
    {
        var existing = gameObject.GetComponent<T>();
        if (existing is not null) return existing;
        var added = gameObject.AddComponent<T>();
        initializer?.Invoke(added);
        return added;
    }
}
