using Quillby.Ads;
using Quillby.Engine;

/// <summary>
/// What the paint scene needs, loaded through the run's <see cref="AssetService"/>: the chosen picture (the last one
/// is kept, so a reload only uploads it again), the scene's sounds, the music, the overlay's art and sounds and the
/// house posters. A background load draws and decodes them on the workers and uploads them in slices; the scene's
/// build then finds them ready.
/// </summary>
internal sealed class PaintSceneAssets
{
    // Drawing the art on a worker takes six to nine times as long as uploading it (measured on the kitten), so the
    // bar gives the drawing 85 % of its way and the uploads the rest.
    private const float DrawingShare = 0.85f;

    private readonly PaintScene scene;
    private readonly string picturesFolder;
    private readonly RasterCache? art;
    private AssetService? service;
    // The picture a background load found broken, so the scene it builds next does not read and report it again.
    private volatile string? refused;
    private volatile float uploadFrom;

    public PaintSceneAssets(PaintScene scene, string picturesFolder, RasterCache? art, AssetService? service)
    {
        this.scene = scene;
        this.picturesFolder = picturesFolder;
        this.art = art;
        this.service = service;
    }

    /// <summary>The given service, or else the one of the host that first asks on its thread.</summary>
    public AssetService Service => service ??= EngineHost.Current.Assets;

    public string AssetsFolder => Path.GetDirectoryName(Path.GetFullPath(picturesFolder))!;

    private string AdsFolder => Path.Combine(AssetsFolder, "ads");

    public Task Prefetch() => Service.Prefetch(PaintScene.Name, SelectionScreen.Index, PrepareOnWorkers);

    public Task Prepare(IProgress<float> progress) => Service.Prepare(PaintScene.Name, SelectionScreen.Index, progress, PrepareOnWorkers);

    private Task PrepareOnWorkers(IProgress<float> progress) => Task.WhenAll(
        BackgroundWork.Run(() => PrepareOnWorker(SelectionScreen.Index, progress)),
        // The music and the overlay's art and sounds on a second worker, beside the picture.
        BackgroundWork.Run(() =>
        {
            MusicPlayer.Music(Service, AssetsFolder);
            PaintOverlay.Preload(Service, AssetsFolder);
        }),
        // The house posters, for a run whose ad network starts with this scene.
        BackgroundWork.Run(() => HouseCreatives.Preload(Service, AdsFolder, art ?? RasterCache.None)));

    private void PrepareOnWorker(int index, IProgress<float> progress)
    {
        refused = null;
        var cached = IsKept(index);
        uploadFrom = cached ? 0 : DrawingShare;
        if (!cached && PictureFolder(index) is { } folder)
        {
            long total = 0, done = 0;
            try { total = PictureWork.Texels(folder); }
            catch (PictureLoadException) { } // the load below reports it
            TryLoadPicture(index, texels =>
            {
                done += texels;
                if (total > 0) progress.Report(DrawingShare * Math.Min(1f, done / (float)total));
            });
        }
        // A kept picture gave its pixels back once its scene was up: they are decoded again here, not in the upload's frames.
        else if (cached) TryLoadPicture(index)?.HoldArt();
        foreach (var file in PaintScene.SoundFiles) TryLoadSound(file);
        progress.Report(uploadFrom);
    }

    public IEnumerable<float> Upload(int index)
    {
        if (!IsKept(index) || TryLoadPicture(index) is not { } picture) yield break;
        var images = ImagesOf(picture).Concat(HouseCreatives.PreloadedPosters(Service, AdsFolder)).Concat(PaintOverlay.PreloadedArt(Service, AssetsFolder)).Distinct().ToList();
        // The parts' paint buffers too, which take as long to make as the art to upload.
        var buffers = PaintBuffers.Of(picture).ToList();
        foreach (var progress in AssetService.Upload(EngineHost.Current.StagedTextures, images, buffers, uploadFrom)) yield return progress;
    }

    private static IEnumerable<PixelImage> ImagesOf(LoadedPicture picture) =>
        picture.Images.Values.Concat(picture.Toys.OfType<LoadedPicture>().SelectMany(ImagesOf));

    private string? PictureFolder(int index)
    {
        var catalogue = scene.Catalogue;
        if (index >= 0 && index < catalogue.Count) return scene.FolderOf(catalogue[index]);
        Service.Report(LogLevel.Error, $"No picture {index} to show: {Path.Combine(picturesFolder, PictureCatalogue.FileName)} lists {catalogue.Count}");
        return null;
    }

    private bool IsKept(int index)
    {
        var catalogue = scene.Catalogue;
        return index >= 0 && index < catalogue.Count && Service.Keeps(this, catalogue[index]);
    }

    /// <summary>Lets the next build try a picture found broken afresh.</summary>
    public void ForgetRefusal() => refused = null;

    /// <summary>The picture at <paramref name="index"/> of the catalogue, or null (with an error naming the file) when it cannot be read.</summary>
    public LoadedPicture? TryLoadPicture(int index, Action<long>? rasterized = null)
    {
        if (PictureFolder(index) is not { } folder) return null;
        var id = scene.Catalogue[index];
        if (!Service.Keeps(this, id) && refused == id) return null;
        try
        {
            return Service.LoadKept(this, id, () =>
            {
                var picture = PictureLoader.Load(folder, AssetsFolder, rasterized, art, m => Service.Report(LogLevel.Warning, m));
                Service.Report(LogLevel.Information, $"Picture \"{picture.Data.Name}\": {picture.Data.Parts.Count} parts, paint buffers {picture.PaintBufferBytes / (1024.0 * 1024.0):0.0} MiB");
                return picture;
            });
        }
        catch (PictureLoadException e)
        {
            Service.Report(LogLevel.Error, $"The picture cannot be shown: {e.Message}");
            refused = id;
            return null;
        }
    }

    /// <summary>A sound of the scene, or null (with an error naming the file): the game then plays on without it.</summary>
    public AudioClip? TryLoadSound(string file)
    {
        var path = Path.Combine(AssetsFolder, file);
        try { return Service.Load(("sound", path), () => AudioClip.Load(path)); }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            Service.Report(LogLevel.Error, $"No sound {file}: {e.Message}");
            return null;
        }
    }
}
