using Quillby.Engine;

/// <summary>
/// A picture's SVG art, checked before it is drawn, so that the SVG library only ever sees a file inside the
/// picture's folder, within the size limits and without links to anything outside it.
/// </summary>
public static class PictureArt
{
    /// <summary>The full path of an art file the picture names, once its content has passed the checks.</summary>
    /// <exception cref="PictureLoadException">The name leads outside the folder, or the file is missing, too large or fails the checks.</exception>
    public static string Checked(PictureFiles files, string name, string field)
    {
        var path = files.InFolder(name, field);
        try { SvgSafety.Check(files.ReadText(path, PictureLoader.MaxSvgBytes, field)); }
        catch (InvalidDataException e) { throw new PictureLoadException(path, e.Message, e); }
        return path;
    }

    /// <summary>One art file, checked and drawn at a size.</summary>
    /// <exception cref="PictureLoadException">The file is not usable art; the error names it.</exception>
    public static PixelImage Rasterize(PictureFiles files, string name, string field, int width, int height, RasterCache? art = null) =>
        RasterizeAll([new RasterRequest(Checked(files, name, field), width, height)], art ?? RasterCache.None, null)[0];

    /// <summary>Files already <see cref="Checked"/>, drawn in parallel through the cache.</summary>
    /// <exception cref="PictureLoadException">The first file in order the SVG library could not draw.</exception>
    /// <param name="packed">Filled with each image's cache entry where there is one (see <see cref="RasterCache.RasterizeAll"/>).</param>
    public static PixelImage[] RasterizeAll(IReadOnlyList<RasterRequest> requests, RasterCache art, Action<long>? rasterized, byte[]?[]? packed = null)
    {
        try { return art.RasterizeAll(requests, rasterized, packed); }
        catch (RasterException e)
        {
            throw new PictureLoadException(e.Request.Path, e.Cause.InnerException?.Message ?? e.Cause.Message, e.Cause);
        }
    }
}
