using Quillby.Engine;

/// <summary>
/// Interface art and sounds, decoded once per run through the run's <see cref="AssetService"/> and shared by every
/// scene that shows them. A background load decodes them ahead on a worker, given the service, and the scene's
/// build on the main thread only uploads.
/// </summary>
public static class InterfaceAssets
{
    private sealed record ImageFile(string Path, int Width, int Height);

    private sealed record SoundFile(string Path);

    /// <summary>How many images and sounds this thread has decoded (a scene's build on the main thread should find none left).</summary>
    [ThreadStatic] internal static int DecodedHere;

    /// <summary>Forgets what the running host decoded, as at launch.</summary>
    internal static void Forget() => EngineHost.Current.Assets.ForgetAll();

    /// <exception cref="InvalidDataException">The SVG is missing or unreadable; the message names it.</exception>
    public static PixelImage Image(string path, int width, int height) => Image(EngineHost.Current.Assets, path, width, height);

    /// <inheritdoc cref="Image(string, int, int)"/>
    public static PixelImage Image(AssetService assets, string path, int width, int height) =>
        assets.Load(new ImageFile(path, width, height), () =>
        {
            var image = SvgRasterizer.Rasterize(path, width, height).Analyse();
            DecodedHere++;
            return image;
        });

    /// <summary>The image if it has been decoded already, without decoding it here.</summary>
    public static PixelImage? Decoded(AssetService assets, string path, int width, int height) =>
        assets.Loaded<PixelImage>(new ImageFile(path, width, height));

    /// <exception cref="IOException">The file cannot be read.</exception>
    /// <exception cref="InvalidDataException">The file is not a sound the engine reads.</exception>
    public static AudioClip Sound(string path) => Sound(EngineHost.Current.Assets, path);

    /// <inheritdoc cref="Sound(string)"/>
    public static AudioClip Sound(AssetService assets, string path) =>
        assets.Load(new SoundFile(path), () =>
        {
            var clip = AudioClip.Load(path);
            DecodedHere++;
            return clip;
        });
}
