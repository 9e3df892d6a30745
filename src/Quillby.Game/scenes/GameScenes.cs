using Quillby.Engine;

/// <summary>Every scene of the game, built from one assets folder: the splash first, then home, selection, settings and paint.</summary>
public sealed class GameScenes
{
    public static readonly string[] Names = [SplashScene.Name, HomeScene.Name, SelectionScene.Name, SettingsScene.Name, PaintScene.Name, GalleryScene.Name];

    private readonly string assets;
    private readonly PaintScene paint;
    private readonly PictureThumbnails thumbnails;
    private readonly RasterCache art;

    /// <param name="cacheFolder">The user's cache folder, where rasterised art is kept between launches.</param>
    /// <param name="dataFolder">The user's data folder, whose shelf holds the pages a grown-up added; none without one.</param>
    /// <param name="service">Where the scenes' files load, made before the host that will own it; the running host's when not given.</param>
    public GameScenes(string assetsFolder, string cacheFolder, string? dataFolder = null, AssetService? service = null)
    {
        assets = assetsFolder;
        var pictures = Path.Combine(assets, "pictures");
        art = new RasterCache(Path.Combine(cacheFolder, "art"));
        paint = new PaintScene(pictures, art, dataFolder is null ? null : PageShelf.In(dataFolder), service);
        thumbnails = new PictureThumbnails(paint);
    }

    /// <summary>The pictures to choose from, in selection order.</summary>
    public IReadOnlyList<string> Catalogue => paint.Catalogue;

    public static void Register(EngineHost host) =>
        new GameScenes(host.App.AssetsFolder, host.Options.CacheFolder, host.Options.DataFolder, host.Assets).RegisterAll(host);

    public void RegisterAll(EngineHost host)
    {
        SoundVolumes.Apply(host);
        var (data, gallery) = (host.App.DataFolder, PictureGallery.Folder);
        BackgroundWork.Run(() =>
        {
            Leftovers.ClearData(data, gallery);
            Leftovers.ClearExports(PictureExport.PicturesFolder());
        });
        host.Scenes.Register(new SplashScene(assets).Definition);
        host.Scenes.Register(new HomeScene(assets, thumbnails).Definition);
        host.Scenes.Register(new SelectionScene(assets, thumbnails, () => paint.Prefetch(), paint).Definition);
        host.Scenes.Register(new SettingsScene(assets).Definition);
        host.Scenes.Register(paint.Definition);
        host.Scenes.Register(new GalleryScene(assets, art).Definition);
        SwitchScanning.Apply(host);
    }

    /// <summary>
    /// Starts on workers the slow part of opening the scene (decoding its art and sounds), so that a launch straight
    /// into it does that work while the window opens; the scene's build then finds it done. Already complete for
    /// scenes that have nothing slow to start.
    /// </summary>
    public Task Prefetch(string scene) => scene == PaintScene.Name ? paint.Prefetch() : Task.CompletedTask;
}
