namespace Quillby.Engine;

/// <summary>One interface element to draw, in drawing order; the clip is the viewport that masks it, if any.</summary>
public readonly record struct InterfaceItem(Graphic Graphic, Rect ScreenRect, Rect? Clip, Color Color);

/// <summary>Marks an element whose children are clipped to its rectangle (a scroll view's viewport).</summary>
public sealed class RectMask : Component;

/// <summary>
/// Walks the canvases in sorting order and their elements in hierarchy order (later siblings on top): the drawing
/// order, and, backwards, the order in which the pointer finds its target.
/// </summary>
public static class InterfaceTree
{
    public static void Collect(List<InterfaceItem> into)
    {
        into.Clear();
        var canvases = new List<Canvas>();
        foreach (var scene in EngineHost.Current.Scenes.Loaded)
            foreach (var root in scene.Roots)
                if (root.IsPresent() && root.ActiveInHierarchy && root.GetComponent<Canvas>() is { IsActiveAndEnabled: true } canvas)
                    canvases.Add(canvas);
        // Stable: equal orders keep scene order.
        foreach (var canvas in canvases.OrderBy(c => c.SortingOrder))
            Walk(canvas, canvas.Transform, null, Color.White, into);
    }

    /// <summary>The topmost raycast target under a screen point, or none.</summary>
    public static Graphic? HitTest(System.Numerics.Vector2 screen)
    {
        var items = new List<InterfaceItem>();
        Collect(items);
        for (var i = items.Count - 1; i >= 0; i--)
        {
            var item = items[i];
            if (item.Graphic.RaycastTarget && item.ScreenRect.Contains(screen) && (item.Clip is not { } clip || clip.Contains(screen)))
                return item.Graphic;
        }
        return null;
    }

    private static void Walk(Canvas canvas, Transform node, Rect? clip, Color tint, List<InterfaceItem> into)
    {
        var obj = node.SceneObject;
        if (!obj.ActiveInHierarchy || obj.IsDestroyed) return;
        if (obj.GetComponent<Button>() is { IsActiveAndEnabled: true } button) tint = Multiply(tint, button.Tint);
        if (node is RectTransform rect)
        {
            var screen = canvas.ScreenRectOf(rect);
            foreach (var c in obj.Components)
                if (c is Graphic { IsActiveAndEnabled: true } g) into.Add(new InterfaceItem(g, screen, clip, Multiply(g.Color, tint)));
            if (obj.GetComponent<RectMask>() is { IsActiveAndEnabled: true }) clip = clip is { } outer ? Intersect(outer, screen) : screen;
        }
        foreach (var child in node.Children) Walk(canvas, child, clip, tint, into);
    }

    private static Color Multiply(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    private static Rect Intersect(Rect a, Rect b)
    {
        var min = System.Numerics.Vector2.Max(a.Min, b.Min);
        var max = System.Numerics.Vector2.Max(min, System.Numerics.Vector2.Min(a.Max, b.Max));
        return Rect.FromMinMax(min, max);
    }
}
