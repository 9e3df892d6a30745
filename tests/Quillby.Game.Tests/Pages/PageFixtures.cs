using Quillby.Engine;
using SkiaSharp;

namespace Quillby.Game.Tests.Pages;

/// <summary>Small pages drawn for the cutter's edge cases: black strokes on white, at a size where a pixel counts.</summary>
public static class PageFixtures
{
    public const string Starters = "/usr/share/tuxpaint/starters";

    public static PageImage Draw(int width, int height, Action<SKCanvas, SKPaint> draw)
    {
        using var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        using (var canvas = new SKCanvas(bitmap))
        using (var ink = new SKPaint { Color = SKColors.Black, Style = SKPaintStyle.Stroke, StrokeWidth = 3, IsAntialias = false })
        {
            canvas.Clear(SKColors.White);
            draw(canvas, ink);
        }
        return PageImage.FromPixels(new PixelImage(width, height, bitmap.GetPixelSpan().ToArray()));
    }

    /// <summary>A square split down the middle by a line, with a break of <paramref name="gap"/> pixels in the divider.</summary>
    public static PageImage SplitSquare(int gap) => Draw(200, 200, (c, ink) =>
    {
        c.DrawRect(20, 20, 160, 160, ink);
        c.DrawLine(100, 20, 100, 100 - gap / 2f, ink);
        c.DrawLine(100, 100 + (gap + 1) / 2f, 100, 180, ink);
    });

    public static PageImage Noise(int seed) => Draw(300, 300, (c, _) =>
    {
        var random = new Random(seed);
        using var paint = new SKPaint();
        for (var y = 0; y < 300; y++)
            for (var x = 0; x < 300; x++)
            {
                var v = (byte)random.Next(256);
                paint.Color = new SKColor(v, (byte)(v * 0.8), (byte)(255 - v));
                c.DrawPoint(x, y, paint);
            }
    });
}
