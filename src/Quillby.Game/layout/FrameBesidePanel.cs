using Quillby.Engine;

/// <summary>
/// Keeps the main camera's framing in the safe area, left of the strip where the colour and objects panels stand,
/// so that the part the story frames is never under a panel or a notch: on a wide screen that changes little, on a
/// tablet held upright it keeps the right half of the picture from hiding behind the crayons.
/// </summary>
public sealed class FrameBesidePanel : Component
{
    public RectTransform? safeArea;

    /// <summary>The panels' width in interface units.</summary>
    public float panelWidth;

    protected override void OnCreated() => Refresh();

    protected override void OnFrame() => Refresh();

    private void Refresh()
    {
        if (safeArea is null || Canvas.Of(SceneObject) is not { } canvas || Camera.Main is not { } camera) return;
        var safe = canvas.ScreenRectOf(safeArea);
        camera.Frame = new Rect(safe.X, safe.Y, safe.Width - panelWidth * canvas.ScaleFactor, safe.Height);
    }
}
