using Quillby.Engine;

/// <summary>Owns the textures a picture uploaded and releases them when the picture leaves the scene.</summary>
public sealed class PictureTextures : Component
{
    private readonly List<Texture> textures = [];

    public Texture Upload(PixelImage image)
    {
        var texture = image.ToTexture();
        textures.Add(texture);
        return texture;
    }

    protected override void OnDestroyed()
    {
        foreach (var t in textures) t.Release();
        textures.Clear();
    }
}
