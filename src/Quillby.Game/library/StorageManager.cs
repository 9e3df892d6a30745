using System.Text;
using Quillby.Engine;

namespace Library.Extensions;

/// <summary>
/// The game's file store: text and byte files under a writable root, read-only files shipped with the game, and
/// built-in fallback texts embedded in the game assembly. File names are relative to a root and use '/'. A name that
/// is absolute or climbs out of its root with ".." is refused: writes and deletes throw an <see cref="ArgumentException"/>,
/// reads log an error and give their default, so nothing outside the roots is ever read, written or deleted.
/// </summary>
public class StorageManager
{
    public const string GeneratedIndexKey = "lastGeneratedIndex";

    /// <summary>The most a read takes into memory: the store holds the game's own small files and saved pictures.</summary>
    public const int MaxReadBytes = 64 << 20;

    private static readonly UTF8Encoding TextEncoding = new(encoderShouldEmitUTF8Identifier: false);
    private static readonly Lazy<Dictionary<string, string>> BuiltInResourceNames = new(IndexBuiltInResources);

    private static string? externalOverride;

    /// <summary>The writable root: every write and delete goes here. Until <see cref="Init"/>, the host's data folder + "/Storage/".</summary>
    public static string ExternalLocation => externalOverride ?? App.DataFolder + "/Storage/";

    /// <summary>The read-only root of files shipped with the game; read through a web request when it is a URL.</summary>
    public static string InternalLocation => App.AssetsFolder + "/Storage/";

    /// <summary>The folder of the built-in fallback texts; they are looked up by path without extension.</summary>
    public static string ResourcesLocation => "Storage/";

    /// <summary>Makes <paramref name="storageLocation"/>, with one trailing '/', the writable root and creates its folder.</summary>
    public static void Init(string storageLocation)
    {
        if (!storageLocation.EndsWith('/')) storageLocation += "/";
        externalOverride = storageLocation;
        if (!Directory.Exists(storageLocation)) Directory.CreateDirectory(storageLocation);
    }

    /// <summary>Creates the folder part of a full file path (before its last '/'), with any missing parents.</summary>
    public static void TouchPath(string storageLocation)
    {
        var slash = storageLocation.LastIndexOf('/');
        if (slash > 0) Directory.CreateDirectory(storageLocation[..slash]);
    }

    /// <summary>
    /// prepend + n + append for the next n of the stored counter that no file has yet. The counter moves on (and is
    /// saved at once) for every candidate tried, and all prefixes share it.
    /// </summary>
    public static string GetNewFileName(string prepend, string append)
    {
        while (true)
        {
            var n = GeneratedIndex(prepend) + 1;
            Preferences.SetInt(GeneratedIndexKey, n);
            Preferences.Save();
            var candidate = string.Concat(prepend, n.ToString(System.Globalization.CultureInfo.InvariantCulture), append);
            if (!IsFileExist(candidate)) return candidate;
        }
    }

    /// <summary>Far below int's end, so the counter can never wrap to a negative number that no listing reads.</summary>
    public const int MaxGeneratedIndex = 999_999_999;

    /// <summary>
    /// The stored counter; one below 0 or at the limit (a hand-edited or damaged preferences file) is repaired from the
    /// highest number that the files under <paramref name="prepend"/>'s folder start with.
    /// </summary>
    private static int GeneratedIndex(string prepend)
    {
        var stored = Preferences.GetInt(GeneratedIndexKey, 0);
        if (stored is >= 0 and < MaxGeneratedIndex) return stored;
        var repaired = HighestNumberUnder(prepend);
        Log.Warning($"The stored {GeneratedIndexKey} {stored} is out of range; numbering goes on from {repaired}, the highest in use");
        return repaired;
    }

    private static int HighestNumberUnder(string prepend)
    {
        var slash = prepend.LastIndexOf('/');
        var (folder, stem) = slash < 0 ? ("", prepend) : (prepend[..(slash + 1)], prepend[(slash + 1)..]);
        var path = folder.Length == 0 ? ExternalLocation : StoragePath.TryJoin(ExternalLocation, folder);
        var highest = 0;
        if (path is null || !Directory.Exists(path)) return highest;
        foreach (var file in Directory.EnumerateFiles(path, stem + "*"))
        {
            var name = Path.GetFileName(file.AsSpan())[stem.Length..];
            var digits = 0;
            while (digits < name.Length && digits < 9 && char.IsAsciiDigit(name[digits])) digits++;
            if (digits > 0 && int.TryParse(name[..digits], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var n))
                highest = Math.Max(highest, Math.Min(n, MaxGeneratedIndex - 1));
        }
        return highest;
    }

    /// <summary>
    /// Whether a file exists at the path itself when that lies inside a root, or under the shipped root, or under the
    /// writable root.
    /// </summary>
    public static bool IsFileExist(string path) =>
        ((StoragePath.IsInside(InternalLocation, path) || StoragePath.IsInside(ExternalLocation, path)) && File.Exists(path))
        || ExistsUnder(InternalLocation, path) || ExistsUnder(ExternalLocation, path);

    /// <summary>
    /// Creates or replaces a text file (UTF-8, no byte-order mark) under the writable root, making its folders. The old
    /// content stays whole until the new one is on disk.
    /// </summary>
    public static void Write(string file, string data) => Write(file, TextEncoding.GetBytes(data));

    public static void Write(string file, byte[] data)
    {
        var path = StoragePath.Join(ExternalLocation, file);
        TouchPath(path);
        AtomicFile.Write(path, data);
    }

    /// <summary>
    /// The text of the file under the writable root, else of the built-in text of the same name without extension,
    /// else <paramref name="defaultData"/>. A file that is there but cannot be read is logged and gives the default.
    /// </summary>
    public static string? ReadNow(string file, string? defaultData)
    {
        var path = StoragePath.TryJoin(ExternalLocation, file);
        if (path is null) return Refused(file, defaultData);
        if (IsFileExist(path))
        {
            try
            {
                return BoundedFile.ReadAllText(path, MaxReadBytes);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Exception(e);
                return defaultData;
            }
        }
        return ReadBuiltInText(WithoutExtension(ResourcesLocation + file)) ?? defaultData;
    }

    /// <summary>The bytes of the file under the writable root only; null when it is missing or unreadable (logged).</summary>
    public static byte[]? ReadBytesNow(string file)
    {
        var path = StoragePath.TryJoin(ExternalLocation, file);
        if (path is null) return Refused<byte[]>(file, null);
        if (!File.Exists(path)) return null;
        try
        {
            return BoundedFile.ReadAllBytes(path, MaxReadBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Exception(e);
            return null;
        }
    }

    /// <summary>A read of <paramref name="file"/> that runs when started on a component.</summary>
    public static ReadOperation Read(string file, string? defaultData) => new(file, defaultData);

    /// <summary>The full path of the file under the writable root, else under the shipped root; null (logged) when neither has it.</summary>
    public static string? GetFullPath(string file)
    {
        if (StoragePath.TryJoin(ExternalLocation, file) is not { } external) return Refused<string>(file, null);
        if (IsFileExist(external)) return external;
        var internalPath = InternalLocation + file;
        if (IsFileExist(internalPath)) return internalPath;
        Log.Info(internalPath + " Doesn't exist");
        return null;
    }

    /// <summary>Deletes every file directly in the writable root; subfolders and their contents stay.</summary>
    public static void EraseEverything()
    {
        if (!Directory.Exists(ExternalLocation)) return;
        foreach (var file in Directory.GetFiles(ExternalLocation)) File.Delete(file);
    }

    /// <summary>True while the writable root holds fewer than two files directly in it; subfolders do not count.</summary>
    public static bool IsStorageEmpty() => Directory.GetFiles(ExternalLocation).Length < 2;

    /// <summary>
    /// Deletes the file at the path itself when that lies inside the writable root, else the file of that name under
    /// the writable root; returns whether one was deleted.
    /// </summary>
    public static bool Delete(string filePath)
    {
        var path = InWritableRoot(filePath);
        if (!File.Exists(path)) return false;
        File.Delete(path);
        return true;
    }

    /// <summary>The same for a folder below the writable root, deleted with everything in it; the root itself is refused.</summary>
    public static bool DeleteDirectory(string folderPath)
    {
        var path = InWritableRoot(folderPath);
        if (!Directory.Exists(path)) return false;
        Directory.Delete(path, recursive: true);
        return true;
    }

    /// <summary>Back to the host's data folder as writable root, as at launch.</summary>
    internal static void ResetLocation() => externalOverride = null;

    // A path that already lies inside the writable root is used as it is; anything else is a name under it.
    private static string InWritableRoot(string path) =>
        StoragePath.IsInside(ExternalLocation, path) ? path : StoragePath.Join(ExternalLocation, path);

    private static bool ExistsUnder(string root, string name) => StoragePath.TryJoin(root, name) is { } path && File.Exists(path);

    private static T? Refused<T>(string file, T? defaultData)
    {
        Log.Error(StoragePath.Refusal(ExternalLocation, file));
        return defaultData;
    }

    /// <summary>Cuts the path at its last '.', wherever it lies, which drops a file extension.</summary>
    private static string WithoutExtension(string path)
    {
        var dot = path.LastIndexOf('.');
        return dot >= 0 ? path[..dot] : path;
    }

    private static string? ReadBuiltInText(string key)
    {
        if (!BuiltInResourceNames.Value.TryGetValue(key, out var name)) return null;
        using var stream = typeof(StorageManager).Assembly.GetManifestResourceStream(name)!;
        using var reader = new StreamReader(stream, Encoding.UTF8);
        return reader.ReadToEnd();
    }

    // Built-in texts are the game assembly's resources named after their path under Storage/, found by that path
    // without its extension; the first of two names that differ only in extension wins.
    private static Dictionary<string, string> IndexBuiltInResources()
    {
        var index = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var name in typeof(StorageManager).Assembly.GetManifestResourceNames())
        {
            var path = name.Replace('\\', '/');
            if (path.StartsWith(ResourcesLocation, StringComparison.Ordinal)) index.TryAdd(WithoutExtension(path), name);
        }
        return index;
    }
}
