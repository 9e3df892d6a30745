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
    /// <param name="worked">Told the work of each image drawn (its texels) and each sound decoded (see <see cref="PictureWork"/>),
    /// so a loading bar can follow the work.</param>
    /// <exception cref="PictureLoadException">The folder, its picture.json or one of its art, sound or animation files is missing or broken.</exception>
    public static LoadedPicture Load(string folder, string? assetsFolder = null, Action<long>? worked = null)
    {
        assetsFolder ??= DefaultAssetsFolder(folder);
        var data = ReadData(folder);
        var (images, sounds) = Decode(WorkOf(folder, data, assetsFolder), worked);

        AudioClip? Sound(string? relative)
        {
            if (string.IsNullOrEmpty(relative)) return null;
            if (sounds.TryGetValue(relative, out var known)) return known;
            var path = Path.Combine(assetsFolder, relative);
            try { return sounds[relative] = AudioClip.Load(path); }
            catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
            {
                throw new PictureLoadException(path, e.Message, e);
            }
        }
        var controller = data.Story.Controller is { } controllerFile ? LoadController(folder, controllerFile, Sound) : null;
        var toys = data.Accessories.Select(a => a.Folder is null ? null : Load(Path.Combine(folder, a.Folder), assetsFolder, worked)).ToList();
        return new LoadedPicture(folder, data, images, sounds, controller, toys);
    }

    internal static string DefaultAssetsFolder(string folder) =>
        Path.GetDirectoryName(Path.GetDirectoryName(Path.GetFullPath(folder))) ?? folder;

    /// <summary>One file to decode: an SVG drawn at a size, or a sound (Width and Height 0), keyed by its name in the description.</summary>
    internal readonly record struct Job(string Key, string Path, int Width, int Height)
    {
        public bool IsSound => Width == 0;
    }

    /// <summary>Every art file of the picture once, at the size it is drawn (a toy's picture at the panel's), then every story sound once.</summary>
    internal static List<Job> WorkOf(string folder, PictureData data, string assetsFolder)
    {
        var jobs = new List<Job>();
        var at = new Dictionary<string, int>(StringComparer.Ordinal);
        void Art(string file, (int W, int H) size, bool replace)
        {
            var job = new Job(file, Path.Combine(folder, file), size.W, size.H);
            if (!at.TryGetValue(file, out var i))
            {
                at[file] = jobs.Count;
                jobs.Add(job);
            }
            else if (replace) jobs[i] = job;
        }
        foreach (var sprite in data.Sprites.Concat(data.Parts).Concat(data.DefaultObjects).Append(data.Background).OfType<PictureSprite>())
        {
            Art(sprite.Sprite, TextureSize(sprite, data), replace: false);
            if (sprite is PicturePart { Outline: { } outline }) Art(outline, TextureSize(sprite, data), replace: false);
        }
        foreach (var toy in data.Accessories) Art(toy.Picture, (AccessoryPictureSize, AccessoryPictureSize), replace: true);

        var sounds = new HashSet<string>(StringComparer.Ordinal);
        foreach (var clip in new[] { data.Story.StartClip, data.Story.EndClip }
                     .Concat(data.States.Concat(data.Accessories.SelectMany(a => a.States)).SelectMany(s => new[] { s.StartClip, s.EndClip })))
            if (!string.IsNullOrEmpty(clip) && sounds.Add(clip)) jobs.Add(new Job(clip, Path.Combine(assetsFolder, clip), 0, 0));
        return jobs;
    }

    /// <summary>
    /// Draws the art and decodes the sounds one after the other. On all cores it was no faster on a busy machine, and
    /// the workers then took the time the loading screen's frames need.
    /// </summary>
    private static (Dictionary<string, PixelImage> Images, Dictionary<string, AudioClip> Sounds) Decode(List<Job> jobs, Action<long>? worked)
    {
        var images = new Dictionary<string, PixelImage>(StringComparer.Ordinal);
        var sounds = new Dictionary<string, AudioClip>(StringComparer.Ordinal);
        foreach (var job in jobs)
        {
            if (job.IsSound)
            {
                try { sounds[job.Key] = AudioClip.Load(job.Path); }
                catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
                {
                    throw new PictureLoadException(job.Path, e.Message, e);
                }
            }
            else
            {
                try { images[job.Key] = SvgRasterizer.Rasterize(job.Path, job.Width, job.Height); }
                catch (InvalidDataException e) { throw new PictureLoadException(job.Path, e.InnerException?.Message ?? e.Message, e); }
            }
            worked?.Invoke(PictureWork.Of(job));
        }
        return (images, sounds);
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
