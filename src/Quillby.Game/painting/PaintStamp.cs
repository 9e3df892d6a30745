using System.Numerics;
using Quillby.Engine;

/// <summary>
/// Where in a paint buffer the next stamp can change texels, read from the parameters the brush wrote into the
/// paint material. The paint shader leaves everything outside the stamp as it was, so a pass and a copy limited to
/// this rectangle give the same buffer as full-buffer ones, at a fraction of the cost on large parts.
/// </summary>
internal static class PaintStamp
{
    public static TexelRect Region(Material paintMaterial, int width, int height)
    {
        var whole = new TexelRect(0, 0, width, height);
        var bounds = paintMaterial.GetVector(PaintParameters.SpriteBounds);
        var position = paintMaterial.GetVector(PaintParameters.BrushPosition);
        var span = bounds.Y - bounds.X;
        if (!(span > 0) || !Matrix4x4.Invert(paintMaterial.GetMatrix(PaintParameters.TRSMatrix), out var inverse)) return whole;

        // The shader samples the brush at TRS × (offset from the centre) + 0.5; the brush square's corners bound the stamp.
        var reach = Vector2.Zero;
        foreach (var corner in (ReadOnlySpan<Vector2>)[new(-0.5f, -0.5f), new(0.5f, -0.5f), new(-0.5f, 0.5f), new(0.5f, 0.5f)])
            reach = Vector2.Max(reach, Vector2.Abs(Vector2.TransformNormal(corner, inverse)));

        var x0 = MathF.Floor((position.X - reach.X - bounds.X) / span * width) - 1;
        var x1 = MathF.Ceiling((position.X + reach.X - bounds.X) / span * width) + 1;
        var y0 = MathF.Floor((position.Y - reach.Y - bounds.X) / span * height) - 1;
        var y1 = MathF.Ceiling((position.Y + reach.Y - bounds.X) / span * height) + 1;
        if (!float.IsFinite(x0) || !float.IsFinite(x1) || !float.IsFinite(y0) || !float.IsFinite(y1)) return whole;
        x0 = Math.Max(x0, 0);
        y0 = Math.Max(y0, 0);
        x1 = Math.Min(x1, width);
        y1 = Math.Min(y1, height);
        return x1 <= x0 || y1 <= y0 ? default : new TexelRect((int)x0, (int)y0, (int)(x1 - x0), (int)(y1 - y0));
    }
}
