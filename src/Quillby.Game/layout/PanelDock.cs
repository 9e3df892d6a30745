using System.Numerics;
using Quillby.Engine;

/// <summary>
/// Docks the paint scene's two panels for the window's shape: a strip along the safe area's right edge on a wide
/// one, a strip along its bottom on an upright one, the crayons standing in a row there (two rows where one would
/// not fit), the toys side by side, and the step buttons just above it. The panels' slides stay what they are
/// (in at x = -200): the dock, their parent, shifts by the same 200 upright, so a panel in lies across the bottom.
/// The shape is looked at every frame; the panels are laid out again only when it changed.
/// </summary>
public sealed class PanelDock : Component
{
    public RectTransform? colourPanel;
    public RectTransform? objectsPanel;
    public RectTransform? stepButtons;
    public List<SelectableColor> crayons = [];
    public List<Sprite> lying = [];
    public List<Sprite> standingArt = [];
    public List<RectTransform> toys = [];
    public float panelWidth = PaintOverlay.PanelWidth;
    public float margin = PaintOverlay.PanelMargin;
    public float toySize = PaintOverlay.ToySize;
    public float toyPitch = PaintOverlay.ToyPitch;

    private (bool Upright, float Width)? shape;

    /// <summary>Whether the panels lie along the bottom.</summary>
    public bool Upright => shape?.Upright ?? false;

    /// <summary>Interface units the panels take from the safe area's bottom (upright) or right edge (wide), margins in.</summary>
    public float Depth { get; private set; }

    protected override void OnCreated() => Refresh();

    protected override void OnFrame() => Refresh();

    private void Refresh()
    {
        if (SceneObject.RectTransform is not { Parent: RectTransform safe } dock || Canvas.Of(SceneObject) is not { } canvas) return;
        var area = canvas.InterfaceRectOf(safe);
        var now = (area.Height > area.Width, area.Width);
        if (shape == now) return;
        shape = now;
        var upright = now.Item1;
        var width = area.Width - 2 * margin;
        var perRow = PaletteSlots.PerRow(crayons.Count, width);
        var stripHeight = PaletteSlots.Depth(crayons.Count, perRow);
        Depth = upright ? stripHeight + margin : panelWidth;

        dock.AnchorMin = Vector2.Zero;
        dock.AnchorMax = Vector2.One;
        dock.SizeDelta = Vector2.Zero;
        dock.AnchoredPosition = upright ? new Vector2(-DragObjects.InX, 0) : Vector2.Zero;
        foreach (var panel in new[] { colourPanel, objectsPanel })
        {
            if (panel is null) continue;
            var x = panel.AnchoredPosition.X;
            if (upright)
            {
                panel.AnchorMin = Vector2.Zero;
                panel.AnchorMax = new Vector2(1, 0);
                panel.Pivot = new Vector2(0.5f, 0);
                panel.SizeDelta = new Vector2(-2 * margin, stripHeight);
                panel.AnchoredPosition = new Vector2(x, margin);
            }
            else
            {
                panel.AnchorMin = new Vector2(1, 0);
                panel.AnchorMax = new Vector2(1, 1);
                panel.Pivot = new Vector2(0.5f, 0.5f);
                panel.SizeDelta = new Vector2(panelWidth, -margin);
                panel.AnchoredPosition = new Vector2(x, 0);
            }
        }
        for (var i = 0; i < crayons.Count; i++)
        {
            var crayon = crayons[i];
            if (crayon.SceneObject.RectTransform is not { } rect) continue;
            var slide = crayon.Slide;
            crayon.standing = upright;
            crayon.rowOffset = upright ? PaletteSlots.RowOffset(i, perRow) : 0;
            PaletteSlots.Place(rect, i, crayons.Count, upright, perRow, slide);
            if (crayon.Transform.Find(PaletteSlots.TapSlotName) is RectTransform tapSlot) PaletteSlots.PlaceTapSlot(tapSlot, upright);
            var art = upright ? standingArt : lying;
            if (i < art.Count && crayon.GetComponent<Image>() is { } image) image.Sprite = art[i];
        }
        // Side by side along the bottom, or one under the other, as far apart as the panel allows.
        var pitch = upright ? Math.Min(toyPitch, width / Math.Max(1, toys.Count)) : toyPitch;
        for (var i = 0; i < toys.Count; i++)
        {
            var along = ((toys.Count - 1) / 2f - i) * pitch;
            toys[i].AnchoredPosition = upright ? new Vector2(-along, 0) : new Vector2(0, along);
            toys[i].SizeDelta = new Vector2(toySize, toySize);
            if (toys[i].Find(PaletteSlots.TapSlotName) is RectTransform tapSlot)
                tapSlot.SizeDelta = upright ? new Vector2(pitch, stripHeight) : new Vector2(panelWidth, toyPitch);
        }
        // Clear of the chosen crayon, which stands out of the panel's top.
        if (stepButtons is not null)
            stepButtons.AnchoredPosition = stepButtons.AnchoredPosition with { Y = upright ? Depth + SelectableColor.DeselectedX - SelectableColor.SelectedX : 0 };
    }
}
