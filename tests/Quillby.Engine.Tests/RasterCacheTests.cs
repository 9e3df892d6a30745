/*
 * Checks the on-disk cache of rasterised SVG files against direct calls to SvgRasterizer. Tests
 * rasterise through the cache, then change the stored entry, the source art or the requested size,
 * and compare pixels or count the files in the cache folder. A new RasterCache over the same
 * folder stands for a later start of the game. Each test has its own temporary root, with the art
 * in it and the cache in a subfolder.
 */
using SkiaSharp;

namespace Quillby.Engine.Tests;

public sealed class RasterCacheTests : IDisposable
{
    private const string Art =
        """<svg xmlns="http://www.w3.org/2000/svg" viewBox="0 0 40 40"><circle cx="20" cy="20" r="15" fill="#f80" fill-opacity="0.5" stroke="#222" stroke-width="3"/></svg>""";

    private readonly string root = Path.Combine(Path.GetTempPath(), "quillby-raster-" + Guid.NewGuid().ToString("N"));
    private readonly string svg;
    private readonly RasterCache cache;

    public RasterCacheTests()
    {
        Directory.CreateDirectory(root);
        svg = Path.Combine(root, "ball.svg");
        File.WriteAllText(svg, Art);
        cache = new RasterCache(Path.Combine(root, "cache"));
    }

    public void Dispose() => Directory.Delete(root, recursive: true);

    private RasterRequest Ball => new(svg, 48, 40);
    /// <summary>
    /// Fails unless the folder holds exactly one file, so it can be used only after a single
    /// request has been cached.
    /// </summary>
    private string Entry => Assert.Single(Directory.GetFiles(cache.Folder!));

    [Fact]
    public void A_second_load_reads_the_entry_with_the_rasterised_pixels_exactly()
    {
        var drawn = SvgRasterizer.Rasterize(svg, 48, 40);
        Assert.Equal(drawn.Rgba, cache.Rasterize(Ball).Rgba);
        // Every fourth byte is alpha. Partly transparent pixels must be present, or the exact
        // comparison above would not show that they survive being stored.
        Assert.Contains(drawn.Rgba.Where((_, i) => i % 4 == 3), a => a is > 0 and < 255);

        // The entry is what a later load uses: a different picture stored under its name comes back.
        WritePng(Entry, 48, 40, SKColors.Red);
        // A new instance holds nothing from the first one, so the red pixels can only come from
        // the file.
        var read = new RasterCache(cache.Folder).Rasterize(Ball);
        Assert.Equal([255, 0, 0, 255], read.Rgba[..4]);
    }

    public static TheoryData<string, Action<string>> Damage => new()
    {
        { "garbage", path => File.WriteAllBytes(path, [1, 2, 3, 4, 5]) },
        { "cut short", path => File.WriteAllBytes(path, File.ReadAllBytes(path)[..(int)(new FileInfo(path).Length / 2)]) },
        { "empty", path => File.WriteAllBytes(path, []) },
        { "another size", path => WritePng(path, 16, 16, SKColors.Red) },
        { "a pipe, which would never be written to", path =>
            {
                // The entry has to go first, as mkfifo refuses a path that already exists.
                File.Delete(path);
                System.Diagnostics.Process.Start("mkfifo", [path])!.WaitForExit();
            }
        },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_entry_is_ignored_and_rebuilt_with_the_same_pixels(string how, Action<string> damage)
    {
        var first = cache.Rasterize(Ball);
        damage(Entry);

        var again = new RasterCache(cache.Folder).Rasterize(Ball);
        Assert.True(first.Rgba.SequenceEqual(again.Rgba), how);
        // The entry itself must have been replaced, so it is decoded again here; the wrong-sized
        // picture or the pipe would fail.
        using var codec = SKCodec.Create(Entry);
        Assert.Equal((48, 40), (codec.Info.Width, codec.Info.Height));
    }

    [Fact]
    public void Edited_art_or_another_size_is_rasterised_afresh()
    {
        var before = cache.Rasterize(Ball);
        // The path and the file's length stay the same and only the colour differs, so the cache
        // must notice the content or the time of the change.
        File.WriteAllText(svg, Art.Replace("#f80", "#08f"));
        var after = cache.Rasterize(Ball);
        Assert.NotEqual(before.Rgba, after.Rgba);
        Assert.Equal((96, 80), (cache.Rasterize(Ball with { Width = 96, Height = 80 }) is var big ? (big.Width, big.Height) : default));
        // The first art, the edited art and the larger size have an entry each; older entries are
        // not removed.
        Assert.Equal(3, Directory.GetFiles(cache.Folder!).Length);
    }

    [Fact]
    public void Many_files_come_back_in_request_order_and_the_first_broken_one_is_named()
    {
        var other = Path.Combine(root, "other.svg");
        File.WriteAllText(other, Art.Replace("r=\"15\"", "r=\"5\""));
        // The third request repeats the first art at another width, so the widths show whether the
        // order was kept.
        var images = cache.RasterizeAll([Ball, new RasterRequest(other, 48, 40), Ball with { Width = 20 }]);
        Assert.Equal([48, 48, 20], images.Select(i => i.Width));
        Assert.Equal(SvgRasterizer.Rasterize(other, 48, 40).Rgba, images[1].Rgba);

        var missing = Path.Combine(root, "missing.svg");
        var broken = Path.Combine(root, "broken.svg");
        File.WriteAllText(broken, "<svg");
        // Both later requests fail, and the exception must name the one that comes first in the
        // list, whichever fails first in time.
        var e = Assert.Throws<RasterException>(() => cache.RasterizeAll([Ball, new RasterRequest(missing, 8, 8), new RasterRequest(broken, 8, 8)]));
        Assert.Equal(missing, e.Request.Path);
        Assert.Contains("missing.svg", e.Message);
    }

    [Fact]
    public void An_unwritable_cache_still_rasterises_and_warns_once()
    {
        // An ordinary file stands where the cache's parent folder would be, so the cache folder
        // cannot be created.
        File.WriteAllText(Path.Combine(root, "file"), "");
        var blocked = new RasterCache(Path.Combine(root, "file", "cache"));
        using var host = new HeadlessHost();
        Assert.Equal(SvgRasterizer.Rasterize(svg, 48, 40).Rgba, blocked.Rasterize(Ball).Rgba);
        // Another size needs an entry of its own and so meets the same obstacle again, yet only
        // one warning may result.
        blocked.Rasterize(Ball with { Width = 20 });
        Assert.Single(host.Captured.MessagesAt(LogLevel.Warning), m => m.StartsWith("Art cache not written"));
    }

    private static void WritePng(string path, int width, int height, SKColor colour)
    {
        // Unpremultiplied RGBA stores the colour bytes as given, so red reads back as 255, 0, 0,
        // 255.
        using var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        bitmap.Erase(colour);
        using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
        File.WriteAllBytes(path, data.ToArray());
    }
}
