using Quillby.Engine;

/// <summary>
/// The one background-music player of the run. The first one survives every scene load; a later copy removes
/// itself. The music's mute follows the "SoundSwitch" preference.
/// </summary>
public sealed class AudioHandler : Component
{
    public const string SoundSwitchKey = "SoundSwitch";
    public const float DefaultVolume = 0.2f;

    internal static AudioHandler? Instance;

    public AudioClip? m_default_BGM;
    private AudioSource? source;

    private static bool SoundIsOff => Preferences.GetString(SoundSwitchKey) == "OFF";

    protected override void OnCreated()
    {
        source = GetComponent<AudioSource>();
        if (!Instance.IsPresent())
        {
            Instance = this;
            if (!SoundIsOff) Preferences.SetString(SoundSwitchKey, "ON");
            Scenes.KeepAcrossLoads(SceneObject);
        }
        else if (Instance != this)
        {
            Destroy(SceneObject);
            Log.Info("Destroyed gameobj");
        }
        if (source is not null) source.Mute = SoundIsOff;
    }

    public void SoundOn()
    {
        if (source is not null) source.Mute = false;
    }

    public void SoundOff()
    {
        if (source is not null) source.Mute = true;
    }

    public AudioSource? GetAudioSource() => source;

    /// <summary>Puts the default music back; it only starts playing when the sound switch is on.</summary>
    public void resetBG()
    {
        // At the very end of a run the player may already be gone with everything else.
        if (!source.IsPresent()) return;
        source.Clip = m_default_BGM;
        if (Preferences.GetString(SoundSwitchKey) != "ON")
        {
            source.Mute = true;
            return;
        }
        source.Mute = false;
        source.Play();
        source.Volume = DefaultVolume;
    }
}
