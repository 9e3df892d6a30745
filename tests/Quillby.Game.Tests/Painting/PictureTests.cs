/*
 * Checks the kitten picture at three levels: the loaded data, the scene objects its template
 * makes, and the Paint scene played frame by frame on a headless host. Data tests call the loader
 * on the repository's pictures or on a small faulty folder written to scratch. Scene tests
 * register the Paint scene, load it and step the host before they look for its driver, then drive
 * the pointer through screen positions worked out by the main camera. The host and the scratch
 * path belong to one test, as xUnit makes a new instance for each; TearDown disposes the host and
 * removes the folder.
 */
using System.Numerics;
using Quillby.Engine;

namespace Quillby.Game.Tests.Painting;

/// <summary>The kitten as data, the loader's errors, and the Paint scene built from it (headless).</summary>
public sealed class PictureTests : GameTest
{
    /// <summary>
    /// Static, so the search runs once for the class; if it throws, the type cannot initialise and
    /// the tests here fail together.
    /// </summary>
    private static readonly string Pictures = FindPictures();
    private readonly HeadlessHost host = new();
    /// <summary>
    /// Only a path: tests that write files create the folder themselves. The fresh GUID keeps test
    /// cases that run at the same time out of each other's files.
    /// </summary>
    private readonly string scratch = Path.Combine(Path.GetTempPath(), "quillby-pictures-" + Guid.NewGuid().ToString("N"));

    protected override void TearDown()
    {
        host.Dispose();
        // Directory.Delete throws on a missing path, and tests that read only the repository's
        // pictures never create this one.
        if (Directory.Exists(scratch)) Directory.Delete(scratch, recursive: true);
    }

    [Fact]
    public void The_kitten_has_at_least_six_tight_square_parts_each_with_an_outline_and_control_points_inside_it()
    {
        var picture = PictureLoader.Load(Path.Combine(Pictures, "kitten"));

        Assert.True(picture.Data.Parts.Count >= 6);
        foreach (var part in picture.Data.Parts)
        {
            Assert.Equal(part.Size.X, part.Size.Y);
            Assert.NotNull(part.Outline);
            Assert.NotEmpty(part.ControlPoints);
            var image = picture.Images[part.Sprite];
            Assert.Equal(image.Width, image.Height);
            // Every control point lies on the part's own art, within its square.
            foreach (var p in part.ControlPoints)
            {
                // A part's position is its centre, so dividing the offset by the size gives -0.5
                // to 0.5, and adding a half gives 0 to 1. For a part at x 2 with width 4, a point
                // at x 3 has u = 0.75, which is column 384 of an image 512 wide.
                var u = (p.X - part.Position.X) / part.Size.X + 0.5f;
                var v = (p.Y - part.Position.Y) / part.Size.Y + 0.5f;
                var x = (int)(u * image.Width);
                // World y grows upwards but image rows count downwards, hence 1 - v: v = 0.75
                // lands a quarter of the way down.
                var y = (int)((1 - v) * image.Height);
                // Four bytes a pixel with alpha last, so the + 3 reads opacity; above 128 means
                // more than half opaque, which rules out the transparent surround and faint edge
                // pixels.
                Assert.True(image.Rgba[(y * image.Width + x) * 4 + 3] > 128, $"{part.Name}: control point ({p.X}, {p.Y}) is off the part");
            }
        }
    }

    [Fact]
    public void The_template_puts_a_driver_on_the_root_and_a_paintable_per_part_with_its_points_in_world_space()
    {
        var picture = PictureLoader.Load(Path.Combine(Pictures, "kitten"));
        var camera = new SceneObject("Main Camera") { Tag = Camera.MainTag };
        camera.AddComponent<Camera>();
        var setup = new PaintSetup(new Brush { paintMaterial = new Material("paint") }, new Material("painted-sprite"), new Material("paint"));

        // The shift of 10 tells world space from picture space: points left in the picture's own
        // coordinates would fail the check on borderPoints below.
        var root = picture.CreateTemplate(setup).Instantiate(new Vector3(10, 0, 0), Quaternion.Identity);

        var driver = root.GetComponent<SpritePaint>()!;
        // The kitten's own parts, then each toy's.
        var toyParts = picture.Toys.SelectMany(t => t!.Data.Parts).Select(p => p.Name);
        // Compares names in order, not as sets, since later code finds the head by index 0. A toy
        // that failed to load is a null entry and would throw in the query above.
        Assert.Equal(picture.Data.Parts.Select(p => p.Name).Concat(toyParts), driver.Paintables.Select(p => p.PaintableName));
        var head = driver.Paintables[0];
        var first = picture.Data.Parts[0].ControlPoints[0];
        Assert.Equal(new Vector3(first.X + 10, first.Y, 0), head.borderPoints[0].point);
        Assert.NotNull(head.borderTexture);
    }

    [Theory]
    [InlineData("missing-json", "picture.json")]
    [InlineData("broken-json", "picture.json")]
    [InlineData("missing-svg", "head.svg")]
    [InlineData("broken-svg", "head.svg")]
    [InlineData("no-size", "picture.json")]
    [InlineData("outside-folder", "picture.json")]
    public void A_broken_picture_gives_an_error_naming_the_file(string fault, string file)
    {
        var folder = Path.Combine(scratch, fault);
        Directory.CreateDirectory(folder);
        // SIZE is replaced before the text is written: "1, 1" gives a usable part, "0, 1" one
        // without width.
        const string part = """{ "name": "Head", "sprite": "head.svg", "position": [0, 0], "size": [SIZE] }""";
        var json = $$"""{ "parts": [ {{part}} ] }""";
        const string svg = """<svg xmlns="http://www.w3.org/2000/svg" viewBox="0 0 10 10"><circle cx="5" cy="5" r="4"/></svg>""";
        // "missing-json" has no case on purpose: its folder simply stays empty.
        switch (fault)
        {
            case "broken-json": File.WriteAllText(Path.Combine(folder, "picture.json"), "{ \"parts\": [ { \"name\": "); break;
            case "missing-svg": File.WriteAllText(Path.Combine(folder, "picture.json"), json.Replace("SIZE", "1, 1")); break;
            case "broken-svg":
                File.WriteAllText(Path.Combine(folder, "picture.json"), json.Replace("SIZE", "1, 1"));
                File.WriteAllText(Path.Combine(folder, "head.svg"), "<svg><circle");
                break;
            // No head.svg is written here either, so the expected picture.json shows that the size
            // is refused before the absent sprite is reported.
            case "no-size": File.WriteAllText(Path.Combine(folder, "picture.json"), json.Replace("SIZE", "0, 1")); break;
            // The file outside the folder exists and is a valid drawing, so the load can fail only
            // because the path leaves the picture's folder, not because nothing is there.
            case "outside-folder":
                File.WriteAllText(Path.Combine(folder, "picture.json"), json.Replace("SIZE", "1, 1").Replace("head.svg", "../head.svg"));
                File.WriteAllText(Path.Combine(scratch, "head.svg"), svg);
                break;
        }

        var e = Assert.Throws<PictureLoadException>(() => PictureLoader.Load(folder));
        Assert.EndsWith(file, e.File);
        Assert.StartsWith(e.File, e.Message);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_Paint_scene_without_its_picture_logs_the_file_once_and_the_kitten_says_so_with_the_home_button_working(bool inBackground)
    {
        var pictures = Path.Combine(scratch, "pictures");
        Directory.CreateDirectory(pictures);
        // The catalogue lists the kitten, but no kitten folder is made, so the picture is known by
        // name and fails on loading.
        File.WriteAllText(Path.Combine(pictures, PictureCatalogue.FileName), """{"pictures": ["kitten"]}""");
        CopyFolder(Path.Combine(TestAssets.Folder, "ui"), Path.Combine(scratch, "ui"));
        var left = new List<string>();
        host.Scenes.Register(new PaintScene(pictures).Definition);
        // This scene's factory only records that it was asked for, which is how the end of the
        // test sees where the home button leads.
        host.Scenes.Register("SelectionScreen", () => left.Add("SelectionScreen"));
        if (inBackground)
        {
            host.Scenes.LoadInBackground(PaintScene.Name);
            // A background load needs frames to finish and real time to work in, so each step is
            // followed by a short sleep. The loop gives up after 200 rounds, about two seconds,
            // and the check on the active scene's name then reports the failure.
            for (var i = 0; i < 200 && host.Scenes.ActiveScene.Name != PaintScene.Name; i++)
            {
                host.Step();
                Thread.Sleep(10);
            }
        }
        else host.Scenes.Load(PaintScene.Name);
        host.Step(2);

        Assert.Equal(PaintScene.Name, host.Scenes.ActiveScene.Name);
        Assert.NotNull(Camera.Main);
        // Single fails on two matches as well as on none, so a load that logs the fault once in
        // the background and again on building the scene would be caught.
        Assert.Single(host.Captured.MessagesAt(LogLevel.Error), m => m.Contains(Path.Combine(pictures, "kitten", "picture.json")));
        var notice = host.Scenes.FindFirst<MissingPictureNotice>()!;
        Assert.Equal(MissingPictureNotice.Message, notice.SceneObject.GetComponentInChildren<Text>()!.Content);

        // The home button sits in the top left corner of a 1920x1080 screen, 40 units in.
        var home = new Vector2(40 + PaintOverlay.RoundButton / 2, 1080 - 40 - PaintOverlay.RoundButton / 2);
        // Press and release fall in separate frames so that the button sees both; the further
        // three steps leave time for the scene change.
        host.Pointer.Press(home);
        host.Step();
        host.Pointer.Release();
        host.Step(3);
        Assert.Equal(["SelectionScreen"], left);
    }

    private static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        // Copies the top level only, without subfolders, and File.Copy throws if the target file
        // exists, so the destination must be fresh.
        foreach (var file in Directory.GetFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
    }

    [Fact]
    public void The_Paint_scene_story_hands_out_the_parts_in_turn_as_each_is_coloured()
    {
        host.Scenes.Register(new PaintScene(Pictures).Definition);
        host.Scenes.Load(PaintScene.Name);
        host.Step(2);
        var driver = host.Scenes.FindFirst<SpritePaint>()!;
        // The story opens before it hands over the first part; a press made earlier would paint
        // nothing.
        RunUntil(() => driver.ActivePaintable == driver.Paintables[0] && driver.isPainting);

        var camera = Camera.Main!;
        var head = driver.Paintables[0];
        host.Pointer.Press(Screen(camera, head.borderPoints[0].point));
        host.Step();
        // One frame for each point, so the held pointer is seen at all of them rather than only at
        // the last.
        foreach (var p in head.borderPoints)
        {
            host.Pointer.MoveTo(Screen(camera, p.point));
            host.Step();
        }
        host.Pointer.Release();
        host.Step();
        // Completion is judged by a check that falls due some time after the stroke, not on
        // release; 2.1 seconds carries the clock past it.
        host.Run(2.1);

        Assert.True(head.IsPaintingDone);
        // The head's step closes (its sound, the kitten's reaction) and the next step hands over the next part.
        RunUntil(() => driver.ActivePaintable == driver.Paintables[1] && driver.isPainting);
    }

    [Fact]
    public void The_paint_buffers_worked_out_from_the_loaded_picture_are_the_ones_its_parts_make_in_the_scene()
    {
        var picture = PictureLoader.Load(Path.Combine(Pictures, "kitten"));
        host.Scenes.Register(new PaintScene(Pictures).Definition);
        host.Scenes.Load(PaintScene.Name);
        host.Step(2);

        // The loading wait makes these buffers ahead, so the parts take them over only if every size and the order agree.
        var made = host.Scenes.FindFirst<SpritePaint>()!.Paintables.Select(p => (p.bufferTex!.Width, p.bufferTex.Height)).ToList();
        Assert.Equal(made, PaintBuffers.Of(picture));
        // Without this, the comparison above could pass on the kitten's parts alone, should no toy
        // have loaded.
        Assert.True(picture.Toys.Count(t => t is not null) > 0, "the kitten's toys make buffers too");
        // Four bytes a pixel: a 512 by 512 buffer counts 1,048,576. The 4L makes the sum run in
        // long.
        Assert.Equal(made.Sum(b => 4L * b.Width * b.Height), picture.PaintBufferBytes);
    }

    /// <summary>
    /// The limit counts on the host's clock, not in real time. The condition is tested before the
    /// first step, so one that already holds costs no frame.
    /// </summary>
    private void RunUntil(Func<bool> condition, double seconds = 30)
    {
        var end = host.Clock.Time + seconds;
        while (!condition())
        {
            Assert.True(host.Clock.Time < end, $"not reached within {seconds} s");
            host.Step();
        }
    }

    [Fact]
    public void Reloading_the_Paint_scene_twenty_times_leaves_device_memory_and_the_temporary_pool_as_after_the_first_load()
    {
        host.Scenes.Register(new PaintScene(Pictures).Definition);
        var stats = host.Graphics.Stats;
        var pool = host.Graphics.Temporaries;

        (long, int, int, int, int) LoadAndPaint()
        {
            host.Scenes.Load(PaintScene.Name);
            host.Step(2);
            // Taken before this round paints, so each later reading shows what the previous
            // round's painting and scene left behind.
            var after = (stats.Bytes, stats.LiveTextures, stats.LiveRenderTargets, pool.FreeCount, pool.InUseCount);
            // Hand the head over at once, as its story step does after the opening.
            var driver = host.Scenes.FindFirst<SpritePaint>()!;
            driver.ActivePaintable = driver.Paintables[0];
            driver.Paintables[0].EnablePaintable();
            host.Pointer.Press(Screen(Camera.Main!, driver.Paintables[0].PaintableRenderer.Bounds.Center));
            host.Step(3);
            host.Pointer.Release();
            host.Step();
            return after;
        }

        var first = LoadAndPaint();
        // Proves that the press really stamped; otherwise the comparison below would say nothing
        // about paint targets.
        Assert.True(stats.Passes > 0);
        for (var i = 0; i < 20; i++) Assert.Equal(first, LoadAndPaint());
    }

    private static Vector2 Screen(Camera camera, Vector3 world)
    {
        var s = camera.WorldToScreen(world);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>The repository's assets/pictures, found upwards from the test binaries.</summary>
    private static string FindPictures()
    {
        // Climbs one parent at a time from the binaries' folder; Parent is null at the drive's
        // root, which ends the loop and leads to the exception.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "assets", "pictures");
            // Asks for the kitten's own file, so a folder that merely has the right name is passed
            // over.
            if (File.Exists(Path.Combine(candidate, "kitten", PictureLoader.FileName))) return candidate;
        }
        throw new DirectoryNotFoundException("assets/pictures was not found above " + AppContext.BaseDirectory);
    }
}
