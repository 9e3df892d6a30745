using Raylib_cs;

namespace Quillby.Engine.Desktop;

/// <summary>The window's icon, drawn from the same SVG that the desktop menu shows.</summary>
internal static class WindowIcon
{
    // Large enough for docks on high-DPI screens; the window manager scales it down for title bars.
    private const int Size = 256;

    /// <summary>
    /// Draws the icon on a worker, as the first vector art drawn in a run waits on the drawing library's loading:
    /// a tenth of a second the opening scene's loads would otherwise wait behind on the window's thread.
    /// A missing or broken icon gives none and a warning; the game still opens.
    /// </summary>
    public static Task<PixelImage?> Draw(string path) =>
        Task.Factory.StartNew(() => Rasterize(path), CancellationToken.None, TaskCreationOptions.DenyChildAttach, BackgroundWork.Scheduler);

    private static PixelImage? Rasterize(string path)
    {
        try { return SvgRasterizer.Rasterize(path, Size, Size); }
        catch (InvalidDataException e)
        {
            // A worker's warning reaches the host's log file at its next frame.
            Log.Warning($"The window has no icon: {e.Message}");
            return null;
        }
    }

    /// <summary>Gives the window the icon drawn; the window system copies the pixels, so they only need to stay put for this call.</summary>
    public static unsafe void Apply(PixelImage pixels)
    {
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
