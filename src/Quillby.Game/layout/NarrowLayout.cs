using System.Numerics;
using Quillby.Engine;

/// <summary>
/// Moves the elements that need another place when the safe area is narrow (a screen standing upright, a 4:3 one
/// with insets): a column instead of a row, a title under the top buttons instead of between them. The width is
/// measured in interface units, 1/1080 of the screen's shorter side, and looked at again every frame.
/// </summary>
public sealed class NarrowLayout : Component
{
    /// <summary>An upright screen is 1080 units wide; anything under this counts as narrow unless an element says otherwise.</summary>
    public const float Narrow = 1200f;

    private readonly List<(RectTransform Rect, Vector2 Wide, Vector2 Narrow, float Below)> placements = [];
    private float width = -1;

    /// <summary>The element keeps its present position while the safe area is at least <paramref name="below"/> units wide, and takes <paramref name="narrow"/> under that.</summary>
    public void Add(SceneObject element, Vector2 narrow, float below = Narrow)
    {
        var rect = element.RectTransform ?? throw new ArgumentException($"\"{element.Name}\" has no rectangle", nameof(element));
        placements.Add((rect, rect.AnchoredPosition, narrow, below));
        if (width >= 0) Apply(placements[^1]);
    }

    /// <summary>The safe area's width in interface units.</summary>
    public static float SafeWidth => Screen.SafeArea.Width * ShortSideScaler.ShortSide / Math.Max(1, Math.Min(Screen.Width, Screen.Height));

    protected override void OnCreated() => Refresh();

    protected override void OnFrame() => Refresh();

    private void Refresh()
    {
        if (SafeWidth == width) return;
        width = SafeWidth;
        foreach (var p in placements) Apply(p);
    }

    private void Apply((RectTransform Rect, Vector2 Wide, Vector2 Narrow, float Below) p) =>
        p.Rect.AnchoredPosition = width < p.Below ? p.Narrow : p.Wide;
}
