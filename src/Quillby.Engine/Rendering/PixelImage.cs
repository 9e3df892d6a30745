using System.Runtime.CompilerServices;

namespace Quillby.Engine;

/// <summary>
/// Decoded pixels in memory: RGBA bytes with straight alpha, rows from the top down. Made anywhere, uploaded on the
/// main thread. The bytes are not changed once the image is made: what is learnt from them is kept.
/// </summary>
public sealed record PixelImage(int Width, int Height, byte[] Rgba)
{
    /// <summary>Alpha at or below this is the faint haze at the art's edge, not the art itself.</summary>
    public const byte ShownAlpha = 8;

    private Coverage? coverage;
    private StrongBox<TexelRect>? shown;

    // A copy made with "with" may have other bytes: it learns them afresh rather than inheriting the analysis.
    private PixelImage(PixelImage original)
    {
        (Width, Height, Rgba) = (original.Width, original.Height, original.Rgba);
    }

    /// <summary>Where the image is visible and whether it is opaque, worked out once, on whichever thread asks first.</summary>
    internal Coverage Analysis => coverage ??= Coverage.Of(Width, Height, Rgba);

    /// <summary>
    /// The smallest rectangle of texels holding every texel with alpha above <see cref="ShownAlpha"/> (empty when there
    /// is none): where the art can be seen. Worked out once, on whichever thread asks first.
    /// </summary>
    public TexelRect ShownArea => (shown ??= new StrongBox<TexelRect>(FindShown())).Value;

    /// <summary>Works out here what uploading the image, or placing things beside it, would otherwise work out on the main thread.</summary>
    public PixelImage Analyse()
    {
        _ = Analysis;
        _ = ShownArea;
        return this;
    }

    private TexelRect FindShown()
    {
        if (Rgba.Length != (long)Width * Height * 4) return default;
        int x0 = Width, x1 = -1, y0 = Height, y1 = -1;
        for (var y = 0; y < Height; y++)
        {
            var row = Rgba.AsSpan(y * Width * 4, Width * 4);
            var first = -1;
            for (var x = 0; x < Width; x++)
                if (row[x * 4 + 3] > ShownAlpha) { first = x; break; }
            if (first < 0) continue;
            var last = first;
            for (var x = Width - 1; x > first; x--)
                if (row[x * 4 + 3] > ShownAlpha) { last = x; break; }
            (x0, x1, y0, y1) = (Math.Min(x0, first), Math.Max(x1, last), Math.Min(y0, y), y);
        }
        return x1 < 0 ? default : new TexelRect(x0, y0, x1 - x0 + 1, y1 - y0 + 1);
    }

    /// <summary>The texture staged for this image by a background load, or a fresh upload.</summary>
    public Texture ToTexture(FilterMode filter = FilterMode.Bilinear)
    {
        if (EngineHost.Current.StagedTextures.Take(this) is not { } staged) return new(this, filter);
        staged.FilterMode = filter;
        return staged;
    }

    // The same pixels are the same image, whether or not either has been analysed.
    public bool Equals(PixelImage? other) =>
        other is not null && Width == other.Width && Height == other.Height && ReferenceEquals(Rgba, other.Rgba);

    public override int GetHashCode() => HashCode.Combine(Width, Height, RuntimeHelpers.GetHashCode(Rgba));
}

/// <summary>What drawing an image needs to know of its texels: where it can change pixels, and whether it hides what is under it.</summary>
internal sealed record Coverage(VisibleRegions? Regions, bool Opaque)
{
    // Bytes of the wrong length learn nothing; the texture made of them says what is wrong.
    public static Coverage Of(int width, int height, ReadOnlySpan<byte> rgba) =>
        rgba.Length == (long)width * height * 4 ? new(VisibleRegions.Find(width, height, rgba, out var opaque), opaque) : new(null, false);
}
