using Quillby.Engine;

/// <summary>
/// The click a press of the game's buttons makes, the same in the menus and the paint scene. What has no button of
/// its own scene to hang it on (the grown-ups' question, the toys) finds the open scene's click with <see cref="Play"/>.
/// </summary>
public sealed class ButtonClick : Component
{
    public AudioSource? source;

    public void Listen(Button button) => button.OnClick.AddListener(Click);

    public void Click()
    {
        if (source is { Clip: not null }) source.Play();
    }

    /// <summary>The click of the scene that is open, if it has one.</summary>
    public static void Play() => Scenes.FindFirst<ButtonClick>()?.Click();
}
