using Quillby.Engine;

/// <summary>
/// One palette button: a colour, the eraser or the rainbow. Selecting it tells every palette and slides the button
/// out to x = 250, so the child sees which one is in use; deselected buttons sit back at x = 350. Standing in a row
/// along the bottom of an upright screen, it slides up out of the row the same way.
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

    /// <summary>Stands upright in a row along the bottom: the slide then goes up and down (see <see cref="PaletteSlots"/>).</summary>
    public bool standing;
    /// <summary>Interface units a standing crayon's row lies below the panel's top.</summary>
    public float rowOffset;

    /// <summary>Where the button is on its slide, as the x of a lying one (250 chosen, 350 not), however it lies.</summary>
    public float Slide => SceneObject.RectTransform is not { } rect ? DeselectedX
        : standing ? PaletteSlots.SlideOfStandingY(rect.AnchoredPosition.Y + rowOffset) : rect.AnchoredPosition.X;

    private void SlideTo(float x)
    {
        if (SceneObject.RectTransform is not { } rect) return;
        if (standing) Tween.AnchoredY(rect, PaletteSlots.StandingY(x) - rowOffset, SlideSeconds);
        else Tween.AnchoredX(rect, x, SlideSeconds);
    }

    /// <summary>Forgets every listener; the game's statics outlive a scene.</summary>
    internal static void ResetStatics() => OnClick_Selectable = null;
}
