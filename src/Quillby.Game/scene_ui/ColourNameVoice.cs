using Quillby.Engine;

/// <summary>
/// Says a crayon's name when the child picks it ("Red!", "Eraser!"), one name at a time: a new choice cuts the last
/// one off. Silent with the sound switch off, like the rest of the game's sounds.
/// </summary>
public sealed class ColourNameVoice : Component
{
    public AudioSource? source;

    /// <summary>Hooked to a palette button's own click, so the scene's first automatic choice stays quiet.</summary>
    public void Listen(Button button, AudioClip? name) => button.OnClick.AddListener(() => Say(name));

    public void Say(AudioClip? name)
    {
        if (source is null || name is null) return;
        source.Stop();
        source.Mute = Preferences.GetString(AudioHandler.SoundSwitchKey) == "OFF";
        source.Clip = name;
        source.Play();
    }
}
