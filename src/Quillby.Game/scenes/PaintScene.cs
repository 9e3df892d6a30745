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

    private static readonly Color SoftBackground = new(0.93f, 0.96f, 0.98f);

    private readonly string picturesFolder;
    private readonly PaintSceneAssets assets;
    private PaintSetup? setup;

    /// <param name="art">Where the pictures' rasterised art is kept between launches; none when not given.</param>
    /// <param name="shelf">The grown-up's own pages, which follow the shipped pictures; none when not given.</param>
    /// <param name="service">Where the scene's files load; the running host's when not given.</param>
    public PaintScene(string picturesFolder, RasterCache? art = null, PageShelf? shelf = null, AssetService? service = null)
    {
        this.picturesFolder = picturesFolder;
        assets = new PaintSceneAssets(this, picturesFolder, art, service);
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

    private string AssetsFolder => assets.AssetsFolder;

    /// <summary>Where the scene's files load (bound on the first main-thread use, as workers have no host to find it through).</summary>
    internal AssetService Assets => assets.Service;

    public SceneDefinition Definition
    {
        get
        {
            _ = Assets;
            return new SceneDefinition(Name, Build)
            {
                // A background load draws the art and decodes the sounds on a worker, uploads in slices on the main
                // thread, and Build then finds everything ready.
                Prepare = (progress, _) => assets.Prepare(progress),
                Upload = () => assets.Upload(SelectionScreen.Index),
            };
        }
    }

    /// <summary>Starts what a background load prepares before there is a host to load it; the next background load of the same picture takes it over.</summary>
    public Task Prefetch() => assets.Prefetch();

    /// <summary>The picture at <paramref name="index"/> of the catalogue, or null (with an error naming the file) when it cannot be read.</summary>
    public LoadedPicture? TryLoadPicture(int index) => assets.TryLoadPicture(index);

    public const string CrayonSoundFile = "sounds/effects/colouring.ogg";
    public const string EraserSoundFile = "sounds/effects/eraser.ogg";
    public const string NudgeSoundFile = "sounds/effects/nudge.ogg";
    internal static readonly string[] SoundFiles = [CrayonSoundFile, EraserSoundFile, NudgeSoundFile, ContinuedPicture.WelcomeBackSound];

    private void Build()
    {
        try { BuildScene(); }
        // What the load had to say, into the log before the scene's first frame.
        finally { assets.Service.Pump(EngineHost.Current.Logger); }
    }

    private void BuildScene()
    {
        var loaded = TryLoadPicture(SelectionScreen.Index);
        // A later build (a replay) tries the picture afresh.
        assets.ForgetRefusal();
        var continued = loaded is null ? null : ContinuedPicture.Take(loaded, assets.TryLoadSound(ContinuedPicture.WelcomeBackSound));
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
        new SceneObject("Toy Rest Spots").AddComponent<ToyRestSpots>(s => s.picture = loaded);
        new SceneObject("Art Release").AddComponent<ArtRelease>(r => r.picture = loaded);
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
            d.m_Coloring_Clip = assets.TryLoadSound(CrayonSoundFile);
            d.m_Eraser_Clip = assets.TryLoadSound(EraserSoundFile);
            d.m_Continued = continued;
            d.m_NoToys = loaded.Data.Accessories.Count == 0;
        });
        var answers = new SceneObject("TouchAnswers");
        var answerSource = answers.AddComponent<AudioSource>(s => { s.PlayOnAwake = false; s.Group = SoundVolumes.Effects; });
        answers.AddComponent<TouchAnswers>(t =>
        {
            t.source = answerSource;
            t.nudge = assets.TryLoadSound(NudgeSoundFile);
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
            LayerOpacities = [PaintParameters.BaseOpacity, PaintParameters.OverlayOpacity, PaintParameters.BorderOpacity],
            CoverageTextures = [ShaderInputs.MainTex, PaintParameters.BorderTex],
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
