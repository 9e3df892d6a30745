using SkiaSharp;
using Svg.Skia;

namespace Quillby.Engine;

/// <summary>Turns SVG files into pixels, stretched to the size asked for. Safe to call from worker threads.</summary>
public static class SvgRasterizer
{
    /// <summary>Above any drawing the game ships or accepts from a shared picture; a larger file is refused unread.</summary>
    public const int MaxFileBytes = 16 << 20;

    /// <exception cref="InvalidDataException">The file is missing, unreadable or not an SVG image; the message names it.</exception>
    public static PixelImage Rasterize(string path, int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"Cannot rasterise {path} at {width}x{height}");
        string text;
        try { text = BoundedFile.ReadAllText(path, MaxFileBytes); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new InvalidDataException($"{path}: {e.Message}", e);
        }

        SKPicture? picture;
        using var svg = new SKSvg();
        try { picture = svg.FromSvg(text); }
        // The SVG library throws more kinds than it documents on files it cannot make sense of.
        catch (Exception e) when (e is System.Xml.XmlException or FormatException or ArgumentException or InvalidOperationException
                                      or NullReferenceException or IndexOutOfRangeException or InvalidCastException or NotSupportedException)
        {
            throw new InvalidDataException($"{path}: not a readable SVG image ({e.Message})", e);
        }
        if (picture is null || picture.CullRect.Width <= 0 || picture.CullRect.Height <= 0)
            throw new InvalidDataException($"{path}: not a readable SVG image (no drawing or no size)");

        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using var bitmap = new SKBitmap(info);
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            canvas.Scale(width / picture.CullRect.Width, height / picture.CullRect.Height);
            canvas.Translate(-picture.CullRect.Left, -picture.CullRect.Top);
            canvas.DrawPicture(picture);
        }
        return new PixelImage(width, height, bitmap.GetPixelSpan().ToArray());
    }
}
