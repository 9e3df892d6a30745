using System.Numerics;
using Quillby.Engine;

namespace Library.Extensions;

/// <summary>Edits of 3D vectors; each but <see cref="MultiplyMagnitude"/> returns a new vector.</summary>
public static class Vector3Extension
{
    // Holds the last result of Lerp, the vector it assembles its components in.
    private static Vector3 _tmp;

    public static Vector3 Clone(this Vector3 vector3) => vector3;

    public static Vector3 SetX(this Vector3 vector3, float newX) => vector3 with { X = newX };

    public static Vector3 SetY(this Vector3 vector3, float newY) => vector3 with { Y = newY };

    public static Vector3 SetZ(this Vector3 vector3, float newZ) => vector3 with { Z = newZ };

    public static Vector3 SetXYZ(this Vector3 vector3, float newX, float newY, float newZ) => new(newX, newY, newZ);

    /// <summary>Each component through the easing curve at <paramref name="alpha"/> clamped to [0, 1], in the order x, y, z.</summary>
    public static Vector3 Lerp(this Vector3 start, Vector3 end, float alpha, EasingFunction.Function easingFunc)
    {
        var a = Math.Clamp(alpha, 0f, 1f);
        _tmp.X = easingFunc(start.X, end.X, a);
        _tmp.Y = easingFunc(start.Y, end.Y, a);
        _tmp.Z = easingFunc(start.Z, end.Z, a);
        return _tmp;
    }

    /// <summary>The (x, y) turned about <paramref name="origin"/> like <see cref="Vector2Extension.Rotate"/>, with z set to 0.</summary>
    public static Vector3 Rotate2D(this Vector3 vector3, Vector2 origin, float degrees)
    {
        var turned = new Vector2(vector3.X, vector3.Y).Rotate(origin, degrees);
        return new Vector3(turned, 0);
    }

    /// <summary>Each component drawn from the shared generator between those of <paramref name="min"/> and <paramref name="max"/>, x first.</summary>
    public static Vector3 Random(this Vector3 vector3, Vector3 min, Vector3 max)
    {
        var x = SharedRandom.Range(min.X, max.X);
        var y = SharedRandom.Range(min.Y, max.Y);
        var z = SharedRandom.Range(min.Z, max.Z);
        return new Vector3(x, y, z);
    }

    /// <summary>Multiplies <paramref name="a"/> by <paramref name="b"/> component by component, in place.</summary>
    public static void MultiplyMagnitude(this ref Vector3 a, Vector3 b) => a = new Vector3(a.X * b.X, a.Y * b.Y, a.Z * b.Z);
}
