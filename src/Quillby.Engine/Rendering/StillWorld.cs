namespace Quillby.Engine;

/// <summary>
/// The still part of the world: the opening draws of a frame that are the same as in the frame on show. Where the
/// backend can copy the screen aside, they are kept once they have not changed for two frames and cost more to draw
/// than to copy back, and frames that open the same way begin from the copy. The interface is never kept, as it
/// changes with every touch and costs little.
/// </summary>
internal sealed class StillWorld
{
    // From this many screens of drawing, an unchanged opening of a frame is kept: copying the screen back costs
    // about half a screen of plain drawing, so the copy that keeps it is won back at its first use.
    private const float ScreensWorthKeeping = 1f;

    private readonly FrameRecording kept = new();
    private int stillBefore;

    /// <summary>Starts the count of still frames again (keeping was off).</summary>
    public void Forget() => stillBefore = 0;

    /// <summary>
    /// How many of the frame's first commands the kept screen already shows (0: draw from the start), and where to
    /// keep the screen this time (-1: nowhere): after the world's draws that have not changed for two frames, when
    /// those not already kept cover enough of the screen to pay for copying it.
    /// </summary>
    public (int From, int KeepAt) Plan(ReadOnlySpan<FrameCommand> commands, ReadOnlySpan<FrameCommand> shown)
    {
        var from = kept.AsSpan().Length;
        if (from > 0 && (commands.Length < from || !commands[..from].SequenceEqual(kept.AsSpan())))
        {
            kept.Clear();
            from = 0;
        }
        var still = Opening(commands, shown);
        // An opening that changes every other frame (a video slower than the frame rate) would be kept in vain.
        var steady = Math.Min(still, stillBefore);
        stillBefore = still;
        var first = Math.Max(from, 1);
        if (steady <= first) return (from, -1);
        var projection = commands[0].View.ViewProjection;
        var screens = 0f;
        for (var i = first; i < steady; i++) screens += commands[i].Draw.ScreenShare(projection);
        return (from, screens >= ScreensWorthKeeping ? steady : -1);
    }

    /// <summary>Remembers the opening as kept when the backend copied the screen aside (<paramref name="copied"/>).</summary>
    public void Keep(ReadOnlySpan<FrameCommand> opening, bool copied)
    {
        kept.Clear();
        if (!copied) return;
        foreach (var command in opening) kept.Add(command);
    }

    /// <summary>How many of the frame's first commands, up to where the interface begins, are those of the frame on show.</summary>
    private static int Opening(ReadOnlySpan<FrameCommand> commands, ReadOnlySpan<FrameCommand> previous)
    {
        var still = 0;
        while (still < commands.Length && still < previous.Length && commands[still].Kind != CommandKind.View &&
               commands[still].Equals(previous[still]))
            still++;
        return still;
    }
}
