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

    private readonly List<Placement> placements = [];

    private readonly record struct Placement(RectTransform Rect, Vector2 WideAnchor, Vector2 Wide, Vector2 NarrowAnchor, Vector2 Narrow, float Below);
    private float width = -1;

    /// <summary>
    /// The element keeps its present position while the safe area is at least <paramref name="below"/> units wide,
    /// and takes <paramref name="narrow"/> under that, from <paramref name="anchor"/> if given (a fixed point of the
    /// safe area, such as a corner), else from its own anchor.
    /// </summary>
    public void Add(SceneObject element, Vector2 narrow, float below = Narrow, Vector2? anchor = null)
    {
        var rect = element.RectTransform ?? throw new ArgumentException($"\"{element.Name}\" has no rectangle", nameof(element));
        placements.Add(new Placement(rect, rect.AnchorMin, rect.AnchoredPosition, anchor ?? rect.AnchorMin, narrow, below));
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

    private void Apply(Placement p)
    {
        var narrow = width < p.Below;
        // A stretched element keeps its anchors; a fixed one may move to another point of the safe area.
        if (p.Rect.AnchorMin == p.Rect.AnchorMax) p.Rect.AnchorMin = p.Rect.AnchorMax = narrow ? p.NarrowAnchor : p.WideAnchor;
        p.Rect.AnchoredPosition = narrow ? p.Narrow : p.Wide;
    }
}
