using System.Numerics;
using Quillby.Engine;

/// <summary>
/// One step of the story: it glides the camera to its framing, hands its part of the picture to the painting
/// driver, and announces when the part is coloured. Stopping it plays its closing sound and the kitten's reaction.
/// </summary>
public sealed class State
{
    public static event Action? OnStateComplete;

    public string stateName = "";
    public string animationTrigger = "";
    public AudioClip? startClip;
    public AudioClip? endClip;
    public Vector3 cameraPosition = new(0, 0, -10);
    public float cameraZoom = 5;
    public bool playAlong = true;
    public bool paintNextPart = true;
    public int index;
    public bool Painted;

    private HUDScreen? hudScreen;
    private SpritePaint? spritePaint;
    private Camera? mainCamera;
    private AudioSource? audioSource;
    private Animator? animator;
    private Paintable? paintable;
    private bool hasEnteredStateOnce;
    private bool hasPlayedStart;

    /// <summary>The part this step colours, once set up; none for a step that can only be skipped.</summary>
    public Paintable? Part => paintable;

    /// <summary>Whether the step's part was coloured (a step without one has nothing to colour).</summary>
    public bool IsColoured => paintable is null || paintable.Painting_Complete_Event_Called;

    /// <summary>
    /// A step of a continued picture that the child had been through: it behaves as after its first stop (no opening
    /// line again, its completion no longer moves the story) and its part shows as the child left it.
    /// </summary>
    public void MarkVisited(bool coloured)
    {
        hasEnteredStateOnce = true;
        hasPlayedStart = true;
        if (paintable is null) return;
        paintable.ShowAsColoured();
        if (coloured) paintable.Painting_Complete_Event_Called = true;
    }

    public void Setup(PlayerFlow playerFlow)
    {
        hudScreen = playerFlow.HUDScreen;
        spritePaint = playerFlow.SpritePaint;
        mainCamera = playerFlow.MainCamera;
        audioSource = playerFlow.AudioSource;
        animator = playerFlow.Animator;
        paintable = spritePaint?.Paintables.FirstOrDefault(p => string.Equals(p.PaintableName, stateName, StringComparison.Ordinal));
        // A step without its part still runs (camera, sounds, buttons), so the child can step past it.
        if (paintable is null) Log.Error($"State \"{stateName}\" has no paintable part of that name; it can only be skipped");
        else paintable.OnPaintingCompleteEvent += OnPaintingComplete;
        hasEnteredStateOnce = false;
    }

    public IEnumerator<Wait> StartState()
    {
        if (!hasPlayedStart)
        {
            hasPlayedStart = true;
            PlayAudio(startClip);
        }
        Glide.To(mainCamera, cameraPosition, cameraZoom);
        yield return Wait.Seconds(1);
        SetActivePaintable();
        hudScreen?.ToggleButtons(true);
    }

    public IEnumerator<Wait> StopState()
    {
        hudScreen?.ToggleButtons(false);
        paintable?.DisablePaintable();
        if (!string.IsNullOrWhiteSpace(animationTrigger) && !hasEnteredStateOnce)
        {
            Glide.To(mainCamera, new Vector3(0, 0, -10), 10);
            yield return Wait.Seconds(1);
        }
        // The part finishes filling its gaps before the story says it is coloured.
        if (paintable is { IsFilling: true } filling) yield return Wait.While(() => filling.IsFilling);
        PlayAudio(endClip);
        animator?.SetTrigger(animationTrigger);
        var length = animator?.GetCurrentAnimatorStateInfo(0).Length ?? 0f;
        foreach (var wait in Glide.FrameTime(length)) yield return wait;
        if (audioSource.IsPresent())
        {
            yield return Wait.While(() => audioSource.IsPlaying);
            audioSource.Stop();
        }
        hasEnteredStateOnce = true;
        yield return Wait.Seconds(0.5f);
    }

    private void PlayAudio(AudioClip? clip)
    {
        if (clip is not null) audioSource?.PlayOneShot(clip);
    }

    private void SetActivePaintable()
    {
        if (paintable is null || spritePaint is null) return;
        spritePaint.ActivePaintable = paintable;
        paintable.EnablePaintable();
    }

    private void OnPaintingComplete()
    {
        Log.Info($"OnPaintingComplete :{stateName} {hasEnteredStateOnce}");
        if (hasEnteredStateOnce) return;
        OnStateComplete?.Invoke();
    }

    /// <summary>Forgets every listener; the game's statics outlive a scene.</summary>
    internal static void ResetStatics() => OnStateComplete = null;
}

/// <summary>Camera preview aids for checking a step's framing.</summary>
public static class StateDebug
{
    public static void MoveCamera(Vector3 cameraPosition)
    {
        if (Camera.Main is { } camera) camera.Position = cameraPosition;
    }

    public static void ZoomCamera(float cameraZoom)
    {
        if (Camera.Main is { } camera) camera.OrthographicSize = cameraZoom;
    }
}
