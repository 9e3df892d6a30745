namespace Quillby.Engine;

/// <summary>The sorting layers, drawn in this order; an unknown name draws with "Default".</summary>
public static class SortingLayers
{
    public const string Background = "Background";
    public const string Default = "Default";
    public const string Top = "Top";

    public static IReadOnlyList<string> Names { get; } = [Background, Default, Top];

    public static int IndexOf(string? name)
    {
        var i = name is null ? -1 : ((IList<string>)Names).IndexOf(name);
        return i >= 0 ? i : 1;
    }
}
