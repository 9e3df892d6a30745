using System.Numerics;
using Quillby.Engine;

/// <summary>
/// The scene "Paint": the main camera at the picture's framing, the picture on its background, and its first part
/// ready to colour. The brush and the two materials are settings that outlive the scene, as the brush asset does;
/// the decoded picture is kept too, so a reload only uploads it again.
/// </summary>
public sealed class PaintScene(string picturesFolder, string pictureId = PaintScene.DefaultPicture)
{
    public const string Name = "Paint";
    public const string DefaultPicture = "kitten";

    private static readonly Color SoftBackground = new(0.93f, 0.96f, 0.98f);
    private static readonly Color DefaultPaint = Color.FromHex("#FF9F43");

    private readonly object gate = new();
    private LoadedPicture? picture;
    private PaintSetup? setup;

    public string PictureFolder => Path.Combine(picturesFolder, pictureId);

    public SceneDefinition Definition => new(Name, Build)
    {
        // A background load decodes the art on a worker; Build then finds it ready.
        Prepare = (progress, _) => Task.Run(() =>
        {
            TryLoadPicture();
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
                picture = PictureLoader.Load(PictureFolder);
                Log.Info($"Picture \"{picture.Data.Name}\": {picture.Data.Parts.Count} parts, paint buffers {picture.PaintBufferBytes / (1024.0 * 1024.0):0.0} MiB");
            }
            catch (PictureLoadException e)
            {
                Log.Error($"The picture cannot be shown: {e.Message}");
            }
            return picture;
        }
    }

    private void Build()
    {
        var loaded = TryLoadPicture();
        var framing = loaded?.Data.Camera ?? new CameraFraming();

        var cameraObject = new SceneObject("Main Camera") { Tag = Camera.MainTag };
        cameraObject.Transform.Position = new Vector3(framing.Position[0], framing.Position[1], -10);
        cameraObject.AddComponent<Camera>(c =>
        {
            c.OrthographicSize = framing.Size;
            c.BackgroundColor = SoftBackground;
        });
        if (loaded is null) return;

        setup ??= CreatePaintSetup();
        loaded.CreateBackground();
        var character = loaded.CreateTemplate(setup).Instantiate(Vector3.Zero, Quaternion.Identity);
        character.AddComponent<InterimPartSequence>();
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
            brushColor = DefaultPaint,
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

/// <summary>
/// Interim: hands the parts to the child one after another, each when the one before is coloured. The story driver
/// replaces this once it arrives.
/// </summary>
public sealed class InterimPartSequence : Component
{
    private SpritePaint? driver;
    private int index = -1;

    protected override void OnFirstFrame()
    {
        driver = GetComponent<SpritePaint>();
        Next();
    }

    private void Next()
    {
        if (driver is null) return;
        if (index >= 0 && index < driver.Paintables.Count)
        {
            var done = driver.Paintables[index];
            done.OnPaintingCompleteEvent -= Next;
            done.DisablePaintable();
        }
        index++;
        if (index >= driver.Paintables.Count)
        {
            driver.ActivePaintable = null;
            return;
        }
        var part = driver.Paintables[index];
        part.OnPaintingCompleteEvent += Next;
        driver.ActivePaintable = part;
        part.EnablePaintable();
    }
}
