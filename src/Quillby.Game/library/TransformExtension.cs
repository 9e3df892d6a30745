using System.Numerics;
using System.Reflection;
using System.Runtime.ExceptionServices;
using Quillby.Engine;

namespace Library.Extensions;

/// <summary>Searches of the scene hierarchy below or above a transform.</summary>
public static class TransformExtension
{
    private static readonly MethodInfo AddComponentDefinition =
        typeof(SceneObject).GetMethod(nameof(SceneObject.AddComponent), genericParameterCount: 1, Type.EmptyTypes)!;

    /// <summary>
    /// Depth first, but each level checks its own direct children (by name or '/'-path) before descending, so a deep
    /// match under an earlier child wins over a shallow one under a later child.
    /// </summary>
    public static Transform? FindDeepChild(this Transform aParent, string aName)
    {
        var found = aParent.Find(aName);
        if (found is not null) return found;
        foreach (var child in aParent.Children)
        {
            found = FindDeepChild(child, aName);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>Every match below, each parent contributing at most its first child of that name.</summary>
    public static Transform[] FindAllDeepChildren(this Transform aParent, string aName)
    {
        var matches = new List<Transform>();
        CollectDeepChildren(aParent, aName, matches);
        return [.. matches];
    }

    /// <summary>The first direct child, active or not, whose name equals <paramref name="name"/> exactly.</summary>
    public static Transform? FindChildIncludingInactive(this Transform aParent, string name)
    {
        foreach (var child in aParent.Children)
            if (string.Equals(child.Name, name, StringComparison.Ordinal)) return child;
        return null;
    }

    /// <summary>Follows the names one level at a time; absent as soon as a level has no such child.</summary>
    public static Transform? FindByHierarchy(this Transform? aParent, string[] hierarchy)
    {
        var current = aParent;
        foreach (var name in hierarchy)
        {
            if (!current.IsPresent()) return null;
            current = FindChildIncludingInactive(current, name);
        }
        return current.IsPresent() ? current : null;
    }

    /// <summary>
    /// The component of type T on the direct child <paramref name="childName"/>. A missing child is created at the
    /// parent's origin, and a missing component is added: of <paramref name="defType"/> when given (handed back only
    /// if it is a T), else of T. Returns whether a component had to be added.
    /// </summary>
    public static bool FetchComponentInChild<T>(this Transform parent, string childName, out T? returnComponent, Type? defType = null)
        where T : Component
    {
        var child = parent.Find(childName);
        if (child is null)
        {
            child = new SceneObject(childName, parent).Transform;
            child.LocalPosition = Vector3.Zero;
        }

        returnComponent = child.SceneObject.GetComponent<T>();
        if (returnComponent is not null) return false;

        returnComponent = AddComponentOfType(child.SceneObject, defType ?? typeof(T)) as T;
        return true;
    }

    /// <summary>Components of type T of <paramref name="parent"/> (when asked) and of everything below it, in pre-order.</summary>
    public static bool GetAllComponentsInDeepChildren<T>(this Transform parent, out T[] returnComponents, bool checkParent) where T : class
    {
        var found = new List<T>();
        if (checkParent) found.AddRange(parent.SceneObject.GetComponents<T>());
        CollectComponentsBelow(parent, found);
        returnComponents = [.. found];
        return returnComponents.Length > 0;
    }

    public static T? GetComponentInParentRecursivly<T>(this Transform thisTransform) where T : class
    {
        for (Transform? t = thisTransform; t is not null; t = t.Parent)
        {
            var component = t.SceneObject.GetComponent<T>();
            if (component is not null) return component;
        }
        return null;
    }

    /// <summary>
    /// Appends to <paramref name="list"/> the component of type T of every object below, in pre-order, skipping each
    /// of <paramref name="excludeParents"/> together with everything under it.
    /// </summary>
    public static void GetComponentsInChildren<T>(this Transform thisTransform, Transform[] excludeParents, List<T>? list) where T : class
    {
        ArgumentNullException.ThrowIfNull(excludeParents);
        if (list is null) return;
        foreach (var child in thisTransform.Children)
        {
            if (Array.IndexOf(excludeParents, child) >= 0) continue;
            if (child.SceneObject.GetComponent<T>() is { } component) list.Add(component);
            GetComponentsInChildren(child, excludeParents, list);
        }
    }

    private static void CollectDeepChildren(Transform parent, string name, List<Transform> matches)
    {
        if (parent.Find(name) is { } own) matches.Add(own);
        foreach (var child in parent.Children) CollectDeepChildren(child, name, matches);
    }

    private static void CollectComponentsBelow<T>(Transform parent, List<T> found) where T : class
    {
        foreach (var child in parent.Children)
        {
            found.AddRange(child.SceneObject.GetComponents<T>());
            CollectComponentsBelow(child, found);
        }
    }

    // The engine adds components by static type only; a type known at run time goes through the same generic entry.
    private static Component AddComponentOfType(SceneObject target, Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract || type.GetConstructor(Type.EmptyTypes) is null)
            throw new ArgumentException($"{type.Name} is not a component type with a public parameterless constructor", nameof(type));
        try
        {
            return (Component)AddComponentDefinition.MakeGenericMethod(type).Invoke(target, null)!;
        }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            ExceptionDispatchInfo.Throw(e.InnerException);
            throw;
        }
    }
}
