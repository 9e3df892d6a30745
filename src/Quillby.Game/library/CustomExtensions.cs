using Library.Extensions;
using Quillby.Engine;

/// <summary>Operations on sequences of scene objects, lists and dictionaries, reachable without a namespace import.</summary>
public static class CustomExtensions
{
    public static void EnableAll(this IEnumerable<SceneObject> list)
    {
        foreach (var obj in list) obj.SetActive(true);
    }

    public static void DisableAll(this IEnumerable<SceneObject> list)
    {
        foreach (var obj in list) obj.SetActive(false);
    }

    /// <summary>
    /// Appends each direct child's component of the type, or an empty entry. Any failure ends the walk with a logged
    /// error and keeps what was appended so far.
    /// </summary>
    public static void AddAllChildComponents<T>(this List<T?> list, SceneObject gameObj) where T : class
    {
        try
        {
            ArgumentNullException.ThrowIfNull(gameObj);
            AppendChildComponents(list, gameObj.Transform);
        }
        catch (Exception e)
        {
            Log.Error(e.Message);
        }
    }

    public static void AddAllChildComponents<T>(this List<T?> list, Transform transform) where T : class
    {
        try
        {
            AppendChildComponents(list, transform);
        }
        catch (Exception e)
        {
            Log.Error(e.Message);
        }
    }

    public static void RemoveAllNullObjects(this List<SceneObject?> list) => CollectionsExtension.RemoveAllNullObjects(list);

    /// <summary>Enables each object's 2D collider, walking the sequence as given; an object without one is logged and skipped.</summary>
    public static void EnableAllColliders(this IEnumerable<SceneObject?> list)
    {
        foreach (var obj in list) CollectionsExtension.SwitchCollider(obj, true);
    }

    public static void DisableAllColliders(this IEnumerable<SceneObject?> list)
    {
        foreach (var obj in list) CollectionsExtension.SwitchCollider(obj, false);
    }

    public static void Shuffle<T>(this IList<T> list) => CollectionsExtension.Shuffle(list);

    public static OrderedDictionary<TKey, TValue> Shuffle<TKey, TValue>(this IDictionary<TKey, TValue> source) where TKey : notnull =>
        DictionaryExtension.Shuffle(source);

    private static void AppendChildComponents<T>(List<T?> list, Transform transform) where T : class
    {
        ArgumentNullException.ThrowIfNull(list);
        ArgumentNullException.ThrowIfNull(transform);
        foreach (var child in transform.Children) list.Add(child.SceneObject.GetComponent<T>());
    }
}
