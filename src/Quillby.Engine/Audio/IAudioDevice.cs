namespace Quillby.Engine;

/// <summary>
/// A sound output that audio sources mirror what they play to. Sources keep their own time on the engine clock,
/// so a device may be silent, late or absent without changing when a sound counts as over.
/// Every call comes from the main thread.
/// </summary>
public interface IAudioDevice
{
    /// <summary>Starts a voice playing <paramref name="clip"/> from its beginning and returns its id.</summary>
    int StartVoice(AudioClip clip, bool loop, float volume, bool muted);

    /// <summary>Stops a voice; unknown or already finished voices are ignored.</summary>
    void StopVoice(int voice);

    void SetVolume(int voice, float volume);
    void SetMuted(int voice, bool muted);
    void SetLoop(int voice, bool loop);

    /// <summary>Called once per frame, after the audio sources have moved on.</summary>
    void Advance(float deltaTime);
}

/// <summary>Plays nothing: the headless default, and the fallback when there is no sound card.</summary>
public sealed class NullAudioDevice : IAudioDevice
{
    public static readonly NullAudioDevice Instance = new();

    public int StartVoice(AudioClip clip, bool loop, float volume, bool muted) => 0;
    public void StopVoice(int voice) { }
    public void SetVolume(int voice, float volume) { }
    public void SetMuted(int voice, bool muted) { }
    public void SetLoop(int voice, bool loop) { }
    public void Advance(float deltaTime) { }
}
