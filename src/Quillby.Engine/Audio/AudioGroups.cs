namespace Quillby.Engine;

/// <summary>
/// Volumes shared by every source of a named group (music, voice, effects): a source's sounds play at its own
/// volume times its group's. A group nobody set plays at full volume.
/// </summary>
public sealed class AudioGroups
{
    private readonly Dictionary<string, float> volumes = [];

    /// <summary>Counts changes, so a source re-applies its group's volume only when one was made.</summary>
    public int Version { get; private set; }

    public float VolumeOf(string? group) => group is not null && volumes.TryGetValue(group, out var v) ? v : 1f;

    /// <summary>0 to 1; the group's sources follow from the next audio stage.</summary>
    public void SetVolume(string group, float volume)
    {
        volume = Math.Clamp(volume, 0f, 1f);
        if (volumes.TryGetValue(group, out var was) && was == volume) return;
        volumes[group] = volume;
        Version++;
    }
}

/// <summary>The running host's audio groups.</summary>
public static class AudioGroup
{
    private static AudioGroups Groups => EngineHost.Current.AudioGroups;

    public static float VolumeOf(string? group) => Groups.VolumeOf(group);
    public static void SetVolume(string group, float volume) => Groups.SetVolume(group, volume);
}
