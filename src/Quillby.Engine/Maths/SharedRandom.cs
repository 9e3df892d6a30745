namespace Quillby.Engine;

/// <summary>
/// The process-wide pseudo-random generator that game code draws from. Tests seed it, or hand it a generator of
/// their own, to make shuffles and random placements repeatable.
/// </summary>
public static class SharedRandom
{
    // Float draws come from this many equal steps, so both ends of the range can be drawn.
    private const int FloatSteps = 1 << 24;

    private static readonly Lock Gate = new();
    private static Random generator = new();

    /// <summary>Restarts the shared sequence from a seed.</summary>
    public static void Seed(int seed) => Use(new Random(seed));

    /// <summary>Draws from <paramref name="source"/> from now on; a subclass of <see cref="Random"/> can script the draws.</summary>
    public static void Use(Random source)
    {
        ArgumentNullException.ThrowIfNull(source);
        lock (Gate) generator = source;
    }

    /// <summary>An integer in [0, n), n exclusive; n must be positive.</summary>
    public static int Next(int n)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(n);
        lock (Gate) return generator.Next(n);
    }

    /// <summary>A float in [min, max], both ends included; the order of the bounds does not matter.</summary>
    public static float Range(float min, float max)
    {
        int step;
        lock (Gate) step = generator.Next(FloatSteps + 1);
        var t = step / (float)FloatSteps;
        // This form hits both bounds exactly at t = 0 and t = 1.
        return min * (1 - t) + max * t;
    }
}
