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
    public static List<SavedPicture> List()
    {
        if (!Directory.Exists(Folder)) return [];
        RemoveLeftovers();
        var result = new List<SavedPicture>();
        foreach (var path in Directory.EnumerateFiles(Folder, "*.json"))
        {
            var stem = Path.GetFileNameWithoutExtension(path);
            if (!int.TryParse(stem, NumberStyles.None, CultureInfo.InvariantCulture, out var number) || number.ToString(CultureInfo.InvariantCulture) != stem) continue;
            try
            {
                var saved = SavedPicture.FromEntry(number, BoundedFile.ReadAllBytes(path, MaxEntryBytes));
                Check(saved);
                result.Add(saved);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
            {
                Log.Warning($"The saved picture {FolderName}/{Path.GetFileName(path)} is skipped: {e.Message}");
            }
        }
        return [.. result.OrderByDescending(s => s.Number)];
    }

    /// <summary>Temporary files that a write cut off by a crash left behind.</summary>
    private static void RemoveLeftovers()
    {
        foreach (var path in Directory.EnumerateFiles(Folder, "*" + Path.GetExtension(AtomicFile.TemporaryPathFor("x"))))
        {
            try { File.Delete(path); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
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
        PaintRecording.FromBytes(ReadAll(saved.RecordingFile), partCount);

    /// <exception cref="InvalidDataException">The image is missing, truncated or not a PNG.</exception>
    public static SKBitmap ReadImage(string file)
    {
        var bytes = ReadAll(file);
        using var codec = SKCodec.Create(new MemoryStream(bytes)) ?? throw new InvalidDataException($"{file} is not an image");
        // The header says how large the pixels will be: a damaged one must not ask for gigabytes.
        if (codec.Info.Width is <= 0 or > MaxImageSide || codec.Info.Height is <= 0 or > MaxImageSide)
            throw new InvalidDataException($"{file} claims to be {codec.Info.Width}x{codec.Info.Height}, larger than any saved picture");
        var info = new SKImageInfo(codec.Info.Width, codec.Info.Height, SKColorType.Rgba8888, SKAlphaType.Premul);
        var bitmap = new SKBitmap(info);
        var result = codec.GetPixels(info, bitmap.GetPixels());
        if (result == SKCodecResult.Success) return bitmap;
        bitmap.Dispose();
        throw new InvalidDataException($"{file} cannot be read whole ({result})");
    }

    private static void Check(SavedPicture saved)
    {
        ReadImage(saved.PngFile).Dispose();
        ReadImage(saved.ThumbnailFile).Dispose();
        ReadRecording(saved, MostParts);
    }

    /// <summary>A saved file's bytes, up to the size the gallery accepts.</summary>
    /// <exception cref="IOException">It cannot be read, is not a plain file, or is larger.</exception>
    public static byte[] ReadFile(string file) => BoundedFile.ReadAllBytes(PathOf(file), MaxFileBytes);

    private static byte[] ReadAll(string file)
    {
        try { return ReadFile(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new InvalidDataException($"{file} cannot be read: {e.Message}", e);
        }
    }
}
