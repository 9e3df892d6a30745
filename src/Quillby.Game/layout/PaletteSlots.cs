using System.Numerics;
using Quillby.Engine;

/// <summary>
/// Where each button of the colour panel lies: one under the other on a panel along the right edge, lying with its
/// tip to the left, or, upright, standing side by side in a row (two rows when the row would not fit) on a panel
/// along the bottom, its tip up. The one place for the slots' geometry, so the layout, the slide of the chosen
/// button and what takes a tap agree. A slot's slide is told as the x of a lying button: 350 back in the panel,
/// 250 out of it.
/// </summary>
public static class PaletteSlots
{
    public const float Pitch = 100f;
    public const float Thickness = 96f;
    public const float Length = 300f;
    public const float StandingLength = 240f;
    /// <summary>From one standing row's tips to the next's: a chosen button of the row behind stands clear of the row before it.</summary>
    public const float RowDepth = StandingLength + SelectableColor.DeselectedX - SelectableColor.SelectedX + 10;
    /// <summary>A panel of one standing row, from its top to its bottom.</summary>
    public const float StandingDepth = 320f;

    /// <summary>The name of a button's invisible child that takes its taps over the whole slot.</summary>
    public const string TapSlotName = "Slot";

    /// <summary>
    /// Lays a button's tap slot over its whole slot, the gaps beside it too: lying, from half a pitch past the tip
    /// out to the panel's edge; standing, a pitch wide from half a pitch above the tip to below its foot.
    /// </summary>
    public static void PlaceTapSlot(RectTransform slot, bool standing)
    {
        var anchor = standing ? new Vector2(0.5f, 1) : new Vector2(0, 0.5f);
        (slot.AnchorMin, slot.AnchorMax, slot.Pivot) = (anchor, anchor, anchor);
        slot.AnchoredPosition = standing ? new Vector2(0, Pitch / 2) : new Vector2(-Pitch / 2, 0);
        slot.SizeDelta = standing
            ? new Vector2(Pitch, StandingLength + Pitch)
            : new Vector2(Pitch / 2 + Length + PaintOverlay.PanelWidth - SelectableColor.SelectedX, Pitch);
    }

    /// <summary>Buttons in a standing row on a panel this wide.</summary>
    public static int PerRow(int count, float panelWidth) => panelWidth >= count * Pitch ? count : (count + 1) / 2;

    /// <summary>The height of a panel of standing rows.</summary>
    public static float Depth(int count, int perRow) => StandingDepth + (Rows(count, perRow) - 1) * RowDepth;

    public static int Rows(int count, int perRow) => (count + Math.Max(1, perRow) - 1) / Math.Max(1, perRow);

    /// <summary>A standing button's tip below the panel's top (negative) or above it, for a slide: 50 in at 350, 50 out at 250.</summary>
    public static float StandingY(float slide) => Length - slide;

    public static float SlideOfStandingY(float y) => Length - y;

    /// <summary>How far below the panel's top a standing button's row lies.</summary>
    public static float RowOffset(int index, int perRow) => index / Math.Max(1, perRow) * RowDepth;

    /// <summary>Puts the button of slot <paramref name="index"/> of <paramref name="count"/> in its slot, at the given slide.</summary>
    public static void Place(RectTransform rect, int index, int count, bool standing, int perRow, float slide)
    {
        if (!standing)
        {
            // The pivot is the button's right end, so its anchored x says how far in it sits; the column is centred in the panel.
            rect.AnchorMin = new Vector2(0, 0.5f);
            rect.AnchorMax = new Vector2(0, 0.5f);
            rect.Pivot = new Vector2(1, 0.5f);
            rect.SizeDelta = new Vector2(Length, Thickness);
            rect.AnchoredPosition = new Vector2(slide, ((count - 1) / 2f - index) * Pitch);
            return;
        }
        // The pivot is the tip; the row is centred in the panel.
        var column = index % perRow;
        var inRow = Math.Min(perRow, count - index / perRow * perRow);
        rect.AnchorMin = new Vector2(0.5f, 1);
        rect.AnchorMax = new Vector2(0.5f, 1);
        rect.Pivot = new Vector2(0.5f, 1);
        rect.SizeDelta = new Vector2(Thickness, StandingLength);
        rect.AnchoredPosition = new Vector2((column - (inRow - 1) / 2f) * Pitch, StandingY(slide) - RowOffset(index, perRow));
    }
}
