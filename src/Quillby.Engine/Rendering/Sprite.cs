using System.Numerics;

namespace Quillby.Engine;

/// <summary>
/// A rectangle of a texture shown in the world: its texture rectangle in texels (from the bottom-left),
/// its pivot as a fraction of the rectangle, and how many texels make one world unit.
/// </summary>
public sealed class Sprite
{
    public Sprite(Texture texture, Rect textureRect, Vector2 pivot, float pixelsPerUnit)
    {
        if (pixelsPerUnit <= 0) throw new ArgumentOutOfRangeException(nameof(pixelsPerUnit), "Pixels per unit must be positive");
        Texture = texture;
        TextureRect = textureRect;
        Pivot = pivot;
        PixelsPerUnit = pixelsPerUnit;
        var size = new Vector3(textureRect.Width / pixelsPerUnit, textureRect.Height / pixelsPerUnit, 0);
        var centre = new Vector3((0.5f - pivot.X) * size.X, (0.5f - pivot.Y) * size.Y, 0);
        Bounds = new Bounds(centre, size / 2);
    }

    /// <summary>The whole texture with the pivot at its centre.</summary>
    public static Sprite Create(Texture texture, float pixelsPerUnit) =>
        new(texture, new Rect(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f), pixelsPerUnit);

    /// <summary>What the sprite is called, for logs and lists (the art file it came from, for instance).</summary>
    public string Name { get; init; } = "";

    public Texture Texture { get; }
    public Rect TextureRect { get; }
    public Vector2 Pivot { get; }
    public float PixelsPerUnit { get; }

    /// <summary>The sprite's box in its own space (world units, from the pivot).</summary>
    public Bounds Bounds { get; }

    /// <summary>The texture rectangle in texture coordinates (0 to 1).</summary>
    public Rect UvRect => new(TextureRect.X / Texture.Width, TextureRect.Y / Texture.Height,
        TextureRect.Width / Texture.Width, TextureRect.Height / Texture.Height);
}
