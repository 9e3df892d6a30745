using Plumkit.Scripts;
using Quillby.Engine;

/// <summary>
/// Keeps an element and everything on it clear of the banner ad. While a banner shows across the element's width,
/// the element's top edge comes down to just below the banner: a panel stretched from top to bottom gets shorter, a
/// fixed group of buttons moves down. Where the banner lies beside it (most landscape windows), nothing moves. The
/// fit is worked out again every frame, so a rotation or a hidden banner undoes it, and a place that another layout
/// gives the element in the meantime becomes the one it keeps clear.
/// </summary>
public sealed class BannerClearance : Component
{
    /// <summary>Interface units left between the banner's edge and the element.</summary>
    public float gap = 12f;

    private RectTransform? _panel;
    private bool _stretches;
    private float _down;
    private float _writtenY;
    private float _writtenHeight;

    protected override void OnCreated()
    {
        _panel = SceneObject.RectTransform;
        if (_panel is null)
        {
            Log.Error($"BannerClearance on \"{SceneObject.Name}\" has no rectangle layout to move; it does nothing");
            return;
        }
        _stretches = _panel.AnchorMin.Y != _panel.AnchorMax.Y;
        (_writtenY, _writtenHeight) = (_panel.AnchoredPosition.Y, _panel.SizeDelta.Y);
    }

    protected override void OnFrame() => Refresh();

    public void Refresh()
    {
        if (_panel is null) return;
        // Undo the last fit, unless another layout has placed the element since: its place is then the one to keep clear.
        if (_panel.AnchoredPosition.Y == _writtenY && _panel.SizeDelta.Y == _writtenHeight) Move(-_down);
        _down = 0;
        if (AdsHandler.Instance?.BannerScreenRect is { } banner && Canvas.Of(SceneObject) is { } canvas)
        {
            var extent = Extent(canvas, _panel, canvas.ScreenRectOf(_panel));
            var across = extent.X < banner.XMax && banner.X < extent.XMax;
            var under = extent.YMax > banner.Y && extent.Y < banner.YMax;
            if (across && under) _down = (extent.YMax - banner.Y) / canvas.ScaleFactor + gap;
        }
        Move(_down);
        (_writtenY, _writtenHeight) = (_panel.AnchoredPosition.Y, _panel.SizeDelta.Y);
    }

    /// <summary>Lowers the top edge by the given interface units (raises it for a negative number); the bottom stays.</summary>
    private void Move(float down)
    {
        if (down == 0) return;
        var p = _panel!;
        if (_stretches)
        {
            p.SizeDelta = p.SizeDelta with { Y = p.SizeDelta.Y - down };
            p.AnchoredPosition = p.AnchoredPosition with { Y = p.AnchoredPosition.Y - down * p.Pivot.Y };
        }
        else p.AnchoredPosition = p.AnchoredPosition with { Y = p.AnchoredPosition.Y - down };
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
