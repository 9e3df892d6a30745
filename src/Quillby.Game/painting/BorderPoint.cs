using System.Numerics;

/// <summary>
/// A control point along a part's outline, in world space; marked once a colouring stroke passes within reach, and
/// unmarked again by an erasing one, so that a part only counts as coloured while its outline holds colour.
/// </summary>
public class BorderPoint
{
    public const float Reach = 0.5f;

    public Vector3 point;

    public bool HasBeenPainted { get; private set; }

    /// <summary>Marks the point when the touch lies strictly closer than <see cref="Reach"/> in the x-y plane.</summary>
    public void CheckStatus(Vector3 touchPos) => CheckStatus(touchPos, touchPos);

    /// <summary>Marks the point when the finger's path from one touch to the next passed strictly within reach.</summary>
    public void CheckStatus(Vector3 from, Vector3 to)
    {
        if (!HasBeenPainted && IsWithinReach(from, to)) HasBeenPainted = true;
    }

    /// <summary>Takes the mark back when an erasing path passed strictly within reach.</summary>
    public void Erase(Vector3 from, Vector3 to)
    {
        if (HasBeenPainted && IsWithinReach(from, to)) HasBeenPainted = false;
    }

    /// <summary>Puts the mark back as it was, for taking a stroke back.</summary>
    internal void Restore(bool painted) => HasBeenPainted = painted;

    private bool IsWithinReach(Vector3 from, Vector3 to) =>
        DistanceToSegment(new Vector2(point.X, point.Y), new Vector2(from.X, from.Y), new Vector2(to.X, to.Y)) < Reach;

    private static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var lengthSquared = ab.LengthSquared();
        var t = lengthSquared > 0 ? Math.Clamp(Vector2.Dot(p - a, ab) / lengthSquared, 0f, 1f) : 0f;
        return Vector2.Distance(p, a + ab * t);
    }

    public void Reset() => HasBeenPainted = false;
}
