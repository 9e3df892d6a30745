using System.Numerics;

namespace Quillby.Engine;

/// <summary>
/// A horizontal row that the pointer drags and that glides on after a flick, slowing down, and stops at its ends.
/// The content's rectangle moves inside the viewport's, which clips it.
/// </summary>
public sealed class ScrollView : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    // Fraction of the speed kept after one second of gliding.
    public const float DecelerationRate = 0.135f;

    private bool dragging;

    public RectTransform? Viewport { get; set; }
    public RectTransform? Content { get; set; }

    /// <summary>Interface units per second; setting it starts a glide.</summary>
    public Vector2 Velocity { get; set; }

    public void OnBeginDrag(PointerEventData eventData)
    {
        dragging = true;
        Velocity = Vector2.Zero;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (Content is null || Canvas.Of(SceneObject) is not { } canvas) return;
        var dx = eventData.Delta.X / canvas.ScaleFactor;
        MoveBy(dx);
        if (Time.DeltaTime > 0) Velocity = new Vector2(Vector2.Lerp(Velocity, new Vector2(dx / Time.DeltaTime, 0), 0.5f).X, 0);
    }

    public void OnEndDrag(PointerEventData eventData) => dragging = false;

    protected override void OnFrame()
    {
        if (!dragging) Settle();
        if (dragging || Velocity == Vector2.Zero) return;
        MoveBy(Velocity.X * Time.DeltaTime);
        Velocity *= MathF.Pow(DecelerationRate, Time.DeltaTime);
        if (MathF.Abs(Velocity.X) < 1f) Velocity = Vector2.Zero;
    }

    /// <summary>
    /// A row narrower than its viewport sits in the middle of it; a wider one never shows a gap at either end, even
    /// after the viewport changed size with the window.
    /// </summary>
    private void Settle()
    {
        if (Content is null || Viewport is null || Canvas.Of(SceneObject) is not { } canvas) return;
        var view = canvas.InterfaceRectOf(Viewport);
        var content = canvas.InterfaceRectOf(Content);
        var dx = content.Width <= view.Width
            ? view.Center.X - content.Center.X
            : Math.Clamp(0, view.XMax - content.XMax, view.X - content.X);
        if (MathF.Abs(dx) > 0.01f) Content.AnchoredPosition += new Vector2(dx, 0);
    }

    /// <summary>Moves the content, stopping a glide at either end of the row.</summary>
    private void MoveBy(float dx)
    {
        if (Content is null || Viewport is null || Canvas.Of(SceneObject) is not { } canvas) return;
        var view = canvas.InterfaceRectOf(Viewport);
        var content = canvas.InterfaceRectOf(Content);
        // The content may move left until its right edge meets the viewport's, and right until its left edge does.
        var minDx = Math.Min(0, view.XMax - content.XMax);
        var maxDx = Math.Max(0, view.X - content.X);
        var clamped = Math.Clamp(dx, minDx, maxDx);
        if (clamped != dx) Velocity = Vector2.Zero;
        Content.AnchoredPosition += new Vector2(clamped, 0);
    }
}
