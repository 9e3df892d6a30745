using System.Reflection;

namespace Quillby.Game.Tests;

/// <summary>
/// Raises a game's shared event as its owner would, for tests that start from the moment it happens. A name that is
/// no such event throws, so a renamed event cannot leave a test raising nothing and passing.
/// </summary>
internal static class StaticEvents
{
    public static void Raise<TOwner>(string name)
    {
        var field = typeof(TOwner).GetField(name, BindingFlags.NonPublic | BindingFlags.Static);
        if (field is null || typeof(TOwner).GetEvent(name, BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static) is null || field.FieldType != typeof(Action))
            throw new ArgumentException($"{typeof(TOwner).Name} has no static event {name} of type Action", nameof(name));
        // No listener leaves the field empty: then there is nothing to call.
        (field.GetValue(null) as Action)?.Invoke();
    }

    /// <summary>How many listeners the static event of that name has now, of whatever delegate type.</summary>
    public static int Listeners(Type owner, string name)
    {
        var field = owner.GetField(name, BindingFlags.NonPublic | BindingFlags.Static)
            ?? throw new ArgumentException($"{owner.Name} has no static event {name}", nameof(name));
        return (field.GetValue(null) as Delegate)?.GetInvocationList().Length ?? 0;
    }
}
