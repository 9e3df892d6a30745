namespace Quillby.Engine;

/// <summary>Decoded pixels in memory: RGBA bytes with straight alpha, rows from the top down. Made anywhere, uploaded on the main thread.</summary>
public sealed record PixelImage(int Width, int Height, byte[] Rgba)
{
    public Texture ToTexture(FilterMode filter = FilterMode.Bilinear) => new(Width, Height, Rgba, filter);
}
