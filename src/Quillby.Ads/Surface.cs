using System.Numerics;
using Quillby.Engine;

namespace Quillby.Ads;

/// <summary>
/// Something the layer draws over the game, built from interface widgets in screen pixels: a full-screen ad or a
/// form. None of its widgets is a raycast target; the layer hands it the pointer itself.
/// </summary>
public abstract class Surface
{
    public static readonly Color Shade = new(0.1f, 0.1f, 0.16f, 0.92f);
    public static readonly Color BadgeYellow = Color.FromHex("#FFD43B");
    public static readonly Color Ink = Color.FromHex("#3B2F2F");

    protected Surface(AdLayer layer, string name)
    {
        Layer = layer;
        Root = Widget(name, layer.Transform, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
    }

    protected AdLayer Layer { get; }
    public SceneObject Root { get; }

    /// <summary>Called each frame while this surface is the topmost one, with the pointer it keeps from the game.</summary>
    public abstract void Update(InputState input);

    /// <summary>True when the pointer went up this frame over the widget, which is shown.</summary>
    protected static bool ReleasedOver(InputState input, SceneObject widget) =>
        input.PointerReleased && widget.ActiveInHierarchy && ScreenRect(widget).Contains(input.PointerPosition);

    public static Rect ScreenRect(SceneObject widget) => Canvas.Of(widget)!.ScreenRectOf(widget.RectTransform!);

    /// <summary>An element placed by anchors and a pixel offset and size, like an editor's rect tool.</summary>
    public static SceneObject Widget(string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var obj = SceneObject.WithRect(name, parent);
        obj.RectTransform!.Place(anchorMin, anchorMax, pivot ?? new Vector2(0.5f, 0.5f), position, size);
        return obj;
    }

    public static Image Fill(SceneObject obj, Color color, Sprite? sprite = null, bool preserveAspect = false) =>
        obj.AddComponent<Image>(i =>
        {
            i.Color = color;
            i.Sprite = sprite;
            i.PreserveAspect = preserveAspect;
            i.RaycastTarget = false;
        });

    public static Text Label(SceneObject obj, string content, float size, Color color) =>
        obj.AddComponent<Text>(t =>
        {
            t.Content = content;
            t.FontSize = size;
            t.Color = color;
        });

    /// <summary>The yellow "Ad" mark of a house ad whose poster, which carries its own, could not be drawn.</summary>
    public static SceneObject Badge(Transform parent, float scale)
    {
        var badge = Widget("Ad badge", parent, Vector2.UnitY, Vector2.UnitY, new Vector2(8, -8) * scale, new Vector2(64, 36) * scale, Vector2.UnitY);
        Fill(badge, BadgeYellow);
        Label(Widget("Ad", badge.Transform, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero), "Ad", 26 * scale, Ink);
        return badge;
    }

    /// <summary>A box with a caption, pressed like a button: the surface tests the pointer against it.</summary>
    public static SceneObject CaptionBox(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Color fill, string caption, float textSize, Color ink)
    {
        var box = Widget(name, parent, anchor, anchor, position, size);
        Fill(box, fill);
        Label(Widget("Caption", box.Transform, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero), caption, textSize, ink);
        return box;
    }
}
