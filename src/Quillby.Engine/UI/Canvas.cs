using System.Numerics;

namespace Quillby.Engine;

public enum CanvasRenderMode
{
    /// <summary>Drawn over everything, in screen pixels.</summary>
    ScreenSpaceOverlay,

    /// <summary>Drawn over the world and tied to a camera, which maps screen positions onto it.</summary>
    ScreenSpaceCamera,
}

/// <summary>
/// The root of an interface: its rectangle is the whole screen, in interface units (screen pixels divided by the
/// scale factor of its <see cref="CanvasScaler"/>, if any). Canvases draw after the world, in sorting order.
/// </summary>
public sealed class Canvas : Component
{
    public CanvasRenderMode RenderMode { get; set; } = CanvasRenderMode.ScreenSpaceCamera;
    public Camera? RenderCamera { get; set; }
    private int sortingOrder;

    public int SortingOrder
    {
        get => sortingOrder;
        set
        {
            sortingOrder = value;
            if (IsAttached) Host.HierarchyChanged();
        }
    }

    /// <summary>Screen pixels per interface unit.</summary>
    public float ScaleFactor => GetComponent<CanvasScaler>() is { IsActiveAndEnabled: true } scaler ? scaler.ScaleFactor : 1f;

    /// <summary>The canvas rectangle in interface units.</summary>
    public Vector2 Size => new Vector2(Screen.Width, Screen.Height) / ScaleFactor;

    /// <summary>The camera that maps this canvas's screen onto the world: its own, else the main one; none for an overlay.</summary>
    public Camera? WorldCamera => RenderMode == CanvasRenderMode.ScreenSpaceCamera ? RenderCamera ?? Camera.Main : null;

    /// <summary>
    /// Where the element's pivot lies in the world its camera shows (in screen pixels on an overlay canvas), at the
    /// element's own depth. A drag in world coordinates then moves the element with the finger.
    /// </summary>
    public Vector3 WorldPositionOf(RectTransform rect)
    {
        var pivot = PivotOnScreen(rect);
        var world = WorldCamera?.ScreenToWorld(new Vector3(pivot, 0)) ?? new Vector3(pivot, 0);
        return world with { Z = rect.Position.Z };
    }

    /// <summary>Moves the element so that its pivot lies at the world point; its depth becomes the point's.</summary>
    public void SetWorldPosition(RectTransform rect, Vector3 world)
    {
        var target = WorldCamera?.WorldToScreen(world) ?? world;
        var shift = (new Vector2(target.X, target.Y) - PivotOnScreen(rect)) / ScaleFactor;
        rect.AnchoredPosition += shift;
        rect.Position = rect.Position with { Z = world.Z };
    }

    private Vector2 PivotOnScreen(RectTransform rect)
    {
        var r = ScreenRectOf(rect);
        return r.Min + r.Size * rect.Pivot;
    }

    /// <summary>The nearest canvas at or above the object.</summary>
    public static Canvas? Of(SceneObject obj) => obj.GetComponentInParent<Canvas>();

    /// <summary>Where an element lies on screen, in pixels with the bottom-left origin; its own scale shrinks it about its pivot.</summary>
    public Rect ScreenRectOf(RectTransform rect)
    {
        var r = InterfaceRectOf(rect);
        var s = ScaleFactor;
        return new Rect(r.X * s, r.Y * s, r.Width * s, r.Height * s);
    }

    /// <summary>The element's rectangle in this canvas's interface units.</summary>
    public Rect InterfaceRectOf(RectTransform rect)
    {
        if (rect.SceneObject == SceneObject) return new Rect(0, 0, Size.X, Size.Y);
        var parentRect = rect.Parent is RectTransform parent ? InterfaceRectOf(parent) : new Rect(0, 0, Size.X, Size.Y);
        var local = rect.RectInParent(parentRect.Size);
        var r = new Rect(parentRect.X + local.X, parentRect.Y + local.Y, local.Width, local.Height);
        var scale = new Vector2(rect.LocalScale.X, rect.LocalScale.Y);
        if (scale == Vector2.One) return r;
        var pivot = r.Min + r.Size * rect.Pivot;
        var size = r.Size * scale;
        return new Rect(pivot.X - size.X * rect.Pivot.X, pivot.Y - size.Y * rect.Pivot.Y, size.X, size.Y);
    }
}

/// <summary>
/// Scales a canvas with the screen: the factor blends the width ratio and the height ratio to the reference
/// resolution on a logarithmic scale, so a match of 0.5 on a screen twice as wide gives the geometric middle.
/// </summary>
public sealed class CanvasScaler : Component
{
    public Vector2 ReferenceResolution { get; set; } = new(1920, 1080);

    /// <summary>0 follows the width, 1 the height.</summary>
    public float MatchWidthOrHeight { get; set; } = 0.5f;

    public float ScaleFactor
    {
        get
        {
            var logWidth = MathF.Log2(Screen.Width / ReferenceResolution.X);
            var logHeight = MathF.Log2(Screen.Height / ReferenceResolution.Y);
            return MathF.Pow(2, logWidth + (logHeight - logWidth) * Math.Clamp(MatchWidthOrHeight, 0, 1));
        }
    }
}
