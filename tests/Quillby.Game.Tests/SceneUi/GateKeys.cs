using System.Globalization;
using Quillby.Engine;

namespace Quillby.Game.Tests.SceneUi;

/// <summary>Answers the open grown-ups' question on its number pad, with the tap of the test at hand.</summary>
internal static class GateKeys
{
    public static GrownUpsGate Open => GrownUpsGate.Current ?? throw new InvalidOperationException("no grown-ups' question is open");

    /// <summary>A number that is never the answer (products stay under 82).</summary>
    public static int Wrong(GrownUpsGate gate) => gate.Answer + 1;

    /// <summary>The pad's keys for a number, then OK.</summary>
    public static IEnumerable<string> For(int number) =>
        number.ToString(CultureInfo.InvariantCulture).Select(c => $"Key_{c}").Append("Enter");

    public static void Give(int number, Action<string> tapNamed)
    {
        foreach (var key in For(number)) tapNamed(key);
    }

    public static void Give(GrownUpsGate gate, int number, Action<SceneObject> tap)
    {
        foreach (var key in For(number)) tap(Find(gate.SceneObject.Transform, key) ?? throw new InvalidOperationException($"the pad has no {key}"));
    }

    public static SceneObject? Find(Transform node, string name)
    {
        if (node.SceneObject.Name == name) return node.SceneObject;
        foreach (var child in node.Children)
            if (Find(child, name) is { } found) return found;
        return null;
    }
}
