using Quillby.Engine;

/// <summary>Every scene of the game, built from one assets folder: the splash first, then home, selection, settings and paint.</summary>
public static class GameScenes
{
    public static readonly string[] Names = [SplashScene.Name, HomeScene.Name, SelectionScene.Name, SettingsScene.Name, PaintScene.Name, GalleryScene.Name];

    public static void Register(EngineHost host)
    {
        var assets = host.App.AssetsFolder;
        var pictures = Path.Combine(assets, "pictures");
        var art = new RasterCache(Path.Combine(host.Options.CacheFolder, "art"));
        var paint = new PaintScene(pictures, art);
        var thumbnails = new PictureThumbnails(pictures, paint.Catalogue);
        host.Scenes.Register(new SplashScene(assets).Definition);
        host.Scenes.Register(new HomeScene(assets, thumbnails).Definition);
        host.Scenes.Register(new SelectionScene(assets, thumbnails).Definition);
        host.Scenes.Register(new SettingsScene(assets).Definition);
        host.Scenes.Register(paint.Definition);
        host.Scenes.Register(new GalleryScene(assets, art).Definition);
    }
}
