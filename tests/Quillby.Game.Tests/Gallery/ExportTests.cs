/*
 * Checks the copies that leave the game: the folder they go to, their file names, the notices
 * shown, and the PDF storybook. Each test has its own temporary home folder and hands it to the
 * export code along with a made-up environment, so the user's own folders and settings play no
 * part. Pictures are first saved in the gallery and then exported from there. The finished book is
 * read back with poppler's command-line tools, which must be installed, as must mkfifo for the
 * pipe case.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;
using Quillby.Engine;
using SkiaSharp;

namespace Quillby.Game.Tests.Gallery;

/// <summary>Copies for the grown-ups: where they go, what they are named, and the storybook as poppler reads it.</summary>
public sealed class ExportTests : GameTest
{
    private readonly HeadlessHost host = new(HostOptions.ForTests() with { AssetsFolder = TestAssets.Folder });
    /// <summary>
    /// A fresh GUID keeps runs side by side out of each other's folder.
    /// </summary>
    private readonly string home = Path.Combine(Path.GetTempPath(), "quillby-home-" + Guid.NewGuid().ToString("N"));

    public ExportTests() => Directory.CreateDirectory(home);

    protected override void TearDown()
    {
        // The host is shut down before the folder is removed.
        host.Dispose();
        Directory.Delete(home, recursive: true);
    }

    /// <summary>
    /// The rows are static while home differs for each test, so "{home}" is a placeholder filled in
    /// by the test. "$HOME" is left as it is, for the code under test to expand. An empty expected
    /// folder means home itself.
    /// </summary>
    public static TheoryData<string, string?, string?, string?, string> Folders => new()
    {
        // what, XDG_PICTURES_DIR, XDG_CONFIG_HOME, user-dirs.dirs line, the folder expected (under home)
        { "the environment's folder", "{home}/Photos", null, null, "Photos" },
        { "user-dirs.dirs under $HOME", null, null, "XDG_PICTURES_DIR=\"$HOME/Bilder\"", "Bilder" },
        { "user-dirs.dirs in XDG_CONFIG_HOME", null, "{home}/cfg", "XDG_PICTURES_DIR=\"{home}/Images\"", "Images" },
        { "a folder that is not there", null, null, "XDG_PICTURES_DIR=\"$HOME/Gone\"", "" },
        { "a relative folder", "Photos", null, null, "" },
        { "nothing configured", null, null, null, "" },
    };

    [Theory]
    [MemberData(nameof(Folders))]
    public void The_pictures_folder_is_the_xdg_one_when_it_is_there_else_home(string what, string? variable, string? config, string? userDirs, string expected)
    {
        // "Gone" is missing from this list on purpose, which makes its row the case of a
        // configured folder that does not exist.
        foreach (var folder in new[] { "Photos", "Bilder", "Images", "cfg" }) Directory.CreateDirectory(Path.Combine(home, folder));
        string? Home(string? s) => s?.Replace("{home}", home);
        if (userDirs is not null)
        {
            // Without XDG_CONFIG_HOME the file belongs in .config under home, the default of the
            // XDG convention.
            var configFolder = Home(config) ?? Path.Combine(home, ".config");
            Directory.CreateDirectory(configFolder);
            // A comment and another folder's line come first, so the right key has to be picked
            // out.
            File.WriteAllLines(Path.Combine(configFolder, "user-dirs.dirs"), ["# written by xdg-user-dirs-update", "XDG_MUSIC_DIR=\"$HOME/Music\"", Home(userDirs)!]);
        }
        // A null value here reads the same as a variable that is not set.
        var environment = new Dictionary<string, string?> { ["XDG_PICTURES_DIR"] = Home(variable), ["XDG_CONFIG_HOME"] = Home(config) };

        Assert.True(Path.Combine(home, expected).TrimEnd('/') == PictureExport.PicturesFolder(n => environment.GetValueOrDefault(n), home), what);
    }

    [Theory]
    [InlineData("fifo")]
    [InlineData("/dev/zero")]
    public async Task A_user_dirs_file_that_is_a_FIFO_or_a_device_gives_home_at_once(string kind)
    {
        var config = Directory.CreateDirectory(Path.Combine(home, ".config")).FullName;
        var file = Path.Combine(config, "user-dirs.dirs");
        // Opening a pipe that nobody writes to blocks, and /dev/zero never comes to an end, so a
        // plain read of either would hang.
        if (kind == "fifo") await Process.Start("mkfifo", [file])!.WaitForExitAsync();
        else File.CreateSymbolicLink(file, kind);

        var asking = Task.Run(() => PictureExport.PicturesFolder(_ => null, home));
        // The question runs as a task of its own, so a hang fails here after ten seconds instead
        // of stalling the test run.
        Assert.Same(asking, await Task.WhenAny(asking, Task.Delay(TimeSpan.FromSeconds(10))));
        Assert.Equal(home, await asking);
    }

    [Fact]
    public void An_export_never_replaces_a_file_takes_the_next_name_and_says_where_it_went()
    {
        var saved = PictureGallery.Save("kitten", GalleryListTests.Png(40, 30, SKColors.Teal), GalleryListTests.Png(20, 15, SKColors.Teal), GalleryListTests.Recording(3));
        File.WriteAllText(Path.Combine(home, "Quillby - Kitten (2).png"), "someone else's");

        var first = PictureExport.ExportPicture(saved, "Kitten", home);
        var second = PictureExport.ExportPicture(saved, "Kitten", home);

        // The first copy takes the plain name. For the second that name is taken, and so is (2) by
        // the other file, which leaves (3).
        Assert.Equal((Path.Combine(home, "Quillby - Kitten.png"), Path.Combine(home, "Quillby - Kitten (3).png")), (first, second));
        Assert.All([first!, second!], p => Assert.Equal(File.ReadAllBytes(PictureGallery.PathOf(saved.PngFile)), File.ReadAllBytes(p)));
        Assert.Equal("someone else's", File.ReadAllText(Path.Combine(home, "Quillby - Kitten (2).png")));
        // Two exports and the foreign file: no temporary file is left behind.
        Assert.Equal(3, Directory.GetFiles(home).Length);
        Assert.Equal($"The picture is saved as {second}", Notice.Current?.Message);
    }

    [Fact]
    public void An_export_to_a_folder_that_cannot_be_written_says_so_and_leaves_nothing()
    {
        var saved = PictureGallery.Save("kitten", GalleryListTests.Png(4, 4, SKColors.Teal), GalleryListTests.Png(4, 4, SKColors.Teal), GalleryListTests.Recording(1));
        // A plain file stands where the folder should be, so nothing can be created under it,
        // whatever the user's rights.
        var notAFolder = Path.Combine(home, "file");
        File.WriteAllText(notAFolder, "");

        Assert.Null(PictureExport.ExportPicture(saved, "Kitten", notAFolder));
        // In plain words; what the system said, a temporary file's name among it, is for the log.
        Assert.Equal($"The picture could not be saved in {notAFolder}: {PictureExport.CannotWrite}", Notice.Current?.Message);
        Assert.Contains(host.Captured.MessagesAt(LogLevel.Warning), m => m.StartsWith($"The picture could not be saved in {notAFolder}: ", StringComparison.Ordinal) && m.Contains(".partial"));
        Assert.Single(Directory.GetFileSystemEntries(home));
    }

    /// <summary>
    /// Dots and slashes each become an underscore, so "../../" gives six of them and the result
    /// cannot lead out of the folder. Spaces between words stay, and a name of blanks alone falls
    /// back to "Picture".
    /// </summary>
    [Theory]
    [InlineData("Kitten", "Kitten")]
    [InlineData("Kitten Two", "Kitten Two")]
    [InlineData("../../etc/passwd", "______etc_passwd")]
    [InlineData("a:b*c?", "a_b_c_")]
    [InlineData("  ", "Picture")]
    public void A_picture_name_becomes_a_plain_file_name(string name, string stem) => Assert.Equal(stem, PictureExport.FileStem(name));

    private static string Run(string tool, params string[] arguments)
    {
        var start = new ProcessStartInfo(tool) { RedirectStandardOutput = true, RedirectStandardError = true };
        // Passed as a list, the arguments need no quoting, which matters for file names with
        // spaces.
        foreach (var a in arguments) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        // Output is read before waiting for the exit, because a tool that has filled its output
        // pipe stops until someone reads it.
        var output = process.StandardOutput.ReadToEnd();
        var errors = process.StandardError.ReadToEnd();
        process.WaitForExit();
        Assert.True(process.ExitCode == 0, $"{tool} failed: {errors}");
        return output;
    }

    /// <summary>
    /// Sizes are in points, 72 to the inch. A4 is 210 mm wide, and 210 / 25.4 × 72 is about 595;
    /// Letter is 8.5 inches, which gives 612.
    /// </summary>
    [Theory]
    [InlineData(Storybook.Paper.A4, "595 x 842")]
    [InlineData(Storybook.Paper.Letter, "612 x 792")]
    public void The_storybook_has_a_page_per_finished_picture_with_its_story_and_opens_in_poppler(Storybook.Paper paper, string points)
    {
        var colours = new[] { SKColors.Red, SKColors.Green, SKColors.Blue };
        // The middle one, i = 1, is saved unfinished, so the book should have the red and the blue
        // picture only.
        for (var i = 0; i < 3; i++)
            PictureGallery.Save("kitten", GalleryListTests.Png(300, 320, colours[i]), GalleryListTests.Png(30, 32, colours[i]), GalleryListTests.Recording(2), finished: i != 1);

        var book = PictureExport.ExportStorybook(PictureGallery.List(), TestAssets.Folder, home, paper)!;

        Assert.Equal(Path.Combine(home, PictureExport.StorybookName + ".pdf"), book);
        var info = Run("pdfinfo", book);
        Assert.Equal("2", Regex.Match(info, @"^Pages:\s+(\d+)", RegexOptions.Multiline).Groups[1].Value);
        Assert.Equal(points, Regex.Match(info, @"^Page size:\s+(\d+ x \d+) pts", RegexOptions.Multiline).Groups[1].Value);
        // The pictures are kept losslessly, as print wants them.
        var images = Run("pdfimages", "-list", book).Split('\n').Skip(2).Where(l => l.Trim().Length > 0).ToList();
        // The tool's list begins with a heading and a rule, which are skipped, so each line left
        // is one image.
        Assert.Equal(2, images.Count);
        Assert.All(images, l => Assert.DoesNotContain(" jpeg ", l));
        var words = Run("pdftotext", "-layout", book, "-");
        // Splitting by a phrase gives one piece more than it has occurrences, so 3 pieces mean
        // that it stands twice, once for each page.
        Assert.Equal(2, words.Split("Let's colour the kitten's head!").Length - 1);
        Assert.Contains("Hooray! You coloured the whole kitten!", words);
        Assert.Equal(2, words.Split("Let's colour the kitten's head! Well done!").Length - 1); // each call with its praise

        // The first page shows the oldest finished picture, red; the second skips the unfinished green one.
        var prefix = Path.Combine(home, "page");
        // A coarse 30 dots per inch is enough to read one pixel from the middle of a page. The
        // tool adds "-1.png" and "-2.png" to the prefix.
        Run("pdftoppm", "-png", "-r", "30", book, prefix);
        for (var page = 1; page <= 2; page++)
        {
            using var bitmap = SKBitmap.Decode(Path.Combine(home, $"page-{page}.png"));
            var middle = bitmap.GetPixel(bitmap.Width / 2, bitmap.Height / 2);
            // Red and blue differ by 510 in the sum below, so a limit of 40 allows for small
            // shifts and still tells the pages apart.
            var expected = page == 1 ? SKColors.Red : SKColors.Blue;
            // The viewer's colour management moves a channel by a few levels.
            Assert.True(Math.Abs(expected.Red - middle.Red) + Math.Abs(expected.Green - middle.Green) + Math.Abs(expected.Blue - middle.Blue) < 40,
                $"page {page} shows {middle} in its middle");
        }
    }

    [Fact]
    public void A_storybook_stopped_or_failing_part_way_leaves_no_file_and_reports_its_pages_as_it_goes()
    {
        for (var i = 0; i < 4; i++)
            PictureGallery.Save("kitten", GalleryListTests.Png(60, 60, SKColors.Teal), GalleryListTests.Png(6, 6, SKColors.Teal), GalleryListTests.Recording(1), finished: true);
        var entries = PictureGallery.List();
        using var stop = new CancellationTokenSource();
        var progress = new List<(int, int)>();

        var stopped = PictureExport.WriteStorybook(PictureGallery.Folder, entries, TestAssets.Folder, home, Storybook.Paper.A4, (done, of) =>
        {
            progress.Add((done, of));
            // Cancelling from within the report of page 2 means that page 3 must not be reported,
            // so the progress ends at (2, 4).
            if (done == 2) stop.Cancel();
        }, stop.Token);

        Assert.Equal(new PictureExport.StorybookMade(null, null, null, []), stopped);
        Assert.Equal([(1, 4), (2, 4)], progress);
        // The stopped book has removed its partly written file too.
        Assert.Empty(Directory.GetFileSystemEntries(home));

        // The second picture is cut short on disk: the book goes on without it.
        var png = PictureGallery.PathOf(entries[2].PngFile);
        // Sixty bytes keep the signature and the header chunk, 33 bytes together, but not the
        // whole picture. The list is newest first and the book oldest first, so index 2 of four is
        // the book's second page.
        File.WriteAllBytes(png, File.ReadAllBytes(png)[..60]);
        var made = PictureExport.WriteStorybook(PictureGallery.Folder, entries, TestAssets.Folder, home, Storybook.Paper.A4);
        // The count is of the pages really made: four pictures less the damaged one.
        Assert.Equal($"The storybook (3 pages) is saved as {made.Path}", made.Message);
        Assert.Single(made.Warnings, w => w.StartsWith($"The storybook leaves out picture {entries[2].Number}", StringComparison.Ordinal));
        Assert.Equal([made.Path!], Directory.GetFileSystemEntries(home));
    }

    [Fact]
    public void Without_a_finished_picture_there_is_no_storybook_and_the_grown_ups_are_told_why()
    {
        // Saved without the finished argument, a picture counts as unfinished.
        PictureGallery.Save("kitten", GalleryListTests.Png(4, 4, SKColors.Teal), GalleryListTests.Png(4, 4, SKColors.Teal), GalleryListTests.Recording(1));
        Assert.Null(PictureExport.ExportStorybook(PictureGallery.List(), TestAssets.Folder, home, Storybook.Paper.A4));
        Assert.Empty(Directory.GetFileSystemEntries(home));
        Assert.Contains("finished pictures", Notice.Current?.Message);
    }

    /// <summary>
    /// LC_ALL goes before LC_PAPER, and that before LANG: British in LC_ALL gives A4 despite
    /// American in LC_PAPER, while American in LC_PAPER gives Letter despite German in LANG. With
    /// nothing set, or a locale without a country, the answer is A4.
    /// </summary>
    [Theory]
    [InlineData(null, "en_US.UTF-8", "de_DE.UTF-8", Storybook.Paper.Letter)]
    [InlineData(null, null, "en_CA.UTF-8", Storybook.Paper.Letter)]
    [InlineData("en_GB.UTF-8", "en_US.UTF-8", null, Storybook.Paper.A4)]
    [InlineData(null, "de_DE@euro", null, Storybook.Paper.A4)]
    [InlineData(null, null, "C.UTF-8", Storybook.Paper.A4)]
    [InlineData(null, null, null, Storybook.Paper.A4)]
    public void Letter_where_the_locale_prints_on_it_and_A4_elsewhere(string? all, string? paperLocale, string? lang, Storybook.Paper paper)
    {
        var environment = new Dictionary<string, string?> { ["LC_ALL"] = all, ["LC_PAPER"] = paperLocale, ["LANG"] = lang };
        Assert.Equal(paper, Storybook.PaperFor(n => environment.GetValueOrDefault(n)));
    }
}
