using Quillby.Engine;

/// <summary>
/// The paint scene's manager of the two side panels: the colour panel and the objects panel slide in to x = -200
/// and out to x = 200. Leaving hides a panel at once; it moves out while hidden.
/// </summary>
public sealed class DragObjects : Component
{
    public const float SlideSeconds = 0.5f;
    public const float InX = -200f;
    public const float OutX = 200f;

    public static DragObjects? Instance;

    public SceneObject? m_Objects_Panel;
    public SceneObject? m_ColorPanel;

    protected override void OnCreated() => Instance = this;

    public void EnterColorPanel(Action? callback = null) => Slide(m_ColorPanel, true, InX, callback);

    public void ExitColorPanel(Action? callback = null) => Slide(m_ColorPanel, false, OutX, callback);

    public void EnterObjectsPanel(Action? callback = null)
    {
        Log.Info($"{TextOf(m_Objects_Panel)}:  m_Objects_Panel : {TextOf(Instance)}: DragObjects");
        Slide(m_Objects_Panel, true, InX, callback);
    }

    public void ExitObjectsPanel(Action? callback = null) => Slide(m_Objects_Panel, false, OutX, callback);

    /// <summary>For the scene's buttons: show the objects, hide the colours.</summary>
    public void AdjustPanels()
    {
        EnterObjectsPanel();
        ExitColorPanel();
    }

    /// <summary>For the scene's buttons: show the colours, hide the objects.</summary>
    public void DisableObjectPanel()
    {
        EnterColorPanel();
        ExitObjectsPanel();
    }

    private static void Slide(SceneObject? panel, bool active, float x, Action? callback)
    {
        if (!panel.IsPresent()) return;
        panel.SetActive(active);
        if (panel.RectTransform is { } rect)
            Tween.AnchoredX(rect, x, SlideSeconds, Tween.DefaultEase, snapping: false).OnComplete(callback);
    }

    private static string TextOf(object? obj) => obj switch
    {
        SceneObject o when o.IsPresent() => o.ToString(),
        Component c when c.IsPresent() => c.ToString(),
        _ => "",
    };
}
