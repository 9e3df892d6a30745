using Quillby.Engine;

namespace Quillby.Ads;

/// <summary>
/// The house network's posters, drawn as SVG in the game's own art and shipped in the ads folder; all are rasterised
/// when the network starts, so the memory they take is the same from then on. A missing or broken file is named in
/// one error and its ad shows a plain poster instead.
/// </summary>
public sealed class HouseCreatives
{
    private readonly Dictionary<AdKind, Sprite?> sprites = [];

    /// <param name="art">Where the posters' pixels are kept between launches, so a later start decodes them instead of drawing them again.</param>
    public HouseCreatives(string folder, Logger log, RasterCache? art = null)
    {
        foreach (var kind in Enum.GetValues<AdKind>()) sprites[kind] = Rasterize(folder, kind, log, art ?? RasterCache.None);
    }

    public static string FileFor(AdKind kind) => kind switch
    {
        AdKind.Banner => "banner.svg",
        AdKind.Interstitial => "interstitial.svg",
        _ => "rewarded.svg",
    };

    public string NameFor(AdKind kind) => Path.GetFileNameWithoutExtension(FileFor(kind));

    /// <summary>The poster of the kind, or none when it cannot be drawn.</summary>
    public Sprite? For(AdKind kind) => sprites[kind];

    private static Sprite? Rasterize(string folder, AdKind kind, Logger log, RasterCache art)
    {
        var path = Path.Combine(folder, FileFor(kind));
        var (w, h) = kind == AdKind.Banner ? (960, 150) : (1280, 720);
        Sprite? sprite = null;
        try { sprite = Sprite.Create(art.Rasterize(new RasterRequest(path, w, h)).ToTexture(), 1); }
        catch (InvalidDataException e) { log.Error($"House ad poster missing: {e.Message}"); }
        return sprite;
    }

    public void Release()
    {
        foreach (var s in sprites.Values) s?.Texture.Release();
    }
}
