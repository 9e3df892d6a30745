using Quillby.Engine;

/// <summary>Fits its panel's four anchors to the safe area, again whenever the safe area changes.</summary>
public sealed class SafeArea : SafeAreaFitter
{
    public event Action<Rect>? OnSafeAreaChanged;
    private bool _panelExists;

    protected override void OnCreated()
    {
        _panel = SceneObject.RectTransform;
        _panelExists = _panel is not null;
        Refresh();
    }

    public override void Refresh()
    {
        if (!_panelExists) return;
        base.Refresh();
    }

    public override void ApplySafeArea(Rect r)
    {
        _lastSafeArea = r;
        (_panel!.AnchorMin, _panel.AnchorMax) = AnchorsFor(r);
        LogApplied(r);
        // After the panel has moved, so a listener measuring it sees where it now is.
        OnSafeAreaChanged?.Invoke(r);
    }
}
