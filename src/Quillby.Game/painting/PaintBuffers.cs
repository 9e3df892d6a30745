/// <summary>
/// The sizes of the parts' paint buffers, the render targets a part's paint goes into: finer than the part's texture,
/// so a stroke's rim stays soft when the part is drawn large.
/// </summary>
public static class PaintBuffers
{
    /// <summary>
    /// Texels of paint buffer per texel of the part's texture, along each side. The texture is drawn at the
    /// picture's own texels per unit, which the saved picture keeps; twice that stays finer than a 1080-pixel screen
    /// shows the closest framing (about 75 pixels a unit), at a quarter of the memory of four times.
    /// </summary>
    public const int Scale = 2;

    /// <summary>A buffer is RGBA, a byte per channel.</summary>
    public const int BytesPerTexel = 4;

    /// <summary>The paint buffer of a part whose texture is <paramref name="textureWidth"/> by <paramref name="textureHeight"/>.</summary>
    public static (int Width, int Height) For(int textureWidth, int textureHeight) => (Scale * textureWidth, Scale * textureHeight);

    /// <summary>The buffers of the picture's own parts, in the order of "parts".</summary>
    public static IEnumerable<(int Width, int Height)> Of(PictureData data) =>
        data.Parts.Select(p => PictureLoader.TextureSize(p, data)).Select(s => For(s.Width, s.Height));

    /// <summary>The buffers of the picture's parts and then of each toy's, in the order the picture's template makes them.</summary>
    public static IEnumerable<(int Width, int Height)> Of(LoadedPicture picture) =>
        Of(picture.Data).Concat(picture.Toys.OfType<LoadedPicture>().SelectMany(Of));

    public static long Bytes(int textureWidth, int textureHeight)
    {
        var (w, h) = For(textureWidth, textureHeight);
        return (long)BytesPerTexel * w * h;
    }

    public static long BytesOf(PictureData data) => Of(data).Sum(b => (long)BytesPerTexel * b.Width * b.Height);

    public static long BytesOf(LoadedPicture picture) => Of(picture).Sum(b => (long)BytesPerTexel * b.Width * b.Height);
}
