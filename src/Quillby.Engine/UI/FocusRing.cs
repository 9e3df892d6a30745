using System.Numerics;

namespace Quillby.Engine;

/// <summary>
/// The focus ring: a thick yellow frame with a dark edge around the focused control, on a canvas above the game's, so it
/// shows on any colour; a round control gets a circle. It is made when first shown and kept across scene loads; nothing
/// under it notices it.
/// </summary>
internal sealed class FocusRing
{
    public const int SortingOrder = 1000;
    public static readonly Color Bright = Color.FromHex("#FFD400");
    public static readonly Color Edge = Color.FromHex("#1B1B3A");

    private SceneObject? root;
    private readonly RectTransform[] bars = new RectTransform[8];
    private Image? circle;
    private Texture? circleTexture;
    private int circleSize;

    public void Show(EngineHost host, bool shown, Rect around, bool round = false)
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
        foreach (var bar in bars) Show(bar.SceneObject, !round);
        Show(circle!.SceneObject, round);
        if (round)
        {
            Circle(around, line);
            return;
        }
        Frame(0, Grow(around, 1.75f * line), 1.5f * line);
        Frame(4, Grow(around, 1.5f * line), line);
    }

    private static void Show(SceneObject obj, bool shown)
    {
        if (obj.ActiveSelf != shown) obj.SetActive(shown);
    }

    /// <summary>The same bands as the frame's, as rings round the control's circle; drawn again only when its size changes.</summary>
    private void Circle(Rect around, float line)
    {
        var radius = MathF.Max(around.Width, around.Height) / 2 + 1.75f * line;
        var size = (int)MathF.Ceiling(2 * radius);
        if (size != circleSize)
        {
            circleTexture?.Release();
            circleTexture = CircleImage(size, line).ToTexture();
            circle!.Sprite = Sprite.Create(circleTexture, 1);
            circleSize = size;
        }
        Place(circle!.SceneObject.RectTransform!, around.Center.X - size / 2f, around.Center.Y - size / 2f, size, size);
    }

    /// <summary>
    /// A ring image <paramref name="size"/> pixels across: a dark band from 0.25 to 1.75 lines inside its edge with a
    /// bright one from 0.5 to 1.5 lines over it, edges smoothed over a pixel.
    /// </summary>
    internal static PixelImage CircleImage(int size, float line)
    {
        var rgba = new byte[size * size * 4];
        var outer = size / 2f;
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                var inside = outer - MathF.Sqrt((x + 0.5f - outer) * (x + 0.5f - outer) + (y + 0.5f - outer) * (y + 0.5f - outer));
                var edge = Band(inside, 0.25f * line, 1.75f * line);
                var bright = Band(inside, 0.5f * line, 1.5f * line);
                var colour = Edge + (Bright - Edge) * bright;
                var i = 4 * (y * size + x);
                rgba[i] = (byte)(255 * colour.R);
                rgba[i + 1] = (byte)(255 * colour.G);
                rgba[i + 2] = (byte)(255 * colour.B);
                rgba[i + 3] = (byte)(255 * edge);
            }
        return new PixelImage(size, size, rgba);
    }

    /// <summary>How much of the pixel at this depth lies between the two depths.</summary>
    private static float Band(float depth, float from, float to) =>
        Math.Clamp(depth - from + 0.5f, 0, 1) * Math.Clamp(to - depth + 0.5f, 0, 1);

    private void Make(EngineHost host)
    {
        root = SceneObject.WithRect("FocusRing");
        root.AddComponent<Canvas>(c => { c.RenderMode = CanvasRenderMode.ScreenSpaceOverlay; c.SortingOrder = SortingOrder; });
        root.RectTransform!.Stretch();
        for (var i = 0; i < bars.Length; i++)
        {
            var bar = SceneObject.WithRect($"Bar{i}", root.Transform);
            bar.AddComponent<Image>(image => { image.Color = i < 4 ? Edge : Bright; image.RaycastTarget = false; });
            bars[i] = bar.RectTransform!;
        }
        var round = SceneObject.WithRect("Circle", root.Transform);
        circle = round.AddComponent<Image>(image => image.RaycastTarget = false);
        var at = round.RectTransform!;
        at.AnchorMin = at.AnchorMax = at.Pivot = Vector2.Zero;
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

    private static void Place(RectTransform bar, float x, float y, float width, float height) =>
        bar.Place(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(x, y), new Vector2(width, height));

    private static Rect Grow(Rect r, float by) => new(r.X - by, r.Y - by, r.Width + 2 * by, r.Height + 2 * by);
}
