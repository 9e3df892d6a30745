namespace Quillby.Engine;

/// <summary>Decoded pixels in memory: RGBA bytes with straight alpha, rows from the top down. Made anywhere, uploaded on the main thread.</summary>
public sealed record PixelImage(int Width, int Height, byte[] Rgba)
{
    /// <summary>The texture staged for this image by a background load, or a fresh upload.</summary>
    public Texture ToTexture(FilterMode filter = FilterMode.Bilinear)
    {
        if (EngineHost.Current.StagedTextures.Take(this) is not { } staged) return new(Width, Height, Rgba, filter);
        staged.FilterMode = filter;
        return staged;
    }
}
