using SkiaSharp;

namespace Quillby.Engine;

/// <summary>Draws a line of text in a font file into white pixels on transparent, sized to the text; tinting gives it colour.</summary>
public static class TextRasterizer
{
    private static readonly Dictionary<string, SKTypeface> Typefaces = [];
    private static readonly Lock TypefaceLock = new();

    /// <exception cref="InvalidDataException">The font file is missing or unreadable; the message names it.</exception>
    public static PixelImage Rasterize(string fontPath, string text, float pixelSize)
    {
        using var font = new SKFont(TypefaceOf(fontPath), Math.Max(1f, pixelSize));
        using var paint = new SKPaint { Color = SKColors.White, IsAntialias = true };
        var metrics = font.Metrics;
        var width = Math.Max(1, (int)MathF.Ceiling(font.MeasureText(text, paint)) + 2);
        var height = Math.Max(1, (int)MathF.Ceiling(metrics.Descent - metrics.Ascent) + 2);

        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using var bitmap = new SKBitmap(info);
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            canvas.DrawText(text, 1, 1 - metrics.Ascent, SKTextAlign.Left, font, paint);
        }
        return new PixelImage(width, height, bitmap.GetPixelSpan().ToArray());
    }

    /// <summary>The width <see cref="Rasterize"/> gives the text, so a caller can break it into lines that fit.</summary>
    /// <exception cref="InvalidDataException">The font file is missing or unreadable; the message names it.</exception>
    public static float Measure(string fontPath, string text, float pixelSize)
    {
        using var font = new SKFont(TypefaceOf(fontPath), Math.Max(1f, pixelSize));
        using var paint = new SKPaint { Color = SKColors.White, IsAntialias = true };
        return MathF.Ceiling(font.MeasureText(text, paint)) + 2;
    }

    private static SKTypeface TypefaceOf(string path)
    {
        lock (TypefaceLock)
        {
            if (Typefaces.TryGetValue(path, out var cached)) return cached;
            var typeface = File.Exists(path) ? SKTypeface.FromFile(path) : null;
            if (typeface is null) throw new InvalidDataException($"{path}: not a readable font file");
            Typefaces[path] = typeface;
            return typeface;
        }
    }
}
