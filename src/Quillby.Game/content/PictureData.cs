using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;

/// <summary>
/// A picture's picture.json: its paintable parts and plain sprites in picture space (world units from the picture's
/// root, y up), its camera framing and background. The story, its objects and clips are kept as they are written
/// for the parts of the game that read them.
/// </summary>
public sealed class PictureData
{
    public string Id { get; set; } = "";
    public string Name { get; set; } = "";

    /// <summary>Texels per world unit that the art is rasterised at.</summary>
    public float PixelsPerUnit { get; set; } = 64;

    public CameraFraming Camera { get; set; } = new();
    public PictureSprite? Background { get; set; }
    public List<PictureSprite> Sprites { get; set; } = [];
    public List<PicturePart> Parts { get; set; } = [];

    public JsonArray States { get; set; } = [];
    public JsonArray DefaultObjects { get; set; } = [];
    public JsonArray Accessories { get; set; } = [];
    public JsonArray Clips { get; set; } = [];

    public static readonly JsonSerializerOptions Json = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        WriteIndented = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
        Converters = { new JsonStringEnumConverter() },
    };
}

public sealed class CameraFraming
{
    public float[] Position { get; set; } = [0, 0];
    public float Size { get; set; } = 10;
}

/// <summary>A plain sprite of the picture (paper, line art, background): an SVG drawn over a rectangle of the world.</summary>
public class PictureSprite
{
    public string Name { get; set; } = "";
    public string Sprite { get; set; } = "";
    public float[] Position { get; set; } = [0, 0];

    /// <summary>Width and height in world units that the SVG's view box is stretched over.</summary>
    public float[] Size { get; set; } = [1, 1];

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
    public List<float[]> ControlPoints { get; set; } = [];
}
