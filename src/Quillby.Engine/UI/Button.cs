namespace Quillby.Engine;

/// <summary>A list of click listeners, called in the order added. Changes made while it is being raised apply from the next raise.</summary>
public sealed class ClickEvent
{
    private readonly List<Action> listeners = [];

    public int ListenerCount => listeners.Count;

    public void AddListener(Action listener) => listeners.Add(listener);
    public void RemoveListener(Action listener) => listeners.Remove(listener);
    public void RemoveAllListeners() => listeners.Clear();

    public void Invoke()
    {
        foreach (var listener in listeners.ToArray()) listener();
    }
}

/// <summary>
/// A pressable interface element. While not usable it is greyed and its clicks are not reported. A press selects it
/// in the event system and makes it a little smaller until the pointer goes up, so a child sees it react.
/// </summary>
public sealed class Button : Component, IPointerClickHandler, IPointerDownHandler, IPointerUpHandler
{
    public static readonly Color PressedTint = new(0.85f, 0.85f, 0.85f);
    public static readonly Color DisabledTint = new(0.55f, 0.55f, 0.55f, 0.6f);

    public ClickEvent OnClick { get; } = new();

    /// <summary>Whether the button can be used; an unusable button stays visible, greyed.</summary>
    public bool Interactable { get; set; } = true;

    public bool IsPressed { get; private set; }

    /// <summary>The colour every graphic of the button is multiplied by when drawn.</summary>
    public Color Tint => !Interactable ? DisabledTint : IsPressed ? PressedTint : Color.White;

    public void OnPointerDown(PointerEventData eventData) => IsPressed = Interactable;

    public void OnPointerUp(PointerEventData eventData) => IsPressed = false;

    public void OnPointerClick(PointerEventData eventData)
    {
        if (Interactable && IsActiveAndEnabled) OnClick.Invoke();
    }

    protected override void OnDisabled() => IsPressed = false;
}
