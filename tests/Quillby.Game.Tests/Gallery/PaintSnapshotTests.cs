/*
 * Checks the byte format that keeps the paint of a picture's parts, by writing with ToBytes and
 * reading back with FromBytes. Parts keep their index, and one that is null or wholly blank comes
 * back as null. Damaged input must end in InvalidDataException.
 */
using Quillby.Engine;

namespace Quillby.Game.Tests.Gallery;

/// <summary>The parts' kept paint: it comes back texel for texel, a blank part takes no room, and a damaged file is refused.</summary>
public sealed class PaintSnapshotTests : GameTest
{
    /// <summary>
    /// Sets every seventh byte, which reaches all four channels in turn; the cast wraps values past
    /// 255.
    /// </summary>
    private static PixelImage Painted(int width, int height, byte seed) =>
        new(width, height, [.. Enumerable.Range(0, width * height * 4).Select(i => (byte)(i % 7 == 0 ? seed + i : 0))]);

    [Fact]
    public void Paint_comes_back_texel_for_texel_and_a_part_without_paint_takes_no_room()
    {
        PixelImage?[] paint = [Painted(64, 32, 3), new PixelImage(128, 128, new byte[128 * 128 * 4]), null, Painted(16, 16, 90)];
        var bytes = PaintSnapshot.ToBytes(paint);
        var back = PaintSnapshot.FromBytes(bytes);
        Assert.Equal(4, back.Count);
        Assert.Equal(paint[0]!.Rgba, back[0]!.Rgba);
        Assert.Equal((64, 32), (back[0]!.Width, back[0]!.Height));
        Assert.Null(back[1]);
        Assert.Null(back[2]);
        Assert.Equal(paint[3]!.Rgba, back[3]!.Rgba);
        // 8192 bytes is the raw size of the first part alone; the blank 128 by 128 part would add
        // 65536 if stored raw.
        Assert.True(bytes.Length < 64 * 32 * 4, $"{bytes.Length} bytes");
    }

    public static TheoryData<string, Func<byte[], byte[]>> Damaged => new()
    {
        { "cut short", b => b[..^5] },
        { "bytes after the end", b => [.. b, 1, 2] },
        { "another kind of file", b => [.. "PNG!"u8.ToArray(), .. b[4..]] },
        { "a size it does not hold", b => { var c = b.ToArray(); c[12] = 0x7f; return c; } },
        { "empty", _ => [] },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_file_is_refused(string what, Func<byte[], byte[]> damage)
    {
        var bytes = damage(PaintSnapshot.ToBytes([Painted(32, 32, 1)]));
        Assert.True(Record.Exception(() => PaintSnapshot.FromBytes(bytes)) is InvalidDataException, what);
    }
}
