using Raylib_cs;

namespace Quillby.Engine.Desktop;

/// <summary>The window's icon, drawn from the same SVG that the desktop menu shows.</summary>
internal static class WindowIcon
{
    // Large enough for docks on high-DPI screens; the window manager scales it down for title bars.
    private const int Size = 256;

    /// <summary>A missing or broken icon leaves the desktop's default icon and a warning; the game still opens.</summary>
    public static unsafe void Apply(string path, Logger log)
    {
        PixelImage pixels;
        try { pixels = SvgRasterizer.Rasterize(path, Size, Size); }
        catch (InvalidDataException e)
        {
            log.Warning($"The window has no icon: {e.Message}");
            return;
        }
        // The window system copies the pixels, so they only need to stay put for this call.
        fixed (byte* data = pixels.Rgba)
        {
            Raylib.SetWindowIcon(new Raylib_cs.Image
            {
                Data = data,
                Width = pixels.Width,
                Height = pixels.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            });
        }
    }
}
