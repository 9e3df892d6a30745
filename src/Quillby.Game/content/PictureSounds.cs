using Quillby.Engine;

/// <summary>
/// The sounds a picture names, read once each from the assets folder. A sound that is missing or cannot be decoded
/// leaves its line silent with a warning rather than losing the whole picture; a name that leads outside is an error.
/// </summary>
public sealed class PictureSounds(PictureFiles files, Action<string> warn)
{
    private readonly Dictionary<string, AudioClip> clips = new(StringComparer.Ordinal);
    private readonly HashSet<string> silent = new(StringComparer.Ordinal);

    public IReadOnlyDictionary<string, AudioClip> Clips => clips;

    /// <exception cref="PictureLoadException">The name is not one inside the assets folder.</exception>
    public AudioClip? Load(string? name, string field)
    {
        if (string.IsNullOrEmpty(name)) return null;
        if (clips.TryGetValue(name, out var known)) return known;
        var path = files.InAssets(name, field);
        if (silent.Contains(name)) return null;
        try { return clips[name] = AudioClip.Load(path); }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            silent.Add(name);
            warn($"{path}: {PictureFiles.Reason(e)} (named by {field} in {files.JsonPath}); that sound stays silent");
            return null;
        }
    }

    /// <summary>A clip event's sound: a silent clip stands in for one that cannot be read, so the animation still plays.</summary>
    public AudioClip ForAnimation(string name, string field) => Load(name, field) ?? new AudioClip(name, [], 1, 44100);
}
