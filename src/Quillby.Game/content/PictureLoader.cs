using System.Text.Json;
using Quillby.Engine;

/// <summary>
/// Reads a picture folder (picture.json and its SVG art) into pixels ready to upload. Does no GPU work, so a
/// background load can run it on a worker thread.
/// </summary>
public static class PictureLoader
{
    public const string FileName = "picture.json";
    private const int MaxTextureSide = 4096;

    /// <exception cref="PictureLoadException">The folder, its picture.json or one of its art files is missing or broken.</exception>
    public static LoadedPicture Load(string folder)
    {
        var jsonPath = Path.Combine(folder, FileName);
        PictureData? data;
        try
        {
            using var stream = File.OpenRead(jsonPath);
            data = JsonSerializer.Deserialize<PictureData>(stream, PictureData.Json);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new PictureLoadException(jsonPath, e.Message, e);
        }
        catch (JsonException e)
        {
            throw new PictureLoadException(jsonPath, $"not a valid picture description ({e.Message})", e);
        }
        if (data is null) throw new PictureLoadException(jsonPath, "empty picture description");
        Validate(data, jsonPath);

        var images = new Dictionary<string, PixelImage>(StringComparer.Ordinal);
        var all = data.Sprites.Concat(data.Parts).Append(data.Background).OfType<PictureSprite>();
        foreach (var sprite in all)
        {
            Rasterize(folder, sprite.Sprite, sprite, data, images);
            if (sprite is PicturePart { Outline: { } outline }) Rasterize(folder, outline, sprite, data, images);
        }
        return new LoadedPicture(folder, data, images);
    }

    private static void Rasterize(string folder, string file, PictureSprite sprite, PictureData data, Dictionary<string, PixelImage> images)
    {
        if (images.ContainsKey(file)) return;
        var (w, h) = TextureSize(sprite, data);
        var path = Path.Combine(folder, file);
        try { images[file] = SvgRasterizer.Rasterize(path, w, h); }
        catch (InvalidDataException e) { throw new PictureLoadException(path, e.InnerException?.Message ?? e.Message, e); }
    }

    public static (int Width, int Height) TextureSize(PictureSprite sprite, PictureData data)
    {
        var ppu = sprite.PixelsPerUnit ?? data.PixelsPerUnit;
        return (Math.Clamp((int)MathF.Round(sprite.Size[0] * ppu), 1, MaxTextureSide),
                Math.Clamp((int)MathF.Round(sprite.Size[1] * ppu), 1, MaxTextureSide));
    }

    private static void Validate(PictureData data, string jsonPath)
    {
        if (!(data.PixelsPerUnit > 0)) throw new PictureLoadException(jsonPath, "pixelsPerUnit must be a positive number");
        if (data.Camera.Position.Length != 2 || !(data.Camera.Size > 0))
            throw new PictureLoadException(jsonPath, "camera needs a position [x, y] and a positive size");
        if (data.Parts.Count == 0) throw new PictureLoadException(jsonPath, "the picture has no parts to colour");
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var (sprite, what) in data.Sprites.Select((s, i) => ((PictureSprite)s, $"sprite {i + 1}"))
                     .Concat(data.Parts.Select((p, i) => ((PictureSprite)p, $"part {i + 1}")))
                     .Concat(data.Background is null ? [] : [(data.Background, "background")]))
        {
            var label = string.IsNullOrEmpty(sprite.Name) ? what : $"{what} (\"{sprite.Name}\")";
            if (string.IsNullOrWhiteSpace(sprite.Sprite)) throw new PictureLoadException(jsonPath, $"{label} names no sprite file");
            if (sprite.Position is not { Length: 2 }) throw new PictureLoadException(jsonPath, $"{label} needs a position [x, y]");
            if (sprite.Size is not { Length: 2 } || !(sprite.Size[0] > 0) || !(sprite.Size[1] > 0))
                throw new PictureLoadException(jsonPath, $"{label} needs a positive size [width, height]");
            if (sprite.PixelsPerUnit is { } ppu && !(ppu > 0)) throw new PictureLoadException(jsonPath, $"{label} has a pixelsPerUnit that is not positive");
            if (!IsInsideFolder(sprite.Sprite) || sprite is PicturePart { Outline: { } o } && !IsInsideFolder(o))
                throw new PictureLoadException(jsonPath, $"{label} refers to a file outside the picture's folder");
            if (sprite is not PicturePart part) continue;
            if (string.IsNullOrWhiteSpace(part.Name)) throw new PictureLoadException(jsonPath, $"{label} has no name");
            if (!names.Add(part.Name)) throw new PictureLoadException(jsonPath, $"{label}: two parts share this name");
            if (part.ControlPoints.Any(p => p is not { Length: 2 }))
                throw new PictureLoadException(jsonPath, $"{label} has a control point that is not [x, y]");
        }
    }

    /// <summary>Art files are named relative to the picture's folder and stay inside it.</summary>
    private static bool IsInsideFolder(string relative) =>
        !Path.IsPathRooted(relative) && !relative.Replace('\\', '/').Split('/').Contains("..");
}
