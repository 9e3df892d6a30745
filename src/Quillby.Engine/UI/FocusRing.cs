using System.Numerics;

namespace Quillby.Engine;

/// <summary>
/// The focus ring: a thick yellow frame with a dark edge around the focused control, on a canvas above the game's, so it
/// shows on any colour. It is made when first shown and kept across scene loads; nothing under it notices it.
/// </summary>
internal sealed class FocusRing
{
    public const int SortingOrder = 1000;
    public static readonly Color Bright = Color.FromHex("#FFD400");
    public static readonly Color Edge = Color.FromHex("#1B1B3A");

    private SceneObject? root;
    private readonly RectTransform[] bars = new RectTransform[8];

    public void Show(EngineHost host, bool shown, Rect around)
    {
        if (!shown)
        {
            if (root.IsPresent() && root.ActiveSelf) root.SetActive(false);
            return;
        }
        if (!root.IsPresent()) Make(host);
        if (!root!.ActiveSelf) root.SetActive(true);
        // Thick enough to see from the sofa, scaled with the screen, and outside the control so it hides none of it.
        var line = MathF.Max(6f, 0.012f * MathF.Min(host.Screen.Width, host.Screen.Height));
        Frame(0, Grow(around, 1.75f * line), 1.5f * line);
        Frame(4, Grow(around, 1.5f * line), line);
    }

    private void Make(EngineHost host)
    {
        root = SceneObject.WithRect("FocusRing");
        root.AddComponent<Canvas>(c => { c.RenderMode = CanvasRenderMode.ScreenSpaceOverlay; c.SortingOrder = SortingOrder; });
        var rect = root.RectTransform!;
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.SizeDelta = Vector2.Zero;
        for (var i = 0; i < bars.Length; i++)
        {
            var bar = SceneObject.WithRect($"Bar{i}", root.Transform);
            bar.AddComponent<Image>(image => { image.Color = i < 4 ? Edge : Bright; image.RaycastTarget = false; });
            bars[i] = bar.RectTransform!;
            bars[i].AnchorMin = bars[i].AnchorMax = bars[i].Pivot = Vector2.Zero;
        }
        host.Scenes.KeepAcrossLoads(root);
    }

    /// <summary>Four bars of the given thickness just inside the rectangle.</summary>
    private void Frame(int first, Rect r, float thickness)
    {
        Place(bars[first], r.X, r.Y, r.Width, thickness);
        Place(bars[first + 1], r.X, r.YMax - thickness, r.Width, thickness);
        Place(bars[first + 2], r.X, r.Y, thickness, r.Height);
        Place(bars[first + 3], r.XMax - thickness, r.Y, thickness, r.Height);
    }

    private static void Place(RectTransform bar, float x, float y, float width, float height)
    {
        bar.AnchoredPosition = new Vector2(x, y);
        bar.SizeDelta = new Vector2(width, height);
    }

    private static Rect Grow(Rect r, float by) => new(r.X - by, r.Y - by, r.Width + 2 * by, r.Height + 2 * by);
}
