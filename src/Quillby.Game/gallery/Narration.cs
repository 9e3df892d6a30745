using Quillby.Engine;

/// <summary>
/// The words of the story's voice, one line per sound: sounds/narration/lines.tsv, a sound's name (its file name
/// without extension), a tab, and what the voice says. The narration tool makes the sounds from the same file.
/// </summary>
public sealed class Narration(IReadOnlyDictionary<string, string> lines)
{
    public const string FileName = "sounds/narration/lines.tsv";
    private const int MaxFileBytes = 1 << 20;

    /// <summary>The lines of the assets folder; none (with a warning) when the file cannot be read.</summary>
    public static Narration Read(string assetsFolder)
    {
        var path = Path.Combine(assetsFolder, FileName);
        var lines = new Dictionary<string, string>(StringComparer.Ordinal);
        try
        {
            foreach (var line in BoundedFile.ReadAllText(path, MaxFileBytes).Split('\n'))
            {
                var tab = line.IndexOf('\t');
                if (tab > 0 && line[(tab + 1)..].Trim() is { Length: > 0 } text) lines.TryAdd(line[..tab], text);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The story's words cannot be read from {path}: {e.Message}");
        }
        return new Narration(lines);
    }

    /// <summary>What the voice says of a sound, if it has words.</summary>
    public string? Of(string? soundFile) =>
        soundFile is null ? null : lines.GetValueOrDefault(Path.GetFileNameWithoutExtension(soundFile));

    /// <summary>
    /// The story told as it is heard: the opening, each step's call to colour with the praise that follows it, the
    /// ending, and what the voice said of each toy in <paramref name="toys"/> (accessory indices). A call and its praise
    /// share a line, so the words of a long story still leave the picture most of the page; a toy's line that another
    /// toy said before it is not repeated.
    /// </summary>
    public IReadOnlyList<string> StoryOf(PictureData picture, IEnumerable<int>? toys = null)
    {
        var steps = picture.States.Select(Said).OfType<string>();
        var story = new[] { Of(picture.Story.StartClip) }.Concat(steps).Append(Of(picture.Story.EndClip)).OfType<string>();
        var toyLines = (toys ?? []).Order().Where(i => i >= 0 && i < picture.Accessories.Count)
            .SelectMany(i => picture.Accessories[i].States.Select(Said)).OfType<string>().Distinct();
        return [.. story.Concat(toyLines)];
    }

    /// <summary>A step's call and its praise, as one line; either alone where the other has no words.</summary>
    private string? Said(PictureState step)
    {
        var words = new[] { Of(step.StartClip), Of(step.EndClip) }.OfType<string>().ToList();
        return words.Count == 0 ? null : string.Join(' ', words);
    }
}
