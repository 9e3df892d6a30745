using System.Numerics;
using Quillby.Ads;
using Quillby.Engine;

/// <summary>
/// The scene "Paint": the main camera at the picture's framing, the picture's background, the music, the overlay
/// (home, replay, previous, next), the colour panel, the objects panel and the manager that creates the kitten with
/// its story. The picture is the catalogue's entry at <see cref="SelectionScreen.Index"/>. The brush and the two
/// materials are settings that outlive the scene, as the brush asset does; the last decoded picture is kept too, so
/// a reload only uploads it again.
/// </summary>
public sealed class PaintScene
{
    public const string Name = "Paint";

    // Drawing the art on a worker takes six to nine times as long as uploading it (measured on the kitten), so the
    // bar gives the drawing 85 % of its way and the uploads the rest.
    private const float DrawingShare = 0.85f;

    private static readonly Color SoftBackground = new(0.93f, 0.96f, 0.98f);

    private readonly object gate = new();
    // Loading runs on a worker, where no host's log is current; its messages wait here for the main thread.
    private readonly List<(LogLevel Level, string Message)> loadMessages = [];
    private readonly string picturesFolder;
    private readonly RasterCache? art;
    private Prefetched? prefetched;
    private (string Id, LoadedPicture Picture)? kept;
    // The picture a background load found broken, so the scene it builds next does not read and report it again.
    private string? refused;
    private readonly Dictionary<string, AudioClip?> sounds = [];
    private PaintSetup? setup;
    private float uploadFrom;

    /// <param name="art">Where the pictures' rasterised art is kept between launches; none when not given.</param>
    /// <param name="shelf">The grown-up's own pages, which follow the shipped pictures; none when not given.</param>
    public PaintScene(string picturesFolder, RasterCache? art = null, PageShelf? shelf = null)
    {
        this.picturesFolder = picturesFolder;
        this.art = art;
        Shelf = shelf;
        shipped = PictureCatalogue.Read(picturesFolder);
        RefreshPages();
    }

    private readonly IReadOnlyList<string> shipped;

    public PageShelf? Shelf { get; }

    /// <summary>The picture ids in selection order: the catalogue's, then the shelf's pages.</summary>
    public IReadOnlyList<string> Catalogue { get; private set; } = [];

    /// <summary>Reads the shelf again, after a page was added or taken away.</summary>
    public void RefreshPages() => Catalogue = [.. shipped, .. Shelf?.Ids() ?? []];

    /// <summary>The folder of a picture of the catalogue: a shipped picture's, or a page's on the shelf.</summary>
    public string FolderOf(string id) =>
        Shelf is not null && PageShelf.IsPageId(id) && !shipped.Contains(id) ? Shelf.FolderOf(id) : Path.Combine(picturesFolder, id);

    private string AssetsFolder => Path.GetDirectoryName(Path.GetFullPath(picturesFolder))!;

    public SceneDefinition Definition => new(Name, Build)
    {
        // A background load draws the art and decodes the sounds on a worker, uploads in slices on the main
        // thread, and Build then finds everything ready.
        // Work started early is taken over; should it have failed, it is done again, so the failure is this load's own.
        Prepare = (progress, _) => Interlocked.Exchange(ref prefetched, null) is { } early && early.Index == SelectionScreen.Index
            ? early.TakeOver(progress).ContinueWith(t => t.IsFaulted ? PrepareOnWorkers(progress) : Task.CompletedTask, TaskScheduler.Default).Unwrap()
            : PrepareOnWorkers(progress),
        Upload = () => Upload(SelectionScreen.Index),
    };

    /// <summary>Starts what a background load prepares before there is a host to load it; the next background load of the same picture takes it over.</summary>
    public Task Prefetch()
    {
        var relay = new ProgressRelay();
        var work = PrepareOnWorkers(relay);
        prefetched = new Prefetched(SelectionScreen.Index, work, relay);
        return work;
    }

    private sealed record Prefetched(int Index, Task Work, ProgressRelay Relay)
    {
        public Task TakeOver(IProgress<float> progress)
        {
            Relay.Follow(progress);
            return Work;
        }
    }

    /// <summary>Progress of work started before its load: kept until the load follows it, then passed on, in order.</summary>
    private sealed class ProgressRelay : IProgress<float>
    {
        private readonly object gate = new();
        private IProgress<float>? to;
        private float last;

        public void Report(float value)
        {
            lock (gate)
            {
                last = value;
                to?.Report(value);
            }
        }

        public void Follow(IProgress<float> progress)
        {
            lock (gate)
            {
                to = progress;
                progress.Report(last);
            }
        }
    }

    private Task PrepareOnWorkers(IProgress<float> progress) => Task.WhenAll(
        BackgroundWork.Run(() => Prepare(SelectionScreen.Index, progress)),
        // The music and the overlay's art and sounds on a second worker, beside the picture.
        BackgroundWork.Run(() =>
        {
            MusicPlayer.Music(AssetsFolder);
            PaintOverlay.Preload(AssetsFolder);
        }),
        // The house posters, for a run whose ad network starts with this scene.
        BackgroundWork.Run(() => HouseCreatives.Preload(Path.Combine(AssetsFolder, "ads"), art ?? RasterCache.None)));

    private void Prepare(int index, IProgress<float> progress)
    {
        lock (gate) refused = null;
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
        foreach (var file in SoundFiles) TryLoadSound(file);
        progress.Report(uploadFrom);
    }

    private IEnumerable<float> Upload(int index)
    {
        if (!IsKept(index) || TryLoadPicture(index) is not { } picture) yield break;
        var images = ImagesOf(picture).Concat(HouseCreatives.PreloadedPosters()).Concat(PaintOverlay.PreloadedArt(AssetsFolder)).Distinct().ToList();
        // The parts' paint buffers too, which take as long to make as the art to upload.
        var buffers = PaintBuffersOf(picture).ToList();
        var total = Math.Max(1L, images.Sum(i => (long)i.Width * i.Height) + buffers.Sum(b => (long)b.Width * b.Height));
        long done = 0;
        var staged = EngineHost.Current.StagedTextures;
        foreach (var image in images)
        {
            staged.Stage(image);
            done += (long)image.Width * image.Height;
            yield return uploadFrom + (1 - uploadFrom) * done / total;
        }
        foreach (var (width, height) in buffers)
        {
            staged.StageTarget(width, height);
            done += (long)width * height;
            yield return uploadFrom + (1 - uploadFrom) * done / total;
        }
    }

    private static IEnumerable<PixelImage> ImagesOf(LoadedPicture picture) =>
        picture.Images.Values.Concat(picture.Toys.OfType<LoadedPicture>().SelectMany(ImagesOf));

    private static IEnumerable<(int Width, int Height)> PaintBuffersOf(LoadedPicture picture) =>
        picture.Data.Parts.Select(p => PictureLoader.TextureSize(p, picture.Data)).Select(s => (Paintable.BufferScale * s.Item1, Paintable.BufferScale * s.Item2))
            .Concat(picture.Toys.OfType<LoadedPicture>().SelectMany(PaintBuffersOf));

    private string? PictureFolder(int index)
    {
        var catalogue = Catalogue;
        if (index >= 0 && index < catalogue.Count) return FolderOf(catalogue[index]);
        Report(LogLevel.Error, $"No picture {index} to show: {Path.Combine(picturesFolder, PictureCatalogue.FileName)} lists {Catalogue.Count}");
        return null;
    }

    private bool IsKept(int index)
    {
        lock (gate) return kept is { } k && index >= 0 && index < Catalogue.Count && k.Id == Catalogue[index];
    }

    /// <summary>The picture at <paramref name="index"/> of the catalogue, or null (with an error naming the file) when it cannot be read.</summary>
    public LoadedPicture? TryLoadPicture(int index, Action<long>? rasterized = null)
    {
        lock (gate)
        {
            if (IsKept(index)) return kept!.Value.Picture;
            if (PictureFolder(index) is not { } folder || refused == Catalogue[index]) return null;
            try
            {
                var picture = PictureLoader.Load(folder, AssetsFolder, rasterized, art, m => Report(LogLevel.Warning, m));
                Report(LogLevel.Information, $"Picture \"{picture.Data.Name}\": {picture.Data.Parts.Count} parts, paint buffers {picture.PaintBufferBytes / (1024.0 * 1024.0):0.0} MiB");
                kept = (Catalogue[index], picture);
                return picture;
            }
            catch (PictureLoadException e)
            {
                Report(LogLevel.Error, $"The picture cannot be shown: {e.Message}");
                refused = Catalogue[index];
                return null;
            }
        }
    }

    /// <summary>A sound of the scene, or null (with an error naming the file): the game then plays on without it.</summary>
    private AudioClip? TryLoadSound(string file)
    {
        lock (gate)
        {
            if (sounds.GetValueOrDefault(file) is { } known) return known;
            var path = Path.Combine(AssetsFolder, file);
            try { sounds[file] = AudioClip.Load(path); }
            catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
            {
                Report(LogLevel.Error, $"No sound {file}: {e.Message}");
            }
            return sounds.GetValueOrDefault(file);
        }
    }

    private void Report(LogLevel level, string message)
    {
        lock (gate) loadMessages.Add((level, message));
    }

    /// <summary>What the load had to say, into the running host's log.</summary>
    private void FlushReports()
    {
        lock (gate)
        {
            foreach (var (level, message) in loadMessages) EngineHost.Current.Logger.Write(level, message);
            loadMessages.Clear();
        }
    }

    public const string CrayonSoundFile = "sounds/effects/colouring.ogg";
    public const string EraserSoundFile = "sounds/effects/eraser.ogg";
    public const string NudgeSoundFile = "sounds/effects/nudge.ogg";
    private static readonly string[] SoundFiles = [CrayonSoundFile, EraserSoundFile, NudgeSoundFile, ContinuedPicture.WelcomeBackSound];

    private void Build()
    {
        try { BuildScene(); }
        finally { FlushReports(); }
    }

    private void BuildScene()
    {
        var loaded = TryLoadPicture(SelectionScreen.Index);
        // A later build (a replay) tries the picture afresh.
        lock (gate) refused = null;
        var continued = loaded is null ? null : ContinuedPicture.Take(loaded, TryLoadSound(ContinuedPicture.WelcomeBackSound));
        // First of the scene, so that on leaving it keeps the picture before the parts let go of their paint.
        if (loaded is not null) new SceneObject("Keeper").AddComponent<PictureKeeper>(k => (k.picture, k.continued) = (loaded, continued));
        var framing = loaded?.Data.Camera ?? new CameraFraming();

        var cameraObject = new SceneObject("Main Camera") { Tag = Camera.MainTag };
        cameraObject.Transform.Position = new Vector3(framing.Position.X, framing.Position.Y, -10);
        cameraObject.AddComponent<Camera>(c =>
        {
            c.OrthographicSize = framing.Size;
            // What a story's framing is about lies in its central 3:2 (the layout tests check every step); the
            // overlay fits that beside the panels, and upright the view grows taller instead of cutting it off.
            c.FitAspect = 1.5f;
            c.BackgroundColor = SoftBackground;
        });
        var followCamera = new SceneObject("Follow Camera");
        followCamera.AddComponent<FollowCamera>(f => f.Damping = 0.6f);
        followCamera.SetActive(false);
        MusicPlayer.Build(AssetsFolder);
        BreakReminder.Ensure();
        AdsPlacement.Place();
        new SceneObject("EventSystem").AddComponent<EventSystem>();
        setup ??= CreatePaintSetup();
        if (loaded is null)
        {
            MissingPictureNotice.Create(AssetsFolder);
            // Nothing to colour: the crayons stay away, the home button stays.
            new PaintOverlay(AssetsFolder, setup.Brush, picture: null).ColourPanel.SetActive(false);
            return;
        }

        loaded.CreateBackground();
        var overlay = new PaintOverlay(AssetsFolder, setup.Brush, loaded);
        // Every listed picture has its entry, in order; only the chosen one is loaded.
        var characters = new CharacterManager
        {
            m_Characters = [.. Catalogue.Select((id, i) => i != SelectionScreen.Index ? new CharacterDetails { Character_Name = id } : new CharacterDetails
            {
                Character_Name = loaded.Data.Name,
                character = loaded.CreateTemplate(setup),
                object_1 = overlay.Toys.ElementAtOrDefault(0),
                object_2 = overlay.Toys.ElementAtOrDefault(1),
                object_3 = overlay.Toys.ElementAtOrDefault(2),
            })],
        };
        var manager = new SceneObject("DragObjects");
        // The sounds are made soft, so they play at full volume under the narration.
        var colouringSound = manager.AddComponent<AudioSource>(s => { s.Loop = true; s.Group = SoundVolumes.Effects; });
        manager.AddComponent<DragObjects>(d =>
        {
            d.m_ColorPanel = overlay.ColourPanel;
            d.m_Objects_Panel = overlay.ObjectsPanel;
            d.m_CharactersList = characters;
            d.m_Object_1 = overlay.ToyButtons[0];
            d.m_Object_2 = overlay.ToyButtons[1];
            d.m_Object_3 = overlay.ToyButtons[2];
            d.m_VCam = followCamera;
            d.m_Coloring_Sound_Source = colouringSound;
            d.m_Coloring_Clip = TryLoadSound(CrayonSoundFile);
            d.m_Eraser_Clip = TryLoadSound(EraserSoundFile);
            d.m_Continued = continued;
            d.m_NoToys = loaded.Data.Accessories.Count == 0;
        });
        var answers = new SceneObject("TouchAnswers");
        var answerSource = answers.AddComponent<AudioSource>(s => { s.PlayOnAwake = false; s.Group = SoundVolumes.Effects; });
        answers.AddComponent<TouchAnswers>(t =>
        {
            t.source = answerSource;
            t.nudge = TryLoadSound(NudgeSoundFile);
        });
    }

    /// <summary>The brush and materials of colouring; a time-lapse replays through the same, so it lays the same texels.</summary>
    public static PaintSetup CreatePaintSetup()
    {
        var paint = new Material("paint");
        var brush = new Brush
        {
            paintMaterial = paint,
            brushScale = 1f,
            brushRotation = 0f,
            brushTexture = RoundBrush(64),
            brushColor = Color.White,
            brushOpacity = 1f,
        };
        brush.ToggleEraser(0);
        // A part whose three layers are all faded out draws nothing, so the renderer can skip it; paint shows only
        // inside the part's shape, so the part and its outline bound what it draws.
        var sprite = new Material("painted-sprite")
        {
            LayerOpacities = ["_BaseOpacity", "_OverlayOpacity", "_BorderOpacity"],
            CoverageTextures = [ShaderInputs.MainTex, "_BorderTex"],
        };
        return new PaintSetup(brush, sprite, paint);
    }

    /// <summary>A round brush with a soft rim: white, its alpha falling off over the outer eighth.</summary>
    private static Texture RoundBrush(int size)
    {
        var rgba = new byte[size * size * 4];
        var r = size / 2f;
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                var d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(r, r)) / r;
                var a = Math.Clamp((1f - d) * 8f, 0f, 1f);
                var i = (y * size + x) * 4;
                rgba[i] = rgba[i + 1] = rgba[i + 2] = 255;
                rgba[i + 3] = (byte)MathF.Round(a * 255);
            }
        return new Texture(size, size, rgba);
    }
}
