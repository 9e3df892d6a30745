using Library.Extensions;
using Quillby.Engine;

namespace Quillby.Game.Tests.Utilities;

/// <summary>
/// Hostile file names against a real folder tree, each proven to touch nothing outside the storage root:
/// <code>
/// world/               above.txt
/// world/parent/        beside.txt
/// world/parent/store/  the storage root: note.txt, sub/inner.txt
/// world/parent/here/   the working directory: note.txt, sub/keep.txt
/// </code>
/// </summary>
public sealed class StorageConfinementTests : LibraryHostTest
{
    private const string Root = "parent/store/";

    private readonly string scratch;
    private readonly string world;
    private readonly string workingDirectory = Directory.GetCurrentDirectory();

    public StorageConfinementTests() : this(Path.Combine(Path.GetTempPath(), "quillby-confined-" + Guid.NewGuid().ToString("N"))) { }

    private StorageConfinementTests(string scratch) : base(HostOptions.ForTests(Path.Combine(scratch, "host")))
    {
        this.scratch = scratch;
        world = Path.Combine(scratch, "world");
        foreach (var file in new[] { "above.txt", "parent/beside.txt", Root + "note.txt", Root + "sub/inner.txt", "parent/here/note.txt", "parent/here/sub/keep.txt" })
        {
            var path = Path.Combine(world, file);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllText(path, file);
        }
        StorageManager.Init(Path.Combine(world, Root));
        Directory.SetCurrentDirectory(Path.Combine(world, "parent/here"));
    }

    protected override void TearDown()
    {
        Directory.SetCurrentDirectory(workingDirectory);
        base.TearDown();
        if (Directory.Exists(scratch)) Directory.Delete(scratch, recursive: true);
    }

    // Operation, name ({world} and {root} stand for those folders' absolute paths), and what the operation may remove
    // inside the root: none when the name must be refused.
    public static TheoryData<string, string, string?> Names => new()
    {
        { "Write", "../beside.txt", null },
        { "Write", "../../above.txt", null },
        { "Write", "{world}/above.txt", null },
        { "Write", "sub/../../beside.txt", null },
        { "Write", "", null },
        { "Write", "../here/note.txt", null },        // out and back down into the working directory
        { "Write", "../store/../here/note.txt", null },
        { "ReadNow", "../beside.txt", null },
        { "ReadNow", "../here/note.txt", null },
        { "ReadNow", "{world}/above.txt", null },
        { "ReadBytesNow", "../beside.txt", null },
        { "Read", "../beside.txt", null },
        { "IsFileExist", "../beside.txt", null },
        { "GetFullPath", "../beside.txt", null },
        { "Delete", "../beside.txt", null },
        { "Delete", "{world}/above.txt", null },
        { "Delete", "", null },
        { "Delete", "../here/note.txt", null },
        { "Delete", "note.txt", "note.txt" },            // the root's note, not the working directory's
        { "Delete", "{root}note.txt", "note.txt" },      // a full path inside the root is used as it is
        { "DeleteDirectory", "", null },
        { "DeleteDirectory", ".", null },
        { "DeleteDirectory", "..", null },
        { "DeleteDirectory", "sub/..", null },
        { "DeleteDirectory", "../here/sub", null },
        { "DeleteDirectory", "{root}", null },
        { "DeleteDirectory", "{world}/parent/here", null },
        { "DeleteDirectory", "sub", "sub" },             // the root's sub-folder, not the working directory's
    };

    [Theory]
    [MemberData(nameof(Names))]
    public void A_name_acts_only_inside_the_storage_root(string operation, string name, string? removed)
    {
        name = name.Replace("{world}", world).Replace("{root}", Path.Combine(world, Root));
        var before = Snapshot();

        var refused = Refuses(operation, name);

        var after = Snapshot();
        Assert.Equal(Outside(before), Outside(after));
        Assert.Equal(removed is null, refused);
        Assert.Equal(before.Where(e => removed is null || !e.Key.StartsWith(Root + removed, StringComparison.Ordinal)), after);
    }

    /// <summary>Runs the operation; true when it refused the name, by an argument error or by an error log and its default.</summary>
    private bool Refuses(string operation, string name)
    {
        var owner = new SceneObject("owner").AddComponent<Marker>();
        Action act = operation switch
        {
            "Write" => () => StorageManager.Write(name, "hostile"),
            "Delete" => () => StorageManager.Delete(name),
            "DeleteDirectory" => () => StorageManager.DeleteDirectory(name),
            "Read" => () => StorageManager.Read(name, "default").Start(owner),
            _ => () => { },
        };
        var refusedByArgument = false;
        try
        {
            act();
        }
        catch (ArgumentException)
        {
            refusedByArgument = true;
        }
        var refusedByDefault = operation switch
        {
            "ReadNow" => StorageManager.ReadNow(name, "default") == "default" && LoggedRefusalOf(name),
            "ReadBytesNow" => StorageManager.ReadBytesNow(name) is null && LoggedRefusalOf(name),
            "IsFileExist" => !StorageManager.IsFileExist(name),
            "GetFullPath" => StorageManager.GetFullPath(name) is null && LoggedRefusalOf(name),
            _ => false,
        };
        return refusedByArgument || refusedByDefault;
    }

    private bool LoggedRefusalOf(string name) => LogAt(LogLevel.Error).Any(m => m.Contains($"\"{name}\"", StringComparison.Ordinal));

    /// <summary>Every folder and file under the world, by path relative to it, with each file's content.</summary>
    private SortedDictionary<string, string> Snapshot()
    {
        var entries = new SortedDictionary<string, string>(StringComparer.Ordinal);
        if (!Directory.Exists(world)) return entries;
        foreach (var dir in Directory.GetDirectories(world, "*", SearchOption.AllDirectories)) entries[Relative(dir) + "/"] = "";
        foreach (var file in Directory.GetFiles(world, "*", SearchOption.AllDirectories)) entries[Relative(file)] = File.ReadAllText(file);
        return entries;
    }

    private string Relative(string path) => Path.GetRelativePath(world, path).Replace(Path.DirectorySeparatorChar, '/');

    private static List<KeyValuePair<string, string>> Outside(SortedDictionary<string, string> entries) =>
        [.. entries.Where(e => !e.Key.StartsWith(Root, StringComparison.Ordinal))];
}
