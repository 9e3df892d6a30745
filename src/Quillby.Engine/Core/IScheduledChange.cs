namespace Quillby.Engine;

/// <summary>
/// Something that changes by itself at a time it can tell in advance (an animation's next key, a sound buffer's refill),
/// so that a loop with nothing else to do may sleep until then.
/// </summary>
public interface IScheduledChange
{
    /// <summary>Seconds of frame time until the next change; 0 for the next frame; null when none is coming.</summary>
    double? SecondsToNextChange { get; }
}
