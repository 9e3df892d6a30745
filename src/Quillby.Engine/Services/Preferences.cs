using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Quillby.Engine;

/// <summary>
/// The persistent key-value store of integers and strings: one JSON object in one file, written atomically on save.
/// A corrupt or unreadable file is moved aside with a warning and the defaults are used.
/// </summary>
public sealed class PreferenceStore
{
    private readonly Dictionary<string, object> values = new(StringComparer.Ordinal);
    private readonly Logger log;
    private bool dirty;

    public PreferenceStore(string path, Logger log)
    {
        FilePath = path;
        this.log = log;
        Load();
    }

    public string FilePath { get; }

    public bool HasKey(string key) => values.ContainsKey(key);
    public int GetInt(string key, int defaultValue = 0) => values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;
    public string GetString(string key, string defaultValue = "") => values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;
    public void SetInt(string key, int value) => Set(key, value);
    public void SetString(string key, string value) => Set(key, value);

    public void DeleteKey(string key)
    {
        if (values.Remove(key)) dirty = true;
    }

    /// <summary>
    /// Writes the store to disk if anything changed since the last save. Failing to write is logged, not thrown, and the
    /// changes stay pending for the next save.
    /// </summary>
    public void Save()
    {
        if (!dirty) return;
        var json = new JsonObject();
        foreach (var (key, value) in values)
            json[key] = value is int i ? JsonValue.Create(i) : JsonValue.Create((string)value);
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(FilePath))!);
            AtomicFile.Write(FilePath, Encoding.UTF8.GetBytes(json.ToJsonString(new JsonSerializerOptions { WriteIndented = true })));
            dirty = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"Preferences could not be saved to {FilePath}: {e.Message}");
        }
    }

    private void Set(string key, object value)
    {
        if (values.TryGetValue(key, out var old) && old.Equals(value)) return;
        values[key] = value;
        dirty = true;
    }

    private void Load()
    {
        if (!File.Exists(FilePath) && !Directory.Exists(FilePath)) return;
        try
        {
            using var doc = JsonDocument.Parse(BoundedFile.ReadAllBytes(FilePath, MaxFileBytes), ReadOptions);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("the file does not hold a JSON object");
            foreach (var property in doc.RootElement.EnumerateObject())
            {
                var node = property.Value;
                if (node.ValueKind == JsonValueKind.Number && node.TryGetInt32(out var i)) values[property.Name] = i;
                else if (node.ValueKind == JsonValueKind.String) values[property.Name] = node.GetString()!;
                else log.Warning($"Preferences: ignored \"{property.Name}\" in {FilePath}: only whole numbers and strings are kept");
            }
        }
        // A string that is not valid UTF-8 surfaces as InvalidOperationException when it is read.
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            values.Clear();
            log.Warning($"Preferences file {FilePath} could not be read ({e.Message}); moved to {MoveAside()}, using defaults");
        }
    }

    /// <summary>A few keys fit in far less; anything bigger is not this game's file.</summary>
    private const int MaxFileBytes = 64 * 1024;

    private static readonly JsonDocumentOptions ReadOptions = new() { AllowDuplicateProperties = false };

    /// <summary>Keeps the unreadable file (or folder) for a parent to send, and frees the name for the next save.</summary>
    private string MoveAside()
    {
        var aside = $"{FilePath}.corrupt-{DateTime.UtcNow:yyyyMMddHHmmss}";
        try
        {
            if (Directory.Exists(FilePath)) Directory.Move(FilePath, aside);
            else File.Move(FilePath, aside, overwrite: true);
            return aside;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "(could not be moved)";
        }
    }
}

/// <summary>The running host's preference store.</summary>
public static class Preferences
{
    private static PreferenceStore Store => EngineHost.Current.Preferences;

    public static bool HasKey(string key) => Store.HasKey(key);
    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);
    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);
    public static void SetInt(string key, int value) => Store.SetInt(key, value);
    public static void SetString(string key, string value) => Store.SetString(key, value);
    public static void DeleteKey(string key) => Store.DeleteKey(key);
    public static void Save() => Store.Save();
}
