using System.Diagnostics;
using System.Numerics;
using Quillby.Engine;
using Quillby.Engine.Desktop;
using SkiaSharp;

/// <summary>
/// "My pictures" with thousands of saved pictures, in a real 1920x1080 window: the time from asking for the gallery to
/// its first frame showing a page of thumbnails (target 1 s), the resident memory then and at its peak while the rest
/// is listed and the row is glided to its far end (target 300 MiB), and the worst frame meanwhile.
/// </summary>
internal static class GalleryBench
{
    public static int Run(int count)
    {
        var root = Path.Combine(Path.GetTempPath(), "quillby-gallery-" + Guid.NewGuid().ToString("N"));
        try
        {
            var options = HostOptions.ForTests(root) with { AssetsFolder = Path.Combine(AppContext.BaseDirectory, "assets"), LogToConsole = false };
            using var host = new DesktopHost(options, new WindowOptions { Title = "Quillby bench", Width = 1920, Height = 1080 });
            Fill(count);
            GC.Collect();
            Console.WriteLine($"{count} saved pictures; resident before the gallery: {ResidentMiB("VmRSS"):0} MiB");

            GameScenes.Register(host);
            var asked = Stopwatch.StartNew();
            host.Scenes.Load(GalleryScene.Name);
            GalleryScreen? screen;
            while ((screen = host.Scenes.FindFirst<GalleryScreen>()) is null) host.RunFrame();
            while (screen.Pictures.Count < Math.Min(count, GalleryScreen.PageSize)) host.RunFrame();
            host.RunFrame();
            host.FinishGpuWork();
            var firstPage = asked.Elapsed;
            Console.WriteLine($"Asked to the first frame with a page of thumbnails: {firstPage.TotalMilliseconds:0} ms (target 1000 ms); resident then {ResidentMiB("VmRSS"):0} MiB");

            var worst = 0.0;
            var listing = Stopwatch.StartNew();
            while (!screen.IsListed)
            {
                host.RunFrame();
                worst = Math.Max(worst, host.LastFrameWork.TotalMilliseconds);
            }
            Console.WriteLine($"The whole gallery listed {listing.Elapsed.TotalSeconds:0.0} s later; worst frame meanwhile {worst:0.0} ms");

            // A child gliding along the row, a flick each half second for half a minute.
            var scroll = screen.m_Grid!.scroll!;
            for (var flick = 0; flick < 60 && Near(screen) < count - 1; flick++)
            {
                scroll.Velocity = new Vector2(-SelectionScene.ScrollForce, 0); // as the right arrow does
                for (var f = 0; f < 30; f++)
                {
                    host.RunFrame();
                    worst = Math.Max(worst, host.LastFrameWork.TotalMilliseconds);
                }
            }
            Console.WriteLine($"Glided to picture {Near(screen) + 1} of {screen.Pictures.Count}; worst frame {worst:0.0} ms; resident {ResidentMiB("VmRSS"):0} MiB, " +
                              $"peak over the whole run {ResidentMiB("VmHWM"):0} MiB (target 300 MiB)");
        }
        finally
        {
            if (Directory.Exists(root)) Directory.Delete(root, recursive: true);
        }
        return 0;
    }

    /// <summary>The index of the oldest thumbnail held in the row now.</summary>
    private static int Near(GalleryScreen screen)
    {
        var shown = new HashSet<string>();
        foreach (var child in screen.m_RowContent!.Children)
            if (child.SceneObject.GetComponent<Image>() is { Sprite: not null }) shown.Add(child.SceneObject.Name);
        for (var i = screen.Pictures.Count - 1; i >= 0; i--)
            if (shown.Contains(GalleryScreen.ItemPrefix + screen.Pictures[i].Number)) return i;
        return -1;
    }

    /// <summary>One entry saved as the game saves it, copied under the next numbers: as a child's years of colouring leave it.</summary>
    internal static void Fill(int count)
    {
        using var picture = new SKBitmap(1024, 1024);
        using (var canvas = new SKCanvas(picture))
        {
            canvas.Clear(SKColors.White);
            var random = new Random(7);
            using var paint = new SKPaint { IsAntialias = true };
            for (var i = 0; i < 400; i++)
            {
                paint.Color = new SKColor((byte)random.Next(256), (byte)random.Next(256), (byte)random.Next(256));
                canvas.DrawCircle(random.Next(1024), random.Next(1024), 10 + random.Next(60), paint);
            }
        }
        using var thumbnail = PictureComposer.Thumbnail(picture);
        var recording = new PaintRecording();
        for (var i = 0; i < 3000; i++)
            recording.Add(new PaintRecording.Stamp(0, new Vector2(i % 100 * 0.1f, i / 100 * 0.1f), Color.FromHex("#FF8000"), 0.5f, 0, 1, false, i / 60f), i % 50 == 0);
        var first = PictureGallery.Save("kitten", PictureComposer.Png(picture), PictureComposer.Png(thumbnail), recording.ToBytes(), finished: true);
        for (var n = 2; n <= count; n++)
            foreach (var file in first.Files.Where(f => File.Exists(PictureGallery.PathOf(f))))
                File.Copy(PictureGallery.PathOf(file), PictureGallery.PathOf(file.Replace("1.", $"{n}.", StringComparison.Ordinal)));
        Preferences.SetInt(Library.Extensions.StorageManager.GeneratedIndexKey, count);
    }

    internal static double ResidentMiB(string field)
    {
        foreach (var line in File.ReadLines("/proc/self/status"))
            if (line.StartsWith(field + ":", StringComparison.Ordinal))
                return long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1]) / 1024.0;
        return 0;
    }
}
