using System.Numerics;
using Quillby.Engine;

namespace Library.Extensions;

/// <summary>Shape copies and bounds overlap of 2D colliders.</summary>
public static class Collider2DExtension
{
    // The overlap test is in x and y only; this z range takes in any depth.
    private const float DepthReach = 999f;

    /// <summary>
    /// Copies the shape (box size, polygon points or circle radius) and the offset of <paramref name="sourceCollider"/>.
    /// Colliders of different kinds are refused before anything changes.
    /// </summary>
    public static void CopyFrom(this Collider2D destCollider, Collider2D sourceCollider)
    {
        switch (sourceCollider)
        {
            case BoxCollider2D box:
                As<BoxCollider2D>(destCollider, sourceCollider).Size = box.Size;
                break;
            case PolygonCollider2D polygon:
                As<PolygonCollider2D>(destCollider, sourceCollider).Points = [.. polygon.Points];
                break;
            case CircleCollider2D circle:
                As<CircleCollider2D>(destCollider, sourceCollider).Radius = circle.Radius;
                break;
        }
        destCollider.Offset = sourceCollider.Offset;
    }

    /// <summary>Whether the bounds overlap in x and y, whatever the depths of the two objects.</summary>
    public static bool IsOverlapping(this Collider2D thisCollider, Collider2D otherCollider)
    {
        var own = thisCollider.Bounds;
        var flat = Bounds.FromMinMax(own.Min with { Z = -DepthReach }, own.Max with { Z = DepthReach });
        return flat.Intersects(otherCollider.Bounds);
    }

    private static T As<T>(Collider2D destination, Collider2D source) where T : Collider2D =>
        destination as T ?? throw new ArgumentException(
            $"Cannot copy the shape of {source} into {destination}: the collider kinds differ",
            nameof(destination));
}
