using System.Text.Json;
using Quillby.Engine;

/// <summary>
/// Reads a picture folder (picture.json and its SVG art) into pixels ready to upload. Does no GPU work, so a
/// background load can run it on a worker thread. A picture folder is content people add and share, so every file is
/// read as untrusted: named inside its folder, size-capped, checked before it is decoded.
/// </summary>
public static class PictureLoader
{
    public const string FileName = "picture.json";
    private const int MaxTextureSide = 4096;

    /// <summary>Side of the square pictures of the accessory toys in the objects panel, in texels.</summary>
    public const int AccessoryPictureSize = 256;

    /// <summary>A picture.json, hand-written or made by the picture tool, is tens of kilobytes.</summary>
    public const int MaxDescriptionBytes = 1 << 20;

    public const int MaxSvgBytes = 4 << 20;

    /// <summary>
    /// Textures and paint buffers a picture and its toys may ask for together. The kitten with its toys needs
    /// about 71 MiB; this leaves room for richer pictures and stops a single number from asking for gigabytes.
    /// </summary>
    public const long MaxTextureBytes = 512L << 20;

    /// <summary>Sounds are named relative to the game's assets folder, which holds the pictures' folder.</summary>
    /// <param name="warn">Where a missing toy or sound is reported; the picture then loads without it.</param>
    /// <exception cref="PictureLoadException">The folder, its picture.json or one of its art or animation files is missing, broken or names a file it may not.</exception>
    public static LoadedPicture Load(string folder, string? assetsFolder = null, Action<string>? warn = null)
    {
        assetsFolder ??= Path.GetDirectoryName(Path.GetDirectoryName(Path.GetFullPath(folder))) ?? folder;
        warn ??= Log.Warning;
        var files = new PictureFiles(Path.Combine(folder, FileName), folder, assetsFolder);
        var data = ReadDescription(files, isToy: false);

        var kept = new List<(int Index, PictureAccessory Accessory, PictureFiles? Toy, PictureData? ToyData)>();
        for (var i = 0; i < data.Accessories.Count; i++)
        {
            var accessory = data.Accessories[i];
            var field = $"accessories[{i}]";
            files.InFolder(accessory.Picture, $"{field}.picture");
            if (accessory.Folder is null)
            {
                kept.Add((i, accessory, null, null));
                continue;
            }
            var toyFolder = files.InFolder(accessory.Folder, $"{field}.folder");
            var toyFiles = new PictureFiles(Path.Combine(toyFolder, FileName), toyFolder, assetsFolder);
            try { kept.Add((i, accessory, toyFiles, ReadDescription(toyFiles, isToy: true))); }
            catch (PictureLoadException e) { warn($"The toy \"{accessory.Name}\" is left out: {e.Message}"); }
        }
        var bytes = TextureBytes(data) + kept.Sum(k => AccessoryPictureSize * AccessoryPictureSize * 4L + (k.ToyData is null ? 0 : TextureBytes(k.ToyData)));
        if (bytes > MaxTextureBytes)
            throw new PictureLoadException(files.JsonPath, $"the art would take {bytes >> 20} MiB of textures and paint buffers, more than {MaxTextureBytes >> 20} MiB");

        var images = DecodeArt(files, data);
        var toys = new List<LoadedPicture?>();
        data.Accessories = [];
        foreach (var (index, accessory, toyFiles, toyData) in kept)
        {
            try
            {
                images[accessory.Picture] = Rasterize(files, accessory.Picture, $"accessories[{index}].picture", AccessoryPictureSize, AccessoryPictureSize);
                toys.Add(toyFiles is null ? null : new LoadedPicture(toyFiles.Folder, toyData!, DecodeArt(toyFiles, toyData!)));
                data.Accessories.Add(accessory);
            }
            catch (PictureLoadException e) { warn($"The toy \"{accessory.Name}\" is left out: {e.Message}"); }
        }

        var sounds = new PictureSounds(files, warn);
        sounds.Load(data.Story.StartClip, "story.startClip");
        sounds.Load(data.Story.EndClip, "story.endClip");
        foreach (var (state, field) in data.States.Select((s, i) => (s, $"states[{i}]"))
                     .Concat(data.Accessories.SelectMany((a, i) => a.States.Select((s, k) => (s, $"accessories[{i}].states[{k}]")))))
        {
            sounds.Load(state.StartClip, $"{field}.startClip");
            sounds.Load(state.EndClip, $"{field}.endClip");
        }
        var controller = data.Story.Controller is { } controllerFile ? LoadController(files, controllerFile, sounds) : null;
        return new LoadedPicture(folder, data, images, sounds.Clips, controller, toys);
    }

    private static PictureData ReadDescription(PictureFiles files, bool isToy)
    {
        var text = files.ReadText(files.JsonPath, MaxDescriptionBytes, "the picture");
        PictureData? data;
        try { data = JsonSerializer.Deserialize<PictureData>(text, PictureData.Json); }
        catch (JsonException e)
        {
            throw new PictureLoadException(files.JsonPath, $"not a valid picture description ({e.Message})", e);
        }
        if (data is null) throw new PictureLoadException(files.JsonPath, "empty picture description");
        PictureValidator.Validate(data, files.JsonPath, isToy);
        return data;
    }

    /// <summary>Bytes of texture the picture's own art takes once uploaded, with its parts' paint buffers.</summary>
    private static long TextureBytes(PictureData data) => PictureValidator.Sprites(data).Sum(entry =>
    {
        var (w, h) = TextureSize(entry.Sprite, data);
        // A part's paint buffer is 4x its texture per side, besides the texture and its outline.
        return entry.Sprite is PicturePart part ? 4L * w * h * (part.Outline is null ? 17 : 18) : 4L * w * h;
    });

    private static Dictionary<string, PixelImage> DecodeArt(PictureFiles files, PictureData data)
    {
        var images = new Dictionary<string, PixelImage>(StringComparer.Ordinal);
        foreach (var (sprite, field) in PictureValidator.Sprites(data))
        {
            var (w, h) = TextureSize(sprite, data);
            if (!images.ContainsKey(sprite.Sprite)) images[sprite.Sprite] = Rasterize(files, sprite.Sprite, $"{field}.sprite", w, h);
            if (sprite is PicturePart { Outline: { } outline } && !images.ContainsKey(outline))
                images[outline] = Rasterize(files, outline, $"{field}.outline", w, h);
        }
        return images;
    }

    /// <summary>The kitten's animator controller; its clips are files beside it named after the clips its states play.</summary>
    private static AnimatorController LoadController(PictureFiles files, string file, PictureSounds sounds)
    {
        var path = files.InFolder(file, "story.controller");
        var clipsFolder = Path.GetDirectoryName(file) ?? "";
        var assets = new AnimationAssets(Sounds: name => sounds.ForAnimation(name, $"a clip event of {file}"));
        try
        {
            return AnimatorController.Load(path, clip =>
                AnimationClip.Load(files.InFolder(Path.Combine(clipsFolder, clip + ".json"), $"clip \"{clip}\" of {file}"), assets));
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            throw new PictureLoadException(path, PictureFiles.Reason(e), e);
        }
    }

    /// <summary>Checks the SVG first, so that the SVG library only ever sees a file within the limits and without links.</summary>
    private static PixelImage Rasterize(PictureFiles files, string name, string field, int width, int height)
    {
        var path = files.InFolder(name, field);
        try { SvgSafety.Check(files.ReadText(path, MaxSvgBytes, field)); }
        catch (InvalidDataException e) { throw new PictureLoadException(path, e.Message, e); }
        try { return SvgRasterizer.Rasterize(path, width, height); }
        catch (InvalidDataException e) { throw new PictureLoadException(path, e.InnerException?.Message ?? e.Message, e); }
        // The SVG library throws more kinds than it documents on files it cannot make sense of.
        catch (Exception e) when (e is NullReferenceException or IndexOutOfRangeException or ArgumentException or InvalidCastException or NotSupportedException)
        {
            throw new PictureLoadException(path, $"not a readable SVG image ({e.Message})", e);
        }
    }

    public static (int Width, int Height) TextureSize(PictureSprite sprite, PictureData data)
    {
        var ppu = sprite.PixelsPerUnit ?? data.PixelsPerUnit;
        return (Math.Clamp((int)MathF.Round(sprite.Size.X * ppu), 1, MaxTextureSide),
                Math.Clamp((int)MathF.Round(sprite.Size.Y * ppu), 1, MaxTextureSide));
    }
}
