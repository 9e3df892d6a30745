using Quillby.Engine;

/// <summary>How the menu screens leave: the transition animator's "Exit" fades the cover in, and the next scene loads once the cover is fully opaque.</summary>
internal static class ScreenFade
{
    public const string ExitParameter = "Exit";

    public static IEnumerator<Wait> Fading(Animator? animator, SceneObject? transition, string sceneName)
    {
        animator?.SetBool(ExitParameter, true);
        var cover = transition?.GetComponent<Image>();
        // Exactly 1: a fade that stops short keeps the child on this screen rather than cutting away mid-fade.
        yield return Wait.Until(() => cover is not null && cover.Color.A == 1f);
        Scenes.Load(sceneName);
    }
}
