using System.Text.Json;
using System.Text.RegularExpressions;

/// <summary>
/// One finished or left picture in the gallery: entry n is the files n.png, n.thumb.png, n.rec and, written last,
/// n.json naming the picture it was coloured from and whether its story was over. Only the number and a plain picture
/// id come from the files, so an entry can never point outside the gallery's folder or the game's pictures.
/// </summary>
public sealed partial record SavedPicture(int Number, string PictureId, DateTimeOffset Saved, bool Finished = false)
{
    public string PngFile => $"{Number}.png";
    public string ThumbnailFile => $"{Number}.thumb.png";
    public string RecordingFile => $"{Number}.rec";
    public string EntryFile => $"{Number}.json";

    public IEnumerable<string> Files => [EntryFile, PngFile, ThumbnailFile, RecordingFile];

    [GeneratedRegex("^[a-z0-9_-]{1,64}$")]
    public static partial Regex PictureIdPattern();

    public byte[] EntryBytes() => JsonSerializer.SerializeToUtf8Bytes(new Entry(PictureId, Saved, Finished), Json);

    /// <exception cref="InvalidDataException">Not an entry of ours, or one naming no plain picture id.</exception>
    public static SavedPicture FromEntry(int number, byte[] bytes)
    {
        Entry? entry;
        try { entry = JsonSerializer.Deserialize<Entry>(bytes, Json); }
        catch (JsonException e) { throw new InvalidDataException($"not a gallery entry ({e.Message})", e); }
        if (entry?.Picture is not { } id || !PictureIdPattern().IsMatch(id)) throw new InvalidDataException("the entry names no picture");
        return new SavedPicture(number, id, entry.Saved, entry.Finished);
    }

    private sealed record Entry(string? Picture, DateTimeOffset Saved, bool Finished);

    private static readonly JsonSerializerOptions Json = new() { PropertyNamingPolicy = JsonNamingPolicy.CamelCase };
}
