/*
 * Tests StorageManager against real files: writing, reading with fallbacks, generated names,
 * deletion and path lookup. Each test gets its own temporary folder, with the writable root under
 * data/Storage and the shipped root under assets/Storage; the built-in texts are a further source.
 * Tests tell the sources apart by giving them different contents. The base constructor builds the
 * host whose folders supply the default roots, and the host is disposed before the folder is
 * deleted.
 */
using System.Text;
using Library.Extensions;
using Quillby.Engine;

namespace Quillby.Game.Tests.Utilities;

public sealed class StorageManagerTests : LibraryHostTest
{
    // The built-in text that the game ships under Storage/readme.txt.
    private const string BuiltInReadme = "Quillby keeps its saved files here.";

    private readonly string root;

    /// <summary>
    /// The random path is made here and passed on because the base constructor needs it for the
    /// host options and this class needs the same path for its checks. The GUID keeps tests from
    /// sharing files.
    /// </summary>
    public StorageManagerTests() : this(Path.Combine(Path.GetTempPath(), "quillby-storage-" + Guid.NewGuid().ToString("N"))) { }

    private StorageManagerTests(string root) : base(HostOptions.ForTests(root) with { AssetsFolder = Path.Combine(root, "assets") })
    {
        this.root = root;
    }

    /// <summary>
    /// Gives a path in the writable root for looking at the disk directly, without going through
    /// StorageManager. It creates nothing.
    /// </summary>
    private string External(string file) => Path.Combine(root, "data", "Storage", file);

    /// <summary>
    /// Gives a path in the shipped root and creates its folder, so that a test can put a file there
    /// with plain file calls.
    /// </summary>
    private string Shipped(string file)
    {
        var path = Path.Combine(root, "assets", "Storage", file);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        return path;
    }

    protected override void TearDown()
    {
        base.TearDown();
        // The folder may not exist, since a test need not have written anything.
        if (Directory.Exists(root)) Directory.Delete(root, recursive: true);
    }

    [Theory]
    [InlineData("")]
    [InlineData("/")]
    public void Init_ends_the_root_with_exactly_one_slash_and_creates_it(string ending)
    {
        var folder = Path.Combine(root, "elsewhere");
        StorageManager.Init(folder + ending);
        // A second Init with the same folder must neither fail because the folder exists nor add
        // another slash.
        StorageManager.Init(folder + ending);
        Assert.Equal(folder + "/", StorageManager.ExternalLocation);
        Assert.True(Directory.Exists(folder));

        StorageManager.Write("note.txt", "x");
        Assert.True(File.Exists(Path.Combine(folder, "note.txt")));
    }

    [Fact]
    public void The_roots_default_to_the_hosts_folders()
    {
        Assert.Equal(Path.Combine(root, "data") + "/Storage/", StorageManager.ExternalLocation);
        Assert.Equal(Path.Combine(root, "assets") + "/Storage/", StorageManager.InternalLocation);
        Assert.Equal("Storage/", StorageManager.ResourcesLocation);
    }

    [Fact]
    public void Writes_make_new_subfolders_and_replace_what_was_there()
    {
        // The second text is shorter, so a write that did not truncate would leave the tail of the
        // first. It encodes to four bytes, as é takes two.
        StorageManager.Write("saves/day/one.txt", "first draft, longer than the second");
        StorageManager.Write("saves/day/one.txt", "née");
        var bytes = File.ReadAllBytes(External("saves/day/one.txt"));
        Assert.Equal(Encoding.UTF8.GetBytes("née"), bytes); // no byte-order mark, nothing left of the longer text
        Assert.Equal("née", StorageManager.ReadNow("saves/day/one.txt", "default"));

        // Holds a zero byte, 255 and the UTF-8 byte-order mark, a mix that would not come back
        // unchanged if it passed through text decoding.
        byte[] picture = [0, 255, 0xEF, 0xBB, 0xBF, 7];
        StorageManager.Write("pictures/p.bin", picture);
        Assert.Equal(picture, StorageManager.ReadBytesNow("pictures/p.bin"));
    }

    [Fact]
    public void A_write_goes_through_a_temporary_file_that_a_read_ignores_and_the_next_write_clears()
    {
        StorageManager.Write("save.txt", "earlier");
        // What a write killed after its temporary file leaves behind.
        File.WriteAllText(AtomicFile.TemporaryPathFor(External("save.txt")), "half of a lost wr");

        Assert.Equal("earlier", StorageManager.ReadNow("save.txt", "default"));
        StorageManager.Write("save.txt", "later");
        Assert.Equal("later", StorageManager.ReadNow("save.txt", "default"));
        // Just the saved file is left, so the second write also got rid of the stale temporary
        // file.
        Assert.Equal([External("save.txt")], Directory.GetFiles(External("")));
    }

    /// <summary>
    /// Nothing is written first, so the writable root has no match and the first three spellings
    /// lead to the same built-in text. The last name is in no source and yields the caller's
    /// default.
    /// </summary>
    [Theory]
    [InlineData("readme.txt", BuiltInReadme)]
    [InlineData("readme.json", BuiltInReadme)]    // the extension is dropped before the look-up
    [InlineData("readme", BuiltInReadme)]
    [InlineData("nowhere.txt", "default")]
    public void ReadNow_falls_back_to_the_built_in_texts_then_the_default(string file, string expectedStart)
    {
        var text = StorageManager.ReadNow(file, "default");
        Assert.StartsWith(expectedStart, text);
    }

    [Fact]
    public void ReadNow_prefers_the_writable_root_over_the_built_in_text()
    {
        StorageManager.Write("readme.txt", "mine");
        Assert.Equal("mine", StorageManager.ReadNow("readme.txt", "default"));
    }

    [Fact]
    public void ReadBytesNow_reads_only_the_writable_root_and_is_silent_about_a_missing_file()
    {
        File.WriteAllText(Shipped("shipped.txt"), "shipped");
        // One name is in the shipped root and the other among the built-in texts; the byte read
        // consults neither and returns null.
        Assert.Null(StorageManager.ReadBytesNow("shipped.txt"));
        Assert.Null(StorageManager.ReadBytesNow("readme.txt"));
        Assert.Empty(Host.Captured.Messages);
    }

    /// <summary>
    /// The highest number in gallery/ is 41, taken from 41.thumb.png, so the repaired counter gives
    /// 42. notes.txt carries no number, and the 42.png in the root does not block the name in
    /// gallery/. MaxGeneratedIndex itself already counts as out of range.
    /// </summary>
    [Theory]
    [InlineData(-5)]
    [InlineData(int.MinValue)]
    [InlineData(int.MaxValue)]
    [InlineData(StorageManager.MaxGeneratedIndex)]
    public void A_counter_out_of_range_is_repaired_from_the_numbers_in_use(int stored)
    {
        StorageManager.Write("gallery/7.json", "{}");
        StorageManager.Write("gallery/41.thumb.png", "x");
        StorageManager.Write("gallery/notes.txt", "x");
        StorageManager.Write("42.png", "not in the folder counted");
        Preferences.SetInt(StorageManager.GeneratedIndexKey, stored);

        Assert.Equal("gallery/42.png", StorageManager.GetNewFileName("gallery/", ".png"));
        Assert.Equal(42, Preferences.GetInt(StorageManager.GeneratedIndexKey));
        Assert.Single(Host.Captured.MessagesAt(LogLevel.Warning), m => m.Contains($"{stored} is out of range"));
        Assert.Equal("gallery/43.png", StorageManager.GetNewFileName("gallery/", ".png"));
    }

    [Fact]
    public void GetNewFileName_skips_taken_names_and_moves_the_shared_counter_for_each_candidate()
    {
        Assert.Equal("img1.png", StorageManager.GetNewFileName("img", ".png"));
        Assert.Equal(1, Preferences.GetInt(StorageManager.GeneratedIndexKey));

        // img2 is taken in the writable root and img3 in the shipped one, so the counter goes
        // through 2 and 3 and stops at 4, the first free name. img1 was never written, yet it is
        // not offered again.
        StorageManager.Write("img2.png", [1]);
        File.WriteAllText(Shipped("img3.png"), "shipped");
        Assert.Equal("img4.png", StorageManager.GetNewFileName("img", ".png"));
        Assert.Equal(4, Preferences.GetInt(StorageManager.GeneratedIndexKey));
        // The counter does not restart for another prefix: no doc file exists, and the number is
        // still 5.
        Assert.Equal("doc5.txt", StorageManager.GetNewFileName("doc", ".txt"));

        // Saved at once, not only when the game closes.
        Assert.Contains("\"lastGeneratedIndex\": 5", File.ReadAllText(Host.Options.PreferencesPath));
    }

    /// <summary>
    /// One file still counts as empty, two do not. The third case has four files in all, but one
    /// directly in the root.
    /// </summary>
    [Theory]
    [InlineData(1, 0, true)]
    [InlineData(2, 0, false)]
    [InlineData(1, 3, true)]   // files in subfolders do not count
    public void IsStorageEmpty_counts_fewer_than_two_files_directly_in_the_root(int files, int inSubfolder, bool empty)
    {
        for (var i = 0; i < files; i++) StorageManager.Write($"f{i}.txt", "x");
        for (var i = 0; i < inSubfolder; i++) StorageManager.Write($"sub/g{i}.txt", "x");
        Assert.Equal(empty, StorageManager.IsStorageEmpty());
    }

    /// <summary>
    /// Nothing has been written, so the root folder does not exist yet. The exception reaches the
    /// caller instead of being turned into an answer of true.
    /// </summary>
    [Fact]
    public void IsStorageEmpty_reports_a_missing_root_to_the_caller() =>
        Assert.Throws<DirectoryNotFoundException>(() => StorageManager.IsStorageEmpty());

    [Fact]
    public void EraseEverything_deletes_the_files_of_the_root_and_leaves_its_subfolders()
    {
        StorageManager.EraseEverything(); // no root yet: nothing to do
        StorageManager.Write("a.txt", "a");
        StorageManager.Write("b.txt", "b");
        StorageManager.Write("keep/c.txt", "c");
        StorageManager.EraseEverything();
        Assert.False(File.Exists(External("a.txt")));
        Assert.False(File.Exists(External("b.txt")));
        Assert.Equal("c", File.ReadAllText(External("keep/c.txt")));
    }

    [Fact]
    public void Delete_removes_a_file_under_the_root_and_reports_a_missing_one()
    {
        StorageManager.Write("a.txt", "a");
        StorageManager.Write("sub/b.txt", "b");
        Assert.False(StorageManager.Delete("missing.txt"));
        // A folder's name gets the same answer as a missing file; folders go through
        // DeleteDirectory.
        Assert.False(StorageManager.Delete("sub"));
        Assert.True(File.Exists(External("a.txt")));

        Assert.True(StorageManager.Delete("a.txt"));
        Assert.False(File.Exists(External("a.txt")));
        // A full path inside the root is accepted as well as a relative name.
        Assert.True(StorageManager.Delete(External("sub/b.txt")));

        // Puts a file two levels down, so DeleteDirectory has to remove the folder with its
        // contents.
        StorageManager.Write("sub/deeper/c.txt", "c");
        Assert.False(StorageManager.DeleteDirectory("none"));
        Assert.True(StorageManager.DeleteDirectory("sub"));
        Assert.False(Directory.Exists(External("sub")));
    }

    [Fact]
    public void Names_are_found_under_the_root_even_when_the_game_starts_inside_it()
    {
        StorageManager.Write("gallery/3.png", "three");
        var started = Environment.CurrentDirectory;
        // From here a name resolved against the working directory would mean
        // gallery/gallery/3.png, which does not exist, so the checks pass only if names are
        // resolved against the root.
        Environment.CurrentDirectory = External("gallery");
        try
        {
            Assert.True(StorageManager.IsFileExist("gallery/3.png"));
            Assert.Equal("three", StorageManager.ReadNow("gallery/3.png", null));
            Assert.True(StorageManager.Delete("gallery/3.png"));
            Assert.False(File.Exists(External("gallery/3.png")));
        }
        finally { Environment.CurrentDirectory = started; }
    }

    [Fact]
    public void GetFullPath_prefers_the_writable_root_then_the_shipped_one_and_logs_a_missing_file()
    {
        StorageManager.Write("both.txt", "mine");
        File.WriteAllText(Shipped("both.txt"), "shipped");
        File.WriteAllText(Shipped("shipped.txt"), "shipped");

        Assert.Equal(StorageManager.ExternalLocation + "both.txt", StorageManager.GetFullPath("both.txt"));
        Assert.Equal(StorageManager.InternalLocation + "shipped.txt", StorageManager.GetFullPath("shipped.txt"));
        Assert.True(StorageManager.IsFileExist("shipped.txt"));
        // Successful lookups log nothing, so the message checked below comes from the missing file
        // alone.
        Assert.Empty(Host.Captured.Messages);

        Assert.Null(StorageManager.GetFullPath("gone.txt"));
        // The message gives the path in the shipped root, the second place looked in.
        Assert.Equal([StorageManager.InternalLocation + "gone.txt Doesn't exist"], LogAt(LogLevel.Information));
    }

    public static TheoryData<string, string> SameFrameReads => new()
    {
        { "writable", "from the writable root" },
        { "built-in", BuiltInReadme },
        { "shipped", "from the shipped root" },
    };

    [Theory]
    [MemberData(nameof(SameFrameReads))]
    public void A_local_read_completes_before_Start_returns(string source, string expectedStart)
    {
        var file = source switch { "writable" => "level.txt", "built-in" => "readme.txt", _ => "shipped.txt" };
        if (source == "writable") StorageManager.Write(file, "from the writable root");
        if (source == "shipped") File.WriteAllText(Shipped(file), "from the shipped root");
        var results = new List<string?>();
        var owner = new SceneObject("owner").AddComponent<Marker>();

        var read = StorageManager.Read(file, "default");
        // Creating the read starts nothing; until Start, data holds the default.
        Assert.False(read.isComplete);
        Assert.Equal("default", read.data);
        // OnComplete and Start hand back the read itself, so the calls can be chained. The
        // callback is set before Start because a local read finishes inside that call.
        Assert.Same(read, read.OnComplete(results.Add).Start(owner));

        Assert.True(read.isComplete);
        Assert.StartsWith(expectedStart, read.data);
        Assert.Equal([read.data], results);
        // Later frames must not call the callback a second time.
        Host.Step(3);
        Assert.Single(results);
    }

    [Fact]
    public void A_read_of_a_file_that_is_nowhere_fails_and_never_completes()
    {
        var results = new List<string?>();
        var owner = new SceneObject("owner").AddComponent<Marker>();
        var read = StorageManager.Read("nowhere.txt", "default").OnComplete(results.Add);

        // The failure comes out of Start itself, as an IOException or a subtype. The default stays
        // in data but does not count as a result: where ReadNow would return it, this read throws
        // and skips the callback.
        Assert.ThrowsAny<IOException>(() => read.Start(owner));
        Assert.False(read.isComplete);
        Assert.Equal("default", read.data);
        Assert.Empty(results);
    }

    [Fact]
    public void A_read_that_is_never_started_never_completes()
    {
        // The file exists, so the missing Start is the reason that nothing is read, even after
        // three frames.
        StorageManager.Write("level.txt", "text");
        var read = StorageManager.Read("level.txt", "default");
        Host.Step(3);
        Assert.False(read.isComplete);
        Assert.Equal("default", read.data);
    }
}
