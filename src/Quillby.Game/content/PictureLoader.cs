using System.Runtime.ExceptionServices;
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

    /// <summary>Sounds are named relative to the game's assets folder, which holds the pictures' folder.</summary>
    /// <param name="rasterized">Told the texels of each image as it is drawn or read from the cache, one call at a time, so a loading bar can follow the work.</param>
    /// <param name="art">Where rasterised art is kept between launches; none by default.</param>
    /// <exception cref="PictureLoadException">The folder, its picture.json or one of its art, sound or animation files is missing or broken.</exception>
    public static LoadedPicture Load(string folder, string? assetsFolder = null, Action<long>? rasterized = null, RasterCache? art = null)
    {
        art ??= RasterCache.None;
        assetsFolder ??= Path.GetDirectoryName(Path.GetDirectoryName(Path.GetFullPath(folder))) ?? folder;
        var data = ReadData(folder);

        var requests = new Dictionary<string, RasterRequest>(StringComparer.Ordinal);
        var all = data.Sprites.Concat(data.Parts).Concat(data.DefaultObjects).Append(data.Background).OfType<PictureSprite>();
        foreach (var sprite in all)
        {
            Request(folder, sprite.Sprite, sprite, data, requests);
            if (sprite is PicturePart { Outline: { } outline }) Request(folder, outline, sprite, data, requests);
        }
        foreach (var toy in data.Accessories)
            requests[toy.Picture] = new RasterRequest(Path.Combine(folder, toy.Picture), AccessoryPictureSize, AccessoryPictureSize);
        var states = data.States.Concat(data.Accessories.SelectMany(a => a.States));
        var named = new[] { data.Story.StartClip, data.Story.EndClip }.Concat(states.SelectMany(s => new[] { s.StartClip, s.EndClip }))
            .OfType<string>().Where(n => n.Length > 0).Distinct().ToArray();
        var sounds = new Dictionary<string, AudioClip>(StringComparer.Ordinal);
        Dictionary<string, PixelImage> images = [];
        // Drawing the art and decoding the sounds are the slow parts of a load, and need each other for nothing.
        PictureLoadException? artFailure = null, soundFailure = null;
        Parallel.Invoke(
            () => { try { images = Rasterize(requests, art, rasterized); } catch (PictureLoadException e) { artFailure = e; } },
            () => { try { sounds = LoadSounds(named, assetsFolder); } catch (PictureLoadException e) { soundFailure = e; } });
        if ((artFailure ?? soundFailure) is { } failure) ExceptionDispatchInfo.Throw(failure);

        // Sounds that only the animations name are found while their clips are read.
        AudioClip? Sound(string? relative)
        {
            if (string.IsNullOrEmpty(relative)) return null;
            return sounds.TryGetValue(relative, out var known) ? known : sounds[relative] = LoadSound(relative, assetsFolder);
        }
        var controller = data.Story.Controller is { } controllerFile ? LoadController(folder, controllerFile, Sound) : null;
        var toys = data.Accessories.Select(a => a.Folder is null ? null : Load(Path.Combine(folder, a.Folder), assetsFolder, rasterized, art)).ToList();
        return new LoadedPicture(folder, data, images, sounds, controller, toys);
    }

    /// <summary>The sounds decoded side by side; a failure names the first broken file in the order given.</summary>
    private static Dictionary<string, AudioClip> LoadSounds(string[] names, string assetsFolder)
    {
        var clips = new AudioClip?[names.Length];
        var failures = new PictureLoadException?[names.Length];
        Parallel.For(0, names.Length, i =>
        {
            try { clips[i] = LoadSound(names[i], assetsFolder); }
            catch (PictureLoadException e) { failures[i] = e; }
        });
        if (failures.FirstOrDefault(f => f is not null) is { } failure) throw failure;
        return names.Zip(clips).ToDictionary(p => p.First, p => p.Second!, StringComparer.Ordinal);
    }

    private static AudioClip LoadSound(string relative, string assetsFolder)
    {
        var path = Path.Combine(assetsFolder, relative);
        try { return AudioClip.Load(path); }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            throw new PictureLoadException(path, e.Message, e);
        }
    }

    /// <summary>Side of the square pictures of the accessory toys in the objects panel, in texels.</summary>
    public const int AccessoryPictureSize = 256;

    /// <summary>The kitten's animator controller; its clips are files beside it named after the clips its states play.</summary>
    private static AnimatorController LoadController(string folder, string file, Func<string?, AudioClip?> sound)
    {
        var path = Path.Combine(folder, file);
        var clipsFolder = Path.GetDirectoryName(path)!;
        var assets = new AnimationAssets(Sounds: name => sound(name));
        try
        {
            return AnimatorController.Load(path, clip => AnimationClip.Load(Path.Combine(clipsFolder, clip + ".json"), assets));
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            throw new PictureLoadException(path, e.Message, e);
        }
    }

    private static void Request(string folder, string file, PictureSprite sprite, PictureData data, Dictionary<string, RasterRequest> requests)
    {
        if (requests.ContainsKey(file)) return;
        var (w, h) = TextureSize(sprite, data);
        requests[file] = new RasterRequest(Path.Combine(folder, file), w, h);
    }

    /// <summary>Every art file at once, on worker threads, through the cache.</summary>
    private static Dictionary<string, PixelImage> Rasterize(Dictionary<string, RasterRequest> requests, RasterCache art, Action<long>? rasterized)
    {
        var files = requests.Keys.ToArray();
        try
        {
            var pixels = art.RasterizeAll([.. files.Select(f => requests[f])], rasterized);
            return files.Zip(pixels).ToDictionary(p => p.First, p => p.Second, StringComparer.Ordinal);
        }
        catch (RasterException e)
        {
            throw new PictureLoadException(e.Request.Path, e.Cause.InnerException?.Message ?? e.Cause.Message, e.Cause);
        }
    }

    /// <summary>The picture's description alone, checked, without its art.</summary>
    /// <exception cref="PictureLoadException">picture.json is missing, unreadable or not a valid description.</exception>
    public static PictureData ReadData(string folder)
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
        return data;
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
                     .Concat(data.DefaultObjects.Select((o, i) => (o, $"default object {i + 1}")))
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
        foreach (var (state, i) in data.States.Concat(data.Accessories.SelectMany(a => a.States)).Select((s, i) => (s, i)))
        {
            if (state.Camera.Position.Length != 2 || !(state.Camera.Size > 0))
                throw new PictureLoadException(jsonPath, $"state {i + 1} (\"{state.Name}\") needs a camera position [x, y] and a positive size");
            if (!IsInsideFolder(state.StartClip ?? "") || !IsInsideFolder(state.EndClip ?? ""))
                throw new PictureLoadException(jsonPath, $"state {i + 1} (\"{state.Name}\") refers to a sound outside the assets folder");
        }
        foreach (var file in new[] { data.Story.StartClip, data.Story.EndClip, data.Story.Controller }
                     .Concat(data.Accessories.SelectMany(a => new[] { a.Picture, a.Folder })).Concat(data.DefaultObjects.Select(o => o.Sprite)))
            if (file is not null && !IsInsideFolder(file))
                throw new PictureLoadException(jsonPath, $"\"{file}\" lies outside the picture's or the assets folder");
    }

    /// <summary>Art files are named relative to the picture's folder and stay inside it.</summary>
    private static bool IsInsideFolder(string relative) =>
        !Path.IsPathRooted(relative) && !relative.Replace('\\', '/').Split('/').Contains("..");
}
