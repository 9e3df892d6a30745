using System.Diagnostics;
using Quillby.Engine;

/// <summary>
/// A storybook of many finished pictures (1,000 unless told), written as the gallery writes it: the time it takes
/// and the peak resident memory (target 400 MiB), which must not grow with the number of pages.
/// </summary>
internal static class StorybookBench
{
    public static int Run(int count)
    {
        var root = Path.Combine(Path.GetTempPath(), "quillby-storybook-" + Guid.NewGuid().ToString("N"));
        try
        {
            var assets = Path.Combine(AppContext.BaseDirectory, "assets");
            using var host = new HeadlessHost(HostOptions.ForTests(root) with { AssetsFolder = assets });
            GalleryBench.Fill(count);
            GC.Collect();
            Console.WriteLine($"{count} finished pictures; resident before the storybook: {GalleryBench.ResidentMiB("VmRSS"):0} MiB");
            var exports = Directory.CreateDirectory(Path.Combine(root, "exports")).FullName;
            var clock = Stopwatch.StartNew();
            var made = PictureExport.WriteStorybook(PictureGallery.Folder, PictureGallery.Entries(), assets, exports, Storybook.Paper.A4);
            Console.WriteLine($"{made.Message} in {clock.Elapsed.TotalSeconds:0.0} s, {new FileInfo(made.Path!).Length / (1 << 20)} MiB; " +
                              $"peak resident {GalleryBench.ResidentMiB("VmHWM"):0} MiB (target 400 MiB)");
        }
        finally
        {
            if (Directory.Exists(root)) Directory.Delete(root, recursive: true);
        }
        return 0;
    }
}
