using Quillby.Engine;

/// <summary>
/// Passes a click on its object on to a callback. Clicking can be switched off and on through the object's 2D
/// collider, which the pointer needs to find the object; one is added when it has none.
/// </summary>
public sealed class ClickHandler : Component, IPointerClickHandler
{
    public Action<SceneObject>? OnClick;
    private Collider2D? _collider2D;

    protected override void OnCreated() => _collider2D = EnsureCollider(SceneObject);

    public void OnPointerClick(PointerEventData eventData) => OnClick?.Invoke(SceneObject);

    public void EnableClick()
    {
        if (_collider2D is not null) _collider2D.Enabled = true;
    }

    public void DisableClick()
    {
        if (_collider2D is not null) _collider2D.Enabled = false;
    }

    /// <summary>The object's 2D collider, added as a box when it has none, as adding the handler in the editor does.</summary>
    internal static Collider2D EnsureCollider(SceneObject obj) => obj.GetComponent<Collider2D>() ?? obj.AddComponent<BoxCollider2D>();
}
