using System.Reflection;

namespace Quillby.Game.Tests;

/// <summary>Raises a game's shared event as its owner would, for tests that start from the moment it happens.</summary>
internal static class StaticEvents
{
    public static void Raise<TOwner>(string name) =>
        (typeof(TOwner).GetField(name, BindingFlags.NonPublic | BindingFlags.Static)?.GetValue(null) as Action)?.Invoke();
}
