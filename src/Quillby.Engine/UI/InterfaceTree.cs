using System.Numerics;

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
        var items = EngineHost.Current.Interface.Items;
        for (var i = 0; i < items.Count; i++) into.Add(items[i]);
    }

    /// <summary>The topmost raycast target under a screen point, or none.</summary>
    public static Graphic? HitTest(Vector2 screen)
    {
        var items = EngineHost.Current.Interface.Items;
        for (var i = items.Count - 1; i >= 0; i--)
        {
            var item = items[i];
            if (item.Graphic.RaycastTarget && item.ScreenRect.Contains(screen) && (item.Clip is not { } clip || clip.Contains(screen)))
                return item.Graphic;
        }
        return null;
    }
}

/// <summary>
/// A host's interface tree: which elements draw, in which order, under which masks and buttons. The walk is kept
/// until the hierarchy changes (objects made, moved, shown, hidden, enabled or destroyed); each read only works out
/// the rectangles and colours again, which move from frame to frame without the tree changing.
/// </summary>
internal sealed class InterfaceLayout(EngineHost host)
{
    private readonly record struct Node(Transform Transform, Canvas Canvas, int Parent, Button? Button, bool Masks, CanvasGroup? Group);

    private readonly List<Node> nodes = [];
    private readonly List<(Graphic Graphic, int Node)> graphics = [];
    private readonly List<InterfaceItem> items = [];
    private readonly List<Canvas> canvases = [];
    private Rect[] rects = [];
    private Rect?[] clips = [];
    private Rect?[] childClips = [];
    private Color[] tints = [];
    private long walkedAt = -1;

    public IReadOnlyList<InterfaceItem> Items
    {
        get
        {
            if (walkedAt != host.HierarchyVersion) Walk();
            Place();
            return items;
        }
    }

    private void Walk()
    {
        walkedAt = host.HierarchyVersion;
        nodes.Clear();
        graphics.Clear();
        canvases.Clear();
        var loaded = host.Scenes.Loaded;
        for (var s = 0; s < loaded.Count; s++)
        {
            var roots = loaded[s].Roots;
            for (var i = 0; i < roots.Count; i++)
                if (roots[i].IsPresent() && roots[i].ActiveInHierarchy && roots[i].GetComponent<Canvas>() is { IsActiveAndEnabled: true } canvas)
                    Insert(canvas);
        }
        foreach (var canvas in canvases) Walk(canvas, canvas.Transform, -1);
        if (rects.Length < nodes.Count)
        {
            rects = new Rect[nodes.Count];
            clips = new Rect?[nodes.Count];
            childClips = new Rect?[nodes.Count];
            tints = new Color[nodes.Count];
        }
    }

    /// <summary>In sorting order; equal orders keep scene order.</summary>
    private void Insert(Canvas canvas)
    {
        var at = canvases.Count;
        while (at > 0 && canvases[at - 1].SortingOrder > canvas.SortingOrder) at--;
        canvases.Insert(at, canvas);
    }

    private void Walk(Canvas canvas, Transform node, int parent)
    {
        var obj = node.SceneObject;
        if (!obj.ActiveInHierarchy || obj.IsDestroyed) return;
        // Index loops: a walk follows every change of hierarchy, which should not cost allocations either.
        var children = node.Children;
        var components = obj.Components;
        var index = nodes.Count;
        var button = obj.GetComponent<Button>() is { IsActiveAndEnabled: true } b ? b : null;
        var masks = node is RectTransform && obj.GetComponent<RectMask>() is { IsActiveAndEnabled: true };
        var group = obj.GetComponent<CanvasGroup>() is { IsActiveAndEnabled: true } g0 ? g0 : null;
        nodes.Add(new Node(node, canvas, parent, button, masks, group));
        if (node is RectTransform)
            for (var i = 0; i < components.Count; i++)
                if (components[i] is Graphic { IsActiveAndEnabled: true } g) graphics.Add((g, index));
        for (var i = 0; i < children.Count; i++) Walk(canvas, children[i], index);
    }

    /// <summary>Rectangles, clips and tints of this moment, parents before children.</summary>
    private void Place()
    {
        for (var i = 0; i < nodes.Count; i++)
        {
            var n = nodes[i];
            var tint = n.Parent < 0 ? Color.White : tints[n.Parent];
            if (n.Button is { } button) tint = Multiply(tint, button.Tint);
            if (n.Group is { } group) tint = tint with { A = tint.A * group.Alpha };
            tints[i] = tint;
            var clip = n.Parent < 0 ? null : childClips[n.Parent];
            clips[i] = clip;
            if (n.Transform is RectTransform rect) rects[i] = n.Canvas.ScreenRectOf(rect);
            childClips[i] = !n.Masks ? clip : clip is { } outer ? Intersect(outer, rects[i]) : rects[i];
        }
        items.Clear();
        foreach (var (g, node) in graphics) items.Add(new InterfaceItem(g, rects[node], clips[node], Multiply(g.Color, tints[node])));
    }

    private static Color Multiply(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    private static Rect Intersect(Rect a, Rect b)
    {
        var min = Vector2.Max(a.Min, b.Min);
        var max = Vector2.Max(min, Vector2.Min(a.Max, b.Max));
        return Rect.FromMinMax(min, max);
    }
}
