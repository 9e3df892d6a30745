using Quillby.Engine;

/// <summary>
/// Answers the touches that colour nothing, so a child never presses and hears nothing: during the story's opening a
/// tap on the kitten makes her wave (her wave meows); while a part waits to be coloured, a touch beside it plays a
/// soft sound and makes the part's glow pulse once, to show where to colour.
/// </summary>
public sealed class TouchAnswers : Component
{
    public const string WaveTrigger = "Wave";
    private static readonly int WaveState = Animator.StringToHash(WaveTrigger);

    public AudioSource? source;
    public AudioClip? nudge;

    protected override void OnFrame()
    {
        if (!Input.PointerPressed || InterfaceTree.HitTest(Input.PointerPosition) is not null) return;
        if (PlayerFlow.Instance is not { SpritePaint: { } driver } flow || Camera.Main is not { } camera) return;
        var world = camera.ScreenToWorld(new System.Numerics.Vector3(Input.PointerPosition, 0));
        if (flow.IsOpening)
        {
            // A wave runs to its end.
            if (flow.Animator is not { } kitten || kitten.GetCurrentAnimatorStateInfo(0).ShortNameHash == WaveState) return;
            if (OnKitten(driver, world)) kitten.SetTrigger(WaveTrigger);
        }
        else if (driver is { isPainting: true, ActivePaintable: { IsPaintingDone: false } part } && part.IsPresent() && !part.Contains(world))
        {
            Play(nudge);
            part.Pulse();
        }
    }

    /// <summary>Whether the point lies on one of the kitten's own parts: the root's children (the toys' parts sit under their holders).</summary>
    private static bool OnKitten(SpritePaint driver, System.Numerics.Vector3 world)
    {
        foreach (var part in driver.Paintables)
            if (part.Transform.Parent == driver.Transform && part.Contains(world)) return true;
        return false;
    }

    private void Play(AudioClip? clip)
    {
        if (source is not null && clip is not null) source.PlayOneShot(clip);
    }
}
