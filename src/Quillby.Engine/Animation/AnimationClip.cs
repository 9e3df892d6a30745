namespace Quillby.Engine;

/// <summary>
/// Keys for the animated object and its children, and events fired along the way. Clips are shared data:
/// an <see cref="Animator"/> keeps the time and binds the paths to its own objects.
/// </summary>
public sealed class AnimationClip
{
    /// <param name="length">Seconds; when not given, the time of the last key or event.</param>
    public AnimationClip(string name, float? length = null, bool loop = false,
        IEnumerable<AnimationTrack>? tracks = null, IEnumerable<AnimationEvent>? events = null)
    {
        Name = name;
        Loop = loop;
        Tracks = tracks?.ToArray() ?? [];
        Events = events?.OrderBy(e => e.Time).ToArray() ?? [];
        var lastMoment = Math.Max(Tracks.Select(t => t.LastKeyTime).DefaultIfEmpty(0).Max(), Events.Select(e => e.Time).DefaultIfEmpty(0).Max());
        Length = length ?? lastMoment;
        if (Length < 0 || float.IsNaN(Length)) throw new ArgumentException($"Clip '{name}' has a length of {Length}");
        if (Events.Any(e => e.Time < 0 || e.Time > Length))
            throw new ArgumentException($"Clip '{name}' has an event outside its {Length} seconds");
    }

    public string Name { get; }
    public float Length { get; }

    /// <summary>A looping clip starts over at its end, events and all; one that does not holds its last pose.</summary>
    public bool Loop { get; }

    public IReadOnlyList<AnimationTrack> Tracks { get; }
    public IReadOnlyList<AnimationEvent> Events { get; }

    /// <summary>Reads a clip from a JSON file; the clip is named after the file unless the file names it.</summary>
    /// <exception cref="InvalidDataException">The file is malformed or names a sprite or sound the lookups do not know.</exception>
    public static AnimationClip Load(string path, AnimationAssets? assets = null) =>
        AnimationJson.ReadClip(BoundedFile.ReadAllText(path, AnimationJson.MaxFileBytes), path, Path.GetFileNameWithoutExtension(path), assets ?? AnimationAssets.None);

    /// <summary>Reads a clip from JSON text; <paramref name="source"/> names it in error messages.</summary>
    public static AnimationClip Parse(string json, string source, AnimationAssets? assets = null) =>
        AnimationJson.ReadClip(json, source, source, assets ?? AnimationAssets.None);

    public override string ToString() => $"{Name} (AnimationClip)";
}

/// <summary>How a clip file's sprite and sound names become the loaded objects.</summary>
public sealed record AnimationAssets(Func<string, Sprite?>? Sprites = null, Func<string, AudioClip?>? Sounds = null)
{
    public static readonly AnimationAssets None = new();
}
