using System.Numerics;

namespace Quillby.Engine;

public enum Ease
{
    Linear,

    /// <summary>Quadratic ease-out: quick at first, settling gently. The default.</summary>
    OutQuad,
}

/// <summary>
/// A value moving to a target over a duration. A tween started in a frame first moves in the next frame, reaches its
/// target exactly when its time is up, then calls its completion callback. A tween whose target is destroyed ends silently.
/// </summary>
public abstract class Tween
{
    public const Ease DefaultEase = Ease.OutQuad;

    private readonly float duration;
    private readonly Ease ease;
    private readonly long startFrame;
    private float elapsed;
    private Action? onComplete;

    private protected Tween(float duration, Ease ease)
    {
        this.duration = duration;
        this.ease = ease;
        var host = EngineHost.Current;
        startFrame = host.Clock.FrameCount;
        host.Tweens.Add(this);
    }

    public bool IsActive { get; private set; } = true;

    /// <summary>Runs the action once the tween has reached its target (not when it is killed or its target goes).</summary>
    public Tween OnComplete(Action? action)
    {
        onComplete = action;
        return this;
    }

    /// <summary>Stops the tween where it is, without its completion callback.</summary>
    public void Kill() => IsActive = false;

    public static Tween CameraPosition(Camera camera, Vector3 to, float duration, Ease ease = DefaultEase, bool snapping = false) =>
        new Vector3Tween(camera, () => camera.Position, v => camera.Position = v, to, duration, ease, snapping);

    public static Tween CameraSize(Camera camera, float to, float duration, Ease ease = DefaultEase) =>
        new FloatTween(camera, () => camera.OrthographicSize, v => camera.OrthographicSize = v, to, duration, ease, snapping: false);

    public static Tween AnchoredX(RectTransform rect, float to, float duration, Ease ease = DefaultEase, bool snapping = false) =>
        new FloatTween(rect.SceneObject, () => rect.AnchoredPosition.X, v => rect.AnchoredPosition = rect.AnchoredPosition with { X = v },
            to, duration, ease, snapping);

    public static Tween AnchoredY(RectTransform rect, float to, float duration, Ease ease = DefaultEase) =>
        new FloatTween(rect.SceneObject, () => rect.AnchoredPosition.Y, v => rect.AnchoredPosition = rect.AnchoredPosition with { Y = v },
            to, duration, ease, snapping: false);

    /// <summary>Moves the tween by one frame; false once it has ended.</summary>
    internal bool Advance(long frame, float deltaTime)
    {
        if (!IsActive) return false;
        if (!TargetPresent)
        {
            IsActive = false;
            return false;
        }
        if (frame == startFrame) return true;

        elapsed += deltaTime;
        // Tolerates float accumulation, so ten frames of 0.1 s finish a one-second tween.
        var finished = elapsed + 1e-5f >= duration;
        var t = finished ? 1f : elapsed / duration;
        Apply(ease == Ease.Linear ? t : t * (2f - t));
        if (!finished) return true;

        IsActive = false;
        onComplete?.Invoke();
        return false;
    }

    private protected abstract bool TargetPresent { get; }
    private protected abstract void Apply(float eased);

    private sealed class Vector3Tween(Component target, Func<Vector3> get, Action<Vector3> set, Vector3 to, float duration, Ease ease, bool snapping)
        : Tween(duration, ease)
    {
        private readonly Vector3 from = get();

        private protected override bool TargetPresent => target.IsPresent();

        private protected override void Apply(float eased)
        {
            var v = eased >= 1f ? to : Vector3.Lerp(from, to, eased);
            set(snapping ? new Vector3(MathF.Round(v.X), MathF.Round(v.Y), MathF.Round(v.Z)) : v);
        }
    }

    private sealed class FloatTween(object target, Func<float> get, Action<float> set, float to, float duration, Ease ease, bool snapping)
        : Tween(duration, ease)
    {
        private readonly float from = get();

        private protected override bool TargetPresent => target switch
        {
            Component c => c.IsPresent(),
            SceneObject o => o.IsPresent(),
            _ => true,
        };

        private protected override void Apply(float eased)
        {
            var v = eased >= 1f ? to : from + (to - from) * eased;
            set(snapping ? MathF.Round(v) : v);
        }
    }
}

/// <summary>The host's running tweens, advanced once per frame in start order.</summary>
internal sealed class TweenRunner(Clock clock, Logger log)
{
    private readonly List<Tween> tweens = [];

    public int Count => tweens.Count;

    public void Add(Tween tween) => tweens.Add(tween);

    public void AdvanceAll()
    {
        var count = tweens.Count;
        var ended = 0;
        for (var i = 0; i < count; i++)
        {
            var t = tweens[i];
            bool running;
            try
            {
                running = t.Advance(clock.FrameCount, clock.DeltaTime);
            }
            catch (Exception e)
            {
                log.Exception(e);
                t.Kill();
                running = false;
            }
            if (!running) ended++;
        }
        if (ended > 0) tweens.RemoveAll(static t => !t.IsActive);
    }
}
