using System.Numerics;
using Quillby.Engine;

/// <summary>
/// Grows its panel along one axis by the inset at one edge, so a bar drawn to the screen's edge keeps its content
/// clear of a notch. Sizes are always worked out from the size at creation, so repeated fits never accumulate.
/// </summary>
public sealed class DirectionalSafeArea : SafeAreaFitter
{
    public enum Type { Top = 0, Bottom = 1, Left = 2, Right = 3 }

    public Type type = Type.Top;
    private float _offset;
    private Vector2 _orginalPanelSize;
    private bool _ready;

    protected override void OnCreated()
    {
        var scaler = GetComponentInParent<CanvasScaler>();
        if (scaler is null)
        {
            Log.Error($"DirectionalSafeArea on \"{SceneObject.Name}\" has no canvas scaler above it; it does nothing");
            return;
        }
        // A straight blend of the two ratios (the scaler itself blends them logarithmically).
        var m = scaler.MatchWidthOrHeight;
        _offset = (1 - m) * (Screen.Width / scaler.ReferenceResolution.X) + m * (Screen.Height / scaler.ReferenceResolution.Y);
        if (!FindPanelOrComplain()) return;
        _orginalPanelSize = _panel!.SizeDelta;
        _ready = true;
        Refresh();
    }

    public override void Refresh()
    {
        if (_ready) base.Refresh();
    }

    public override void ApplySafeArea(Rect r)
    {
        _lastSafeArea = r;
        var (w0, h0) = (_orginalPanelSize.X, _orginalPanelSize.Y);
        _panel!.SizeDelta = type switch
        {
            Type.Top => new Vector2(w0, h0 + r.Y / _offset),
            Type.Bottom => new Vector2(w0, h0 + (Screen.Height - (r.Height + r.Y)) / _offset),
            Type.Left => new Vector2(w0 + r.X / _offset, h0),
            Type.Right => new Vector2(w0 + (Screen.Width - (r.Width + r.X)) / _offset, h0),
            _ => new Vector2(w0, h0),
        };
    }

    internal float Offset => _offset;
}
