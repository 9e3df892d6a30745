using System.Numerics;
using Quillby.Engine;

/// <summary>
/// A fitter along one axis that reports the safe area's bottom inset on every check, changed or not, so that a
/// listener can keep something clear of a bottom bar.
/// </summary>
public abstract class BottomMarginSafeArea : SafeAreaFitter
{
    private float _bottomMargin;
    private bool _panelExists;

    public Action<float>? OnBottomMarginChanged { get; set; }

    protected override void OnCreated()
    {
        _panelExists = FindPanelOrComplain();
        Refresh();
    }

    public override void Refresh()
    {
        if (_panelExists) base.Refresh();
        OnBottomMarginChanged?.Invoke(_bottomMargin);
    }

    public override void ApplySafeArea(Rect r)
    {
        _lastSafeArea = r;
        _bottomMargin = r.Y;
        var (min, max) = AnchorsFor(r);
        (_panel!.AnchorMin, _panel.AnchorMax) = (Keep(_panel.AnchorMin, min), Keep(_panel.AnchorMax, max));
        LogApplied(r);
    }

    /// <summary>The anchor with only this fitter's axis taken from the safe area.</summary>
    protected abstract Vector2 Keep(Vector2 current, Vector2 fitted);
}

/// <summary>Fits its panel's vertical anchors to the safe area's bottom and top; the horizontal ones stay.</summary>
public sealed class SafeHeightArea : BottomMarginSafeArea
{
    protected override Vector2 Keep(Vector2 current, Vector2 fitted) => new(current.X, fitted.Y);
}

/// <summary>Fits its panel's horizontal anchors to the safe area's left and right; the vertical ones stay.</summary>
public sealed class SafeWidthArea : BottomMarginSafeArea
{
    protected override Vector2 Keep(Vector2 current, Vector2 fitted) => new(fitted.X, current.Y);
}
