using System.Numerics;
using Quillby.Engine;

/// <summary>
/// The scene "Paint": the main camera at the picture's framing, the picture's background, the music, the overlay
/// (home, replay, previous, next), the colour panel, the objects panel and the manager that creates the kitten with
/// its story. The brush and the two materials are settings that outlive the scene, as the brush asset does; the
/// decoded picture and music are kept too, so a reload only uploads them again.
/// </summary>
public sealed class PaintScene(string picturesFolder, string pictureId = PaintScene.DefaultPicture)
{
    public const string Name = "Paint";
    public const string DefaultPicture = "kitten";

    private static readonly Color SoftBackground = new(0.93f, 0.96f, 0.98f);

    private readonly object gate = new();
    // Loading may run on a worker, where no log is current; its messages wait here for the main thread.
    private readonly List<(LogLevel Level, string Message)> loadMessages = [];
    private LoadedPicture? picture;
    private AudioClip? music;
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
            TryLoadMusic();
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
                picture = PictureLoader.Load(PictureFolder, AssetsFolder, m => loadMessages.Add((LogLevel.Warning, m)));
                loadMessages.Add((LogLevel.Information, $"Picture \"{picture.Data.Name}\": {picture.Data.Parts.Count} parts, paint buffers {picture.PaintBufferBytes / (1024.0 * 1024.0):0.0} MiB"));
            }
            catch (PictureLoadException e)
            {
                loadMessages.Add((LogLevel.Error, $"The picture cannot be shown: {e.Message}"));
            }
            return picture;
        }
    }

    /// <summary>The background music, or null (with an error naming the file): the game then plays on silently.</summary>
    private AudioClip? TryLoadMusic()
    {
        lock (gate)
        {
            if (music is not null) return music;
            var path = Path.Combine(AssetsFolder, MusicFile);
            try { music = AudioClip.Load(path); }
            catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
            {
                Log.Error($"No background music: {e.Message}");
            }
            return music;
        }
    }

    public const string MusicFile = "music/background.ogg";

    private void Build()
    {
        var loaded = TryLoadPicture();
        lock (gate)
        {
            foreach (var (level, message) in loadMessages) EngineHost.Current.Logger.Write(level, message);
            loadMessages.Clear();
        }
        var framing = loaded?.Data.Camera ?? new CameraFraming();

        var cameraObject = new SceneObject("Main Camera") { Tag = Camera.MainTag };
        cameraObject.Transform.Position = new Vector3(framing.Position.X, framing.Position.Y, -10);
        cameraObject.AddComponent<Camera>(c =>
        {
            c.OrthographicSize = framing.Size;
            c.BackgroundColor = SoftBackground;
        });
        var followCamera = new SceneObject("Follow Camera");
        followCamera.AddComponent<FollowCamera>(f => f.Damping = 0.6f);
        followCamera.SetActive(false);
        BuildMusic(TryLoadMusic());
        new SceneObject("EventSystem").AddComponent<EventSystem>();
        setup ??= CreatePaintSetup();
        if (loaded is null)
        {
            MissingPictureNotice.Create(AssetsFolder);
            _ = new PaintOverlay(AssetsFolder, setup.Brush, picture: null);
            return;
        }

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
        new SceneObject("DragObjects").AddComponent<DragObjects>(d =>
        {
            d.m_ColorPanel = overlay.ColourPanel;
            d.m_Objects_Panel = overlay.ObjectsPanel;
            d.m_CharactersList = characters;
            d.m_Object_1 = overlay.ToyButtons[0];
            d.m_Object_2 = overlay.ToyButtons[1];
            d.m_Object_3 = overlay.ToyButtons[2];
            d.m_VCam = followCamera;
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
        return new PaintSetup(brush, new Material("painted-sprite"), paint);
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
