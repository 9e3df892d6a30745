/*
 * Checks the spoken lines of the pictures against their written words, and that those words reach
 * the storybook. Spoken gathers the narration sounds from a picture's data, and Narration turns
 * each into text. One test exports a real PDF and reads it back with the external pdftotext tool;
 * the other asks for a page's lines directly.
 */
using System.Diagnostics;
using Quillby.Engine;
using SkiaSharp;

namespace Quillby.Game.Tests.Gallery;

/// <summary>Every story's words: the voice's lines file holds each line a picture or toy says, and the storybook prints them.</summary>
public sealed class StoryWordsTests : GameTest
{
    private readonly HeadlessHost host = new(HostOptions.ForTests() with { AssetsFolder = TestAssets.Folder });
    /// <summary>
    /// A new name for each test instance, so leftover books or parallel runs cannot collide.
    /// </summary>
    private readonly string home = Path.Combine(Path.GetTempPath(), "quillby-words-" + Guid.NewGuid().ToString("N"));

    public StoryWordsTests() => Directory.CreateDirectory(home);

    protected override void TearDown()
    {
        host.Dispose();
        Directory.Delete(home, recursive: true);
    }

    private static PictureData Data(string id) => PictureLoader.ReadData(Path.Combine(TestAssets.PicturesFolder, id));

    /// <summary>Every narration sound the picture, its steps and its toys' steps play.</summary>
    private static IEnumerable<string> Spoken(PictureData p) =>
        new[] { p.Story.StartClip, p.Story.EndClip }
            .Concat(p.States.Concat(p.Accessories.SelectMany(a => a.States)).SelectMany(s => new[] { s.StartClip, s.EndClip }))
            .OfType<string>().Where(f => f.StartsWith("sounds/narration/", StringComparison.Ordinal));

    [Theory]
    [MemberData(nameof(TestAssets.Pictures), MemberType = typeof(TestAssets))]
    public void Every_line_a_picture_and_its_toys_say_has_its_words_and_the_storybook_prints_its_story_and_toys(string id)
    {
        var data = Data(id);
        var narration = Narration.Read(TestAssets.Folder);
        // A sound without words comes back as null, and the message names the sound to add to the
        // lines file.
        Assert.All(Spoken(data), sound => Assert.True(narration.Of(sound) is not null, $"{sound} has no words in {Narration.FileName}"));

        var allToys = Enumerable.Range(0, data.Accessories.Count).ToList();
        var png = GalleryListTests.Png(200, 200, SKColors.Orange);
        // Every toy's index is passed as coloured, so the book has to print the lines of all of
        // them.
        PictureGallery.Save(id, png, png, GalleryListTests.Recording(2), finished: true, new StoryPosition(data.States.Count, [], allToys));
        var book = PictureExport.ExportStorybook(PictureGallery.List(), TestAssets.Folder, home, Storybook.Paper.A4)!;
        // The "-" sends the text to standard output. Flat removes the line and page breaks, which
        // could otherwise split a sentence and hide it from the search.
        var words = Flat(Run("pdftotext", book, "-"));

        // Every line the voice says of the story and of each coloured toy: openings, calls, praise and the end.
        var told = Spoken(data).Select(narration.Of).OfType<string>().ToList();
        // Assert.All passes on an empty list, so this keeps a picture without lines from passing
        // unchecked.
        Assert.NotEmpty(told);
        Assert.All(told, line => Assert.Contains(Flat(line), words));
    }

    [Fact]
    public void A_page_prints_only_the_toys_that_were_coloured()
    {
        var data = Data("rocket");
        var narration = Narration.Read(TestAssets.Folder);
        // Only toy 1 counts as coloured; the toys on either side, 0 and 2, must stay out.
        var story = narration.StoryOf(data, [1]);
        var toyLine = (int i) => narration.Of(data.Accessories[i].States[0].StartClip)!;
        // Matches on the start, as a story line may go on after the toy's opening words.
        bool Told(int toy) => story.Any(l => l.StartsWith(toyLine(toy), StringComparison.Ordinal));
        Assert.True(Told(1));
        Assert.False(Told(0));
        Assert.False(Told(2));
    }

    /// <summary>Text as one line of single spaces, as a wrapped page and its source compare.</summary>
    private static string Flat(string text) => string.Join(' ', text.Split((char[])[' ', '\n', '\r', '\f'], StringSplitOptions.RemoveEmptyEntries));

    /// <summary>
    /// Runs a tool that must be on the path and returns its output. The output is read to its end
    /// before the wait, because a tool facing a full pipe would never exit.
    /// </summary>
    private static string Run(string tool, params string[] arguments)
    {
        var start = new ProcessStartInfo(tool) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in arguments) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        Assert.Equal(0, process.ExitCode);
        return output;
    }
}
