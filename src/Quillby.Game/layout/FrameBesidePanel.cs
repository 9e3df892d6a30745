using Plumkit.Scripts;
using Quillby.Engine;

/// <summary>
/// Keeps the main camera's framing in the safe area, left of the strip where the colour and objects panels stand,
/// so that the part the story frames is never under a panel or a notch: on a wide screen that changes little, on a
/// tablet held upright it keeps the right half of the picture from hiding behind the crayons. The banner ad's band
/// is left out of the framing too, so no framed part, toy or the kitten is ever drawn under an ad.
/// </summary>
public sealed class FrameBesidePanel : Component
{
    public RectTransform? safeArea;

    /// <summary>The panels' width in interface units.</summary>
    public float panelWidth;

    /// <summary>Interface units between the banner's lower edge and the framing.</summary>
    public float bannerGap = 12f;

    protected override void OnCreated() => Refresh();

    protected override void OnFrame() => Refresh();

    private void Refresh()
    {
        if (safeArea is null || Canvas.Of(SceneObject) is not { } canvas || Camera.Main is not { } camera) return;
        var safe = canvas.ScreenRectOf(safeArea);
        var width = safe.Width - panelWidth * canvas.ScaleFactor;
        var top = safe.YMax;
        if (AdsHandler.Instance?.BannerScreenRect is { } banner && banner.X < safe.X + width && banner.XMax > safe.X && banner.Y < top)
            top = banner.Y - bannerGap * canvas.ScaleFactor;
        camera.Frame = new Rect(safe.X, safe.Y, width, top - safe.Y);
    }
}
