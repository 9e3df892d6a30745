using System.Numerics;

namespace Quillby.Engine;

/// <summary>
/// A row (or, <see cref="Vertical"/>, a column) that the pointer drags and that glides on after a flick, slowing
/// down, and stops at its ends. The content's rectangle moves inside the viewport's, which clips it. With a
/// <see cref="Snap"/> step, a glide comes to rest where whole steps of the content fill the viewport.
/// </summary>
public sealed class ScrollView : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    // Fraction of the speed kept after one second of gliding.
    public const float DecelerationRate = 0.135f;

    // Under this speed (units a second) a snapping glide stops gliding and eases to its resting step.
    private const float SnapSpeed = 300f;
    // Fraction of the way to the resting step covered in a second's worth of frames.
    private const float SnapRate = 12f;

    private bool dragging;

    public RectTransform? Viewport { get; set; }
    public RectTransform? Content { get; set; }

    /// <summary>Scrolls up and down; a column starts at its top.</summary>
    public bool Vertical { get; set; }

    /// <summary>Interface units between resting places, measured from the content's start; 0 rests anywhere.</summary>
    public float Snap { get; set; }

    /// <summary>Interface units per second; setting it starts a glide.</summary>
    public Vector2 Velocity { get; set; }

    /// <summary>Starts a glide: a positive speed goes back towards the start (right in a row, down in a column).</summary>
    public void Fling(float speed) => Velocity = Vertical ? new Vector2(0, -speed) : new Vector2(speed, 0);

    public void OnBeginDrag(PointerEventData eventData)
    {
        dragging = true;
        Velocity = Vector2.Zero;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (Content is null || Canvas.Of(SceneObject) is not { } canvas) return;
        var d = Along(eventData.Delta) / canvas.ScaleFactor;
        MoveBy(d);
        if (Time.DeltaTime > 0) Velocity = Across(float.Lerp(Along(Velocity), d / Time.DeltaTime, 0.5f));
    }

    public void OnEndDrag(PointerEventData eventData) => dragging = false;

    protected override void OnFrame()
    {
        if (!dragging) Settle();
        if (dragging) return;
        var v = Along(Velocity);
        if (Snap > 0 && MathF.Abs(v) < SnapSpeed)
        {
            Velocity = Vector2.Zero;
            EaseToStep(v);
            return;
        }
        if (v == 0) return;
        MoveBy(v * Time.DeltaTime);
        Velocity *= MathF.Pow(DecelerationRate, Time.DeltaTime);
        if (MathF.Abs(Along(Velocity)) < 1f) Velocity = Vector2.Zero;
    }

    private float Along(Vector2 v) => Vertical ? v.Y : v.X;

    private Vector2 Across(float d) => Vertical ? new Vector2(0, d) : new Vector2(d, 0);

    private (float Min, float Max) Span(Rect r) => Vertical ? (r.Y, r.YMax) : (r.X, r.XMax);

    /// <summary>
    /// Content shorter than its viewport sits in the middle of it; longer, it never shows a gap at either end, even
    /// after the viewport changed size with the window.
    /// </summary>
    private void Settle()
    {
        if (Content is null || Viewport is null || Canvas.Of(SceneObject) is not { } canvas) return;
        var view = Span(canvas.InterfaceRectOf(Viewport));
        var content = Span(canvas.InterfaceRectOf(Content));
        var d = content.Max - content.Min <= view.Max - view.Min
            ? (view.Min + view.Max) / 2 - (content.Min + content.Max) / 2
            : Math.Clamp(0, view.Max - content.Max, view.Min - content.Min);
        if (MathF.Abs(d) > 0.01f) Content.AnchoredPosition += Across(d);
    }

    /// <summary>
    /// Eases towards the step nearest to where the remaining glide would have ended. Steps count from the content's
    /// left end, or its top end in a column; its far end is a resting place too.
    /// </summary>
    private void EaseToStep(float velocity)
    {
        if (Content is null || Viewport is null || Canvas.Of(SceneObject) is not { } canvas) return;
        var view = Span(canvas.InterfaceRectOf(Viewport));
        var content = Span(canvas.InterfaceRectOf(Content));
        if (content.Max - content.Min <= view.Max - view.Min) return;
        // How far the content has moved from its start, positive the way it scrolls on.
        var scrolled = Vertical ? content.Max - view.Max : view.Min - content.Min;
        var longest = content.Max - content.Min - (view.Max - view.Min);
        var glide = (Vertical ? velocity : -velocity) / -MathF.Log(DecelerationRate);
        var aim = scrolled + glide;
        var rest = Math.Clamp(MathF.Round(aim / Snap) * Snap, 0, longest);
        // The far end rests too, whole step or not, so the last of the content can always be reached.
        if (MathF.Abs(longest - aim) < MathF.Abs(rest - aim)) rest = longest;
        var step = rest - scrolled;
        if (MathF.Abs(step) > 0.5f) step *= Math.Min(1f, SnapRate * Time.DeltaTime);
        if (step != 0) Content.AnchoredPosition += Across(Vertical ? step : -step);
    }

    /// <summary>Moves the content, stopping a glide at either end.</summary>
    private void MoveBy(float d)
    {
        if (Content is null || Viewport is null || Canvas.Of(SceneObject) is not { } canvas) return;
        var view = Span(canvas.InterfaceRectOf(Viewport));
        var content = Span(canvas.InterfaceRectOf(Content));
        // The content may move back until its far edge meets the viewport's, and on until its near edge does.
        var min = Math.Min(0, view.Max - content.Max);
        var max = Math.Max(0, view.Min - content.Min);
        var clamped = Math.Clamp(d, min, max);
        if (clamped != d) Velocity = Vector2.Zero;
        Content.AnchoredPosition += Across(clamped);
    }
}
