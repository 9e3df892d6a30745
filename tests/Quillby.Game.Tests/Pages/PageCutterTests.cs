/*
 * Runs PageCutter.Cut on installed starter pages and on files made to be refused, each test
 * writing below its own scratch folder. Accepted pages are checked twice: through the returned
 * picture data and by PictureChecker reading the written folder. Some tests also recompute the
 * page's regions from the source image, to compare parts with the shapes they came from. Refused
 * and cancelled cuts must leave no output folder. The helpers at the end build a small PNG by
 * hand, checksums included, so that its header can claim a size its data does not have.
 */
using System.Buffers.Binary;
using Xunit.Abstractions;

namespace Quillby.Game.Tests.Pages;

/// <summary>
/// Cutting real colouring pages that nobody here drew (Debian's tuxpaint-data starters, which the tests' set-up
/// installs) into pictures the loader and the checker accept, and refusing files that are no page.
/// </summary>
public sealed class PageCutterTests(ITestOutputHelper output) : IDisposable
{
    /// <summary>
    /// The random name keeps tests that run side by side apart. Nothing is created here, which is
    /// why Dispose first asks whether the folder exists.
    /// </summary>
    private readonly string scratch = Path.Combine(Path.GetTempPath(), "quillby-pages-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(scratch)) Directory.Delete(scratch, recursive: true);
    }

    public static TheoryData<string> LineArtStarters => new()
    {
        "frog.png", "tux_farmer.png", "manatee.svg", "chicken.png", "jetplane.png", "hat.svg", "woodpecker.svg", "street.png", "pansy.png",
    };

    [Theory]
    [MemberData(nameof(LineArtStarters))]
    public void A_starter_page_becomes_a_picture_of_three_to_twelve_parts_that_passes_the_checker(string file)
    {
        var source = Path.Combine(PageFixtures.Starters, file);
        Assert.True(File.Exists(source), $"{source} is missing: tools/test.sh installs tuxpaint-data");
        var folder = Path.Combine(scratch, "page");

        var data = PageCutter.Cut(source, folder, TestAssets.Folder);

        Assert.InRange(data.Parts.Count, 3, PageRegions.MaxParts);
        // Parts and states must pair up by name and in the same order, not merely be equal in
        // number.
        Assert.Equal(data.Parts.Select(p => p.Name), data.States.Select(s => s.Name));
        Assert.Empty(data.Accessories);
        var report = PictureChecker.Check(folder, TestAssets.Folder);
        output.WriteLine($"{file}: {data.Parts.Count} parts, paint buffers {report.PaintBufferMiB:0.0} MiB");
        Assert.Empty(report.Problems);
        Assert.True(report.PaintBufferMiB <= 64);

        // What touches the page's edge is background: no part reaches it.
        var regions = PageCutter.Regions(PageImage.Read(source));
        // Walks the top and bottom rows, then the left and right columns; the corners come up
        // twice, which does no harm.
        var edge = Enumerable.Range(0, regions.Width).SelectMany(x => new[] { (x, 0), (x, regions.Height - 1) })
            .Concat(Enumerable.Range(0, regions.Height).SelectMany(y => new[] { (0, y), (regions.Width - 1, y) }));
        Assert.All(edge, p => Assert.Equal(0, regions.RegionAt(p.Item1, p.Item2)));
    }

    [Fact]
    public void The_story_starts_with_the_largest_part_and_goes_on_from_the_top_down()
    {
        var data = PageCutter.Cut(Path.Combine(PageFixtures.Starters, "tux_farmer.png"), Path.Combine(scratch, "page"), TestAssets.Folder);

        var page = PageImage.Read(Path.Combine(PageFixtures.Starters, "tux_farmer.png"));
        var largest = PageCutter.Regions(page).Parts.MaxBy(r => r.Area)!;
        // World units per pixel: the page's longer side spans WorldSide, and the shorter one
        // scales with it.
        var unit = PageCutter.WorldSide / Math.Max(page.Width, page.Height);
        // Turns the middle of the pixel box into world coordinates with the page's centre at zero.
        // The maxima are inclusive, hence the + 1: columns 10 to 19 have their middle at (10 + 19
        // + 1) / 2 = 15. Y is subtracted the other way round, because pixel rows count downwards
        // and world Y upwards.
        var centre = new System.Numerics.Vector2(((largest.MinX + largest.MaxX + 1) / 2f - page.Width / 2f) * unit, (page.Height / 2f - (largest.MinY + largest.MaxY + 1) / 2f) * unit);
        Assert.True(System.Numerics.Vector2.Distance(centre, data.Parts[0].Position) < 0.2f, $"the first part is at {data.Parts[0].Position}, the largest at {centre}");
        // The first part is left out, since it is chosen by area and may lie anywhere on the page.
        // A top edge is the centre plus half the height.
        var tops = data.Parts.Skip(1).Select(p => p.Position.Y + p.Size.Y / 2).ToList();
        // Parts are squares around their shapes, so a square's top is only near the shape's: allow that slack.
        for (var i = 1; i < tops.Count; i++) Assert.True(tops[i] <= tops[i - 1] + 3, $"part {i + 2} starts above part {i + 1}");
        Assert.All(data.States, s => Assert.StartsWith("sounds/narration/page_part_", s.StartClip));
    }

    /// <summary>
    /// Each file name comes with a piece of the message its refusal must contain; the name also
    /// selects the content written below.
    /// </summary>
    public static TheoryData<string, string> NoPages => new()
    {
        { "notes.txt", "not a picture" },
        { "broken.png", "not a picture this game can read" },
        { "huge.png", "too large" },
        { "linked.svg", "cannot be used safely" },
    };

    [Theory]
    [MemberData(nameof(NoPages))]
    public void A_file_that_is_no_page_is_refused_before_it_is_decoded_and_leaves_nothing_behind(string name, string said)
    {
        Directory.CreateDirectory(scratch);
        var path = Path.Combine(scratch, name);
        switch (name)
        {
            // The header alone claims 48 million pixels. With hardly any data behind it, the size
            // message can only come from reading the header, not from decoding.
            case "huge.png": File.WriteAllBytes(path, PngHeader(8_000, 6_000)); break;
            case "linked.svg": File.WriteAllText(path, "<svg xmlns=\"http://www.w3.org/2000/svg\" xmlns:xlink=\"http://www.w3.org/1999/xlink\"><image xlink:href=\"file:///etc/passwd\"/></svg>"); break;
            // Serves both notes.txt and broken.png, so those two cases differ only in the file
            // name. The cast keeps the low eight bits: 6 * 37 = 222 stays, 7 * 37 = 259 becomes 3.
            default: File.WriteAllBytes(path, [.. Enumerable.Range(0, 500).Select(i => (byte)(i * 37))]); break;
        }
        var folder = Path.Combine(scratch, "page");

        var e = Assert.Throws<PageException>(() => PageCutter.Cut(path, folder, TestAssets.Folder));

        output.WriteLine(e.Message);
        Assert.Contains(said, e.Message);
        Assert.False(Directory.Exists(folder));
    }

    [Fact]
    public void A_cancelled_cut_leaves_no_folder()
    {
        var folder = Path.Combine(scratch, "page");
        using var cancel = new CancellationTokenSource();
        // Reports run directly on the cutting thread, unlike those of the library's Progress<T>,
        // which posts them elsewhere; the token is thus cancelled before Report returns to the
        // cut.
        var progress = new Progress(cancel, at: 0.6f);

        Assert.ThrowsAny<OperationCanceledException>(() =>
            PageCutter.Cut(Path.Combine(PageFixtures.Starters, "frog.png"), folder, TestAssets.Folder, progress, cancel.Token));

        Assert.False(Directory.Exists(folder));
        // At least 0.6 shows that the cancel was triggered by a report, and at most 0.99 that the
        // cut stopped before its end.
        Assert.InRange(progress.Last, 0.6f, 0.99f);
    }

    /// <summary>Cancels once the cut has reported <paramref name="at"/>, as a grown-up's tap on cancel would, part-way through.</summary>
    private sealed class Progress(CancellationTokenSource cancel, float at) : IProgress<float>
    {
        public float Last { get; private set; }

        public void Report(float value)
        {
            Last = value;
            // Later reports may cancel again; after the first call that has no effect.
            if (value >= at) cancel.Cancel();
        }
    }

    /// <summary>A PNG signature and header claiming the size, with nothing after it.</summary>
    private static byte[] PngHeader(int width, int height)
    {
        // Four bytes of type and thirteen of header: width at 4, height at 8, then bit depth and
        // colour type, with the last three left at zero. The type is kept in the array because the
        // checksum covers it.
        var chunk = new byte[17];
        "IHDR"u8.CopyTo(chunk);
        BinaryPrimitives.WriteInt32BigEndian(chunk.AsSpan(4), width);
        BinaryPrimitives.WriteInt32BigEndian(chunk.AsSpan(8), height);
        (chunk[12], chunk[13]) = (8, 6);
        var crc = new byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(crc, Crc32(chunk));
        // The 13 before the header chunk is its content length, which counts neither type nor
        // checksum. A four-byte IDAT and an empty IEND close the file, so its chunk structure is
        // complete although the pixels are not there.
        return [137, 80, 78, 71, 13, 10, 26, 10, 0, 0, 0, 13, .. chunk, .. crc, .. Chunk("IDAT"u8, [0x78, 0x9c, 0x03, 0x00]), .. Chunk("IEND"u8, [])];
    }

    /// <summary>
    /// Lays out length, type, content and checksum, 12 bytes more than the content. Four bytes of
    /// content give 16 in all with the checksum at 12; empty content gives 12 with the checksum at
    /// 8.
    /// </summary>
    private static byte[] Chunk(ReadOnlySpan<byte> type, byte[] content)
    {
        byte[] typed = [.. type, .. content];
        var result = new byte[12 + content.Length];
        BinaryPrimitives.WriteInt32BigEndian(result, content.Length);
        typed.CopyTo(result, 4);
        BinaryPrimitives.WriteUInt32BigEndian(result.AsSpan(8 + content.Length), Crc32(typed));
        return result;
    }

    /// <summary>
    /// The CRC-32 that PNG uses, computed bit by bit from the lowest bit up. Both the all-ones
    /// start and the final inversion belong to it; without either, a reader that verifies chunks
    /// would reject them.
    /// </summary>
    private static uint Crc32(byte[] bytes)
    {
        var crc = 0xFFFFFFFFu;
        foreach (var b in bytes)
        {
            crc ^= b;
            for (var k = 0; k < 8; k++) crc = (crc & 1) != 0 ? (crc >> 1) ^ 0xEDB88320u : crc >> 1;
        }
        return ~crc;
    }
}
