using Quillby.Engine;

/// <summary>
/// One palette button: a colour, the eraser or the rainbow. Selecting it tells every palette and slides the button
/// out to x = 250, so the child sees which one is in use; deselected buttons sit back at x = 350.
/// </summary>
public sealed class SelectableColor : Component
{
    public const float SelectedX = 250f;
    public const float DeselectedX = 350f;
    public const float SlideSeconds = 0.5f;

    public static event Action<SelectableColor>? OnClick_Selectable;

    public SelectableType selectableType;
    public Color color;
    private Button? button;

    public SelectableType SelectableType => selectableType;
    public Color Color => color;

    protected override void OnCreated()
    {
        button = GetComponent<Button>();
        button?.OnClick.AddListener(Select);
    }

    public void Select()
    {
        OnClick_Selectable?.Invoke(this);
        SlideTo(SelectedX);
    }

    public void Deselect() => SlideTo(DeselectedX);

    private void SlideTo(float x)
    {
        if (SceneObject.RectTransform is { } rect) Tween.AnchoredX(rect, x, SlideSeconds);
    }

    /// <summary>Forgets every listener; the game's statics outlive a scene.</summary>
    internal static void ResetStatics() => OnClick_Selectable = null;
}
