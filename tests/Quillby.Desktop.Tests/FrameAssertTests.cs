/*
 * Checks what FrameAssert writes to disk and says in its message when frames differ, and that a
 * passing check writes nothing. The constructor points the static FrameAssert.Folder at a
 * temporary folder of this instance and Dispose restores the old value, so a test running at the
 * same time would see the changed folder. The frames are tiny Pixels built in memory, which needs
 * no GPU window, and Read decodes the saved files for comparison.
 */
using SkiaSharp;
using Xunit.Sdk;

namespace Quillby.Desktop.Tests;

public sealed class FrameAssertTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "quillby-frames-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the old folder, not the
    /// temporary one.
    /// </summary>
    private readonly string previous = FrameAssert.Folder;

    public FrameAssertTests() => FrameAssert.Folder = folder;

    public void Dispose()
    {
        FrameAssert.Folder = previous;
        // A test that saves nothing creates no folder, and deleting a missing one would throw.
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void A_failed_comparison_saves_the_capture_the_expectation_and_the_difference_and_names_them()
    {
        var expected = Pixels.Blank(4, 3);
        var captured = expected.With(1, 0, 1, 0, (255, 0, 0, 255));

        var failure = Assert.Throws<XunitException>(() => FrameAssert.Equal(expected, captured, tolerance: 2, test: "Stamp"));

        Assert.Contains("1 of 12 texels differ", failure.Message);
        Assert.Contains(Path.Combine(folder, "Stamp-1-*.png"), failure.Message);
        Assert.Equal(captured.Rgba, Read("Stamp-1-captured.png").Rgba);
        Assert.Equal(expected.Rgba, Read("Stamp-1-expected.png").Rgba);
        var difference = Read("Stamp-1-difference.png");
        // Differing texels are magenta; equal ones are opaque black, even where both frames are
        // transparent.
        Assert.Equal((255, 0, 255, 255), difference.At(1, 0));
        Assert.Equal((0, 0, 0, 255), difference.At(0, 0));

        // A second failure of the same test keeps the first one's files.
        Assert.Throws<XunitException>(() => FrameAssert.Equal(expected, captured, test: "Stamp"));
        Assert.True(File.Exists(Path.Combine(folder, "Stamp-2-difference.png")));
    }

    [Fact]
    public void Frames_within_the_tolerance_pass_and_leave_nothing_behind()
    {
        var expected = Pixels.Blank(4, 3);
        // A difference of 2 in all four channels equals the tolerance, so the limit itself still
        // passes.
        FrameAssert.Equal(expected, expected.With(0, 0, 3, 2, (2, 2, 2, 2)), tolerance: 2);
        FrameAssert.Holds(expected, px => Assert.Equal((0, 0, 0, 0), px.At(3, 2)));
        Assert.False(Directory.Exists(folder));
    }

    [Fact]
    public void A_failed_spot_check_saves_the_frame_it_looked_at()
    {
        var frame = Pixels.Blank(2, 2).With(0, 0, 0, 0, (9, 9, 9, 9));

        var failure = Assert.Throws<XunitException>(() => FrameAssert.Holds(frame, px => Assert.Equal(0, px.At(0, 0).A), test: "Spot"));

        Assert.Contains("Spot-1-*.png", failure.Message);
        Assert.Equal(frame.Rgba, Read("Spot-1-captured.png").Rgba);
    }

    private Pixels Read(string name)
    {
        // Decoded as stored, without premultiplying by alpha.
        using var codec = SKCodec.Create(Path.Combine(folder, name));
        // Premultiplying would turn the spot check's (9, 9, 9, 9) into (0, 0, 0, 9), as 9 × 9 /
        // 255 rounds to 0, and the byte comparison would fail.
        var info = new SKImageInfo(codec.Info.Width, codec.Info.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using var bitmap = new SKBitmap(info);
        Assert.Equal(SKCodecResult.Success, codec.GetPixels(info, bitmap.GetPixels()));
        return new Pixels(bitmap.GetPixelSpan().ToArray(), bitmap.Width, bitmap.Height);
    }
}
