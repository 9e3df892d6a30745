using System.Numerics;

namespace Quillby.Engine;

/// <summary>
/// Turns the primary pointer into interface events: down, up, click, begin drag, drag and end drag. Interface
/// elements are hit-tested before world colliders. A press selects the button under it; a drag that passes the
/// threshold cancels the click.
/// </summary>
public sealed class EventSystem : Component
{
    /// <summary>Pixels the pointer must travel before a press becomes a drag.</summary>
    public const float DragThreshold = 10f;

    private readonly PointerEventData data = new();
    private SceneObject? pressed;
    private SceneObject? dragTarget;
    private bool eligibleForClick;

    /// <summary>The object chosen last by a press (a button), or none.</summary>
    public SceneObject? CurrentSelected { get; private set; }

    /// <summary>The active event system of the loaded scenes.</summary>
    public static EventSystem? Current => Scenes.FindFirst<EventSystem>();

    public void SetSelected(SceneObject? obj) => CurrentSelected = obj;

    /// <summary>Called by the host once per frame, before pointer presses reach colliders.</summary>
    internal void Process()
    {
        // The guided finger paints; it presses nothing.
        if (Input.PointerGuided) return;
        var position = Input.PointerPosition;
        data.Delta = position - data.Position;
        data.Position = position;
        if (Input.PointerPressed) Press(position);
        else if (Input.PointerHeld && pressed is not null || dragTarget is not null) Move();
        if (Input.PointerReleased) Release();
    }

    private void Press(Vector2 position)
    {
        data.PressPosition = position;
        data.Delta = Vector2.Zero;
        data.Dragging = false;
        var hit = HitObject(position);
        pressed = hit is null ? null : HandlerObject<IPointerClickHandler>(hit) ?? HandlerObject<IPointerDownHandler>(hit) ?? hit;
        dragTarget = hit is null ? null : HandlerObject<IDragHandler>(hit);
        data.PointerPress = pressed;
        eligibleForClick = true;
        CurrentSelected = hit is null ? null : HandlerObject<Button>(hit);
        if (hit is not null && HandlerObject<IPointerDownHandler>(hit) is { } down)
            Send<IPointerDownHandler>(down, h => h.OnPointerDown(data));
    }

    private void Move()
    {
        if (dragTarget is null || !Input.PointerHeld) return;
        if (!data.Dragging)
        {
            if (Vector2.Distance(data.PressPosition, data.Position) < DragThreshold) return;
            data.Dragging = true;
            eligibleForClick = false;
            Send<IBeginDragHandler>(dragTarget, h => h.OnBeginDrag(data));
        }
        if (data.Delta != Vector2.Zero) Send<IDragHandler>(dragTarget, h => h.OnDrag(data));
    }

    private void Release()
    {
        if (pressed is not null) Send<IPointerUpHandler>(pressed, h => h.OnPointerUp(data));
        if (data.Dragging && dragTarget is not null) Send<IEndDragHandler>(dragTarget, h => h.OnEndDrag(data));
        else if (eligibleForClick && pressed is not null && HitObject(data.Position) is { } over &&
                 HandlerObject<IPointerClickHandler>(over) == pressed)
            Send<IPointerClickHandler>(pressed, h => h.OnPointerClick(data));
        pressed = null;
        dragTarget = null;
        data.Dragging = false;
    }

    /// <summary>The interface element under the point, else the nearest world collider under it.</summary>
    private static SceneObject? HitObject(Vector2 screen)
    {
        if (InterfaceTree.HitTest(screen) is { } graphic) return graphic.SceneObject;
        if (Camera.Main is not { } camera) return null;
        var world = camera.ScreenToWorld(new Vector3(screen, 0));
        return Collider2D.TopmostAt(new Vector2(world.X, world.Y))?.SceneObject;
    }

    /// <summary>The object at or above <paramref name="obj"/> with an active component of the kind.</summary>
    private static SceneObject? HandlerObject<T>(SceneObject obj) where T : class
    {
        for (var t = obj.Transform; t is not null; t = t.Parent)
            foreach (var c in t.SceneObject.Components)
                if (c is T && c.IsActiveAndEnabled) return t.SceneObject;
        return null;
    }

    private static void Send<T>(SceneObject target, Action<T> deliver) where T : class
    {
        if (!target.IsPresent()) return;
        foreach (var c in target.Components.ToArray())
            if (c is T handler && c.IsActiveAndEnabled) c.SceneObject.Host.Guard(c, () => deliver(handler));
    }
}
