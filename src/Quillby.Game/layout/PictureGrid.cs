using System.Numerics;
using Quillby.Engine;

/// <summary>
/// Lays the selection screen's pictures out for the window's shape: a row that scrolls sideways on a wide safe
/// area, a grid of two columns that scrolls up and down on an upright one. The scroll area holds whole pictures
/// only, centred in the room it is given, and the scroll comes to rest on whole pictures; one that is partly
/// scrolled out fades with the part of it still in view, so no picture ever shows cut by a hard edge. Each frame
/// the room is measured again (a resize, a title moved under the banner), and the layout changes only when it did.
/// </summary>
public sealed class PictureGrid : Component
{
    public const float Margin = 40f;

    public ScrollView? scroll;
    public float cellSize = 420f;
    public float gap = 60f;
    /// <summary>What the scroll area stays below (the title, wherever the banner put it).</summary>
    public RectTransform? above;
    /// <summary>Interface units the row keeps from the safe area's sides, for the arrows beside it.</summary>
    public float rowInset;
    /// <summary>Interface units along the bottom that an upright grid leaves to the buttons there.</summary>
    public float bottomBand;
    public RectTransform? back;
    public RectTransform? forward;
    public Image? backImage;
    public Image? forwardImage;
    public Sprite? left, right, up, down;
    public float arrowSize = 140f;

    private readonly List<RectTransform> cells = [];
    private readonly List<CanvasGroup> fades = [];
    private Rect room;
    private bool? upright;

    /// <summary>
    /// The picture units, the scroll content's children in order (a screen may make them again, as the gallery does
    /// after a delete); the grid places and fades each as a whole.
    /// </summary>
    public IReadOnlyList<RectTransform> Cells => cells;

    /// <summary>A picture's side now: as set, or smaller where two columns or the row's height need it, never under this.</summary>
    public const float SmallestCell = 240f;

    // How small, against the width's size, the pictures may get so that one more row shows.
    private const float FullerRows = 0.85f;

    private float size;

    public float Pitch => size + gap;

    /// <summary>Whether the pictures lie in columns that scroll up and down.</summary>
    public bool Upright => upright ?? false;

    /// <summary>Pictures side by side.</summary>
    public int Columns { get; private set; } = 1;

    /// <summary>
    /// The first and last picture that some of shows in the scroll area now (last under first when none does), for
    /// work that only the shown pictures need.
    /// </summary>
    public (int First, int Last) VisibleRange
    {
        get
        {
            if (scroll is not { Viewport: { } viewport, Content: { } content } || Canvas.Of(SceneObject) is not { } canvas || cells.Count == 0) return (0, -1);
            var view = canvas.InterfaceRectOf(viewport);
            var all = canvas.InterfaceRectOf(content);
            // Lines of pictures scrolled past, and lines that some of shows.
            var past = Upright ? all.YMax - view.YMax : view.X - all.X;
            // Line k spans gap + k * pitch to that plus a picture's side, from the content's start.
            var first = (int)MathF.Floor((past - gap - size) / Pitch + 1e-3f) + 1;
            var last = (int)MathF.Ceiling((past + (Upright ? view.Height : view.Width) - gap) / Pitch - 1e-3f) - 1;
            // A line across the scroll: a row of the grid, or one picture of the row.
            var perLine = Upright ? Columns : 1;
            var lines = (cells.Count + perLine - 1) / perLine;
            (first, last) = (Math.Max(0, first), Math.Min(lines - 1, last));
            return last < first ? (0, -1) : (first * perLine, Math.Min(cells.Count - 1, (last + 1) * perLine - 1));
        }
    }

    protected override void OnCreated()
    {
        Refresh();
        Fade();
    }

    /// <summary>Whether the content's children are other than the cells laid out; if so they become the cells.</summary>
    private bool TakeCells(RectTransform content)
    {
        var children = content.Children;
        var present = 0;
        var same = true;
        for (var i = 0; i < children.Count; i++)
        {
            if (children[i] is not RectTransform child || !child.SceneObject.IsPresent()) continue;
            same &= present < cells.Count && cells[present] == child;
            present++;
        }
        if (same && present == cells.Count) return false;
        cells.Clear();
        fades.Clear();
        for (var i = 0; i < children.Count; i++)
            if (children[i] is RectTransform child && child.SceneObject.IsPresent())
            {
                cells.Add(child);
                fades.Add(child.SceneObject.GetComponent<CanvasGroup>() ?? child.SceneObject.AddComponent<CanvasGroup>());
            }
        return true;
    }

    /// <summary>Made after the scroll view, so that the fades follow the scroll of this frame.</summary>
    protected override void OnFrame()
    {
        Refresh();
        Fade();
    }

    private void Refresh()
    {
        if (scroll is not { Viewport: { } viewport, Content: { } content } || viewport.Parent is not RectTransform parent || Canvas.Of(SceneObject) is not { } canvas) return;
        var area = canvas.InterfaceRectOf(parent);
        var isUpright = area.Height > area.Width;
        // The room in the parent's own units: below the title, clear of the sides (a row) or of the bottom band (a grid).
        var top = above is null ? area.YMax : Math.Min(area.YMax, canvas.InterfaceRectOf(above).Y);
        var r = isUpright
            ? Rect.FromMinMax(new(area.X + Margin, area.Y + bottomBand), new(area.XMax - Margin, top - Margin / 2))
            : Rect.FromMinMax(new(area.X + rowInset, area.Y + Margin), new(area.XMax - rowInset, top - Margin / 2));
        r = new Rect(r.X - area.X, r.Y - area.Y, r.Width, r.Height);
        var changed = TakeCells(content);
        if (r == room && isUpright == upright && !changed) return;
        var turned = isUpright != upright;
        (room, upright) = (r, isUpright);
        Layout(viewport, content, turned);
    }

    private void Layout(RectTransform viewport, RectTransform content, bool turned)
    {
        var count = cells.Count;
        // Two columns upright, narrowed to the room; a row as tall as the room allows.
        Columns = Upright ? count == 1 ? 1 : 2 : Math.Max(1, count);
        size = Math.Max(SmallestCell, Math.Min(cellSize, Upright ? (room.Width - gap * (Columns + 1)) / Columns : room.Height - 2 * gap));
        // Whole pictures only, and at least one however small the room.
        int Fit(float length) => Math.Max(1, (int)MathF.Floor((length - gap) / Pitch + 1e-3f));
        if (Upright)
        {
            // Rather one more row of slightly smaller pictures than a wide empty band above and below the grid.
            var more = (room.Height - gap) / (Fit(room.Height) + 1) - gap;
            if (more >= size * FullerRows && Fit(room.Height) < (count + Columns - 1) / Columns) size = Math.Max(SmallestCell, more);
        }
        var lines = (count + Columns - 1) / Columns;
        var contentSize = new Vector2(Columns * Pitch + gap, lines * Pitch + gap);
        var viewSize = Upright
            ? new Vector2(contentSize.X, Math.Min(Fit(room.Height), Math.Max(1, lines)) * Pitch + gap)
            : new Vector2(Math.Min(Fit(room.Width), Math.Max(1, count)) * Pitch + gap, Pitch + gap);
        viewport.AnchorMin = viewport.AnchorMax = Vector2.Zero;
        viewport.Pivot = new Vector2(0.5f, 0.5f);
        viewport.SizeDelta = viewSize;
        viewport.AnchoredPosition = room.Center;

        content.AnchorMin = content.AnchorMax = content.Pivot = new Vector2(0, 1);
        content.SizeDelta = contentSize;
        // A new shape starts at the first picture; a resize keeps the scroll, which then settles on whole pictures.
        if (turned) content.AnchoredPosition = Vector2.Zero;
        for (var i = 0; i < count; i++)
        {
            var cell = cells[i];
            cell.AnchorMin = cell.AnchorMax = new Vector2(0, 1);
            cell.Pivot = new Vector2(0.5f, 0.5f);
            cell.SizeDelta = new Vector2(size, size);
            cell.AnchoredPosition = new Vector2(gap + i % Columns * Pitch + size / 2, -(gap + i / Columns * Pitch + size / 2));
        }
        if (scroll is not null)
        {
            scroll.Vertical = Upright;
            scroll.Snap = Pitch;
            if (turned) scroll.Velocity = Vector2.Zero;
        }
        PlaceArrows(viewSize, scrolls: Upright ? viewSize.Y < contentSize.Y : viewSize.X < contentSize.X);
    }

    /// <summary>Beside the row, or side by side under the grid pointing up and down; none where every picture shows.</summary>
    private void PlaceArrows(Vector2 viewSize, bool scrolls)
    {
        if (back is null || forward is null) return;
        back.SceneObject.SetActive(scrolls);
        forward.SceneObject.SetActive(scrolls);
        foreach (var arrow in new[] { back, forward })
        {
            arrow.AnchorMin = arrow.AnchorMax = Vector2.Zero;
            arrow.Pivot = new Vector2(0.5f, 0.5f);
            arrow.SizeDelta = new Vector2(arrowSize, arrowSize);
        }
        if (Upright)
        {
            // In the middle of the band, clear of the buttons in its corners.
            var y = bottomBand / 2;
            back.AnchoredPosition = new Vector2(room.Center.X - Margin / 2 - arrowSize / 2, y);
            forward.AnchoredPosition = new Vector2(room.Center.X + Margin / 2 + arrowSize / 2, y);
        }
        else
        {
            back.AnchoredPosition = new Vector2(room.Center.X - viewSize.X / 2 - Margin / 2 - arrowSize / 2, room.Center.Y);
            forward.AnchoredPosition = new Vector2(room.Center.X + viewSize.X / 2 + Margin / 2 + arrowSize / 2, room.Center.Y);
        }
        if (backImage is not null) backImage.Sprite = Upright ? up ?? left : left;
        if (forwardImage is not null) forwardImage.Sprite = Upright ? down ?? right : right;
    }

    /// <summary>Each picture as opaque as the share of it in view along the scroll, squared, so a sliver is nearly gone.</summary>
    private void Fade()
    {
        if (scroll is not { Viewport: { } viewport } || Canvas.Of(SceneObject) is not { } canvas) return;
        var view = canvas.InterfaceRectOf(viewport);
        for (var i = 0; i < cells.Count; i++)
        {
            var r = canvas.InterfaceRectOf(cells[i]);
            var shown = Upright
                ? Math.Max(0, Math.Min(r.YMax, view.YMax) - Math.Max(r.Y, view.Y)) / r.Height
                : Math.Max(0, Math.Min(r.XMax, view.XMax) - Math.Max(r.X, view.X)) / r.Width;
            fades[i].Alpha = shown >= 0.999f ? 1f : shown * shown;
        }
    }
}
