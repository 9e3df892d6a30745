using Quillby.Engine;

/// <summary>
/// Interface art and sounds a build will ask for, loaded ahead into the run's assets (on a worker). Each file on its
/// own: one that cannot be read is left for the build, which reports it the way it always has.
/// </summary>
internal static class SceneNeeds
{
    /// <summary>SVGs of <paramref name="uiFolder"/>, each at the size the build draws it.</summary>
    public static void Art(AssetService assets, string uiFolder, IEnumerable<(string Svg, int Width, int Height)> art)
    {
        foreach (var (svg, width, height) in art)
            try { InterfaceAssets.Image(assets, Path.Combine(uiFolder, svg), width, height); }
            catch (InvalidDataException) { }
    }

    public static void Sounds(AssetService assets, IEnumerable<string> paths)
    {
        foreach (var path in paths)
            try { InterfaceAssets.Sound(assets, path); }
            catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException) { }
    }
}
