using Quillby.Engine;

/// <summary>
/// The grown-ups' three volumes, music, voice (the kitten's story and the colour names) and effects (clicks,
/// crayons, chimes), kept in the preferences as percentages and applied to the sources of each audio group.
/// </summary>
public static class SoundVolumes
{
    public const string Music = "Music";
    public const string Voice = "Voice";
    public const string Effects = "Effects";

    public static readonly string[] Groups = [Music, Voice, Effects];

    public static string KeyOf(string group) => group + "Volume";

    /// <summary>0 to 1, as stored; full volume where nothing is stored.</summary>
    public static float Get(string group) => Stored(EngineHost.Current.Preferences, group);

    private static float Stored(PreferenceStore preferences, string group) => Math.Clamp(preferences.GetInt(KeyOf(group), 100), 0, 100) / 100f;

    public static void Set(string group, float volume)
    {
        var percent = (int)MathF.Round(Math.Clamp(volume, 0f, 1f) * 100);
        Preferences.SetInt(KeyOf(group), percent);
        AudioGroup.SetVolume(group, percent / 100f);
    }

    /// <summary>Gives every group its stored volume; the game does it once at start.</summary>
    public static void Apply(EngineHost host)
    {
        foreach (var g in Groups) host.AudioGroups.SetVolume(g, Stored(host.Preferences, g));
    }
}
