using Quillby.Engine;

namespace Quillby.Ads;

/// <summary>
/// The house network's posters, drawn as SVG in the game's own art and shipped in the ads folder; all are rasterised
/// when the network starts, so the memory they take is the same from then on. A missing or broken file is named in
/// one error and its ad shows a plain poster instead. A scene's background load may draw them ahead on a worker
/// (<see cref="Preload"/>) into the run's asset service, and the network that starts next only uploads them.
/// </summary>
public sealed class HouseCreatives
{
    private readonly Dictionary<AdKind, Sprite?> sprites = [];
    private readonly Running running;
    private bool released;

    /// <param name="assets">Where posters drawn ahead wait for the network; it takes them from there.</param>
    /// <param name="art">Where the posters' pixels are kept between launches, so a later start decodes them instead of drawing them again.</param>
    public HouseCreatives(string folder, Logger log, AssetService assets, RasterCache? art = null)
    {
        running = RunningIn(assets);
        Interlocked.Increment(ref running.Networks);
        foreach (var kind in Enum.GetValues<AdKind>()) sprites[kind] = Rasterize(assets, folder, kind, log, art ?? RasterCache.None);
    }

    /// <summary>
    /// Draws the posters on the calling thread for the next network to start, unless one is running. A poster that
    /// cannot be drawn is left for that network, which names it.
    /// </summary>
    public static void Preload(AssetService assets, string folder, RasterCache art)
    {
        var running = RunningIn(assets);
        foreach (var kind in Enum.GetValues<AdKind>())
        {
            if (Volatile.Read(ref running.Networks) > 0) return;
            var request = RequestFor(folder, kind);
            try { assets.Load(new Poster(request), () => art.Rasterize(request)); }
            catch (InvalidDataException) { continue; }
            // A network that started meanwhile made its own.
            if (Volatile.Read(ref running.Networks) > 0) assets.Forget(new Poster(request));
        }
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

    /// <summary>The posters drawn ahead and not yet taken, which a background load may upload over its frames.</summary>
    public static PixelImage[] PreloadedPosters(AssetService assets, string folder) =>
        [.. Enum.GetValues<AdKind>().Select(k => assets.Loaded<PixelImage>(new Poster(RequestFor(folder, k)))).OfType<PixelImage>()];

    private sealed record Poster(RasterRequest Request);

    /// <summary>The networks running in one run; while one is, its posters are made and a preload would only hold a second copy.</summary>
    private sealed class Running
    {
        public int Networks;
    }

    private static Running RunningIn(AssetService assets) => assets.Load(typeof(Running), () => new Running());

    private static RasterRequest RequestFor(string folder, AdKind kind)
    {
        var (w, h) = kind == AdKind.Banner ? (960, 150) : (1280, 720);
        return new RasterRequest(Path.Combine(folder, FileFor(kind)), w, h);
    }

    private static Sprite? Rasterize(AssetService assets, string folder, AdKind kind, Logger log, RasterCache art)
    {
        var request = RequestFor(folder, kind);
        var image = assets.Loaded<PixelImage>(new Poster(request));
        assets.Forget(new Poster(request));
        Sprite? sprite = null;
        try { sprite = Sprite.Create((image ?? art.Rasterize(request)).ToTexture(), 1); }
        catch (InvalidDataException e) { log.Error($"House ad poster missing: {e.Message}"); }
        return sprite;
    }

    public void Release()
    {
        if (released) return;
        released = true;
        Interlocked.Decrement(ref running.Networks);
        foreach (var s in sprites.Values) s?.Texture.Release();
    }
}
