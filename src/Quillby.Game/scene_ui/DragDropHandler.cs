using System.Numerics;
using Quillby.Engine;

/// <summary>
/// Passes the three drag notifications on to callbacks, with the event system's selected object (or none) and
/// the pointer's screen position as (x, y, 0). Its object needs a 2D collider for the pointer to find it; one is
/// added when it has none.
/// </summary>
public sealed class DragDropHandler : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public Action<SceneObject?, Vector3>? OnStart;
    public Action<SceneObject?, Vector3>? OnDragUpdate;
    public Action<SceneObject?, Vector3>? OnComplete;

    protected override void OnCreated() => ClickHandler.EnsureCollider(SceneObject);

    public void OnBeginDrag(PointerEventData eventData) => Forward(OnStart, eventData);

    public void OnDrag(PointerEventData eventData) => Forward(OnDragUpdate, eventData);

    public void OnEndDrag(PointerEventData eventData) => Forward(OnComplete, eventData);

    private static void Forward(Action<SceneObject?, Vector3>? callback, PointerEventData eventData) =>
        callback?.Invoke(EventSystem.Current?.CurrentSelected, new Vector3(eventData.Position, 0));
}
