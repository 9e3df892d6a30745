using System.Numerics;
using Quillby.Engine;

/// <summary>
/// Replays a colouring session into a picture's parts at ten times its speed, stamp by stamp through the same paint
/// shader, so it ends on the picture as it was left. Long pauses are shortened: watching nothing happen is no fun.
/// </summary>
public sealed class TimeLapse : Component
{
    public const float Speed = 10f;

    /// <summary>The longest wait between two stamps that a replay keeps, in the session's own seconds.</summary>
    public const float LongestPause = 0.5f;

    /// <summary>
    /// The most stamps a frame replays, each a paint pass: a child's fastest scribble at ten times its speed needs a
    /// fraction of it, and a recording of millions at one instant (a foreign file) plays on slower, never freezing.
    /// </summary>
    public const int MostStampsAFrame = 64;

    public SpritePaint? painting;
    public PaintRecording? recording;

    private RoutineHandle? running;

    public bool IsPlaying { get; private set; }

    /// <summary>The stamps replayed so far.</summary>
    public int Replayed { get; private set; }
    public event Action? Finished;

    /// <summary>Starts the replay over from blank parts.</summary>
    public void Play()
    {
        if (painting is null || recording is null || painting.Brush is not { } childsBrush) return;
        if (running is not null) StopRoutine(running);
        running = StartRoutine(Replay(painting, recording, childsBrush));
    }

    private IEnumerator<Wait> Replay(SpritePaint target, PaintRecording session, Brush childsBrush)
    {
        IsPlaying = true;
        var material = target.PaintMaterial;
        var erasing = material.GetFloat(PaintParameters.UseEraser);
        // A brush of its own, so the child's chosen colour and size stay as they were.
        var brush = new Brush { paintMaterial = material, brushTexture = childsBrush.BrushTexture };
        target.History.Clear();
        foreach (var part in target.Paintables)
        {
            part.ClearPaint();
            part.ResetPaintable();
        }

        var stamps = session.Stamps;
        var (clock, due, next) = (0f, 0f, 0);
        Replayed = 0;
        while (next < stamps.Count)
        {
            // The blank picture shows for a frame first; the replay's clock runs from there.
            yield return Wait.NextFrame;
            clock += Time.DeltaTime * Speed;
            var thisFrame = 0;
            while (next < stamps.Count && due <= clock && thisFrame++ < MostStampsAFrame)
            {
                Apply(target, brush, stamps[next]);
                next++;
                if (next < stamps.Count) due += Math.Clamp(stamps[next].Time - stamps[next - 1].Time, 0f, LongestPause);
            }
            // Held back by the cap, the clock waits for the stamps, so the replay after a burst keeps its own pace.
            clock = MathF.Min(clock, due);
            Replayed = next;
        }
        material.SetFloat(PaintParameters.UseEraser, erasing);
        IsPlaying = false;
        running = null;
        Finished?.Invoke();
    }

    /// <summary>Lays one recorded stamp into its part through a brush of the replay's own.</summary>
    internal static void Apply(SpritePaint target, Brush brush, in PaintRecording.Stamp stamp)
    {
        if (stamp.Part >= target.Paintables.Count || target.Paintables[stamp.Part] is not { } part || !part.IsPresent()) return;
        if (stamp.Fill)
        {
            part.FillGapsAtOnce(stamp.Color);
            return;
        }
        (brush.BrushScale, brush.BrushRotation, brush.BrushColor) = (stamp.Scale, stamp.Rotation, stamp.Color);
        brush.ToggleEraser(stamp.Eraser ? 1 : 0);
        brush.UpdateBrush(part.SpriteRange, stamp.Position, brush.StampTransform);
        target.PaintMaterial.SetFloat(PaintParameters.BrushOpacity, stamp.Opacity);
        part.UpdateSprite();
    }
}
