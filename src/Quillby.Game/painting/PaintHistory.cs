using Quillby.Engine;

/// <summary>
/// The last strokes on the part being coloured, so that a slip can be taken back. A stroke keeps only the rectangle
/// of the paint buffer it changed, as it was before, and the control points' marks as they were before it. A shadow copy of the buffer,
/// brought up to date at the end of each stroke, supplies the "before" texels, so a stroke costs two rectangle copies
/// and never a copy of the whole buffer.
/// </summary>
public sealed class PaintHistory
{
    public const int MaxStrokes = 10;

    /// <summary>The kept rectangles never hold more than this, whatever the strokes: older ones go first.</summary>
    public const long MaxBytes = 48L * 1024 * 1024;

    private sealed record Stroke(TexelRect Region, RenderTarget Before, bool[] MarksBefore);

    private readonly List<Stroke> strokes = [];
    private Paintable? part;
    private RenderTarget? shadow;
    private TexelRect touched;
    private bool[] marksAtStart = [];
    private bool inStroke;

    public int Count => strokes.Count;

    /// <summary>Bytes held on the device: the kept rectangles and the shadow copy.</summary>
    public long Bytes => strokes.Sum(s => s.Before.ByteSize) + (shadow?.ByteSize ?? 0);

    public bool CanUndo(Paintable? active) => active is not null && active == part && (strokes.Count > 0 || inStroke && !touched.IsEmpty);

    /// <summary>Called before a stamp changes the region of the part's buffer.</summary>
    public void BeforeStamp(Paintable target, TexelRect region)
    {
        if (target.bufferTex is null || region.IsEmpty) return;
        if (target != part) Follow(target);
        if (!inStroke)
        {
            inStroke = true;
            touched = default;
            marksAtStart = [.. target.borderPoints.Select(p => p.HasBeenPainted)];
        }
        touched = touched.IsEmpty ? region : Union(touched, region);
    }

    /// <summary>The finger lifted: the stroke, if it changed anything, becomes the newest one to take back.</summary>
    public void EndStroke()
    {
        if (!inStroke) return;
        inStroke = false;
        if (touched.IsEmpty || part!.bufferTex is not { } buffer) return;
        var before = new RenderTarget(touched.Width, touched.Height) { FilterMode = FilterMode.Point, WrapMode = WrapMode.Clamp };
        Graphics.Copy(shadow!, touched, before, 0, 0);
        Graphics.Copy(buffer, shadow!, touched);
        strokes.Add(new Stroke(touched, before, marksAtStart));
        while (strokes.Count > MaxStrokes || strokes.Count > 1 && strokes.Sum(s => s.Before.ByteSize) > MaxBytes) Drop(0);
    }

    /// <summary>Puts the part's buffer and control points back as they were before its newest stroke.</summary>
    public bool Undo(Paintable? active)
    {
        EndStroke();
        if (active is null || active != part || strokes.Count == 0 || part.bufferTex is not { } buffer) return false;
        var stroke = strokes[^1];
        var whole = new TexelRect(0, 0, stroke.Region.Width, stroke.Region.Height);
        Graphics.Copy(stroke.Before, whole, buffer, stroke.Region.X, stroke.Region.Y);
        Graphics.Copy(stroke.Before, whole, shadow!, stroke.Region.X, stroke.Region.Y);
        // Marks as they were: those the stroke made go, those an erasing stroke took come back.
        for (var i = 0; i < stroke.MarksBefore.Length && i < part.borderPoints.Count; i++) part.borderPoints[i].Restore(stroke.MarksBefore[i]);
        Drop(strokes.Count - 1);
        return true;
    }

    /// <summary>Forgets the strokes when they are <paramref name="target"/>'s.</summary>
    public void Forget(Paintable target)
    {
        if (target == part) Clear();
    }

    /// <summary>Forgets every stroke and gives the device memory back.</summary>
    public void Clear()
    {
        while (strokes.Count > 0) Drop(0);
        shadow?.Release();
        shadow = null;
        part = null;
        inStroke = false;
    }

    /// <summary>Strokes belong to one part: another part starts a fresh history with a shadow of its own buffer.</summary>
    private void Follow(Paintable target)
    {
        Clear();
        part = target;
        var buffer = target.bufferTex!;
        shadow = new RenderTarget(buffer.Width, buffer.Height) { FilterMode = FilterMode.Point, WrapMode = WrapMode.Clamp };
        Graphics.Copy(buffer, shadow);
    }

    private void Drop(int index)
    {
        strokes[index].Before.Release();
        strokes.RemoveAt(index);
    }

    private static TexelRect Union(TexelRect a, TexelRect b)
    {
        var x0 = Math.Min(a.X, b.X);
        var y0 = Math.Min(a.Y, b.Y);
        return new TexelRect(x0, y0, Math.Max(a.XMax, b.XMax) - x0, Math.Max(a.YMax, b.YMax) - y0);
    }
}
