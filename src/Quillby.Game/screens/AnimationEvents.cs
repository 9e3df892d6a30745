using Quillby.Engine;

/// <summary>Receives the events of an animated object's clips: sounds, a change of music, the end of an animation.</summary>
public sealed class AnimationEvents : Component
{
    public static bool endAnimation;

    public AudioSource? m_AudioSource;
    private AudioSource? m_BG_MusicSource;

    public void PlayAudio(AudioClip? audioClip)
    {
        if (audioClip is not null) m_AudioSource?.PlayOneShot(audioClip);
    }

    /// <summary>Changes the background music; with the sound switch off it only makes sure the music is muted.</summary>
    public void PlayBG(AudioClip? audioClip)
    {
        // A player destroyed with its scene counts as none, as its handler's own operations treat it.
        var music = AudioHandler.Instance?.GetAudioSource();
        if (!music.IsPresent()) return;
        if (Preferences.GetString(AudioHandler.SoundSwitchKey) != "ON")
        {
            music.Mute = true;
            return;
        }
        m_BG_MusicSource = music;
        if (audioClip is null)
        {
            m_BG_MusicSource.Stop();
            return;
        }
        m_BG_MusicSource.Mute = false;
        m_BG_MusicSource.Loop = true;
        m_BG_MusicSource.Clip = audioClip;
        Log.Info($"{audioClip}");
        m_BG_MusicSource.Play();
    }

    public void EndAnimation() => endAnimation = true;
}
