using Quillby.Engine;

/// <summary>
/// Gives the picture's art pixels back once the scene no longer needs them: the kitten and its toys are made and
/// placed, and every texture of them is uploaded. What is left to read them (the saved picture, a replay) decodes
/// them again from their PNGs.
/// </summary>
public sealed class ArtRelease : Component
{
    /// <summary>Raised on the main thread once art is let go of, for the host to hand the memory back to the system.</summary>
    public static event Action? Released;

    public LoadedPicture? picture;

    internal static void ResetStatics() => Released = null;

    protected override void OnFirstFrame() => StartRoutine(Release());

    private IEnumerator<Wait> Release()
    {
        // The kitten comes on the scene's first frame; a scene that makes none waits no longer than a second or so.
        for (var i = 0; i < 60 && Scenes.FindFirst<PlayerFlow>() is null; i++) yield return Wait.NextFrame;
        // The toys' rest spots measure the art on the frames after the kitten comes.
        for (var i = 0; i < 2; i++) yield return Wait.NextFrame;
        if (picture is { HoldsArt: true })
        {
            picture.ReleaseArt();
            if (!picture.HoldsArt) Released?.Invoke();
        }
        DestroyComponent();
    }
}
