using System.Numerics;
using Quillby.Engine;

/// <summary>
/// Plays a saved picture's time-lapse in the gallery: the picture is read on a worker, then built at rest under the
/// camera, fitted into <see cref="area"/>, and coloured again from blank by its recording in the real paint shader.
/// A recording that cannot be read is skipped with a warning, and the saved image stays on show.
/// </summary>
public sealed class TimeLapseView : Component
{
    public string picturesFolder = "";
    public string assetsFolder = "";
    public RasterCache? art;
    public RectTransform? area;

    private PaintSetup? setup;
    private Task? loading;
    // Written by the worker, read on the main thread once the task is complete.
    private LoadedPicture? read;
    private SavedPicture? wanted;
    private SceneObject? still;
    private Texture? white;
    private (string Id, LoadedPicture Picture)? kept;

    public TimeLapse? Replay { get; private set; }
    public bool IsLoading => loading is not null;
    public bool IsPlaying => IsLoading || Replay is { IsPlaying: true };
    public event Action? Failed;
    /// <summary>The picture is built and its replay begins: what stood in its place can go.</summary>
    public event Action? Started;

    /// <summary>Starts the saved picture's time-lapse over, once its picture is read.</summary>
    public void Play(SavedPicture saved)
    {
        Stop();
        wanted = saved;
        if (kept is { } k && k.Id == saved.PictureId) Build(k.Picture);
        // One read at a time; the one under way hands over to this when it is done.
        else if (loading is null)
        {
            var folder = PageShelf.FolderOf(picturesFolder, saved.PictureId);
            var assets = assetsFolder;
            var cache = art;
            // No log is current on the worker; the warnings of a load are left out, the paint scene reports them.
            loading = BackgroundWork.Run(() => read = PictureLoader.Load(folder, assets, null, cache, _ => { }));
        }
    }

    /// <summary>Takes the replayed picture away.</summary>
    public void Stop()
    {
        wanted = null;
        if (still.IsPresent()) still.Destroy();
        (still, Replay) = (null, null);
    }

    protected override void OnFrame()
    {
        if (loading is not { IsCompleted: true } done) return;
        loading = null;
        if (done.IsCompletedSuccessfully && read is { } picture)
        {
            kept = (Path.GetFileName(picture.Folder.TrimEnd('/')), picture);
            read = null;
            if (wanted is { } w) Play(w);
            return;
        }
        var reason = done.Exception?.InnerException?.Message ?? "unknown";
        Log.Warning($"The time-lapse of picture {wanted?.Number} cannot be played: {reason}");
        wanted = null;
        Failed?.Invoke();
    }

    private void Build(LoadedPicture picture)
    {
        var saved = wanted!;
        var parts = PictureParts.Of(picture);
        PaintRecording recording;
        try { recording = PictureGallery.ReadRecording(saved, parts.Count); }
        catch (InvalidDataException e)
        {
            Log.Warning($"The time-lapse of picture {saved.Number} is skipped: {e.Message}");
            wanted = null;
            Failed?.Invoke();
            return;
        }
        setup ??= PaintScene.CreatePaintSetup();
        var toys = parts.ToysColouredIn(recording);
        still = picture.CreateStill(setup, toys).Instantiate();
        var area = PictureComposer.Area(picture, toys);
        Fit(area);
        Backdrop(still, area);
        var driver = still.GetComponent<SpritePaint>()!;
        picture.ShowColoured(driver, toys);
        Replay = still.AddComponent<TimeLapse>(t =>
        {
            t.painting = driver;
            t.recording = recording;
        });
        Replay.Play();
        Started?.Invoke();
    }

    /// <summary>White behind the replayed picture, as behind the saved one it turns into.</summary>
    private void Backdrop(SceneObject picture, (Vector2 Centre, Vector2 Size) area)
    {
        white ??= new Texture(1, 1, [255, 255, 255, 255]);
        var card = new SceneObject("Backdrop", picture.Transform);
        card.Transform.Position = new Vector3(area.Centre, 0);
        card.Transform.LocalScale = new Vector3(area.Size, 1);
        card.AddComponent<SpriteRenderer>(r =>
        {
            r.Sprite = Sprite.Create(white, 1);
            r.SortingLayerName = SortingLayers.Background;
        });
    }

    /// <summary>Points the main camera so the picture fills the area's rectangle on screen, whole.</summary>
    private void Fit((Vector2 Centre, Vector2 Size) picture)
    {
        if (Camera.Main is not { } camera || area is null || Canvas.Of(area.SceneObject) is not { } canvas) return;
        var rect = canvas.ScreenRectOf(area);
        var pixelsPerUnit = MathF.Min(rect.Width / picture.Size.X, rect.Height / picture.Size.Y);
        if (!(pixelsPerUnit > 0)) return;
        camera.OrthographicSize = Screen.Height / (2 * pixelsPerUnit);
        var offset = (rect.Center - new Vector2(Screen.Width, Screen.Height) / 2) / pixelsPerUnit;
        camera.Transform.Position = new Vector3(picture.Centre - offset, camera.Transform.Position.Z);
    }

    protected override void OnDestroyed()
    {
        Stop();
        setup?.Brush.BrushTexture?.Release();
        white?.Release();
    }
}
