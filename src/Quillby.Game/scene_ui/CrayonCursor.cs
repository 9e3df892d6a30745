using System.Numerics;
using Quillby.Engine;

/// <summary>
/// Over the paint scene the mouse pointer is the crayon in use, drawn large in its colour (the eraser, or the
/// rainbow's current blend), with its tip at the pointer; the system's thin arrow is hidden over the window while
/// this is on. The picture never catches presses, so the cursor never stands in the way of what it points at.
/// </summary>
public sealed class CrayonCursor : Component
{
    /// <summary>The tip's place in the cursor art, as a fraction of its size from the lower left.</summary>
    public static readonly Vector2 HotSpot = new(8f / 128, 8f / 128);

    public Image? image;
    public Brush? brush;
    public Sprite? crayon;
    public Sprite? eraser;

    private bool erasing;

    protected override void OnCreated()
    {
        if (image is null) return;
        image.RaycastTarget = false;
        if (image.SceneObject.RectTransform is { } rect)
        {
            (rect.AnchorMin, rect.AnchorMax, rect.Pivot) = (Vector2.Zero, Vector2.Zero, HotSpot);
        }
    }

    protected override void OnEnabled()
    {
        SelectableColor.OnClick_Selectable += OnChosen;
        erasing = ColorSelectionScreen.ColorMode_Eraser;
        Screen.CursorHidden = true;
    }

    protected override void OnDisabled()
    {
        SelectableColor.OnClick_Selectable -= OnChosen;
        Screen.CursorHidden = false;
    }

    private void OnChosen(SelectableColor chosen) => erasing = chosen.SelectableType == SelectableType.Eraser;

    protected override void OnFrame()
    {
        if (image is null || image.SceneObject.RectTransform is not { } rect) return;
        image.Enabled = Input.PointerInWindow;
        image.Sprite = erasing ? eraser : crayon;
        image.Color = erasing || brush is null ? Color.White : brush.BrushColor with { A = 1f };
        var scale = Canvas.Of(image.SceneObject)?.ScaleFactor ?? 1f;
        rect.AnchoredPosition = Input.PointerPosition / scale;
    }
}
