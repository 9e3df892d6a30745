using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;

/// <summary>
/// A picture's picture.json: its paintable parts and plain sprites in picture space (world units from the picture's
/// root, y up), its camera framing and background, and its story: the steps, their sounds and framings, the kitten's
/// animations, the objects shown after the opening and the accessory toys.
/// </summary>
public sealed class PictureData
{
    public string Id { get; set; } = "";
    public string Name { get; set; } = "";

    /// <summary>A page a grown-up added and the game cut into parts: it tells a story of its parts alone, with no toys.</summary>
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingDefault)]
    public bool AddedPage { get; set; }

    /// <summary>Texels per world unit that the art is rasterised at.</summary>
    public float PixelsPerUnit { get; set; } = 64;

    public CameraFraming Camera { get; set; } = new();
    public PictureSprite? Background { get; set; }
    public List<PictureSprite> Sprites { get; set; } = [];
    public List<PicturePart> Parts { get; set; } = [];

    public PictureStory Story { get; set; } = new();
    public List<PictureState> States { get; set; } = [];
    public List<PictureSprite> DefaultObjects { get; set; } = [];
    public List<PictureAccessory> Accessories { get; set; } = [];

    public static readonly JsonSerializerOptions Json = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        WriteIndented = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
        // A null where the types say there is none fails here, with the file's name, not later in the scene.
        RespectNullableAnnotations = true,
        Converters = { new JsonStringEnumConverter(), new Vector2Converter(), new FiniteFloatConverter() },
    };
}

public sealed class CameraFraming
{
    public Vector2 Position { get; set; }
    public float Size { get; set; } = 10;
}

/// <summary>A plain sprite of the picture (paper, line art, background): an SVG drawn over a rectangle of the world.</summary>
public class PictureSprite
{
    public string Name { get; set; } = "";
    public required string Sprite { get; set; }
    public required Vector2 Position { get; set; }

    /// <summary>Width and height in world units that the SVG's view box is stretched over.</summary>
    public required Vector2 Size { get; set; }

    public string Layer { get; set; } = "Default";
    public int Order { get; set; }

    /// <summary>Texels per unit for this sprite alone; the picture's own when absent.</summary>
    public float? PixelsPerUnit { get; set; }
}

/// <summary>A paintable part: a square sprite cut tightly around the part, its outline, and the control points along it.</summary>
public sealed class PicturePart : PictureSprite
{
    public string? Outline { get; set; }
    public bool FadeEffect { get; set; }

    /// <summary>Points along the outline, a little inside it, in picture space.</summary>
    public List<Vector2> ControlPoints { get; set; } = [];
}

/// <summary>
/// How the story opens and closes. Sound paths are relative to the game's assets folder, the animator controller's
/// to the picture's folder (its clips lie beside it, named after their states' clips).
/// </summary>
public sealed class PictureStory
{
    public string? StartClip { get; set; }
    public string? EndClip { get; set; }
    public string EndTrigger { get; set; } = "";
    public string? Controller { get; set; }
    public ColouringPose ColouringPose { get; set; } = new();
}

/// <summary>One step of the story: the part it colours (by name), the kitten's reaction, its sounds and framing.</summary>
public sealed class PictureState
{
    public string Name { get; set; } = "";
    public string Trigger { get; set; } = "";
    public string? StartClip { get; set; }
    public string? EndClip { get; set; }
    public CameraFraming Camera { get; set; } = new();
    public bool PlayAlong { get; set; } = true;
    public bool PaintNextPart { get; set; } = true;
}

/// <summary>
/// A toy the child can drag in after the story: the picture shown in the objects panel, and the toy itself, a
/// picture folder of its own (parts, paper, lines) placed under the kitten, with the steps that colour its parts.
/// </summary>
public sealed class PictureAccessory
{
    public string Name { get; set; } = "";
    public required string Picture { get; set; }

    /// <summary>The toy's picture folder, relative to this picture's folder; none for a toy that is only a picture.</summary>
    public string? Folder { get; set; }

    /// <summary>Where the toy sits under the kitten's root, in the kitten's units, while the kitten colours it and plays with it.</summary>
    public required Vector2 Position { get; set; }

    /// <summary>Where the toy rests once the kitten has played with it, on the ground beside her; at <see cref="Position"/> when not given.</summary>
    public Vector2? Rest { get; set; }

    public Vector2 RestingPosition => Rest ?? Position;

    /// <summary>The steps that colour the toy's parts, in order; they follow the story's steps.</summary>
    public List<PictureState> States { get; set; } = [];
}

/// <summary>
/// Where the kitten's root is while it holds a toy to be coloured. The toys' control points are fixed in world space,
/// so they are placed where the toy is then.
/// </summary>
public sealed class ColouringPose
{
    public Vector2 Position { get; set; }
    public float Scale { get; set; } = 1;
}
