using System.Numerics;
using Quillby.Engine;

/// <summary>
/// A bar a finger sets: a press or a drag anywhere on its band moves the bar's fill (and the knob on its end) there
/// and reports the value, 0 at the bar's left end, 1 at its right.
/// </summary>
public sealed class VolumeSlider : Component, IPointerDownHandler, IBeginDragHandler, IDragHandler
{
    public Slider? bar;
    public Action<float>? onChanged;

    public float Value
    {
        get => bar?.Value ?? 0f;
        set
        {
            if (bar is not null) bar.Value = value;
        }
    }

    public void OnPointerDown(PointerEventData eventData) => MoveTo(eventData.Position);

    public void OnBeginDrag(PointerEventData eventData) => MoveTo(eventData.Position);

    public void OnDrag(PointerEventData eventData) => MoveTo(eventData.Position);

    private void MoveTo(Vector2 pointer)
    {
        // Measured along the bar itself: a press beside its ends, still on the band, sets 0 or 1.
        if ((bar ?? (Component)this).SceneObject.RectTransform is not { } rect || Canvas.Of(SceneObject) is not { } canvas) return;
        var r = canvas.ScreenRectOf(rect);
        Value = r.Width > 0 ? (pointer.X - r.X) / r.Width : 0f;
        onChanged?.Invoke(Value);
    }
}
