/*
 * Saves small pictures in the gallery of a headless host, harms or removes some of their files,
 * and checks what is listed, numbered and cleared away afterwards. A saved picture consists of
 * several files, and the entry file is the one that makes the others count as a picture. The
 * damage helpers therefore work on one file at a time and leave the rest whole. The makers of
 * plain pictures and recordings are shared with the export tests.
 */
using System.Numerics;
using Quillby.Engine;
using SkiaSharp;

namespace Quillby.Game.Tests.Gallery;

/// <summary>What the gallery lists: whole entries newest first; a damaged one is skipped with a warning naming it.</summary>
public sealed class GalleryListTests : GameTest
{
    private readonly HeadlessHost host = new(HostOptions.ForTests());

    protected override void TearDown() => host.Dispose();

    /// <summary>
    /// Encodes a picture of one flat colour, so a test can recognise it by any pixel.
    /// </summary>
    internal static byte[] Png(int width, int height, SKColor colour)
    {
        using var bitmap = new SKBitmap(width, height);
        bitmap.Erase(colour);
        return PictureComposer.Png(bitmap);
    }

    /// <summary>
    /// Stamps lie 0.1 apart in a row, timed at 60 to the second. Only the first is added with true
    /// as the second argument.
    /// </summary>
    internal static byte[] Recording(int stamps)
    {
        var recording = new PaintRecording();
        for (var i = 0; i < stamps; i++)
            recording.Add(new PaintRecording.Stamp(0, new Vector2(i * 0.1f, 0), Color.FromHex("#FF8000"), 0.5f, 0, 1, false, i / 60f), i == 0);
        return recording.ToBytes();
    }

    private static SavedPicture Save(string id = "kitten") => PictureGallery.Save(id, Png(40, 30, SKColors.Orange), Png(20, 15, SKColors.Orange), Recording(5));

    /// <summary>
    /// Each row has a description for the failure message and an action that harms one file of a
    /// picture already saved.
    /// </summary>
    public static TheoryData<string, Action<SavedPicture>> Damage => new()
    {
        { "a truncated picture", s => Truncate(s.PngFile) },
        { "a truncated thumbnail", s => Truncate(s.ThumbnailFile) },
        { "a truncated recording", s => Truncate(s.RecordingFile) },
        { "a missing recording", s => File.Delete(PictureGallery.PathOf(s.RecordingFile)) },
        { "an entry of another kind", s => File.WriteAllText(PictureGallery.PathOf(s.EntryFile), "[1, 2]") },
        { "an entry naming a path", s => File.WriteAllText(PictureGallery.PathOf(s.EntryFile), """{"picture": "../../secrets"}""") },
        // Each of these used to hang the gallery or ask for gigabytes.
        { "a picture whose header claims 60000x60000", s => ClaimSize(s.PngFile, 60000, 60000) },
        { "a pipe in place of the recording", s => MakePipe(s.RecordingFile) },
        { "a pipe in place of the entry", s => MakePipe(s.EntryFile) },
    };

    /// <summary>Rewrites the PNG's header to another size, with a checksum that matches, so only the size is wrong.</summary>
    private static void ClaimSize(string file, int width, int height)
    {
        var path = PictureGallery.PathOf(file);
        var png = File.ReadAllBytes(path);
        // The signature (8 bytes), then the header chunk: length, "IHDR", width, height, ..., its CRC over type and data.
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(16), width);
        // Width and height follow the 8-byte signature, the 4-byte length and the 4-byte type, so
        // they begin at 16 and 20, most significant byte first.
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(20), height);
        // The checksum covers 17 bytes from offset 12, the type (4) and the header's data (13),
        // and stands right after them at 29.
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(png.AsSpan(29), Crc32(png.AsSpan(12, 17)));
        File.WriteAllBytes(path, png);
    }

    private static uint Crc32(ReadOnlySpan<byte> bytes)
    {
        // The CRC-32 that PNG uses, worked out bit by bit from the lowest: the register starts
        // with all bits set and is inverted at the end.
        var crc = 0xFFFFFFFFu;
        foreach (var b in bytes)
        {
            crc ^= b;
            for (var k = 0; k < 8; k++) crc = (crc & 1) != 0 ? 0xEDB88320u ^ (crc >> 1) : crc >> 1;
        }
        return ~crc;
    }

    private static void MakePipe(string file)
    {
        var path = PictureGallery.PathOf(file);
        // mkfifo refuses a name that exists, so the real file has to go first.
        File.Delete(path);
        System.Diagnostics.Process.Start("mkfifo", [path])!.WaitForExit();
    }

    private static void Truncate(string file)
    {
        var path = PictureGallery.PathOf(file);
        var bytes = File.ReadAllBytes(path);
        // Keeps the first half, rounded down: 101 bytes become 50.
        File.WriteAllBytes(path, bytes[..(bytes.Length / 2)]);
    }

    [Theory]
    [MemberData(nameof(Damage))]
    public void The_newest_comes_first_and_a_damaged_entry_is_skipped_with_a_warning(string what, Action<SavedPicture> damage)
    {
        var first = Save();
        // The damaged picture lies between two good ones, so the test also shows that listing goes
        // on after it.
        var damaged = Save();
        var third = Save("kitten2");
        damage(damaged);

        var listed = PictureGallery.List();

        Assert.True(listed.SequenceEqual([third, first]), $"{what}: {string.Join(", ", listed)}");
        Assert.Single(host.Captured.MessagesAt(LogLevel.Warning), m => m.Contains($"{PictureGallery.FolderName}/{damaged.EntryFile} is skipped"));
    }

    [Fact]
    public void Numbers_follow_the_shared_counter_and_never_reuse_a_deleted_one()
    {
        var first = Save();
        var second = Save();
        // The highest number is deleted, so numbering by the largest one still present would hand
        // out 2 again. The third save must get 3.
        PictureGallery.Delete(second);
        var third = Save();

        Assert.Equal([1, 2, 3], new[] { first, second, third }.Select(s => s.Number));
        Assert.Equal([third, first], PictureGallery.List());
        Assert.DoesNotContain(Directory.GetFiles(PictureGallery.Folder), f => Path.GetFileName(f).StartsWith("2.", StringComparison.Ordinal));
    }

    [Fact]
    public void At_start_files_a_killed_save_left_are_cleared_once_they_are_old_and_a_save_in_progress_stays()
    {
        var kept = Save();
        var orphan = Save();
        var fresh = Save();
        // Without their entry files both pictures look like saves that were cut off. Only the age
        // set below tells the old remains from a save still running.
        File.Delete(PictureGallery.PathOf(orphan.EntryFile));
        File.Delete(PictureGallery.PathOf(fresh.EntryFile));
        var data = host.Options.DataFolder;
        var partial = Path.Combine(data, "Storage", "note.txt.partial");
        File.WriteAllText(partial, "half");
        // A minute past the limit, so the result does not hang on the time the test itself takes.
        var old = DateTime.UtcNow - Leftovers.Age - TimeSpan.FromMinutes(1);
        var exports = Directory.CreateDirectory(Path.Combine(data, "..", "exports")).FullName;
        // Both names end in ".partial" and both files are made old. Only the first has the
        // storybook's name, so the other must survive the clearing.
        var (storybook, someoneElses) = (Path.Combine(exports, $".Quillby - My storybook.{Guid.NewGuid():N}.pdf.partial"), Path.Combine(exports, ".notes.partial"));
        File.WriteAllText(storybook, "half");
        File.WriteAllText(someoneElses, "theirs");
        // The entry file comes first in the list and is already deleted, so it is skipped.
        foreach (var file in orphan.Files.Skip(1).Select(PictureGallery.PathOf).Where(File.Exists).Append(partial).Append(storybook).Append(someoneElses))
            File.SetLastWriteTimeUtc(file, old);

        Leftovers.ClearData(data, PictureGallery.Folder);
        Leftovers.ClearExports(exports);

        Assert.All(orphan.Files, f => Assert.False(File.Exists(PictureGallery.PathOf(f)), f));
        Assert.False(File.Exists(partial));
        Assert.False(File.Exists(storybook));
        Assert.True(File.Exists(someoneElses));
        Assert.All(kept.Files.Concat(fresh.Files.Skip(1)).Where(f => !f.EndsWith(".paint", StringComparison.Ordinal)), f => Assert.True(File.Exists(PictureGallery.PathOf(f)), f));
    }

    [Fact]
    public void A_temporary_file_left_by_a_crash_is_cleared_and_never_listed()
    {
        var kept = Save();
        var leftover = AtomicFile.TemporaryPathFor(PictureGallery.PathOf("7.json"));
        File.WriteAllText(leftover, """{"picture": "kitten"}""");

        // Nothing but the listing runs between writing the leftover and the check that it is gone,
        // so the listing itself does the clearing.
        Assert.Equal([kept], PictureGallery.List());
        Assert.False(File.Exists(leftover));
    }
}
