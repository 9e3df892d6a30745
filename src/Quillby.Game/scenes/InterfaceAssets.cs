using Quillby.Engine;

/// <summary>
/// Interface art and sounds, decoded once per run and shared by every scene that shows them. Safe on any thread,
/// so a background load decodes them ahead and the scene's build only uploads.
/// </summary>
public static class InterfaceAssets
{
    private static readonly object Gate = new();
    private static readonly Dictionary<(string, int, int), PixelImage> Images = [];
    private static readonly Dictionary<string, AudioClip> Sounds = [];

    /// <summary>How many images and sounds this thread has decoded (a scene's build on the main thread should find none left).</summary>
    [ThreadStatic] internal static int DecodedHere;

    /// <summary>Forgets what was decoded, as at launch.</summary>
    internal static void Forget()
    {
        lock (Gate)
        {
            Images.Clear();
            Sounds.Clear();
        }
    }

    /// <exception cref="InvalidDataException">The SVG is missing or unreadable; the message names it.</exception>
    public static PixelImage Image(string path, int width, int height)
    {
        lock (Gate)
            if (Images.TryGetValue((path, width, height), out var known)) return known;
        var image = SvgRasterizer.Rasterize(path, width, height).Analyse();
        DecodedHere++;
        lock (Gate) return Images.TryAdd((path, width, height), image) ? image : Images[(path, width, height)];
    }

    /// <summary>The image if it has been decoded already, without decoding it here.</summary>
    public static PixelImage? Decoded(string path, int width, int height)
    {
        lock (Gate) return Images.GetValueOrDefault((path, width, height));
    }

    /// <exception cref="IOException">The file cannot be read.</exception>
    /// <exception cref="InvalidDataException">The file is not a sound the engine reads.</exception>
    public static AudioClip Sound(string path)
    {
        lock (Gate)
            if (Sounds.TryGetValue(path, out var known)) return known;
        var clip = AudioClip.Load(path);
        DecodedHere++;
        lock (Gate) return Sounds.TryAdd(path, clip) ? clip : Sounds[path];
    }
}
