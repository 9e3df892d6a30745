/// <summary>
/// The sizes of the parts' paint buffers, the render targets a part's paint goes into: finer than the part's texture,
/// so a stroke's rim stays soft when the part is drawn large.
/// </summary>
public static class PaintBuffers
{
    /// <summary>
    /// Texels of paint buffer per texel of the part's texture, along each side, as a fraction. The texture is drawn at
    /// the picture's own texels per unit, which the saved picture keeps; a third more is about what a 1080-pixel screen
    /// shows of the largest part at its own framing (85 against 90-100 pixels a unit), so a stroke's rim stays soft
    /// there; twice the texture would hold 2.25 times the texels for no finer paint on screen.
    /// </summary>
    public const int Scale = 4, ScaleOf = 3;

    /// <summary>A buffer is RGBA, a byte per channel.</summary>
    public const int BytesPerTexel = 4;

    /// <summary>The paint buffer of a part whose texture is <paramref name="textureWidth"/> by <paramref name="textureHeight"/>.</summary>
    public static (int Width, int Height) For(int textureWidth, int textureHeight) => (Side(textureWidth), Side(textureHeight));

    /// <summary>The buffer's side for a texture's side, rounded to the nearest texel.</summary>
    public static int Side(int textureSide) => (textureSide * Scale + 1) / ScaleOf;

    /// <summary>A texture side whose buffer is <paramref name="bufferSide"/> exactly, for a multiple of <see cref="Scale"/>.</summary>
    public static int TextureSide(int bufferSide) => bufferSide * ScaleOf / Scale;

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
