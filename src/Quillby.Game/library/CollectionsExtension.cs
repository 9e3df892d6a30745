using Quillby.Engine;

namespace Library.Extensions;

/// <summary>Operations on sequences and lists of scene objects and on general lists.</summary>
public static class CollectionsExtension
{
    public static void EnableAll(this IEnumerable<SceneObject> list) => ChangeObjectsState(list, true);

    public static void DisableAll(this IEnumerable<SceneObject> list) => ChangeObjectsState(list, false);

    /// <summary>Sets every object's active flag; works on a copy, so the sequence may change as objects switch.</summary>
    public static void ChangeObjectsState(this IEnumerable<SceneObject> enumerable, bool value)
    {
        foreach (var obj in enumerable.ToList()) obj.SetActive(value);
    }

    /// <summary>Removes empty entries and destroyed objects in place, keeping the order of the rest.</summary>
    public static void RemoveAllNullObjects(this List<SceneObject?> list) => list.RemoveAll(static o => !o.IsPresent());

    public static string AggregateAll(this IEnumerable<string?> list, string? seperator) => string.Join(seperator, list);

    public static string AggregateString(this IEnumerable<string?> enumerable, string? seperator) => string.Join(seperator, enumerable);

    public static string AggregateAll(this IEnumerable<Sprite?> enumerable, string? seperator) => AggregateAllNames(enumerable, seperator);

    public static string AggregateAll(this IEnumerable<SceneObject?> enumerable, string? seperator) => AggregateAllNames(enumerable, seperator);

    /// <summary>
    /// Joins the names of the elements when <typeparamref name="T"/> is the scene-object or the sprite type; for any
    /// other element type nothing is collected. An empty entry contributes empty text.
    /// </summary>
    public static string AggregateAllNames<T>(this IEnumerable<T> enumerable, string? seperator)
    {
        var elements = enumerable.ToList();
        if (typeof(T) != typeof(SceneObject) && typeof(T) != typeof(Sprite)) return "";
        var names = new List<string>(elements.Count);
        foreach (var element in elements)
            names.Add(element switch
            {
                SceneObject obj => obj.Name,
                Sprite sprite => sprite.Name,
                _ => "",
            });
        return string.Join(seperator, names);
    }

    public static void EnableAllColliders(this IEnumerable<SceneObject?> enumerable) => ChangeCollidersState(enumerable.ToList(), true);

    public static void DisableAllColliders(this IEnumerable<SceneObject?> enumerable) => ChangeCollidersState(enumerable.ToList(), false);

    /// <summary>Switches each object's 2D collider; an object without one is logged and skipped.</summary>
    public static void ChangeCollidersState(this IEnumerable<SceneObject?> enumerable, bool value)
    {
        foreach (var obj in enumerable) SwitchCollider(obj, value);
    }

    /// <summary>Fisher-Yates from the end of the list: count - 1 draws from the shared generator, none for 0 or 1 elements.</summary>
    public static void Shuffle<T>(this IList<T> list)
    {
        var n = list.Count;
        while (n > 1)
        {
            var k = SharedRandom.Next(n) % n;
            n--;
            (list[k], list[n]) = (list[n], list[k]);
        }
    }

    /// <summary>An element at a shared-generator index; an empty list is refused.</summary>
    public static T GetRandomElement<T>(this IList<T> list)
    {
        if (list.Count == 0) throw new ArgumentException("GetRandomElement needs a list with at least one element", nameof(list));
        return list[SharedRandom.Next(list.Count)];
    }

    internal static void SwitchCollider(SceneObject? obj, bool enabled)
    {
        try
        {
            ArgumentNullException.ThrowIfNull(obj);
            var collider = obj.GetComponent<Collider2D>() ??
                throw new InvalidOperationException($"'{obj.Name}' has no 2D collider");
            collider.Enabled = enabled;
        }
        // One bad entry must not stop the switch of the others, whatever went wrong with it.
        catch (Exception e)
        {
            Log.Error($"CustomExtensions: could not switch the 2D collider of {obj?.Name ?? "an absent object"}\n{e}");
        }
    }
}
