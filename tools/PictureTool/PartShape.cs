using System.Numerics;
using Quillby.Engine;

/// <summary>A part's rasterised sprite read as a shape in picture space: where it is opaque, and where its edge runs.</summary>
internal sealed class PartShape
{
    private readonly PicturePart part;
    private readonly PixelImage image;
    private readonly float texel;
    private readonly int minX, minY, maxX, maxY;

    public PartShape(PicturePart part, PixelImage image)
    {
        this.part = part;
        this.image = image;
        texel = part.Size.X / image.Width;
        (minX, minY, maxX, maxY) = (image.Width, image.Height, -1, -1);
        for (var y = 0; y < image.Height; y++)
            for (var x = 0; x < image.Width; x++)
                if (Opaque(x, y)) (minX, minY, maxX, maxY) = (Math.Min(minX, x), Math.Min(minY, y), Math.Max(maxX, x), Math.Max(maxY, y));
    }

    public bool IsEmpty => maxX < 0;

    /// <summary>How much wider the square is than the art's longer side, in world units.</summary>
    public float Slack => part.Size.X - Math.Max(maxX - minX + 1, maxY - minY + 1) * texel;

    /// <summary>How far the point lies inside the part's edge, in world units (at most 2 units are searched); null when it is off the part.</summary>
    public float? DistanceToEdge(float x, float y)
    {
        var (cx, cy) = ToTexel(x, y);
        if (!Opaque(cx, cy)) return null;
        var radius = (int)MathF.Ceiling(2 / texel);
        var best = radius * radius;
        for (var dy = -radius; dy <= radius; dy++)
            for (var dx = -radius; dx <= radius; dx++)
                if (dx * dx + dy * dy < best && !Opaque(cx + dx, cy + dy)) best = dx * dx + dy * dy;
        return MathF.Sqrt(best) * texel;
    }

    /// <summary>The point of the part's edge furthest from every control point, and that distance in world units.</summary>
    public (float Gap, Vector2 At) LargestGap(IReadOnlyList<Vector2> points)
    {
        var worst = (Gap: 0f, At: Vector2.Zero);
        var step = Math.Max(1, image.Width / 512);
        for (var y = minY; y <= maxY; y += step)
            for (var x = minX; x <= maxX; x += step)
            {
                if (!Opaque(x, y) || (Opaque(x - 1, y) && Opaque(x + 1, y) && Opaque(x, y - 1) && Opaque(x, y + 1))) continue;
                var at = ToWorld(x, y);
                var gap = points.Min(p => Vector2.Distance(at, p));
                if (gap > worst.Gap) worst = (gap, at);
            }
        return worst;
    }

    private bool Opaque(int x, int y) =>
        x >= 0 && y >= 0 && x < image.Width && y < image.Height && image.Rgba[(y * image.Width + x) * 4 + 3] > 128;

    private (int X, int Y) ToTexel(float x, float y) =>
        ((int)MathF.Floor(((x - part.Position.X) / part.Size.X + 0.5f) * image.Width),
         (int)MathF.Floor((0.5f - (y - part.Position.Y) / part.Size.Y) * image.Height));

    private Vector2 ToWorld(int x, int y) =>
        new(part.Position.X + ((x + 0.5f) / image.Width - 0.5f) * part.Size.X,
            part.Position.Y + (0.5f - (y + 0.5f) / image.Height) * part.Size.Y);
}
