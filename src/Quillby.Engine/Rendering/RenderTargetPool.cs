namespace Quillby.Engine;

/// <summary>
/// Temporary render targets keyed by size and format: a returned target is lent out again for the next request of
/// its kind instead of a new allocation. Free targets are released when a scene replaces another.
/// </summary>
public sealed class RenderTargetPool
{
    private readonly Dictionary<(int Width, int Height, RenderTargetFormat Format), Stack<RenderTarget>> free = [];
    private readonly HashSet<RenderTarget> lent = [];

    /// <summary>Targets currently lent out.</summary>
    public int InUseCount => lent.Count;

    /// <summary>Targets waiting in the pool to be lent again.</summary>
    public int FreeCount => free.Values.Sum(s => s.Count);

    public long FreeBytes => free.Values.Sum(s => s.Sum(t => t.ByteSize));

    public RenderTarget Get(int width, int height, RenderTargetFormat format)
    {
        var key = (width, height, format);
        RenderTarget? target = null;
        if (free.TryGetValue(key, out var stack))
        {
            while (stack.Count > 0 && target is null)
            {
                var t = stack.Pop();
                if (!t.IsReleased) target = t;
            }
        }
        target ??= new RenderTarget(width, height, format);
        // A borrower may have changed the sampling; each loan starts from the target defaults.
        target.FilterMode = FilterMode.Point;
        target.WrapMode = WrapMode.Clamp;
        target.IsTemporary = true;
        lent.Add(target);
        return target;
    }

    public void Return(RenderTarget target)
    {
        if (!lent.Remove(target))
        {
            Log.Warning($"{target} was given back to the pool of temporary targets without having been lent by it; ignored");
            return;
        }
        target.IsTemporary = false;
        if (target.IsReleased) return;
        var key = (target.Width, target.Height, target.Format);
        if (!free.TryGetValue(key, out var stack)) free[key] = stack = new Stack<RenderTarget>();
        stack.Push(target);
    }

    /// <summary>Frees every target that is not lent out.</summary>
    public void ReleaseFree()
    {
        foreach (var stack in free.Values)
            foreach (var t in stack) t.Release();
        free.Clear();
    }

    /// <summary>Frees everything, lent or not; the device is going away.</summary>
    internal void ReleaseAll()
    {
        ReleaseFree();
        foreach (var t in lent) t.Release();
        lent.Clear();
    }
}
