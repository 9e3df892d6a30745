using System.Diagnostics;
using SkiaSharp;

namespace Quillby.Bench;

/// <summary>
/// Cutting a scanned-like A4 page at 300 dpi (2480 x 3508: grey, grainy paper, soft dark lines with a few breaks) into
/// a picture, five times in a fresh process: the time of each cut and the process's peak memory.
/// Run with: dotnet run -c Release --project bench/Quillby.Bench -- page
/// </summary>
public static class PageCutRun
{
    public static void Run()
    {
        var work = Directory.CreateTempSubdirectory("quillby-page-bench").FullName;
        try
        {
            var source = Path.Combine(work, "scan.png");
            File.WriteAllBytes(source, ScannedPage(2480, 3508));
            var assets = Path.Combine(AppContext.BaseDirectory, "assets");
            var times = new List<double>();
            for (var i = 0; i < 5; i++)
            {
                var clock = Stopwatch.StartNew();
                var data = PageCutter.Cut(source, Path.Combine(work, $"page-{i}"), assets);
                times.Add(clock.Elapsed.TotalSeconds);
                Console.WriteLine($"cut {i + 1}: {clock.Elapsed.TotalSeconds:0.000} s, {data.Parts.Count} parts");
            }
            times.Sort();
            using var self = Process.GetCurrentProcess();
            Console.WriteLine($"median {times[2]:0.000} s, worst {times[^1]:0.000} s; peak working set {self.PeakWorkingSet64 / (1024.0 * 1024.0):0} MiB");
        }
        finally { Directory.Delete(work, recursive: true); }
    }

    private static byte[] ScannedPage(int width, int height)
    {
        using var bitmap = new SKBitmap(width, height, SKColorType.Rgba8888, SKAlphaType.Opaque);
        using (var canvas = new SKCanvas(bitmap))
        using (var ink = new SKPaint { Color = new SKColor(40, 36, 44), Style = SKPaintStyle.Stroke, StrokeWidth = 9, IsAntialias = true,
                   MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 1.5f) })
        {
            canvas.Clear(new SKColor(236, 234, 228));
            canvas.DrawCircle(width * 0.5f, height * 0.3f, width * 0.3f, ink);
            canvas.DrawCircle(width * 0.4f, height * 0.27f, width * 0.06f, ink);
            canvas.DrawCircle(width * 0.6f, height * 0.27f, width * 0.06f, ink);
            canvas.DrawOval(new SKRect(width * 0.2f, height * 0.5f, width * 0.8f, height * 0.9f), ink);
            canvas.DrawLine(width * 0.2f, height * 0.7f, width * 0.8f, height * 0.7f, ink);
            canvas.DrawRect(width * 0.08f, height * 0.05f, width * 0.84f, height * 0.92f, ink);
            // Breaks a scanner leaves in a line, which the cut must close.
            using var paper = new SKPaint { Color = new SKColor(236, 234, 228), StrokeWidth = 3 };
            canvas.DrawLine(width * 0.5f, height * 0.69f, width * 0.5f, height * 0.71f, paper);
        }
        // Grain: the same every run, so the figures compare.
        var random = new Random(7);
        var pixels = bitmap.GetPixelSpan();
        for (var i = 0; i < pixels.Length; i += 4)
        {
            var grain = random.Next(-10, 11);
            for (var c = 0; c < 3; c++) pixels[i + c] = (byte)Math.Clamp(pixels[i + c] + grain, 0, 255);
        }
        using var png = bitmap.Encode(SKEncodedImageFormat.Png, 90);
        return png.ToArray();
    }
}
