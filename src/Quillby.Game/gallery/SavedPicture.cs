using System.Text.Json;
using System.Text.RegularExpressions;

/// <summary>
/// One finished or left picture in the gallery: entry n is the files n.png, n.thumb.png, n.rec, n.paint and, written last,
/// n.json naming the picture it was coloured from, whether its story was coloured to its end, and where the story stood
/// (to continue it). Only the number, a plain picture id and a few small numbers come from the files, so an entry can
/// never point outside the gallery's folder or the game's pictures; the numbers are checked against the picture when
/// it is continued.
/// </summary>
public sealed partial record SavedPicture(int Number, string PictureId, DateTimeOffset Saved, bool Finished = false, StoryPosition? Position = null)
{
    public StoryPosition Story => Position ?? StoryPosition.Start;

    public string PngFile => $"{Number}.png";
    public string ThumbnailFile => $"{Number}.thumb.png";
    public string RecordingFile => $"{Number}.rec";
    /// <summary>The parts' paint as kept (<see cref="PaintSnapshot"/>), to continue the page; an older entry may have none.</summary>
    public string PaintFile => $"{Number}.paint";
    public string EntryFile => $"{Number}.json";

    public IEnumerable<string> Files => [EntryFile, PngFile, ThumbnailFile, RecordingFile, PaintFile];

    [GeneratedRegex("^[a-z0-9_-]{1,64}$")]
    public static partial Regex PictureIdPattern();

    public byte[] EntryBytes() => JsonSerializer.SerializeToUtf8Bytes(new Entry(PictureId, Saved, Finished, Story.Step, [.. Story.Coloured], [.. Story.Toys]), Json);

    /// <exception cref="InvalidDataException">Not an entry of ours, or one naming no plain picture id.</exception>
    public static SavedPicture FromEntry(int number, byte[] bytes)
    {
        Entry? entry;
        try { entry = JsonSerializer.Deserialize<Entry>(bytes, Json); }
        catch (JsonException e) { throw new InvalidDataException($"not a gallery entry ({e.Message})", e); }
        if (entry?.Picture is not { } id || !PictureIdPattern().IsMatch(id)) throw new InvalidDataException("the entry names no picture");
        // Bounded, so a damaged entry cannot name more steps than a recording can number parts.
        if (entry.Step is < 0 or > MostSteps || entry.Coloured?.Length > MostSteps || entry.Toys?.Length > MostSteps)
            throw new InvalidDataException("the entry's story position is out of range");
        return new SavedPicture(number, id, entry.Saved, entry.Finished, new StoryPosition(entry.Step, entry.Coloured ?? [], entry.Toys ?? []));
    }

    private const int MostSteps = 256;

    private sealed record Entry(string? Picture, DateTimeOffset Saved, bool Finished, int Step, int[]? Coloured, int[]? Toys);

    private static readonly JsonSerializerOptions Json = new() { PropertyNamingPolicy = JsonNamingPolicy.CamelCase };
}

/// <summary>
/// Where a picture's story stood when it was left: the story step to go on at (the number of story steps once the
/// story is over), the story steps whose parts were coloured, and the toys (accessory indices) coloured after it.
/// </summary>
public sealed record StoryPosition(int Step, IReadOnlyList<int> Coloured, IReadOnlyList<int> Toys)
{
    public static readonly StoryPosition Start = new(0, [], []);

    public bool Equals(StoryPosition? other) =>
        other is not null && Step == other.Step && Coloured.SequenceEqual(other.Coloured) && Toys.SequenceEqual(other.Toys);

    public override int GetHashCode() => HashCode.Combine(Step, Coloured.Count, Toys.Count);
}
