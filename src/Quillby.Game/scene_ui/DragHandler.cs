using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Quillby.Engine;

/// <summary>
/// Lets a child drag an accessory picture out of the objects panel. The picture keeps its distance to the finger,
/// in world coordinates of the main camera, and is drawn over its neighbours while it moves. Every release is a drop:
/// the picture goes back to its place, <see cref="ObjectNum"/> says which one it was and <see cref="OnHit"/> is raised.
/// </summary>
public sealed class DragHandler : Component, IBeginDragHandler, IDragHandler, IEndDragHandler, ISubmitHandler
{
    private Vector3 mOffset;
    private Vector3 m_defaultPosition;

    /// <summary>Raised at the end of every drag of any picture.</summary>
    public static event Action? OnHit;

    /// <summary>The number of the picture dragged last, 1 to 3; it keeps its value between scenes.</summary>
    public static int ObjectNum = 1;

    protected override void OnCreated()
    {
        if (SceneObject.RectTransform is { } rect) m_defaultPosition = rect.AnchoredPosition3D;
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (!TryPlacement(out var canvas, out var rect, out var pointer)) return;
        // Its place now: the panel lays its pictures out again when the window turns.
        m_defaultPosition = rect.AnchoredPosition3D;
        ButtonClick.Play();
        Transform.SetAsLastSibling();
        mOffset = canvas.WorldPositionOf(rect) - pointer;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (TryPlacement(out var canvas, out var rect, out var pointer)) canvas.SetWorldPosition(rect, pointer + mOffset);
    }

    public void OnEndDrag(PointerEventData eventData) => Drop();

    /// <summary>Chosen with a key, a gamepad or a switch, the picture counts as dragged out.</summary>
    public void OnSubmit() => Drop();

    private void Drop()
    {
        if (SceneObject.RectTransform is { } rect) rect.AnchoredPosition3D = m_defaultPosition;
        ButtonClick.Play();
        ObjectNum = SceneObject.Name switch
        {
            "Object_1" => 1,
            "Object_2" => 2,
            "Object_3" => 3,
            _ => ObjectNum,
        };
        OnHit?.Invoke();
    }

    /// <summary>The picture's canvas and rectangle, and the world point under the pointer now (not where the event saw it).</summary>
    private bool TryPlacement([NotNullWhen(true)] out Canvas? canvas, [NotNullWhen(true)] out RectTransform? rect, out Vector3 pointer)
    {
        canvas = Canvas.Of(SceneObject);
        rect = SceneObject.RectTransform;
        var camera = Camera.Main;
        pointer = camera?.ScreenToWorld(new Vector3(Input.PointerPosition, 0)) ?? default;
        return canvas is not null && rect is not null && camera is not null;
    }

    /// <summary>Forgets every listener and the last picture; the game's statics outlive a scene.</summary>
    internal static void ResetStatics()
    {
        OnHit = null;
        ObjectNum = 1;
    }
}
