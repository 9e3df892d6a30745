/*
 * Damages a working picture folder in one way per case and checks how loading it ends. The fixture
 * writes a picture that loads whole; a test then edits, replaces or deletes a file in it. Faults
 * in the picture's own files go through LoadFails, which expects a PictureLoadException within a
 * time limit. A missing toy or sound, or an unreadable catalogue or settings file, must instead
 * give a usable result and a message captured by the host.
 */
using System.Diagnostics;
using Quillby.Engine;

namespace Quillby.Game.Tests.Painting;

/// <summary>
/// Picture folders are shared by people, so a file in one may be broken or made to harm: each fault ends in the
/// loader's own error naming the file, quickly, or degrades to a picture without the missing toy or sound.
/// </summary>
public sealed class HostilePictureTests : GameTest
{
    private readonly HeadlessHost host = new();
    private readonly PictureFixture fixture = new();

    protected override void TearDown()
    {
        host.Dispose();
        fixture.Dispose();
    }

    /// <summary>
    /// Declares the xlink namespace too, so that a body using xlink:href is still well-formed XML
    /// and is judged by where the reference leads.
    /// </summary>
    private static string SvgWith(string body) => $"""<svg xmlns="http://www.w3.org/2000/svg" xmlns:xlink="http://www.w3.org/1999/xlink" viewBox="0 0 10 10">{body}</svg>""";

    /// <summary>Each level draws the one below twice: 2^n circles from a file of a few hundred bytes.</summary>
    private static string Doubling(int levels) => SvgWith("<defs><g id=\"l0\"><circle cx=\"5\" cy=\"5\" r=\"4\"/></g>" +
        string.Concat(Enumerable.Range(1, levels).Select(i => $"<g id=\"l{i}\"><use href=\"#l{i - 1}\"/><use href=\"#l{i - 1}\"/></g>")) +
        $"</defs><use href=\"#l{levels}\"/>");

    /// <summary>
    /// Keyed by a short name so that the theory's rows stay readable. Doubling(20) asks for 2^20,
    /// or 1,048,576, circles, and "deep" nests 10,000 groups. "svg-in-data" carries its image
    /// inline, yet it is expected to be refused with the same words as a reference to another file.
    /// </summary>
    private static readonly Dictionary<string, string> HostileSvgs = new()
    {
        ["deep"] = SvgWith(string.Concat(Enumerable.Repeat("<g>", 10_000)) + string.Concat(Enumerable.Repeat("</g>", 10_000))),
        ["doubling-use"] = Doubling(20),
        ["use-cycle"] = SvgWith("<g id=\"a\"><use href=\"#a\"/></g>"),
        ["file-image"] = SvgWith("<image href=\"file:///etc/hostname\" width=\"10\" height=\"10\"/>"),
        ["file-use"] = SvgWith("<use xlink:href=\"file:///etc/hostname#a\"/>"),
        ["web-image"] = SvgWith("<image href=\"http://127.0.0.1:9/cat.png\" width=\"10\" height=\"10\"/>"),
        ["svg-in-data"] = SvgWith("<image href=\"data:image/svg+xml;base64,PHN2Zy8+\" width=\"10\" height=\"10\"/>"),
        ["web-font"] = SvgWith("<style>@font-face { font-family: x; src: url(http://127.0.0.1:9/x.ttf); }</style><text font-family=\"x\">a</text>"),
        ["css-fill"] = SvgWith("<rect width=\"10\" height=\"10\" style=\"fill: url('file:///etc/hostname')\"/>"),
        ["entity"] = "<!DOCTYPE svg [<!ENTITY x SYSTEM \"file:///etc/hostname\">]>" + SvgWith("<text>&x;</text>"),
        ["html-root"] = "<html><body><p>not a picture</p></body></html>",
    };

    [Theory]
    [InlineData("deep", "nested more than")]
    [InlineData("doubling-use", "draw more than")]
    [InlineData("use-cycle", "refers to itself")]
    [InlineData("file-image", "outside the file")]
    [InlineData("file-use", "outside the file")]
    [InlineData("web-image", "outside the file")]
    [InlineData("svg-in-data", "outside the file")]
    [InlineData("web-font", "outside the file")]
    [InlineData("css-fill", "outside the file")]
    [InlineData("entity", "DTD")]
    [InlineData("html-root", "its root is <html>")]
    public async Task A_hostile_SVG_is_refused_before_it_is_drawn(string kind, string reason)
    {
        // Takes the place of the sprite that picture.json names for its part, so the loader meets
        // it on the normal path.
        fixture.Write("head.svg", HostileSvgs[kind]);

        var e = await LoadFails();
        Assert.Equal(fixture.Of("head.svg"), e.File);
        Assert.Contains(reason, e.Message);
    }

    /// <summary>
    /// The columns are the text to find in the fixture's picture.json, its replacement, and words
    /// the error must contain. The first must match the fixture's text, spacing and line breaks
    /// included. 1e400 is beyond even a double, while 1e39 fits a double but not a float, whose
    /// largest value is about 3.4e38.
    /// </summary>
    [Theory]
    [InlineData("\"pixelsPerUnit\": 16,", "\"pixelsPerUnit\": 1e6,", "pixelsPerUnit")]
    [InlineData("\"pixelsPerUnit\": 16,", "\"pixelsPerUnit\": 65536,", "pixelsPerUnit")]
    [InlineData("\"pixelsPerUnit\": 16,", "\"pixelsPerUnit\": 1e400,", "too large")]
    [InlineData("\"size\": [2, 2],\n", "\"size\": [-2, 2],\n", "positive size")]
    [InlineData("\"position\": [1, 0], \"scale\": 0.5", "\"position\": [1, 0], \"scale\": 1e39", "too large")]
    [InlineData("\"camera\": { \"position\": [0, 0], \"size\": 5 }", "\"camera\": null", "camera")]
    [InlineData("\"parts\": [ {", "\"parts\": [ null, {", "parts[0] is null")]
    [InlineData("\"controlPoints\": [[0, 0.5], [0.5, 0]]", "\"controlPoints\": null", "controlPoints")]
    [InlineData("\"controlPoints\": [[0, 0.5], [0.5, 0]]", "\"controlPoints\": [[0, 0.5], [0.5]]", "[x, y]")]
    [InlineData("\"folder\": \"toys/ball\", \"position\": [1, 1],", "\"folder\": \"toys/ball\",", "position")]
    [InlineData("\"colouringPose\": { \"position\": [1, 0], \"scale\": 0.5 }", "\"colouringPose\": null", "colouringPose")]
    [InlineData("\"sprite\": \"head.svg\"", "\"sprite\": \"head\\u0000.svg\"", "control characters")]
    [InlineData("\"sprite\": \"head.svg\"", "\"sprite\": \"../cat/head.svg\"", "parts[0].sprite")]
    [InlineData("\"sprite\": \"head.svg\"", "\"sprite\": \"/etc/hostname\"", "parts[0].sprite")]
    [InlineData("\"states\": [ { \"name\": \"Head\", \"trigger\": \"\", \"startClip\": \"sounds/hello.ogg\"",
                "\"states\": [ { \"name\": \"Head\", \"trigger\": \"\", \"startClip\": \"../../etc/hostname\"", "states[0].startClip")]
    [InlineData("\"startClip\": \"sounds/hello.ogg\", \"endTrigger\"", "\"startClip\": \"/etc/hostname\", \"endTrigger\"", "story.startClip")]
    [InlineData("\"folder\": \"toys/ball\"", "\"folder\": \".\"", "picture's folder itself")]
    [InlineData("\"folder\": \"toys/ball\"", "\"folder\": \"./\"", "picture's folder itself")]
    [InlineData("\"folder\": \"toys/ball\"", "\"folder\": \"\"", "names no file")]
    [InlineData("\"folder\": \"toys/ball\"", "\"folder\": \"toys/ball/../..\"", "accessories[0].folder")]
    public async Task A_bad_value_in_picture_json_is_the_loaders_error_naming_the_file_and_the_field(string from, string to, string reason)
    {
        fixture.Edit(from, to);

        var e = await LoadFails();
        Assert.Equal(fixture.JsonPath, e.File);
        Assert.Contains(reason, e.Message);
    }

    [Fact]
    public async Task Art_that_would_need_more_texture_than_the_cap_is_refused_before_it_is_drawn()
    {
        // At 512 pixels a unit, a side of 9 units makes 4608 pixels.
        fixture.Edit("\"pixelsPerUnit\": 16,", "\"pixelsPerUnit\": 512,");
        // The comma and line break after the size keep this edit off the paper's entry, where a
        // brace follows the size.
        fixture.Edit("\"size\": [2, 2],\n", "\"size\": [9, 9],\n");
        // A part of the largest side with its buffer and outline stays under the cap; five papers as large pass it.
        var paper = "{ \"name\": \"Paper\", \"sprite\": \"paper.svg\", \"position\": [0, 0], \"size\": [9, 9] }";
        fixture.Edit("{ \"name\": \"Paper\", \"sprite\": \"paper.svg\", \"position\": [0, 0], \"size\": [2, 2] }", $"{paper}, {paper}, {paper}, {paper}, {paper}");

        var e = await LoadFails();
        // The shift by 20 turns bytes into whole MiB, and reading the loader's constant keeps the
        // test right if the cap changes.
        Assert.Contains($"more than {PictureLoader.MaxTextureBytes >> 20} MiB", e.Message);
    }

    [Theory]
    [InlineData("animations/idle.json", "\"clip\": \"sounds/hello.ogg\"", "\"clip\": \"../../etc/hostname\"", "a clip event")]
    [InlineData("animations/cat.controller.json", "\"clip\": \"idle\"", "\"clip\": \"../../../../../etc/hostname\"", "clip \"")]
    public async Task Names_in_animation_files_stay_inside_their_folders(string file, string from, string to, string reason)
    {
        // Replace leaves the text alone when nothing matches; the folder would then load and
        // LoadFails would fail the test, so a stale row does not go unnoticed.
        fixture.Write(file, File.ReadAllText(fixture.Of(file)).Replace(from, to));

        var e = await LoadFails();
        Assert.Contains(reason, e.Message);
        Assert.Contains("outside", e.Message);
    }

    [Theory]
    [InlineData("picture.json", "dev-zero", "larger than")]
    [InlineData("picture.json", "endless", "larger than")]
    [InlineData("head.svg", "fifo", "not a regular file")]
    [InlineData("head.svg", "dev-zero", "leads outside")]
    [InlineData("animations/idle.json", "fifo", "not a regular file")]
    public async Task A_FIFO_a_device_or_an_endless_file_in_place_of_a_picture_file_fails_at_once(string file, string kind, string reason)
    {
        var path = fixture.Of(file);
        // The file must go first, since neither mkfifo nor CreateSymbolicLink replaces an existing
        // one.
        File.Delete(path);
        switch (kind)
        {
            // Opening a FIFO for reading blocks until something opens it for writing, and nothing
            // here does, so a loader that simply opened it would hang. The mkfifo command and
            // /dev/zero tie these cases to Unix-like systems.
            case "fifo": Process.Start("mkfifo", [path]).WaitForExit(); break;
            case "dev-zero": File.CreateSymbolicLink(path, "/dev/zero"); break;
            // 3 << 20 is 3,145,728 spaces between two braces. That is still valid JSON, so the
            // refusal has to come from the size and not from the parser.
            case "endless": File.WriteAllText(path, "{" + new string(' ', 3 << 20) + "}"); break;
        }

        var e = await LoadFails();
        Assert.Contains(reason, e.Message);
        // Named once, at the start, as every loader error names its file.
        Assert.Equal(e.File.Length, e.Message.LastIndexOf(e.File, StringComparison.Ordinal) + e.File.Length);
    }

    [Theory]
    [InlineData("fifo")]
    [InlineData("dev-zero")]
    [InlineData("nulls")]
    public async Task A_FIFO_a_device_or_nulls_in_place_of_the_catalogue_or_the_settings_fail_at_once_and_name_the_file(string kind)
    {
        var catalogue = Path.Combine(fixture.Pictures, PictureCatalogue.FileName);
        var settings = Path.Combine(fixture.Assets, GameSettings.FileName);
        // Pairs each path with JSON that parses but holds a null where a list or an entry belongs.
        // Nothing is deleted first, so the fixture must not have written these two files.
        foreach (var (path, nulls) in new[] { (catalogue, """{"pictures": null}"""), (settings, """{"moreApps": [null]}""") })
            switch (kind)
            {
                case "fifo": Process.Start("mkfifo", [path]).WaitForExit(); break;
                case "dev-zero": File.CreateSymbolicLink(path, "/dev/zero"); break;
                default: File.WriteAllText(path, nulls); break;
            }

        // Runs on a worker so that a blocked read cannot hang the run. The host is made current
        // inside the task, where both readers run, because the messages checked below are taken
        // from this host.
        var read = Task.Run(() =>
        {
            host.MakeCurrent();
            return (PictureCatalogue.Read(fixture.Pictures), GameSettings.Load(fixture.Assets));
        });
        // WhenAny returns whichever task ends first, so this fails if the delay of 20 seconds
        // wins.
        Assert.Same(read, await Task.WhenAny(read, Task.Delay(TimeSpan.FromSeconds(20))));
        var (ids, loaded) = await read;
        // Neither reader throws: the catalogue comes back empty and the settings fall back to
        // their defaults, with a message naming each file.
        Assert.Empty(ids);
        Assert.Equal(GameSettings.DefaultSupportMail, loaded.SupportMail);
        Assert.Empty(loaded.MoreApps);
        Assert.Contains(host.Captured.Messages, m => m.Contains(catalogue));
        Assert.Contains(host.Captured.Messages, m => m.Contains(settings));
    }

    /// <summary>
    /// Covers both places a toy depends on: its own folder, with its description and art, and a
    /// sprite in the picture's folder. Losing one file drops the whole toy.
    /// </summary>
    [Theory]
    [InlineData("toys/ball/picture.json")]
    [InlineData("toys/ball/ball.svg")]
    [InlineData("ball.svg")]
    public void A_missing_toy_leaves_that_toy_out_with_a_warning(string missing)
    {
        File.Delete(fixture.Of(missing));

        var picture = PictureLoader.Load(fixture.Folder, fixture.Assets);

        // The picture's own part must survive the loss of the toy.
        Assert.Equal(["Head"], picture.Data.Parts.Select(p => p.Name));
        Assert.Empty(picture.Data.Accessories);
        Assert.Empty(picture.Toys);
        Assert.Contains(host.Captured.MessagesAt(LogLevel.Warning), m => m.Contains("\"Ball\" is left out") && m.Contains(fixture.Of(missing)));
    }

    [Fact]
    public void A_missing_sound_leaves_its_lines_silent_with_one_warning()
    {
        // Sounds lie under the assets folder, not in the picture's folder.
        File.Delete(Path.Combine(fixture.Assets, "sounds", "hello.ogg"));

        var picture = PictureLoader.Load(fixture.Folder, fixture.Assets);

        Assert.Empty(picture.Sounds);
        Assert.NotNull(picture.Controller);
        // The clip is named in the story, in a state and in an animation's clip event, yet one
        // warning has to cover them.
        Assert.Single(host.Captured.MessagesAt(LogLevel.Warning), m => m.Contains("hello.ogg") && m.Contains("silent"));
    }

    /// <summary>
    /// The baseline for the tests around it: it shows that the toy, the sound and the silence of
    /// the log are there before something is removed, so their absence elsewhere comes from the
    /// damage done.
    /// </summary>
    [Fact]
    public void The_fixture_loads_whole_with_its_toy_sound_and_animation()
    {
        var picture = PictureLoader.Load(fixture.Folder, fixture.Assets);

        Assert.Equal(["Ball"], picture.Data.Accessories.Select(a => a.Name));
        Assert.Equal("BallPart", Assert.Single(picture.Toys)!.Data.Parts.Single().Name);
        Assert.Contains("sounds/hello.ogg", picture.Sounds.Keys);
        Assert.Empty(host.Captured.MessagesAt(LogLevel.Warning));
    }

    /// <summary>The load on a worker, so a hang fails the test instead of the run.</summary>
    private async Task<PictureLoadException> LoadFails()
    {
        var load = Task.Run(() => PictureLoader.Load(fixture.Folder, fixture.Assets));
        // The delay only stops the waiting. A load that hangs is not cancelled and keeps its
        // worker thread.
        var finished = await Task.WhenAny(load, Task.Delay(TimeSpan.FromSeconds(20)));
        Assert.True(finished == load, "the load did not end");
        // xUnit's ThrowsAsync wants this exact type, so a raw JSON, XML or file error that slips
        // through the loader fails the test.
        return await Assert.ThrowsAsync<PictureLoadException>(() => load);
    }
}
