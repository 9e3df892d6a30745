using System.Numerics;
using Quillby.Engine;

/// <summary>
/// The scene "Paint": the main camera at the picture's framing, the picture's background, the music, the overlay
/// (home, replay, previous, next), the colour panel, the objects panel and the manager that creates the kitten with
/// its story. The brush and the two materials are settings that outlive the scene, as the brush asset does; the
/// decoded picture and music are kept too, so a reload only uploads them again.
/// </summary>
/// <param name="art">Where the picture's rasterised art is kept between launches; none when not given.</param>
public sealed class PaintScene(string picturesFolder, string pictureId = PaintScene.DefaultPicture, RasterCache? art = null)
{
    public const string Name = "Paint";
    public const string DefaultPicture = "kitten";

    private static readonly Color SoftBackground = new(0.93f, 0.96f, 0.98f);

    private readonly object gate = new();
    private LoadedPicture? picture;
    private readonly Dictionary<string, AudioClip?> sounds = [];
    private PaintSetup? setup;

    public string PictureFolder => Path.Combine(picturesFolder, pictureId);
    private string AssetsFolder => Path.GetDirectoryName(Path.GetFullPath(picturesFolder))!;

    public SceneDefinition Definition => new(Name, Build)
    {
        // A background load decodes the art and the sounds on a worker; Build then finds them ready.
        Prepare = (progress, _) => Task.Run(() =>
        {
            TryLoadPicture();
            progress.Report(0.8f);
            foreach (var file in SoundFiles) TryLoadSound(file);
            progress.Report(1f);
        }),
    };

    /// <summary>The picture read from its folder, or null (with an error naming the file) when it cannot be.</summary>
    public LoadedPicture? TryLoadPicture()
    {
        lock (gate)
        {
            if (picture is not null) return picture;
            try
            {
                picture = PictureLoader.Load(PictureFolder, AssetsFolder, art);
                Log.Info($"Picture \"{picture.Data.Name}\": {picture.Data.Parts.Count} parts, paint buffers {picture.PaintBufferBytes / (1024.0 * 1024.0):0.0} MiB");
            }
            catch (PictureLoadException e)
            {
                Log.Error($"The picture cannot be shown: {e.Message}");
            }
            return picture;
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
                Log.Error($"No sound {file}: {e.Message}");
            }
            return sounds.GetValueOrDefault(file);
        }
    }

    public const string MusicFile = "music/background.ogg";
    public const string CrayonSoundFile = "sounds/effects/colouring.ogg";
    public const string EraserSoundFile = "sounds/effects/eraser.ogg";
    private static readonly string[] SoundFiles = [MusicFile, CrayonSoundFile, EraserSoundFile];

    private void Build()
    {
        var loaded = TryLoadPicture();
        var framing = loaded?.Data.Camera ?? new CameraFraming();

        var cameraObject = new SceneObject("Main Camera") { Tag = Camera.MainTag };
        cameraObject.Transform.Position = new Vector3(framing.Position[0], framing.Position[1], -10);
        cameraObject.AddComponent<Camera>(c =>
        {
            c.OrthographicSize = framing.Size;
            // The story's framings are made for a wide screen; upright, the picture is shown whole, not cut.
            c.FitAspect = 16f / 9f;
            c.BackgroundColor = SoftBackground;
        });
        var followCamera = new SceneObject("Follow Camera");
        followCamera.AddComponent<FollowCamera>(f => f.Damping = 0.6f);
        followCamera.SetActive(false);
        BuildMusic(TryLoadSound(MusicFile));
        new SceneObject("EventSystem").AddComponent<EventSystem>();
        if (loaded is null) return;

        setup ??= CreatePaintSetup();
        loaded.CreateBackground();
        var overlay = new PaintOverlay(AssetsFolder, setup.Brush, loaded);
        var characters = new CharacterManager
        {
            m_Characters =
            [
                new CharacterDetails
                {
                    Character_Name = loaded.Data.Name,
                    character = loaded.CreateTemplate(setup),
                    object_1 = overlay.Toys.ElementAtOrDefault(0),
                    object_2 = overlay.Toys.ElementAtOrDefault(1),
                    object_3 = overlay.Toys.ElementAtOrDefault(2),
                },
            ],
        };
        var manager = new SceneObject("DragObjects");
        // The sounds are made soft, so they play at full volume under the narration.
        var colouringSound = manager.AddComponent<AudioSource>(s => s.Loop = true);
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
        });
    }

    /// <summary>The music player: the first one of the run stays for good, later copies remove themselves.</summary>
    private static void BuildMusic(AudioClip? theme)
    {
        var obj = new SceneObject("Music");
        // The handler first, so that a copy removes itself before its source could start.
        obj.AddComponent<AudioHandler>(h => h.m_default_BGM = theme);
        obj.AddComponent<AudioSource>(s =>
        {
            s.Clip = theme;
            s.Loop = true;
            s.Volume = AudioHandler.DefaultVolume;
            s.PlayOnAwake = true;
        });
    }

    private static PaintSetup CreatePaintSetup()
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
        // A part whose three layers are all faded out draws nothing, so the renderer can skip it.
        var sprite = new Material("painted-sprite") { LayerOpacities = ["_BaseOpacity", "_OverlayOpacity", "_BorderOpacity"] };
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
