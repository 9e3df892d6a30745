namespace Quillby.Engine;

/// <summary>
/// Textures uploaded ahead of the scene that will use them, so a background load can spread its uploads over
/// frames. <see cref="PixelImage.ToTexture"/> takes a staged texture instead of uploading again; what the new
/// scene did not take is released a frame after it started.
/// </summary>
public sealed class StagedTextures
{
    private readonly Dictionary<PixelImage, Texture> staged = new(ReferenceEqualityComparer.Instance);

    public int Count => staged.Count;

    /// <summary>Uploads the image now, on the main thread; staging it twice uploads it once.</summary>
    public void Stage(PixelImage image)
    {
        if (!staged.ContainsKey(image)) staged[image] = new Texture(image.Width, image.Height, image.Rgba);
    }

    internal Texture? Take(PixelImage image) => staged.Remove(image, out var texture) ? texture : null;

    internal void ReleaseUntaken()
    {
        foreach (var texture in staged.Values) texture.Release();
        staged.Clear();
    }
}
