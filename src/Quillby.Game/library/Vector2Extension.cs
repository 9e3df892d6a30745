using System.Numerics;

namespace Library.Extensions;

/// <summary>Edits of 2D vectors; each returns a new vector.</summary>
public static class Vector2Extension
{
    internal const float DegreesToRadians = 0.017453292f;

    // Holds the last result of Lerp, the vector it assembles its components in.
    private static Vector2 _tmp;

    public static Vector2 SetX(this Vector2 vector2, float newX) => new(newX, vector2.Y);

    public static Vector2 SetY(this Vector2 vector2, float newY) => new(vector2.X, newY);

    public static Vector2 SetXY(this Vector2 vector2, float newX, float newY) => new(newX, newY);

    /// <summary>Each component through the easing curve at <paramref name="alpha"/> clamped to [0, 1], x first.</summary>
    public static Vector2 Lerp(this Vector2 start, Vector2 end, float alpha, EasingFunction.Function easingFunc)
    {
        var a = Math.Clamp(alpha, 0f, 1f);
        _tmp.X = easingFunc(start.X, end.X, a);
        _tmp.Y = easingFunc(start.Y, end.Y, a);
        return _tmp;
    }

    /// <summary>Turned about <paramref name="origin"/>, counter-clockwise for positive degrees.</summary>
    public static Vector2 Rotate(this Vector2 vector2, Vector2 origin, float degrees)
    {
        var r = degrees * DegreesToRadians;
        var c = MathF.Cos(r);
        var s = MathF.Sin(r);
        var dx = vector2.X - origin.X;
        var dy = vector2.Y - origin.Y;
        return new Vector2(origin.X + dx * c - dy * s, origin.Y + dx * s + dy * c);
    }
}
