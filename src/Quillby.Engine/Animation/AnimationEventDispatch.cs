/*
 * Delivers an animation event to a scene object by reflection. Deliver goes through the object's
 * components in order, asks Find (through a cache) for a matching method, and invokes the first
 * one found under the host's guard. Accepts decides which parameter types suit the event's kind,
 * and Convert then shapes the value to the type chosen.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Quillby.Engine;

/// <summary>Finds the method an animation event calls on a component: public, of the event's name, taking its argument or none.</summary>
internal static class AnimationEventDispatch
{
    /// <summary>
    /// Misses are kept too, as null, so a component type without the method is searched by
    /// reflection once and not at each event.
    /// </summary>
    private static readonly ConcurrentDictionary<(Type, string, AnimationEventArgumentKind), MethodInfo?> Cache = new();

    /// <summary>The component that received the event, or null when none on the object has such a method.</summary>
    public static Component? Deliver(SceneObject target, AnimationEvent e, EngineHost host)
    {
        // Iterates over a copy, since a handler may change the component list.
        foreach (var c in target.Components.ToArray())
        {
            if (c.IsDestroyed) continue;
            var method = Cache.GetOrAdd((c.GetType(), e.Function, e.Kind), static key => Find(key.Item1, key.Item2, key.Item3));
            if (method is null) continue;
            var parameters = method.GetParameters();
            object?[] args = parameters.Length == 0 ? [] : [Convert(e, parameters[0].ParameterType)];
            host.Guard(c, () =>
            {
                // Invoke wraps what the handler throws; rethrowing the inner exception hands the
                // guard the handler's own error with its stack trace.
                try { method.Invoke(c, args); }
                catch (TargetInvocationException wrapped) when (wrapped.InnerException is { } inner)
                {
                    System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(inner);
                }
            });
            return c;
        }
        return null;
    }

    private static MethodInfo? Find(Type type, string name, AnimationEventArgumentKind kind)
    {
        var candidates = type.GetMethods(BindingFlags.Instance | BindingFlags.Public).Where(m => m.Name == name && !m.IsGenericMethodDefinition).ToArray();
        // A method taking the argument wins over one taking none. Kind None accepts no parameter,
        // so it finds only parameterless methods.
        return candidates.FirstOrDefault(m => m.GetParameters() is [var p] && Accepts(p.ParameterType, kind))
            ?? candidates.FirstOrDefault(m => m.GetParameters().Length == 0);
    }

    private static bool Accepts(Type parameter, AnimationEventArgumentKind kind) => kind switch
    {
        AnimationEventArgumentKind.Clip => parameter == typeof(AudioClip),
        AnimationEventArgumentKind.String => parameter == typeof(string),
        AnimationEventArgumentKind.Number => parameter == typeof(float) || parameter == typeof(double) || parameter == typeof(int),
        _ => false,
    };

    private static object? Convert(AnimationEvent e, Type parameter)
    {
        if (e.Kind != AnimationEventArgumentKind.Number) return e.Argument;
        // Invoke will not narrow a float to an int. Halves round to the even number: 2.5 gives 2,
        // 3.5 gives 4.
        if (parameter == typeof(int)) return (int)MathF.Round(e.Number);
        if (parameter == typeof(double)) return (double)e.Number;
        return e.Number;
    }
}
