/*
 * Runs PictureChecker over the shipped pictures, which must give no problems, and over damaged
 * copies of the kitten, which must give the right one. For a damaged copy, CopyOfKitten clones the
 * folder into scratch, the switch changes one thing in the parsed JSON, and the checker reads the
 * rewritten file. A row of Faults ties a switch case to the field and message it must cause, so
 * the two have to be kept in step.
 */
using System.Text.Json.Nodes;
using Xunit.Abstractions;

namespace Quillby.Game.Tests.Painting;

/// <summary>The picture checker: every shipped picture passes it, and a broken copy of one is refused with the file and field named.</summary>
public sealed class PictureCheckerTests(ITestOutputHelper output) : IDisposable
{
    /// <summary>
    /// Unique to the instance, so cases do not meet on disk. Just the tests that copy the kitten
    /// create it, hence the existence check in Dispose.
    /// </summary>
    private readonly string scratch = Path.Combine(Path.GetTempPath(), "quillby-checker-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(scratch)) Directory.Delete(scratch, recursive: true);
    }

    [Theory]
    [MemberData(nameof(TestAssets.Pictures), MemberType = typeof(TestAssets))]
    public void A_shipped_picture_passes_the_checker(string id)
    {
        var report = PictureChecker.Check(Path.Combine(TestAssets.PicturesFolder, id));
        // As a shell's completion types the folder.
        Assert.Empty(PictureChecker.Check(Path.Combine(TestAssets.PicturesFolder, id) + "/").Problems);

        output.WriteLine($"{id}: about {report.EstimatedMinutes:0.0} minutes, paint buffers {report.PaintBufferMiB:0.0} MiB");
        Assert.Empty(report.Problems);
    }

    /// <summary>
    /// The columns are the switch key, the exact field path and a fragment of the message. A key
    /// with no matching case would leave the copy whole, and its row would fail for want of a
    /// problem. The indexes and names follow the kitten's own JSON, so reordering its parts, states
    /// or toys breaks rows here.
    /// </summary>
    public static TheoryData<string, string, string> Faults => new()
    {
        { "non-square part", "parts[0] (\"Head\").size", "not square" },
        { "loose square", "parts[0] (\"Head\").size", "wider than the art" },
        { "point off the part", "parts[1] (\"LeftEar\").controlPoints[2]", "off the part" },
        { "point deep inside", "parts[0] (\"Head\").controlPoints[0]", "inside the outline" },
        { "points missing along the outline", "parts[0] (\"Head\").controlPoints", "from any control point" },
        { "state naming no part", "states[2].name", "\"Whiskers\" names no part" },
        { "unknown reaction", "states[0].trigger", "\"Sneeze\" is no trigger" },
        { "missing sound", "load", "nobody_said_this.ogg: the file is missing (named by states[3].startClip" },
        { "two toys", "accessories", "2 toys" },
        { "toy part without a step", "accessories[0] (\"Fish\").states", "\"FishFins\"" },
        { "too short a story", "states", "2 steps" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_broken_copy_of_the_kitten_is_refused_naming_the_file_and_the_field(string fault, string field, string message)
    {
        var folder = CopyOfKitten();
        var json = Path.Combine(folder, PictureLoader.FileName);
        var data = JsonNode.Parse(File.ReadAllText(json))!;
        var head = data["parts"]![0]!;
        var states = data["states"]!.AsArray();
        switch (fault)
        {
            case "non-square part": head["size"]![1] = 7.0; break;
            case "loose square": head["size"] = new JsonArray(16.0, 16.0); break;
            case "point off the part": data["parts"]![1]!["controlPoints"]![2] = new JsonArray(-6.0, -6.0); break;
            case "point deep inside": head["controlPoints"]![0] = new JsonArray(0.0, 1.7); break;
            case "points missing along the outline":
                // Keeps the first four points, so a long stretch of the outline has none nearby.
                var points = head["controlPoints"]!.AsArray();
                while (points.Count > 4) points.RemoveAt(4);
                break;
            case "state naming no part": states[2]!["name"] = "Whiskers"; break;
            case "unknown reaction": states[0]!["trigger"] = "Sneeze"; break;
            case "missing sound": states[3]!["startClip"] = "sounds/narration/nobody_said_this.ogg"; break;
            case "two toys": data["accessories"]!.AsArray().RemoveAt(2); break;
            // Takes out the step that colours FishFins, which leaves that part of the toy with
            // nothing to reach it.
            case "toy part without a step": data["accessories"]![0]!["states"]!.AsArray().RemoveAt(2); break;
            case "too short a story": while (states.Count > 2) states.RemoveAt(2); break;
        }
        File.WriteAllText(json, data.ToJsonString());

        // The copy lies in the temp folder, away from the shared sounds, so the assets folder is
        // passed separately.
        var problems = PictureChecker.Check(folder, TestAssets.Folder).Problems;

        // Looks for the expected problem among others, since one change may upset several rules.
        Assert.Contains(problems, p => p.File == json && p.Field == field && p.Message.Contains(message));
    }

    [Fact]
    public void A_picture_without_a_thumbnail_is_refused()
    {
        var folder = CopyOfKitten();
        File.Delete(Path.Combine(folder, PictureChecker.Thumbnail));

        // Exactly one problem is allowed, which also shows that the copy is otherwise as good as
        // the shipped picture.
        var problem = Assert.Single(PictureChecker.Check(folder, TestAssets.Folder).Problems);
        Assert.Equal(Path.Combine(folder, PictureChecker.Thumbnail), problem.File);
    }

    /// <summary>
    /// File.Copy does not overwrite, so a second call in one test would throw; a test calls it
    /// once, and xUnit makes a new instance for each case.
    /// </summary>
    private string CopyOfKitten()
    {
        var source = Path.Combine(TestAssets.PicturesFolder, "kitten");
        var folder = Path.Combine(scratch, "kitten");
        foreach (var file in Directory.EnumerateFiles(source, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(folder, Path.GetRelativePath(source, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        return folder;
    }
}
