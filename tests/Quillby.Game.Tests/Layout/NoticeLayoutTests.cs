/*
 * Shows each notice text in turn on a headless host of a given window shape and measures the
 * result in screen pixels. The band is compared with the safe area, each line's box with the band,
 * and the rasterised width of the words with the line's box. Geometry problems are gathered in a
 * list and asserted at the end, so one failure names them all for that shape.
 */
using Quillby.Engine;

namespace Quillby.Game.Tests.Layout;

/// <summary>Every notice the game raises, on every window shape of the layout table: its words fit inside its band, and the band in the safe area.</summary>
public sealed class NoticeLayoutTests : GameTest
{
    private HeadlessHost? host;

    protected override void TearDown() => host?.Dispose();

    /// <summary>
    /// A long folder name makes the saved-file messages long, which puts the wrapping of paths to
    /// the test.
    /// </summary>
    private const string Pictures = "/home/a-grown-up-with-a-long-name/Pictures/Family photos";

    /// <summary>
    /// Messages built from the game's own constants follow any change of wording there; the literal
    /// ones have to be kept in step by hand.
    /// </summary>
    private static readonly string[] Messages =
    [
        PictureKeeper.CannotKeepMessage,
        "This picture could not be deleted: the disk cannot be written.",
        $"The picture is saved as {Pictures}/Quillby - Kitten at the seaside (12).png",
        $"The storybook (6 pages) is saved as {Pictures}/Quillby - My storybook.pdf",
        "The storybook is made of finished pictures: colour one to the end of its story first.",
        $"The storybook could not be saved in {Pictures}: {PictureExport.CannotWrite}",
        SettingScreen.NoBrowserMessage,
        SettingScreen.NoMailPrefix + "support@quillby.example",
    ];

    /// <summary>
    /// The shapes come from the screen layout tests, so a row added to Shapes is tried here too;
    /// those only in AllShapes are not.
    /// </summary>
    [Theory]
    [MemberData(nameof(ScreenLayoutTests.Shapes), MemberType = typeof(ScreenLayoutTests))]
    public void Every_notice_wraps_inside_its_band_in_the_safe_area(int width, int height, string insets)
    {
        host = new HeadlessHost(HostOptions.ForTests() with
        {
            AssetsFolder = TestAssets.Folder,
            ScreenWidth = width,
            ScreenHeight = height,
            SafeAreaInsets = SafeAreaInsets.Parse(insets),
        });
        var problems = new List<string>();
        foreach (var message in Messages)
        {
            var notice = Notice.Show(message);
            // The band and its lines are measured only after these frames, once the notice has
            // been laid out.
            host.Step(2);
            var canvas = Canvas.Of(notice.SceneObject)!;
            var band = canvas.ScreenRectOf(notice.band!);
            var safe = Screen.SafeArea;
            if (!Inside(band, safe)) problems.Add($"the band {band} of \"{message}\" leaves the safe area {safe}");
            // Every letter is shown, in order, whatever the breaks.
            Assert.Equal(message.Replace(" ", ""), string.Concat(notice.Lines.Select(l => l.Content.Replace(" ", ""))));
            foreach (var line in notice.Lines)
            {
                var box = canvas.ScreenRectOf(line.SceneObject.RectTransform!);
                // The font size is in canvas units and the box in screen pixels, so the size is
                // multiplied by the canvas scale before drawing. One pixel of excess width is
                // allowed for rounding.
                var drawn = TextRasterizer.Rasterize(Path.Combine(TestAssets.Folder, Text.DefaultFont), line.Content, line.FontSize * canvas.ScaleFactor);
                if (drawn.Width > box.Width + 1f) problems.Add($"\"{line.Content}\" is {drawn.Width} px wide in a line of {box.Width:0}");
                if (!Inside(box, band)) problems.Add($"the line \"{line.Content}\" {box} leaves its band {band}");
            }
        }
        Assert.True(problems.Count == 0, $"{width}x{height} {insets}: {string.Join("; ", problems)}");
    }

    /// <summary>
    /// Half a pixel of tolerance on each side absorbs floating-point error in the scaled
    /// rectangles.
    /// </summary>
    private static bool Inside(Rect r, Rect outer) =>
        r.X >= outer.X - 0.5f && r.Y >= outer.Y - 0.5f && r.XMax <= outer.XMax + 0.5f && r.YMax <= outer.YMax + 0.5f;
}
