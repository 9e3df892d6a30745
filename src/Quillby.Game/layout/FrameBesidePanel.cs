using Plumkit.Scripts;
using Quillby.Engine;

/// <summary>
/// Keeps the main camera's framing in the safe area, beside the strip where the colour and objects panels stand
/// (left of it on a wide screen, above it upright), so that the part the story frames is never under a panel or a
/// notch. The banner ad's band is left out of the framing too, so no framed part, toy or the kitten is ever drawn
/// under an ad.
/// </summary>
public sealed class FrameBesidePanel : Component
{
    public RectTransform? safeArea;

    public PanelDock? dock;

    public const float WideAspect = 1.5f;
    public const float UprightAspect = 1.3f;

    /// <summary>Interface units between the banner's lower edge and the framing.</summary>
    public float bannerGap = 12f;

    protected override void OnCreated() => Refresh();

    protected override void OnFrame() => Refresh();

    private void Refresh()
    {
        if (safeArea is null || Canvas.Of(SceneObject) is not { } canvas || Camera.Main is not { } camera) return;
        var safe = canvas.ScreenRectOf(safeArea);
        var strip = (dock?.Depth ?? 0) * canvas.ScaleFactor;
        // Upright, a framing's 3:2 would leave half the room as empty sky and grass: it fills the width at 1.3:1
        // instead, which still holds every shipped picture's parts whole (1.25 is the least that does).
        camera.FitAspect = dock is { Upright: true } ? UprightAspect : WideAspect;
        var frame = dock is { Upright: true }
            ? new Rect(safe.X, safe.Y + strip, safe.Width, safe.Height - strip)
            : new Rect(safe.X, safe.Y, safe.Width - strip, safe.Height);
        var top = frame.YMax;
        if (AdsHandler.Instance?.BannerScreenRect is { } banner && banner.X < frame.XMax && banner.XMax > frame.X && banner.Y < top)
            top = banner.Y - bannerGap * canvas.ScaleFactor;
        camera.Frame = new Rect(frame.X, frame.Y, frame.Width, top - frame.Y);
    }
}
