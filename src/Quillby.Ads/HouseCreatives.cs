using Quillby.Engine;

namespace Quillby.Ads;

/// <summary>
/// The house network's posters, drawn as SVG in the game's own art and shipped in the ads folder; all are rasterised
/// when the network starts, so the memory they take is the same from then on. A missing or broken file is named in
/// one error and its ad shows a plain poster instead. A scene's background load may draw them ahead on a worker
/// (<see cref="Preload"/>), and the network that starts next only uploads them.
/// </summary>
public sealed class HouseCreatives
{
    private static readonly object Gate = new();
    private static readonly Dictionary<RasterRequest, PixelImage> Preloaded = [];
    // Networks running; while one is, its posters are made and a preload would only hold a second copy.
    private static int running;

    private readonly Dictionary<AdKind, Sprite?> sprites = [];
    private bool released;

    /// <param name="art">Where the posters' pixels are kept between launches, so a later start decodes them instead of drawing them again.</param>
    public HouseCreatives(string folder, Logger log, RasterCache? art = null)
    {
        Interlocked.Increment(ref running);
        foreach (var kind in Enum.GetValues<AdKind>()) sprites[kind] = Rasterize(folder, kind, log, art ?? RasterCache.None);
    }

    /// <summary>
    /// Draws the posters on the calling thread for the next network to start, unless one is running. A poster that
    /// cannot be drawn is left for that network, which names it.
    /// </summary>
    public static void Preload(string folder, RasterCache art)
    {
        foreach (var kind in Enum.GetValues<AdKind>())
        {
            var request = RequestFor(folder, kind);
            lock (Gate)
                if (running > 0 || Preloaded.ContainsKey(request)) continue;
            PixelImage image;
            try { image = art.Rasterize(request); }
            catch (InvalidDataException) { continue; }
            lock (Gate)
                if (running == 0) Preloaded[request] = image;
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

    /// <summary>Forgets what was drawn ahead and the networks counted as running, for a fresh start in one process.</summary>
    public static void ResetStatics()
    {
        lock (Gate)
        {
            Preloaded.Clear();
            running = 0;
        }
    }

    /// <summary>The posters drawn ahead and not yet taken, which a background load may upload over its frames.</summary>
    public static PixelImage[] PreloadedPosters()
    {
        lock (Gate) return [.. Preloaded.Values];
    }

    private static RasterRequest RequestFor(string folder, AdKind kind)
    {
        var (w, h) = kind == AdKind.Banner ? (960, 150) : (1280, 720);
        return new RasterRequest(Path.Combine(folder, FileFor(kind)), w, h);
    }

    private static Sprite? Rasterize(string folder, AdKind kind, Logger log, RasterCache art)
    {
        var request = RequestFor(folder, kind);
        PixelImage? image;
        lock (Gate) Preloaded.Remove(request, out image);
        Sprite? sprite = null;
        try { sprite = Sprite.Create((image ?? art.Rasterize(request)).ToTexture(), 1); }
        catch (InvalidDataException e) { log.Error($"House ad poster missing: {e.Message}"); }
        return sprite;
    }

    public void Release()
    {
        if (released) return;
        released = true;
        Interlocked.Decrement(ref running);
        foreach (var s in sprites.Values) s?.Texture.Release();
    }
}
