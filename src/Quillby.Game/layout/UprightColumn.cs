using System.Numerics;
using Quillby.Engine;

/// <summary>
/// On an upright safe area, stacks its elements one under the other in a column centred below the banner's band,
/// each at its upright size, so a tall screen shows them together instead of spread to its top and middle with
/// wide gaps between. On a wide one they keep the places the scene gave them. Looked at every frame; applied only
/// when the shape changed, so a fitter that moves an element afterwards (the banner's clearance) keeps its say.
/// </summary>
public sealed class UprightColumn : Component
{
    public float gap = 60f;

    private readonly List<(RectTransform Rect, Vector2 AnchorMin, Vector2 AnchorMax, Vector2 Pivot, Vector2 Position, Vector2 Size, Vector2 Upright)> elements = [];
    private bool? upright;

    /// <summary>An element of the column, in order from the top; <paramref name="uprightSize"/> is its size in the column (its own if not given).</summary>
    public void Add(SceneObject element, Vector2? uprightSize = null)
    {
        var r = element.RectTransform ?? throw new ArgumentException($"\"{element.Name}\" has no rectangle", nameof(element));
        elements.Add((r, r.AnchorMin, r.AnchorMax, r.Pivot, r.AnchoredPosition, r.SizeDelta, uprightSize ?? r.SizeDelta));
        upright = null;
    }

    protected override void OnFirstFrame() => Refresh();

    protected override void OnFrame() => Refresh();

    private void Refresh()
    {
        if (SceneObject.RectTransform is not { } area || Canvas.Of(SceneObject) is not { } canvas) return;
        var size = canvas.InterfaceRectOf(area).Size;
        var now = size.Y > size.X;
        if (now == upright) return;
        upright = now;
        if (!now)
        {
            foreach (var e in elements) (e.Rect.AnchorMin, e.Rect.AnchorMax, e.Rect.Pivot, e.Rect.AnchoredPosition, e.Rect.SizeDelta) = (e.AnchorMin, e.AnchorMax, e.Pivot, e.Position, e.Size);
            return;
        }
        var total = elements.Sum(e => e.Upright.Y) + gap * Math.Max(0, elements.Count - 1);
        var y = total / 2 - MenuKit.BannerBand / 2;
        foreach (var e in elements)
        {
            (e.Rect.AnchorMin, e.Rect.AnchorMax, e.Rect.Pivot) = (new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f));
            e.Rect.SizeDelta = e.Upright;
            e.Rect.AnchoredPosition = new Vector2(0, y - e.Upright.Y / 2);
            y -= e.Upright.Y + gap;
        }
    }
}
