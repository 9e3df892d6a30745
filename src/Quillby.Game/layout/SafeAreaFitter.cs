using System.Globalization;
using Quillby.Engine;

/// <summary>
/// What the four re-checking fitters share: read the safe area once a frame and fit the panel again only when one
/// of its four floats changed. A safe area with no width or height (a minimised window) keeps the last fit.
/// </summary>
public abstract class SafeAreaFitter : Component
{
    protected RectTransform? _panel;
    protected Rect _lastSafeArea;

    protected override void OnFrame() => Refresh();

    public virtual void Refresh()
    {
        var r = GetSafeArea();
        if (r != _lastSafeArea && r.Width > 0 && r.Height > 0) ApplySafeArea(r);
    }

    public Rect GetSafeArea() => Screen.SafeArea;

    public abstract void ApplySafeArea(Rect r);

    /// <summary>The fitters that expect their panel say once, by name, that it is missing, instead of failing every frame.</summary>
    protected bool FindPanelOrComplain()
    {
        _panel = SceneObject.RectTransform;
        if (_panel is null) Log.Error($"{GetType().Name} on \"{SceneObject.Name}\" has no rectangle layout to fit; it does nothing");
        return _panel is not null;
    }

    protected void LogApplied(Rect r) => Log.Info(string.Format(CultureInfo.InvariantCulture,
        "New safe area applied to {0}: x={1}, y={2}, w={3}, h={4} on full extents w={5}, h={6}",
        SceneObject.Name, r.X, r.Y, r.Width, r.Height, Screen.Width, Screen.Height));

    /// <summary>The anchors that make a panel cover exactly the rectangle r of the screen.</summary>
    internal static (System.Numerics.Vector2 Min, System.Numerics.Vector2 Max) AnchorsFor(Rect r)
    {
        float w = Screen.Width, h = Screen.Height;
        return (new(r.X / w, r.Y / h), new((r.X + r.Width) / w, (r.Y + r.Height) / h));
    }
}
