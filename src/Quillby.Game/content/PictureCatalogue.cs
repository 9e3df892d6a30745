using System.Text.Json;
using Quillby.Engine;

/// <summary>
/// The pictures a child can choose from, in selection order: catalogue.json in the pictures folder,
/// {"pictures": ["kitten", ...]}, each id the name of a picture folder beside it. Adding a picture is a folder and a line.
/// </summary>
public static class PictureCatalogue
{
    public const string FileName = "catalogue.json";

    /// <summary>A line per picture; a file beyond this is not a catalogue (and a FIFO or device in its place is refused).</summary>
    private const int MaxBytes = 1 << 20;

    private static readonly JsonDocumentOptions Options = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>
    /// The listed ids; an unreadable file logs an error naming it and lists nothing. An id the gallery could not keep
    /// pictures under (anything but lower-case letters, digits, '-' and '_') is left out with an error, so no picture
    /// is played whose colouring would be lost.
    /// </summary>
    public static IReadOnlyList<string> Read(string picturesFolder)
    {
        var path = Path.Combine(picturesFolder, FileName);
        List<string?>? ids;
        // Read as a document rather than through the serializer: the catalogue is read while the window opens,
        // and the serializer's first use costs a fifth of a second there.
        try { ids = Ids(BoundedFile.ReadAllBytes(path, MaxBytes)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            Log.Error($"No pictures to choose from: {path} cannot be read ({e.Message})");
            return [];
        }
        if (ids is null)
        {
            Log.Error($"No pictures to choose from: {path} has no \"pictures\" list");
            return [];
        }
        var valid = new List<string>();
        foreach (var id in ids)
        {
            if (id is not null && SavedPicture.PictureIdPattern().IsMatch(id)) valid.Add(id);
            else Log.Error($"{path}: \"{id}\" is not a picture id (lower-case letters, digits, '-' and '_', at most 64); it is left out");
        }
        return valid;
    }

    /// <summary>The "pictures" list, null when there is none.</summary>
    /// <exception cref="JsonException">The file is not JSON, or not an object whose list holds only strings and nulls.</exception>
    private static List<string?>? Ids(byte[] bytes)
    {
        using var json = JsonDocument.Parse(bytes, Options);
        if (json.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("the catalogue is not a JSON object");
        if (!json.RootElement.TryGetProperty("pictures", out var list) || list.ValueKind == JsonValueKind.Null) return null;
        if (list.ValueKind != JsonValueKind.Array) throw new JsonException("\"pictures\" is not a list");
        var ids = new List<string?>();
        foreach (var id in list.EnumerateArray())
            ids.Add(id.ValueKind switch
            {
                JsonValueKind.String => id.GetString(),
                JsonValueKind.Null => null,
                _ => throw new JsonException($"\"pictures\" holds {id.ValueKind.ToString().ToLowerInvariant()} {id.GetRawText()}, not a folder name"),
            });
        return ids;
    }
}
