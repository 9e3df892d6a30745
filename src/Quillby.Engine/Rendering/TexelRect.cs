namespace Quillby.Engine;

/// <summary>A rectangle of whole texels: X and Y are its minimum corner, counted from the bottom-left texel.</summary>
public readonly record struct TexelRect(int X, int Y, int Width, int Height)
{
    public int XMax => X + Width;
    public int YMax => Y + Height;
    public bool IsEmpty => Width <= 0 || Height <= 0;

    public static TexelRect Whole(Texture texture) => new(0, 0, texture.Width, texture.Height);

    /// <summary>This rectangle cut down to the texture's area; empty when they do not overlap.</summary>
    public TexelRect ClampTo(Texture texture)
    {
        var x0 = Math.Clamp(X, 0, texture.Width);
        var y0 = Math.Clamp(Y, 0, texture.Height);
        var x1 = Math.Clamp(XMax, 0, texture.Width);
        var y1 = Math.Clamp(YMax, 0, texture.Height);
        return new TexelRect(x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>The smallest rectangle holding both; an empty one adds nothing.</summary>
    public TexelRect Union(TexelRect other)
    {
        if (other.IsEmpty) return this;
        if (IsEmpty) return other;
        var (x0, y0) = (Math.Min(X, other.X), Math.Min(Y, other.Y));
        return new TexelRect(x0, y0, Math.Max(XMax, other.XMax) - x0, Math.Max(YMax, other.YMax) - y0);
    }

    /// <summary>What the two share; empty (of no size) when they do not overlap.</summary>
    public TexelRect Intersect(TexelRect other)
    {
        var (x0, y0) = (Math.Max(X, other.X), Math.Max(Y, other.Y));
        var (x1, y1) = (Math.Min(XMax, other.XMax), Math.Min(YMax, other.YMax));
        return x1 <= x0 || y1 <= y0 ? default : new TexelRect(x0, y0, x1 - x0, y1 - y0);
    }
}
