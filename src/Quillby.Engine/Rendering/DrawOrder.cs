namespace Quillby.Engine;

/// <summary>
/// A host's sprite renderers in drawing order: sorting layer, then order in layer, then creation. The list is sorted
/// again only after a renderer joins or changes its layer or order, so a steady frame neither sorts nor allocates.
/// </summary>
internal sealed class DrawOrder
{
    // A delegate, not a comparer: sorting through an IComparer wraps it in a new delegate on every sort.
    private static readonly Comparison<SpriteRenderer> ByDrawingPosition = static (a, b) =>
    {
        var c = a.SortingLayerIndex.CompareTo(b.SortingLayerIndex);
        if (c == 0) c = a.SortingOrder.CompareTo(b.SortingOrder);
        return c != 0 ? c : a.CreationIndex.CompareTo(b.CreationIndex);
    };

    private readonly List<SpriteRenderer> renderers = [];
    private long created;
    private bool unsorted;

    public void Add(SpriteRenderer renderer)
    {
        renderer.CreationIndex = created++;
        renderers.Add(renderer);
        unsorted = true;
    }

    public void Invalidate() => unsorted = true;

    /// <summary>Removing keeps the others in order, so no sort is owed.</summary>
    public void RemoveDestroyed() => renderers.RemoveAll(static r => r.IsDestroyed);

    public IReadOnlyList<SpriteRenderer> Sorted
    {
        get
        {
            if (unsorted)
            {
                renderers.Sort(ByDrawingPosition);
                unsorted = false;
            }
            return renderers;
        }
    }
}
