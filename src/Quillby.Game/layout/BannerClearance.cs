using Plumkit.Scripts;
using Quillby.Engine;

/// <summary>
/// Keeps an element and everything on it clear of the banner ad. While a banner shows across the element's width,
/// the element's top edge comes down to just below the banner: a panel stretched from top to bottom gets shorter, a
/// fixed group of buttons moves down. Where the banner lies beside it (most landscape windows), nothing moves. The
/// fit is worked out again every frame from the size at creation, so a rotation or a hidden banner undoes it.
/// </summary>
public sealed class BannerClearance : Component
{
    /// <summary>Interface units left between the banner's edge and the element.</summary>
    public float gap = 12f;

    private RectTransform? _panel;
    private float _originalY;
    private float _originalHeight;
    private bool _stretches;

    protected override void OnCreated()
    {
        _panel = SceneObject.RectTransform;
        if (_panel is null)
        {
            Log.Error($"BannerClearance on \"{SceneObject.Name}\" has no rectangle layout to move; it does nothing");
            return;
        }
        _originalY = _panel.AnchoredPosition.Y;
        _originalHeight = _panel.SizeDelta.Y;
        _stretches = _panel.AnchorMin.Y != _panel.AnchorMax.Y;
    }

    protected override void OnFrame() => Refresh();

    public void Refresh()
    {
        if (_panel is null) return;
        Place(0);
        if (AdsHandler.Instance?.BannerScreenRect is not { } banner || Canvas.Of(SceneObject) is not { } canvas) return;
        var extent = Extent(canvas, _panel, canvas.ScreenRectOf(_panel));
        var across = extent.X < banner.XMax && banner.X < extent.XMax;
        var under = extent.YMax > banner.Y && extent.Y < banner.YMax;
        if (across && under) Place((extent.YMax - banner.Y) / canvas.ScaleFactor + gap);
    }

    /// <summary>Lowers the top edge by the given interface units from where it was made.</summary>
    private void Place(float down)
    {
        var p = _panel!;
        if (_stretches)
        {
            p.SizeDelta = p.SizeDelta with { Y = _originalHeight - down };
            p.AnchoredPosition = p.AnchoredPosition with { Y = _originalY - down * p.Pivot.Y };
        }
        else p.AnchoredPosition = p.AnchoredPosition with { Y = _originalY - down };
    }

    /// <summary>The screen rectangle of the element and of everything shown on it (a chosen crayon sticks out of its panel).</summary>
    private static Rect Extent(Canvas canvas, Transform node, Rect extent)
    {
        var children = node.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!child.SceneObject.ActiveSelf || child is not RectTransform rect) continue;
            var r = canvas.ScreenRectOf(rect);
            var (x, y) = (MathF.Min(extent.X, r.X), MathF.Min(extent.Y, r.Y));
            extent = new Rect(x, y, MathF.Max(extent.XMax, r.XMax) - x, MathF.Max(extent.YMax, r.YMax) - y);
            extent = Extent(canvas, child, extent);
        }
        return extent;
    }
}
