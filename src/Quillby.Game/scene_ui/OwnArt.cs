using Quillby.Engine;

/// <summary>
/// Interface art for an overlay that lives outside a menu scene's art (the grown-ups' question, the rest screen): drawn
/// once per run from the shipped SVG (or found drawn ahead) into textures that the overlay keeps and releases. A missing file is named once and the
/// overlay draws without it.
/// </summary>
internal sealed class OwnArt
{
    private readonly List<Texture> textures = [];

    public Sprite? Load(string svg, int width, int height)
    {
        var path = Path.Combine(App.AssetsFolder, "ui", svg);
        try
        {
            var texture = InterfaceAssets.Image(path, width, height).ToTexture();
            textures.Add(texture);
            return Sprite.Create(texture, 1);
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            Log.Warning($"Drawn without {svg}: {e.Message}");
            return null;
        }
    }

    public void Release()
    {
        foreach (var t in textures) t.Release();
        textures.Clear();
    }
}
