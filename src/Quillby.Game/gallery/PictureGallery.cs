using System.Globalization;
using Library.Extensions;
using Quillby.Engine;
using SkiaSharp;

/// <summary>
/// The saved pictures, in a folder of the storage manager's writable root. A save writes every file of a new entry
/// atomically and its entry file last, so an interrupted save shows nothing and loses nothing; a listing skips, with
/// a warning, any entry whose files are missing, truncated or altered.
/// </summary>
public static class PictureGallery
{
    public const string FolderName = "gallery";

    /// <summary>Recordings number their parts in a byte.</summary>
    private const int MostParts = 256;

    // Far above what the game writes (a picture of under a thousand texels a side, a recording of tens of KiB a
    // minute), so only a damaged or foreign file is refused, before it can take the memory a child's game needs.
    private const int MaxEntryBytes = 64 * 1024;
    private const int MaxFileBytes = 64 * 1024 * 1024;
    private const int MaxImageSide = 8192;

    public static string Folder => Path.Combine(StorageManager.ExternalLocation, FolderName);

    /// <exception cref="IOException">The disk is full or the folder cannot be written; nothing of the new entry shows.</exception>
    /// <exception cref="UnauthorizedAccessException">The folder is read-only.</exception>
    public static SavedPicture Save(string pictureId, byte[] png, byte[] thumbnail, byte[] recording, bool finished = false, StoryPosition? position = null, byte[]? paint = null)
    {
        if (!SavedPicture.PictureIdPattern().IsMatch(pictureId)) throw new ArgumentException($"\"{pictureId}\" is not a picture id", nameof(pictureId));
        var name = StorageManager.GetNewFileName(FolderName + "/", ".png");
        var number = int.Parse(name[(FolderName.Length + 1)..^4], CultureInfo.InvariantCulture);
        var saved = new SavedPicture(number, pictureId, DateTimeOffset.UtcNow, finished, position ?? StoryPosition.Start);
        try
        {
            StorageManager.Write(NameOf(saved.RecordingFile), recording);
            StorageManager.Write(NameOf(saved.ThumbnailFile), thumbnail);
            StorageManager.Write(NameOf(saved.PngFile), png);
            if (paint is not null) StorageManager.Write(NameOf(saved.PaintFile), paint);
            StorageManager.Write(NameOf(saved.EntryFile), saved.EntryBytes());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Without its entry file the rest is never shown; removing it gives the space back to the next try.
            TryDelete(saved);
            throw;
        }
        return saved;
    }

    /// <summary>Every whole entry, newest first.</summary>
    public static List<SavedPicture> List() => [.. Entries().Where(IsWhole)];

    /// <summary>
    /// The entries that their entry files name, newest first, read from the small entry files alone: quick for
    /// thousands. Whether an entry's other files are whole is for <see cref="IsWhole"/>, page by page.
    /// </summary>
    public static List<SavedPicture> Entries()
    {
        var problems = new List<string>();
        var entries = Entries(Folder, problems);
        foreach (var line in problems) Log.Warning(line);
        return entries;
    }

    /// <summary>The same for a worker thread, which has no host: the folder is given and warnings are handed back.</summary>
    public static List<SavedPicture> Entries(string folder, List<string> problems)
    {
        var result = new List<SavedPicture>();
        foreach (var number in Numbers(folder))
            if (Entry(folder, number, problems) is { } saved) result.Add(saved);
        return result;
    }

    /// <summary>The numbers of the entry files, newest first, from their names alone.</summary>
    public static List<int> Numbers(string folder)
    {
        if (!Directory.Exists(folder)) return [];
        RemoveLeftovers(folder);
        var numbers = new List<int>();
        foreach (var path in Directory.EnumerateFiles(folder, "*.json"))
        {
            var stem = Path.GetFileNameWithoutExtension(path);
            if (int.TryParse(stem, NumberStyles.None, CultureInfo.InvariantCulture, out var number) && number.ToString(CultureInfo.InvariantCulture) == stem) numbers.Add(number);
        }
        numbers.Sort((a, b) => b.CompareTo(a));
        return numbers;
    }

    /// <summary>The entry of that number, or null with the reason added to <paramref name="problems"/>.</summary>
    public static SavedPicture? Entry(string folder, int number, List<string> problems)
    {
        var file = new SavedPicture(number, "x", default).EntryFile;
        try { return SavedPicture.FromEntry(number, BoundedFile.ReadAllBytes(Path.Combine(folder, file), MaxEntryBytes)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            problems.Add($"The saved picture {FolderName}/{file} is skipped: {e.Message}");
            return null;
        }
    }

    /// <summary>Whether the entry's files are whole; a warning names one that is not.</summary>
    public static bool IsWhole(SavedPicture saved)
    {
        if (DamageOf(Folder, saved) is not { } reason) return true;
        Log.Warning(SkippedLine(saved, reason));
        return false;
    }

    /// <summary>What keeps the entry from being shown, null when nothing does; without decoding the large picture. For a worker thread.</summary>
    public static string? DamageOf(string folder, SavedPicture saved)
    {
        try
        {
            CheckPng(folder, saved.PngFile, MaxImageSide);
            ReadThumbnail(folder, saved).Dispose();
            PaintRecording.FromBytes(ReadAll(folder, saved.RecordingFile), MostParts);
            return null;
        }
        catch (InvalidDataException e) { return e.Message; }
    }

    public static string SkippedLine(SavedPicture saved, string reason) => $"The saved picture {FolderName}/{saved.EntryFile} is skipped: {reason}";

    /// <summary>Temporary files that a write cut off by a crash left behind.</summary>
    private static void RemoveLeftovers(string folder)
    {
        foreach (var path in Directory.EnumerateFiles(folder, "*" + Path.GetExtension(AtomicFile.TemporaryPathFor("x"))))
        {
            try { File.Delete(path); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }

    /// <summary>
    /// An entry's files are written before its entry file; a kill in between leaves them with no entry, never shown
    /// and never deleted. Those older than <paramref name="age"/> (so not a save running in another copy of the
    /// game) are removed; at start, on a worker, so the folder is given.
    /// </summary>
    public static int RemoveOrphans(string folder, TimeSpan age)
    {
        if (!Directory.Exists(folder)) return 0;
        var removed = 0;
        var before = DateTime.UtcNow - age;
        foreach (var path in Directory.EnumerateFiles(folder))
        {
            var name = Path.GetFileName(path);
            var dot = name.IndexOf('.');
            if (dot <= 0 || !int.TryParse(name.AsSpan(0, dot), NumberStyles.None, CultureInfo.InvariantCulture, out var number)) continue;
            var entry = new SavedPicture(number, "x", default);
            if (!entry.Files.Skip(1).Contains(name) || File.Exists(Path.Combine(folder, entry.EntryFile))) continue;
            try
            {
                if (File.GetLastWriteTimeUtc(path) > before) continue;
                File.Delete(path);
                removed++;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        return removed;
    }

    /// <summary>The entry file goes first, so a delete cut short leaves no half entry in the gallery.</summary>
    public static void Delete(SavedPicture saved)
    {
        foreach (var file in saved.Files) StorageManager.Delete(NameOf(file));
    }

    private static void TryDelete(SavedPicture saved)
    {
        try { Delete(saved); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The unfinished picture {FolderName}/{saved.PngFile} stays on disk: {e.Message}");
        }
    }

    public static string PathOf(string file) => Path.Combine(Folder, file);

    /// <summary>The file's name under the storage manager's writable root.</summary>
    private static string NameOf(string file) => FolderName + "/" + file;

    /// <exception cref="InvalidDataException">The recording is missing, truncated or altered.</exception>
    public static PaintRecording ReadRecording(SavedPicture saved, int partCount) =>
        PaintRecording.FromBytes(ReadAll(Folder, saved.RecordingFile), partCount);

    /// <exception cref="InvalidDataException">The image is missing, truncated or not a PNG.</exception>
    public static SKBitmap ReadImage(string file) => ReadImage(Folder, file, MaxImageSide);

    /// <inheritdoc cref="ReadImage(string)"/>
    public static SKBitmap ReadImage(string folder, string file) => ReadImage(folder, file, MaxImageSide);

    /// <summary>
    /// The entry's thumbnail, refused before decoding when its header claims more than a thumbnail's size: the game
    /// writes them 256 a side, and a foreign one of 8192 would cost a quarter of a gigabyte each.
    /// </summary>
    /// <exception cref="InvalidDataException">The thumbnail is missing, truncated, not a PNG or too large.</exception>
    public static SKBitmap ReadThumbnail(string folder, SavedPicture saved) => ReadImage(folder, saved.ThumbnailFile, MaxThumbnailSide);

    private const int MaxThumbnailSide = 4 * PictureComposer.ThumbnailSide;

    private static readonly byte[] PngSignature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];
    private static readonly byte[] PngEnd = [0, 0, 0, 0, (byte)'I', (byte)'E', (byte)'N', (byte)'D', 0xAE, 0x42, 0x60, 0x82];

    /// <summary>A PNG's header and its last chunk, without decoding it: a saved picture cut short has no ending.</summary>
    private static void CheckPng(string folder, string file, int maxSide)
    {
        Span<byte> header = stackalloc byte[24];
        Span<byte> end = stackalloc byte[PngEnd.Length];
        try
        {
            using var stream = BoundedFile.OpenRead(Path.Combine(folder, file), MaxFileBytes);
            stream.ReadExactly(header);
            stream.Seek(-end.Length, SeekOrigin.End);
            stream.ReadExactly(end);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or EndOfStreamException)
        {
            throw new InvalidDataException($"{file} cannot be read: {e.Message}", e);
        }
        if (!header[..8].SequenceEqual(PngSignature)) throw new InvalidDataException($"{file} is not an image");
        var (width, height) = (System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(header[16..]), System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(header[20..]));
        if (width is <= 0 || width > maxSide || height <= 0 || height > maxSide)
            throw new InvalidDataException($"{file} claims to be {width}x{height}, larger than any saved picture");
        if (!end.SequenceEqual(PngEnd)) throw new InvalidDataException($"{file} is cut short");
    }

    private static SKBitmap ReadImage(string folder, string file, int maxSide)
    {
        var bytes = ReadAll(folder, file);
        using var codec = SKCodec.Create(new MemoryStream(bytes)) ?? throw new InvalidDataException($"{file} is not an image");
        // The header says how large the pixels will be: a damaged one must not ask for gigabytes.
        if (codec.Info.Width is <= 0 || codec.Info.Width > maxSide || codec.Info.Height <= 0 || codec.Info.Height > maxSide)
            throw new InvalidDataException($"{file} claims to be {codec.Info.Width}x{codec.Info.Height}, larger than any saved picture");
        var info = new SKImageInfo(codec.Info.Width, codec.Info.Height, SKColorType.Rgba8888, SKAlphaType.Premul);
        var bitmap = new SKBitmap(info);
        var result = codec.GetPixels(info, bitmap.GetPixels());
        if (result == SKCodecResult.Success) return bitmap;
        bitmap.Dispose();
        throw new InvalidDataException($"{file} cannot be read whole ({result})");
    }

    /// <summary>A saved file's bytes, up to the size the gallery accepts.</summary>
    /// <exception cref="IOException">It cannot be read, is not a plain file, or is larger.</exception>
    public static byte[] ReadFile(string file) => BoundedFile.ReadAllBytes(PathOf(file), MaxFileBytes);

    private static byte[] ReadAll(string folder, string file)
    {
        try { return BoundedFile.ReadAllBytes(Path.Combine(folder, file), MaxFileBytes); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new InvalidDataException($"{file} cannot be read: {e.Message}", e);
        }
    }
}
