using System.Runtime.ExceptionServices;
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
    /// about 24 MiB; this leaves room for richer pictures and stops a single number from asking for gigabytes.
    /// </summary>
    public const long MaxTextureBytes = 512L << 20;

    /// <summary>Sounds are named relative to the game's assets folder, which holds the pictures' folder.</summary>
    /// <param name="rasterized">Told the texels of each image as it is drawn or read from the cache, one call at a time, so a loading bar can follow the work.</param>
    /// <param name="art">Where rasterised art is kept between launches; none by default.</param>
    /// <param name="warn">Where a missing toy or sound is reported; the picture then loads without it.</param>
    /// <exception cref="PictureLoadException">The folder, its picture.json or one of its art or animation files is missing, broken or names a file it may not.</exception>
    public static LoadedPicture Load(string folder, string? assetsFolder = null, Action<long>? rasterized = null, RasterCache? art = null,
        Action<string>? warn = null)
    {
        art ??= RasterCache.None;
        assetsFolder ??= Path.GetDirectoryName(Path.GetDirectoryName(Path.GetFullPath(folder))) ?? folder;
        // Warnings come from the load's workers, where no host's log is current: they are told on this thread, in order.
        var warnings = new List<string>();
        try { return LoadWithin(folder, assetsFolder, rasterized, art, message => { lock (warnings) warnings.Add(message); }); }
        finally
        {
            foreach (var message in warnings) (warn ?? Log.Warning)(message);
        }
    }

    private static LoadedPicture LoadWithin(string folder, string assetsFolder, Action<long>? rasterized, RasterCache art, Action<string> warn)
    {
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
            var toyFiles = ToyFiles(files, accessory, field);
            try { kept.Add((i, accessory, toyFiles, ReadDescription(toyFiles, isToy: true))); }
            catch (PictureLoadException e) { warn($"The toy \"{accessory.Name}\" is left out: {e.Message}"); }
        }
        var bytes = TextureBytes(data) + kept.Sum(k => AccessoryPictureSize * AccessoryPictureSize * 4L + (k.ToyData is null ? 0 : TextureBytes(k.ToyData)));
        if (bytes > MaxTextureBytes)
            throw new PictureLoadException(files.JsonPath, $"the art would take {bytes >> 20} MiB of textures and paint buffers, more than {MaxTextureBytes >> 20} MiB");

        var sounds = new PictureSounds(files, warn);
        var named = new List<(string? Name, string Field)> { (data.Story.StartClip, "story.startClip"), (data.Story.EndClip, "story.endClip") };
        foreach (var (state, field) in data.States.Select((s, i) => (s, $"states[{i}]"))
                     .Concat(data.Accessories.SelectMany((a, i) => a.States.Select((s, k) => (s, $"accessories[{i}].states[{k}]")))))
        {
            named.Add((state.StartClip, $"{field}.startClip"));
            named.Add((state.EndClip, $"{field}.endClip"));
        }

        var soundFiles = sounds.Resolve(named);

        Dictionary<string, PixelImage> images = [];
        Dictionary<string, byte[]>? packed = null;
        var toys = new List<LoadedPicture?>();
        PictureLoadException? artFailure = null;
        // Drawing the art and decoding the sounds are the slow parts of a load, and need each other for nothing.
        Parallel.Invoke(BackgroundWork.Options(),
            () =>
            {
                try { (images, packed) = DecodeArt(files, data, art, rasterized); }
                catch (PictureLoadException e)
                {
                    artFailure = e;
                    return;
                }
                data.Accessories = [];
                foreach (var (index, accessory, toyFiles, toyData) in kept)
                {
                    try
                    {
                        var request = new RasterRequest(PictureArt.Checked(files, accessory.Picture, $"accessories[{index}].picture"), AccessoryPictureSize, AccessoryPictureSize);
                        var toyPng = new byte[]?[1];
                        var picture = PictureArt.RasterizeAll([request], art, null, toyPng)[0];
                        rasterized?.Invoke(AccessoryPictureSize * AccessoryPictureSize);
                        if (toyFiles is null) toys.Add(null);
                        else
                        {
                            var (toyImages, toyPacked) = DecodeArt(toyFiles, toyData!, art, rasterized);
                            toys.Add(new LoadedPicture(toyFiles.Folder, toyData!, toyImages, packed: toyPacked));
                        }
                        images[accessory.Picture] = picture;
                        if (packed is not null && toyPng[0] is { } png) packed[accessory.Picture] = png;
                        data.Accessories.Add(accessory);
                    }
                    catch (PictureLoadException e) { warn($"The toy \"{accessory.Name}\" is left out: {e.Message}"); }
                }
            },
            () => sounds.LoadAll(soundFiles));
        if (artFailure is not null) ExceptionDispatchInfo.Throw(artFailure);

        var controller = data.Story.Controller is { } controllerFile ? LoadController(files, controllerFile, sounds) : null;
        return new LoadedPicture(folder, data, images, sounds.Clips, controller, toys, packed);
    }

    /// <summary>The picture's description alone, checked, without its art.</summary>
    /// <exception cref="PictureLoadException">picture.json is missing, unreadable or not a valid description.</exception>
    public static PictureData ReadData(string folder) => ReadData(Files(folder));

    /// <inheritdoc cref="ReadData(string)"/>
    public static PictureData ReadData(PictureFiles files) => ReadDescription(files, isToy: false);

    /// <summary>The files of a picture folder, its sounds looked for in the assets folder above the pictures' folder.</summary>
    public static PictureFiles Files(string folder)
    {
        var assetsFolder = Path.GetDirectoryName(Path.GetDirectoryName(Path.GetFullPath(folder))) ?? folder;
        return new PictureFiles(Path.Combine(folder, FileName), folder, assetsFolder);
    }

    /// <summary>The files of an accessory's own folder, which must be a folder inside the picture's and not the picture's own.</summary>
    /// <exception cref="PictureLoadException">The folder name is not one inside the picture's folder.</exception>
    public static PictureFiles ToyFiles(PictureFiles files, PictureAccessory accessory, string field)
    {
        var toyFolder = files.InFolder(accessory.Folder!, $"{field}.folder");
        return new PictureFiles(Path.Combine(toyFolder, FileName), toyFolder, files.AssetsFolder);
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
        var texture = 4L * w * h;
        // A part has its paint buffer besides its texture and its outline.
        return entry.Sprite is PicturePart part ? texture * (part.Outline is null ? 1 : 2) + PaintBuffers.Bytes(w, h) : texture;
    });

    /// <summary>
    /// Every art file of the picture, checked first and then drawn at once on worker threads, through the cache; with
    /// the cache's PNG of each, which lets the picture give the pixels back once uploaded (none without a cache).
    /// </summary>
    private static (Dictionary<string, PixelImage> Images, Dictionary<string, byte[]>? Packed) DecodeArt(PictureFiles files, PictureData data,
        RasterCache art, Action<long>? rasterized)
    {
        var requests = new Dictionary<string, (RasterRequest Request, string Field)>(StringComparer.Ordinal);
        foreach (var (sprite, field) in PictureValidator.Sprites(data))
        {
            var (w, h) = TextureSize(sprite, data);
            requests.TryAdd(sprite.Sprite, (new RasterRequest(PictureArt.Checked(files, sprite.Sprite, $"{field}.sprite"), w, h), $"{field}.sprite"));
            if (sprite is PicturePart { Outline: { } outline })
                requests.TryAdd(outline, (new RasterRequest(PictureArt.Checked(files, outline, $"{field}.outline"), w, h), $"{field}.outline"));
        }
        var names = requests.Keys.ToArray();
        var entries = new byte[]?[names.Length];
        var pixels = PictureArt.RasterizeAll([.. names.Select(n => requests[n].Request)], art, rasterized, entries);
        var images = names.Zip(pixels).ToDictionary(p => p.First, p => p.Second, StringComparer.Ordinal);
        if (art.Folder is null) return (images, null);
        var packed = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        for (var i = 0; i < names.Length; i++)
            if (entries[i] is { } png) packed[names[i]] = png;
        return (images, packed);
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

    public static (int Width, int Height) TextureSize(PictureSprite sprite, PictureData data)
    {
        var ppu = sprite.PixelsPerUnit ?? data.PixelsPerUnit;
        return (Math.Clamp((int)MathF.Round(sprite.Size.X * ppu), 1, MaxTextureSide),
                Math.Clamp((int)MathF.Round(sprite.Size.Y * ppu), 1, MaxTextureSide));
    }
}
