using System.Numerics;
using Quillby.Engine;

/// <summary>
/// The palette: writes the chosen colour, the eraser or the rainbow mode into the shared brush. In rainbow mode
/// the colour blends towards the next one of <see cref="mixedColors"/> while the finger moves, once it is more than
/// 100 pixels from where the blend began.
/// </summary>
public sealed class ColorSelectionScreen : Component
{
    public const float DragThreshold = 100f;

    public float mixedColorChangeTime = 1f;
    public SelectableColor? intiallySelected;
    public Brush? brush;
    public List<Color> mixedColors = [];

    public static bool ColorMode_Eraser;

    private List<SelectableColor> selectables = [];
    private Vector3 initialMousePosition;
    private Color prevBrushColor;
    private Color nextBrushColor;
    private Touch touch;
    private float colorLerpDelta;
    private float distance;
    private bool isMixedColorMode;
    private int currentMixedColorIndex = -1;

    protected override void OnCreated()
    {
        currentMixedColorIndex = -1;
        selectables = SceneObject.GetComponentsInChildren<SelectableColor>();
    }

    protected override void OnEnabled() => SelectableColor.OnClick_Selectable += ChangeBrush;

    protected override void OnDisabled() => SelectableColor.OnClick_Selectable -= ChangeBrush;

    protected override void OnFirstFrame()
    {
        if (!intiallySelected.IsPresent())
        {
            Log.Error($"{this} has no initially selected palette button");
            return;
        }
        ChangeBrushColor(intiallySelected);
        UpdateSelectionUI(intiallySelected);
        intiallySelected.Select();
    }

    public void ChangeBrush(SelectableColor selectable)
    {
        ChangeBrushColor(selectable);
        UpdateSelectionUI(selectable);
    }

    /// <summary>
    /// The next colour of the rainbow cycle, which skips the list's last entry; one or two entries always give the first.
    /// An empty list keeps the brush's colour.
    /// </summary>
    public Color GetMixedColor()
    {
        if (mixedColors.Count == 0) return brush?.BrushColor ?? Color.White;
        currentMixedColorIndex++;
        // At or past the wrap point, not only on it: a one-entry list would otherwise run off its end.
        if (currentMixedColorIndex >= mixedColors.Count - 1) currentMixedColorIndex = 0;
        return mixedColors[currentMixedColorIndex];
    }

    protected override void OnFrame()
    {
        if (!isMixedColorMode || Input.TouchCount == 0) return;
        touch = Input.GetTouch(0);
        if (touch.Phase == TouchPhase.Began) ChangeMixedColor();
        else if (touch.Phase == TouchPhase.Moved && MouseDragComplete() && ColorLerpComplete()) ChangeMixedColor();
    }

    private void ChangeBrushColor(SelectableColor selectable)
    {
        if (brush is null) return;
        switch (selectable.SelectableType)
        {
            case SelectableType.Color:
                isMixedColorMode = false;
                brush.ToggleEraser(0);
                brush.BrushColor = selectable.Color;
                ColorMode_Eraser = false;
                break;
            case SelectableType.Eraser:
                isMixedColorMode = false;
                brush.ToggleEraser(1);
                brush.BrushColor = Color.White;
                ColorMode_Eraser = true;
                break;
            case SelectableType.MixedColor:
                isMixedColorMode = true;
                brush.ToggleEraser(0);
                ColorMode_Eraser = false;
                break;
        }
    }

    private void UpdateSelectionUI(SelectableColor selected)
    {
        foreach (var s in selectables)
            if (s != selected) s.Deselect();
    }

    private void ChangeMixedColor()
    {
        colorLerpDelta = 0;
        distance = 0;
        initialMousePosition = new Vector3(Input.PointerPosition, 0);
        prevBrushColor = brush?.BrushColor ?? Color.White;
        nextBrushColor = GetMixedColor();
    }

    private bool MouseDragComplete()
    {
        var p = Input.PointerPosition;
        distance = Vector2.Distance(p, new Vector2(initialMousePosition.X, initialMousePosition.Y));
        return distance > DragThreshold;
    }

    private bool ColorLerpComplete()
    {
        colorLerpDelta += Time.DeltaTime / mixedColorChangeTime;
        var t = Math.Clamp(colorLerpDelta, 0f, 1f);
        if (brush is not null) brush.BrushColor = prevBrushColor + (nextBrushColor - prevBrushColor) * t;
        return colorLerpDelta >= 1f;
    }
}
