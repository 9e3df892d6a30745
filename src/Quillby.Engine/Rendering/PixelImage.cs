using System.Runtime.CompilerServices;

namespace Quillby.Engine;

/// <summary>
/// Decoded pixels in memory: RGBA bytes with straight alpha, rows from the top down. Made anywhere, uploaded on the
/// main thread. The bytes are not changed once the image is made: what is learnt from them is kept.
/// </summary>
public sealed record PixelImage(int Width, int Height, byte[] Rgba)
{
    private Coverage? coverage;

    // A copy made with "with" may have other bytes: it learns them afresh rather than inheriting the analysis.
    private PixelImage(PixelImage original)
    {
        (Width, Height, Rgba) = (original.Width, original.Height, original.Rgba);
    }

    /// <summary>Where the image is visible and whether it is opaque, worked out once, on whichever thread asks first.</summary>
    internal Coverage Analysis => coverage ??= Coverage.Of(Width, Height, Rgba);

    /// <summary>Works out here what uploading the image would otherwise work out on the main thread.</summary>
    public PixelImage Analyse()
    {
        _ = Analysis;
        return this;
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
