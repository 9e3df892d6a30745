using System.Text;
using Quillby.Engine;

namespace Library.Extensions;

/// <summary>
/// The game's file store: text and byte files under a writable root, read-only files shipped with the game, and
/// built-in fallback texts embedded in the game assembly. File names are relative to a root and use '/'.
/// </summary>
public class StorageManager
{
    public const string GeneratedIndexKey = "lastGeneratedIndex";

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
            var n = Preferences.GetInt(GeneratedIndexKey, 0) + 1;
            Preferences.SetInt(GeneratedIndexKey, n);
            Preferences.Save();
            var candidate = string.Concat(prepend, n.ToString(System.Globalization.CultureInfo.InvariantCulture), append);
            if (!IsFileExist(candidate)) return candidate;
        }
    }

    /// <summary>Whether a file exists at the path itself, under the shipped root or under the writable root.</summary>
    public static bool IsFileExist(string path) =>
        File.Exists(path) || File.Exists(InternalLocation + path) || File.Exists(ExternalLocation + path);

    /// <summary>Creates or overwrites a text file (UTF-8, no byte-order mark) under the writable root, making its folders.</summary>
    public static void Write(string file, string data)
    {
        var path = ExternalLocation + file;
        TouchPath(path);
        File.WriteAllText(path, data, TextEncoding);
    }

    public static void Write(string file, byte[] data)
    {
        var path = ExternalLocation + file;
        TouchPath(path);
        File.WriteAllBytes(path, data);
    }

    /// <summary>
    /// The text of the file under the writable root, else of the built-in text of the same name without extension,
    /// else <paramref name="defaultData"/>. A file that is there but cannot be read is logged and gives the default.
    /// </summary>
    public static string? ReadNow(string file, string? defaultData)
    {
        var path = ExternalLocation + file;
        if (IsFileExist(path))
        {
            try
            {
                return File.ReadAllText(path, Encoding.UTF8);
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
        var path = ExternalLocation + file;
        if (!File.Exists(path)) return null;
        try
        {
            return File.ReadAllBytes(path);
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
        var external = ExternalLocation + file;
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

    /// <summary>Deletes the file at the path itself, else under the writable root; returns whether one was deleted.</summary>
    public static bool Delete(string filePath)
    {
        if (File.Exists(filePath))
        {
            File.Delete(filePath);
            return true;
        }
        var underRoot = ExternalLocation + filePath;
        if (!File.Exists(underRoot)) return false;
        File.Delete(underRoot);
        return true;
    }

    /// <summary>Deletes the folder, with everything in it, at the path itself, else under the writable root.</summary>
    public static bool DeleteDirectory(string folderPath)
    {
        if (Directory.Exists(folderPath))
        {
            Directory.Delete(folderPath, recursive: true);
            return true;
        }
        var underRoot = ExternalLocation + folderPath;
        if (!Directory.Exists(underRoot)) return false;
        Directory.Delete(underRoot, recursive: true);
        return true;
    }

    /// <summary>Back to the host's data folder as writable root, as at launch.</summary>
    internal static void ResetLocation() => externalOverride = null;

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
