using Quillby.Engine;

/// <summary>
/// Says a crayon's name when the child picks it ("Red!", "Eraser!"), one name at a time: a new choice cuts the last
/// one off. The sound switch is the music's alone: the names are part of the game and stay.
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
        source.Clip = name;
        source.Play();
    }
}
