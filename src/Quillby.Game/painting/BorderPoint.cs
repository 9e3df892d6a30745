using System.Numerics;

/// <summary>A control point along a part's outline, in world space; marked once a stroke passes within reach.</summary>
public class BorderPoint
{
    public const float Reach = 0.5f;

    public Vector3 point;

    public bool HasBeenPainted { get; private set; }

    /// <summary>Marks the point when the touch lies strictly closer than <see cref="Reach"/> in the x-y plane.</summary>
    public void CheckStatus(Vector3 touchPos)
    {
        if (HasBeenPainted) return;
        var distance = Vector2.Distance(new Vector2(point.X, point.Y), new Vector2(touchPos.X, touchPos.Y));
        if (distance < Reach) HasBeenPainted = true;
    }

    public void Reset() => HasBeenPainted = false;
}
