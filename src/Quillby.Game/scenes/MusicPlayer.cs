using Quillby.Engine;

/// <summary>
/// The music player every scene brings along: the first one of the run stays for good, later copies remove
/// themselves. The music is decoded once, for the first player; a copy needs none.
/// </summary>
public static class MusicPlayer
{
    public const string MusicFile = "music/background.ogg";

    public static void Build(string assetsFolder)
    {
        var theme = AudioHandler.Instance.IsPresent() ? null : Music(EngineHost.Current.Assets, assetsFolder);
        var obj = new SceneObject("Music");
        // The handler first, so that a copy removes itself before its source could start.
        obj.AddComponent<AudioHandler>(h => h.m_default_BGM = theme);
        obj.AddComponent<AudioSource>(s =>
        {
            s.Clip = theme;
            s.Group = SoundVolumes.Music;
            s.Loop = true;
            s.Volume = AudioHandler.DefaultVolume;
            s.PlayOnAwake = theme is not null;
        });
    }

    /// <summary>The background music, or null (with an error naming the file): the game then plays on silently. Safe on a worker.</summary>
    public static AudioClip? Music(AssetService assets, string assetsFolder)
    {
        try { return InterfaceAssets.Sound(assets, Path.Combine(assetsFolder, MusicFile)); }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            assets.Report(LogLevel.Error, $"No background music: {e.Message}");
            return null;
        }
    }
}
