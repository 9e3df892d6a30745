using System.Numerics;

namespace Quillby.Engine;

/// <summary>
/// Placement of an interface element inside its parent's rectangle. Anchors are fractions of the parent's
/// rectangle with the bottom-left origin; the size delta is added to the anchored area's size.
/// </summary>
public sealed class RectTransform : Transform
{
    internal RectTransform(SceneObject owner) : base(owner) { }

    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 SizeDelta { get; set; } = new(100, 100);

    /// <summary>Position of the pivot relative to the anchor reference point, in interface units.</summary>
    public Vector2 AnchoredPosition { get; set; }

    /// <summary>The anchored position with the local depth as z.</summary>
    public Vector3 AnchoredPosition3D
    {
        get => new(AnchoredPosition, LocalPosition.Z);
        set
        {
            AnchoredPosition = new Vector2(value.X, value.Y);
            LocalPosition = LocalPosition with { Z = value.Z };
        }
    }

    /// <summary>This element's rectangle, in the coordinates of a parent rectangle of the given size whose lower-left corner is the origin.</summary>
    public Rect RectInParent(Vector2 parentSize)
    {
        var anchorLo = AnchorMin * parentSize;
        var anchorHi = AnchorMax * parentSize;
        var size = anchorHi - anchorLo + SizeDelta;
        var reference = anchorLo + (anchorHi - anchorLo) * Pivot;
        var min = reference + AnchoredPosition - size * Pivot;
        return new Rect(min.X, min.Y, size.X, size.Y);
    }

    /// <summary>Anchors, pivot, position and size in one step, as an editor's rect tool sets them.</summary>
    public RectTransform Place(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size)
    {
        (AnchorMin, AnchorMax, Pivot) = (anchorMin, anchorMax, pivot);
        (AnchoredPosition, SizeDelta) = (position, size);
        return this;
    }

    /// <summary>Fills the parent's rectangle; the pivot and anchored position are left as they are.</summary>
    public RectTransform Stretch()
    {
        (AnchorMin, AnchorMax, SizeDelta) = (Vector2.Zero, Vector2.One, Vector2.Zero);
        return this;
    }

    public override string ToString() => $"{Name} (RectTransform)";
}
