using System.Numerics;

namespace Quillby.Engine;

/// <summary>A 2D shape on a scene object, in its local space, that pointer presses and overlap tests use.</summary>
public abstract class Collider2D : Component
{
    public Vector2 Offset { get; set; }

    /// <summary>World-space bounds of the shape; z spans the object's depth only.</summary>
    public abstract Bounds Bounds { get; }

    /// <summary>Whether a world point (x, y) lies inside the shape.</summary>
    public abstract bool OverlapPoint(Vector2 world);

    /// <summary>The active collider under a world point nearest to the camera; among equals, the one made last lies on top.</summary>
    internal static Collider2D? TopmostAt(Vector2 world)
    {
        Collider2D? hit = null;
        var colliders = EngineHost.Current.Components.Colliders;
        for (var i = 0; i < colliders.Count; i++)
        {
            var col = colliders[i];
            if (col.IsActiveAndEnabled && col.OverlapPoint(world) && (hit is null || col.Transform.Position.Z <= hit.Transform.Position.Z))
                hit = col;
        }
        return hit;
    }

    protected Vector2 ToLocal(Vector2 world)
    {
        var local = Transform.InverseTransformPoint(new Vector3(world, Transform.Position.Z));
        return new Vector2(local.X, local.Y) - Offset;
    }

    protected Bounds BoundsOf(ReadOnlySpan<Vector2> localPoints)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in localPoints)
        {
            var w = Transform.TransformPoint(new Vector3(p + Offset, 0));
            min = Vector3.Min(min, w);
            max = Vector3.Max(max, w);
        }
        return Bounds.FromMinMax(min, max);
    }
}

public sealed class BoxCollider2D : Collider2D
{
    public Vector2 Size { get; set; } = Vector2.One;

    public override Bounds Bounds
    {
        get
        {
            var h = Size / 2;
            return BoundsOf([new(-h.X, -h.Y), new(h.X, -h.Y), new(h.X, h.Y), new(-h.X, h.Y)]);
        }
    }

    public override bool OverlapPoint(Vector2 world)
    {
        var p = ToLocal(world);
        return MathF.Abs(p.X) <= Size.X / 2 && MathF.Abs(p.Y) <= Size.Y / 2;
    }
}

public sealed class CircleCollider2D : Collider2D
{
    public float Radius { get; set; } = 0.5f;

    public override Bounds Bounds
    {
        get
        {
            var scale = Transform.LossyScale;
            var r = Radius * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Y));
            var c = Transform.TransformPoint(new Vector3(Offset, 0));
            return new Bounds(c, new Vector3(r, r, 0));
        }
    }

    public override bool OverlapPoint(Vector2 world) => ToLocal(world).Length() <= Radius;
}

public sealed class PolygonCollider2D : Collider2D
{
    public List<Vector2> Points { get; set; } = [new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0.5f, 0.5f), new(-0.5f, 0.5f)];

    public override Bounds Bounds => BoundsOf(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(Points));

    public override bool OverlapPoint(Vector2 world)
    {
        // Even-odd rule: count edge crossings of a ray towards +x.
        var p = ToLocal(world);
        var inside = false;
        for (int i = 0, j = Points.Count - 1; i < Points.Count; j = i++)
        {
            var a = Points[i];
            var b = Points[j];
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
        }
        return inside;
    }
}
