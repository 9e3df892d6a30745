using System.Runtime.CompilerServices;
using SkiaSharp;
using Xunit.Sdk;

namespace Quillby.Desktop.Tests;

/// <summary>
/// Checks of read-back frames that leave something to look at when they fail: the captured frame, and for a
/// comparison the expected frame and a difference image, saved as PNG into the test results folder and named in
/// the failure.
/// </summary>
public static class FrameAssert
{
    /// <summary>Where failed frames go: "frames" in the folder that QUILLBY_TEST_RESULTS names, else in the system's temporary folder.</summary>
    public static string Folder { get; set; } = Path.Combine(
        Environment.GetEnvironmentVariable("QUILLBY_TEST_RESULTS") is { Length: > 0 } results ? results : Path.Combine(Path.GetTempPath(), "quillby-test-results"),
        "frames");

    /// <summary>Every channel of every texel within <paramref name="tolerance"/> of the expected frame.</summary>
    public static void Equal(Pixels expected, Pixels actual, int tolerance = 0, [CallerMemberName] string test = "")
    {
        if ((expected.Width, expected.Height) != (actual.Width, actual.Height))
            throw new XunitException($"The frame is {actual.Width}×{actual.Height}, expected {expected.Width}×{expected.Height}");
        var difference = new byte[actual.Rgba.Length];
        var differing = 0;
        for (var i = 0; i < difference.Length; i += 4)
        {
            var off = Enumerable.Range(0, 4).Any(c => Math.Abs(expected.Rgba[i + c] - actual.Rgba[i + c]) > tolerance);
            if (off) differing++;
            // Differing texels in magenta over a faint grey copy of the capture.
            var grey = (byte)((actual.Rgba[i] + actual.Rgba[i + 1] + actual.Rgba[i + 2]) / 12);
            (difference[i], difference[i + 1], difference[i + 2], difference[i + 3]) = off ? ((byte)255, (byte)0, (byte)255, (byte)255) : (grey, grey, grey, (byte)255);
        }
        if (differing == 0) return;
        var saved = Save(test, ("captured", actual), ("expected", expected), ("difference", actual with { Rgba = difference }));
        throw new XunitException($"{differing} of {actual.Width * actual.Height} texels differ by more than {tolerance}; see {saved}");
    }

    /// <summary>Runs the spot checks of a frame; when one fails, the frame is saved and named in the failure.</summary>
    public static void Holds(Pixels actual, Action<Pixels> checks, [CallerMemberName] string test = "")
    {
        try
        {
            checks(actual);
        }
        catch (XunitException e)
        {
            throw new XunitException($"{e.Message}{Environment.NewLine}The frame is saved in {Save(test, ("captured", actual))}");
        }
    }

    private static string Save(string test, params (string Kind, Pixels Frame)[] frames)
    {
        Directory.CreateDirectory(Folder);
        // A theory runs one test name many times: each failure gets a number of its own.
        var n = 1;
        while (File.Exists(PathOf(test, n, frames[0].Kind))) n++;
        foreach (var (kind, frame) in frames) WritePng(PathOf(test, n, kind), frame);
        return PathOf(test, n, "*");
    }

    private static string PathOf(string test, int n, string kind) => Path.Combine(Folder, $"{test}-{n}-{kind}.png");

    private static void WritePng(string path, Pixels frame)
    {
        var info = new SKImageInfo(frame.Width, frame.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using var bitmap = new SKBitmap(info);
        frame.Rgba.CopyTo(bitmap.GetPixelSpan());
        using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
        using var file = File.Create(path);
        data.SaveTo(file);
    }
}
