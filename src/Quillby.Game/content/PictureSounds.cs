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

    /// <summary>Each named sound once, with the file it is and the field that first named it.</summary>
    /// <exception cref="PictureLoadException">A name is not one inside the assets folder.</exception>
    public IReadOnlyList<(string Name, string Path, string Field)> Resolve(IEnumerable<(string? Name, string Field)> named)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var resolved = new List<(string, string, string)>();
        foreach (var (name, field) in named)
            if (!string.IsNullOrEmpty(name) && seen.Add(name)) resolved.Add((name, files.InAssets(name, field), field));
        return resolved;
    }

    /// <summary>The resolved sounds decoded side by side; the ones that fail are warned about in the order given.</summary>
    public void LoadAll(IReadOnlyList<(string Name, string Path, string Field)> sounds)
    {
        var decoded = new AudioClip?[sounds.Count];
        var failures = new Exception?[sounds.Count];
        Parallel.For(0, sounds.Count, BackgroundWork.Options(), i =>
        {
            try { decoded[i] = AudioClip.Load(sounds[i].Path); }
            catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException) { failures[i] = e; }
        });
        for (var i = 0; i < sounds.Count; i++)
        {
            if (decoded[i] is { } clip) clips[sounds[i].Name] = clip;
            else Silence(sounds[i].Name, sounds[i].Path, sounds[i].Field, failures[i]!);
        }
    }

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
            Silence(name, path, field, e);
            return null;
        }
    }

    /// <summary>A clip event's sound: a silent clip stands in for one that cannot be read, so the animation still plays.</summary>
    public AudioClip ForAnimation(string name, string field) => Load(name, field) ?? new AudioClip(name, [], 1, 44100);

    private void Silence(string name, string path, string field, Exception e)
    {
        silent.Add(name);
        warn($"{path}: {PictureFiles.Reason(e)} (named by {field} in {files.JsonPath}); that sound stays silent");
    }
}
