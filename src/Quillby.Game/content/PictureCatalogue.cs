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

    private sealed class Document
    {
        public List<string?>? Pictures { get; set; }
    }

    /// <summary>The listed ids; an unreadable file logs an error naming it and lists nothing, an id that is not a plain folder name is left out with one.</summary>
    public static IReadOnlyList<string> Read(string picturesFolder)
    {
        var path = Path.Combine(picturesFolder, FileName);
        Document? document;
        try
        {
            document = JsonSerializer.Deserialize<Document>(BoundedFile.ReadAllBytes(path, MaxBytes), PictureData.Json);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            Log.Error($"No pictures to choose from: {path} cannot be read ({e.Message})");
            return [];
        }
        if (document?.Pictures is not { } ids)
        {
            Log.Error($"No pictures to choose from: {path} has no \"pictures\" list");
            return [];
        }
        var valid = new List<string>();
        foreach (var id in ids)
        {
            if (IsFolderName(id)) valid.Add(id!);
            else Log.Error($"{path}: \"{id}\" is not the name of a picture folder; it is left out");
        }
        return valid;
    }

    private static bool IsFolderName(string? id) =>
        !string.IsNullOrWhiteSpace(id) && id is not ("." or "..") && id.IndexOfAny(Path.GetInvalidFileNameChars()) < 0;
}
