/*
 * Breaks one file of a picture at a time and opens the result in the Paint scene, 300 times over.
 * CopyAssets prepares a private assets folder and records each picture file's bytes in originals;
 * then, for each case, Mutate damages a file and returns its path, OpenInPaintScene loads the
 * picture in a fresh host on a worker task, and Restore writes the recorded bytes back. Cases must
 * run one after another, because they share that folder, the catalogue file in it and the game's
 * static state. One seeded generator makes all the choices, so an added or moved draw changes the
 * cases that follow.
 */
using System.Diagnostics;
using System.Text.Json.Nodes;
using Quillby.Engine;
using Xunit.Abstractions;

namespace Quillby.Game.Tests.Painting;

/// <summary>
/// Seeded mutations of copies of every shipped picture and of each of its toys, each picture opened in the Paint
/// scene as the game opens it: every case ends in the loader's own error or a picture whose scene runs, never in
/// another exception, a hang or more memory than the texture budget. The copies draw at a low resolution so that
/// hundreds of cases stay quick.
/// </summary>
public sealed class PictureFuzzTests(ITestOutputHelper output) : GameTest
{
    /// <summary>
    /// The closing assertion scales with this: of 300 cases, 30 to 270 must be refused by the
    /// loader.
    /// </summary>
    private const int Cases = 300;
    private const int Seed = 1807;

    private readonly string assets = Path.Combine(Path.GetTempPath(), "quillby-fuzz-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Full path to the bytes before any mutation. It also serves as Mutate's list of files, so the
    /// choice does not depend on what is on disk at the moment.
    /// </summary>
    private readonly Dictionary<string, byte[]> originals = [];

    protected override void TearDown()
    {
        // A recursive delete removes the symbolic links themselves and does not follow them into
        // the real assets.
        if (Directory.Exists(assets)) Directory.Delete(assets, recursive: true);
    }

    private string PicturesFolder => Path.Combine(assets, "pictures");

    [Fact]
    public async Task Mutated_copies_of_the_shipped_pictures_end_in_the_loaders_error_or_a_working_scene()
    {
        // Has to come first, as it fills PicturesFolder. The targets are then read once, before
        // the cases start, because each case rewrites the catalogue to list a single picture;
        // sorting them keeps the seed's choices repeatable.
        CopyAssets();
        // Each picture, and each toy of it: a toy's files are broken inside the picture that holds it.
        var targets = PictureCatalogue.Read(PicturesFolder)
            .SelectMany(id => Directory.GetFiles(Path.Combine(PicturesFolder, id), PictureLoader.FileName, SearchOption.AllDirectories)
                .Select(json => (Picture: id, Folder: Path.GetDirectoryName(json)!)))
            .Order().ToArray();
        Assert.True(targets.Length >= 2, "no toys among the shipped pictures");
        var random = new Random(Seed);
        var (errors, loaded) = (0, 0);
        var longest = TimeSpan.Zero;
        var mostAllocated = 0L;
        for (var i = 0; i < Cases; i++)
        {
            var (picture, folder) = targets[random.Next(targets.Length)];
            var (touched, mutation) = Mutate(folder, random);
            var what = $"case {i} ({Path.GetRelativePath(PicturesFolder, folder)}: {mutation})";
            var clock = Stopwatch.StartNew();
            // Runs on another thread so that a hang can be noticed: the wait below gives up after
            // 30 s, where awaiting the task directly would never return.
            var run = Task.Run(() => OpenInPaintScene(picture, what));
            Assert.True(await Task.WhenAny(run, Task.Delay(TimeSpan.FromSeconds(30))) == run, $"{what} did not end");
            // The task has ended by now; awaiting it yields its result or rethrows what it threw,
            // which fails the test.
            var (error, allocated) = await run;
            longest = clock.Elapsed > longest ? clock.Elapsed : longest;
            mostAllocated = Math.Max(mostAllocated, allocated);
            // This counts all bytes allocated during the case, freed or not, hence a limit of
            // twice the texture budget. Shifting by 20 turns bytes into MiB.
            Assert.True(allocated < PictureLoader.MaxTextureBytes * 2, $"{what} allocated {allocated >> 20} MiB");
            if (error) errors++;
            else loaded++;
            Restore(touched);
        }
        output.WriteLine($"{Cases} cases: {errors} loader errors, {loaded} pictures loaded, 0 other exceptions; " +
                         $"longest case {longest.TotalMilliseconds:0} ms, most allocated by one case {mostAllocated / (1024.0 * 1024.0):0.0} MiB, " +
                         $"process peak {Process.GetCurrentProcess().PeakWorkingSet64 >> 20} MiB");
        // Both ends are reached, so the mutations neither all break the pictures nor all miss.
        Assert.InRange(errors, Cases / 10, Cases - Cases / 10);
    }

    /// <summary>The Paint scene on the picture, on this thread, for a few frames; true when the loader refused it.</summary>
    private (bool Error, long Allocated) OpenInPaintScene(string picture, string what)
    {
        var before = GC.GetTotalAllocatedBytes(precise: true);
        // Lists the one picture, so the scene has no other to open. The file is written whole in
        // each case and needs no restoring.
        File.WriteAllText(Path.Combine(PicturesFolder, PictureCatalogue.FileName), new JsonObject { ["pictures"] = new JsonArray(picture) }.ToJsonString());
        // Static state outlives a host, so it is reset before the next one is made.
        GameStatics.Reset();
        using var host = new HeadlessHost(HostOptions.ForTests(Path.Combine(assets, "home")) with { AssetsFolder = assets });
        host.Scenes.Register(new PaintScene(PicturesFolder).Definition);
        host.Scenes.Load(PaintScene.Name);
        // Long enough for the kitten to be made and its opening to start.
        host.Step(12);
        var refused = host.Captured.MessagesAt(LogLevel.Error).Any(m => m.StartsWith("The picture cannot be shown: ", StringComparison.Ordinal));
        // "is not null" binds tighter than ==, so this compares refused with whether a notice was
        // found, and fails if just one of the two holds.
        Assert.True(refused == host.Scenes.FindFirst<MissingPictureNotice>() is not null, $"{what}: the notice shows exactly when the picture is refused");
        if (!refused)
        {
            Assert.True(PlayerFlow.Instance is not null, $"{what}: the picture loaded, but its kitten was not made");
            // With no SpritePaint the count is null, and null > 0 is false, so a missing driver
            // fails here too.
            Assert.True(host.Scenes.FindFirst<SpritePaint>()?.Paintables.Count > 0, $"{what}: the picture loaded, but no part can be coloured");
        }
        // Catches exceptions that the host logged and did not let through to this thread.
        Assert.True(!host.Captured.MessagesAt(LogLevel.Exception).Any(), $"{what}: {string.Join("; ", host.Captured.MessagesAt(LogLevel.Exception))}");
        // Worked out before the using disposes the host, so the cost of shutting down is not
        // counted.
        return (refused, GC.GetTotalAllocatedBytes(precise: true) - before);
    }

    /// <summary>The pictures copied, to be broken; the rest of the assets linked, as an installation may link them.</summary>
    private void CopyAssets()
    {
        Directory.CreateDirectory(assets);
        foreach (var entry in Directory.EnumerateFileSystemEntries(TestAssets.Folder).Where(e => Path.GetFileName(e) != "pictures"))
        {
            var at = Path.Combine(assets, Path.GetFileName(entry));
            if (Directory.Exists(entry)) Directory.CreateSymbolicLink(at, entry);
            else File.CreateSymbolicLink(at, entry);
        }
        foreach (var file in Directory.GetFiles(Path.Combine(TestAssets.Folder, "pictures"), "*", SearchOption.AllDirectories))
        {
            var to = Path.Combine(PicturesFolder, Path.GetRelativePath(Path.Combine(TestAssets.Folder, "pictures"), file));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to);
        }
        // Low resolution art keeps each case quick; the structure the fuzzer mutates is untouched.
        foreach (var json in Directory.GetFiles(PicturesFolder, PictureLoader.FileName, SearchOption.AllDirectories))
        {
            var root = JsonNode.Parse(File.ReadAllText(json))!.AsObject();
            // A background can carry a pixelsPerUnit of its own, which would keep it at full
            // resolution, so that is removed as well.
            root["pixelsPerUnit"] = 6;
            if (root["background"] is JsonObject background) background.Remove("pixelsPerUnit");
            File.WriteAllText(json, root.ToJsonString());
        }
        // Recorded after the resolution was lowered, so Restore brings back the quick version and
        // not the shipped one.
        foreach (var file in Directory.GetFiles(PicturesFolder, "*", SearchOption.AllDirectories))
            originals[file] = File.ReadAllBytes(file);
    }

    /// <summary>Puts back the file a mutation touched, whatever it was turned into.</summary>
    private void Restore(string file)
    {
        // Whatever took the file's place has to go before the write: writing through a link would
        // reach its target, and opening a FIFO would block. The link test also finds a link whose
        // target does not exist.
        if (Directory.Exists(file)) Directory.Delete(file, recursive: true);
        else if (File.Exists(file) || new FileInfo(file).LinkTarget is not null) File.Delete(file);
        File.WriteAllBytes(file, originals[file]);
    }

    /// <summary>Breaks one file of the picture by the seeded choice; the file touched and what was done to it.</summary>
    private (string File, string What) Mutate(string folder, Random random)
    {
        var json = Path.Combine(folder, PictureLoader.FileName);
        // The separator at the end keeps a folder from matching a sibling whose name merely starts
        // the same. A picture's list includes the files of its toys, and sorting makes an index
        // mean the same file in each run.
        var files = originals.Keys.Where(f => f.StartsWith(folder + Path.DirectorySeparatorChar, StringComparison.Ordinal)).Order().ToArray();
        var svgs = files.Where(f => f.EndsWith(".svg", StringComparison.Ordinal)).ToArray();
        var animations = files.Where(f => f.Contains($"{Path.DirectorySeparatorChar}animations{Path.DirectorySeparatorChar}") && f.EndsWith(".json", StringComparison.Ordinal)).ToArray();
        // Eight equally likely kinds, of which 2 and 3 share the JSON mutation. Kind 7, and kind 4
        // in a folder without animations, fall to the default and leave the picture whole, as a
        // check that an unbroken one works.
        var kind = random.Next(8);
        switch (kind)
        {
            case 0:
            {
                var text = File.ReadAllText(json);
                // The cut is always shorter than the text, and may be empty.
                File.WriteAllText(json, text[..random.Next(text.Length)]);
                return (json, "truncated picture.json");
            }
            case 1:
            {
                var bytes = File.ReadAllBytes(json);
                // The bound is drawn anew on each pass, so from 1 to 8 bytes are written, with
                // small numbers the likelier.
                for (var n = 0; n < 1 + random.Next(8); n++) bytes[random.Next(bytes.Length)] = (byte)random.Next(256);
                File.WriteAllBytes(json, bytes);
                return (json, "garbage in picture.json");
            }
            case 2 or 3:
                return (json, "picture.json: " + MutateJson(json, random));
            case 4 when animations.Length > 0:
            {
                var animation = animations[random.Next(animations.Length)];
                return (animation, $"{Path.GetFileName(animation)}: {MutateJson(animation, random)}");
            }
            case 5:
            {
                var svg = svgs[random.Next(svgs.Length)];
                var (what, text) = HostileSvg(File.ReadAllText(svg), random);
                File.WriteAllText(svg, text);
                return (svg, $"{Path.GetFileName(svg)}: {what}");
            }
            case 6:
            {
                var file = files[random.Next(files.Length)];
                // The path must be free, since neither mkfifo nor CreateSymbolicLink replaces an
                // existing file.
                File.Delete(file);
                return (file, $"{Path.GetFileName(file)} {StandIn(file, random.Next(4))}");
            }
            default:
                return (json, "unchanged");
        }
    }

    /// <summary>Something other than the file in its place: nothing, a FIFO, a link to an endless device, a folder.</summary>
    private static string StandIn(string file, int kind)
    {
        switch (kind)
        {
            case 0: return "missing";
            case 1:
                // A FIFO with no writer blocks its reader, which the 30 s limit would show up.
                // Waiting for mkfifo makes sure it exists before the picture is opened.
                Process.Start("mkfifo", [file]).WaitForExit();
                return "a FIFO";
            case 2:
                // Reading this to its end never finishes, so the loader has to refuse it or stop
                // early.
                File.CreateSymbolicLink(file, "/dev/zero");
                return "linked to /dev/zero";
            default:
                Directory.CreateDirectory(file);
                return "a folder";
        }
    }

    private static readonly JsonNode?[] Values =
    [
        null, "text", -1, 0, 1e30, 65536, true, new JsonArray(), new JsonObject(), new JsonArray(1), new JsonArray(1, 2, 3),
        "../picture.json", "/etc/hostname", ".", "", "./", "missing.svg", "a\u0000b", "../../../../../../dev/zero", Infinity,
    ];

    /// <summary>
    /// Marks the spot for a number too large for a double, which the JSON writer cannot produce
    /// from one. MutateJson swaps the quoted marker for 1e400 in the finished text.
    /// </summary>
    private const string Infinity = "__infinity__";

    /// <summary>Replaces, removes or duplicates one value anywhere in the file's JSON, by the seeded choice.</summary>
    private static string MutateJson(string path, Random random)
    {
        var root = JsonNode.Parse(File.ReadAllText(path))!;
        var nodes = new List<JsonNode>();
        // Collects nodes depth first with the root at index 0. JSON nulls are skipped, as they
        // have no node to ask for a parent or a path.
        void Walk(JsonNode? node)
        {
            if (node is null) return;
            nodes.Add(node);
            if (node is JsonObject o) foreach (var (_, child) in o) Walk(child);
            if (node is JsonArray a) foreach (var child in a) Walk(child);
        }
        Walk(root);
        // Starts at 1 because the root has no parent to be changed through; the file must
        // therefore hold at least one value that is not null.
        var target = nodes[1 + random.Next(nodes.Count - 1)];
        var parent = target.Parent!;
        // Taken before the change, since a removed node no longer knows its place in the document.
        var where = target.GetPath();
        // With 20 values, 0 to 19 pick one of them, 20 removes the target and 21 duplicates it.
        // When 21 falls on an object's property, which cannot be duplicated, Math.Min below brings
        // it back to 19, the last value.
        var choice = random.Next(Values.Length + 2);
        string what;
        if (choice == Values.Length)
        {
            if (parent is JsonObject o) o.Remove(target.GetPropertyName());
            else ((JsonArray)parent).Remove(target);
            what = $"{where} removed";
        }
        else if (choice == Values.Length + 1 && parent is JsonArray array)
        {
            array.Add(target.DeepClone());
            what = $"{where} duplicated";
        }
        else
        {
            // A JsonNode can have just one parent, so the shared array's entry is cloned for each
            // use.
            var value = Values[Math.Min(choice, Values.Length - 1)]?.DeepClone();
            if (parent is JsonObject o) o[target.GetPropertyName()] = value;
            else ((JsonArray)parent)[target.GetElementIndex()] = value;
            what = $"{where} = {value?.ToJsonString() ?? "null"}";
        }
        File.WriteAllText(path, root.ToJsonString().Replace($"\"{Infinity}\"", "1e400"));
        return what;
    }

    private static (string What, string Text) HostileSvg(string original, Random random)
    {
        const string Open = "<svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"0 0 10 10\">";
        // The doubling case draws the level below twice at each of 24 levels, so a short file asks
        // for 2^24, about 16.8 million, circles. The nested groups test depth instead, and the
        // file link and web font test references that lead out of the picture.
        return random.Next(7) switch
        {
            0 => ("10,000 nested groups", Open + string.Concat(Enumerable.Repeat("<g>", 10_000)) + string.Concat(Enumerable.Repeat("</g>", 10_000)) + "</svg>"),
            1 => ("doubling uses", Open + "<defs><g id=\"l0\"><circle r=\"1\"/></g>" +
                  string.Concat(Enumerable.Range(1, 24).Select(i => $"<g id=\"l{i}\"><use href=\"#l{i - 1}\"/><use href=\"#l{i - 1}\"/></g>")) + "</defs><use href=\"#l24\"/></svg>"),
            2 => ("a file link", original.Replace("</svg>", "<image href=\"file:///etc/hostname\" width=\"5\" height=\"5\"/></svg>")),
            3 => ("a web font", original.Replace("</svg>", "<style>@font-face { font-family: f; src: url(http://127.0.0.1:9/f.ttf) }</style></svg>")),
            4 => ("an html root", "<html><body>no</body></html>"),
            5 => ("truncated", original[..random.Next(original.Length)]),
            _ => ("a huge view box", original.Replace("viewBox=\"", "viewBox=\"-1e38 -1e38 1e38 1e38 ")),
        };
    }
}
