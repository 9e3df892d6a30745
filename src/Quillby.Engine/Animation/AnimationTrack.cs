using System.Numerics;

namespace Quillby.Engine;

public enum AnimatedProperty { Position, Rotation, Scale, Alpha, Sprite }

/// <summary>
/// The keys of one property of one object, found by its path from the animated object ("" is the object itself).
/// Numbers are interpolated linearly between keys and held before the first and after the last; sprites change at their keys.
/// </summary>
public sealed class AnimationTrack
{
    private readonly float[] times;
    private readonly Vector3[] values;
    private readonly Sprite?[] sprites;

    private AnimationTrack(string path, AnimatedProperty property, int width, float[] times, Vector3[] values, Sprite?[] sprites)
    {
        if (times.Length == 0) throw new ArgumentException($"The {property} track of '{path}' has no keys");
        for (var i = 1; i < times.Length; i++)
            if (times[i] < times[i - 1]) throw new ArgumentException($"The {property} track of '{path}' has its keys out of time order");
        Path = path;
        Property = property;
        Width = width;
        this.times = times;
        this.values = values;
        this.sprites = sprites;
    }

    public string Path { get; }
    public AnimatedProperty Property { get; }

    /// <summary>How many of x, y, z the keys set; the others keep the object's own values (a width-1 scale is uniform in x and y).</summary>
    public int Width { get; }

    public float LastKeyTime => times[^1];

    public static AnimationTrack Position(string path, params (float Time, Vector2 Value)[] keys) =>
        Numbers(path, AnimatedProperty.Position, 2, keys.Select(k => (k.Time, new Vector3(k.Value, 0))));

    public static AnimationTrack Position(string path, params (float Time, Vector3 Value)[] keys) =>
        Numbers(path, AnimatedProperty.Position, 3, keys.Select(k => (k.Time, k.Value)));

    /// <summary>Degrees about the z axis.</summary>
    public static AnimationTrack Rotation(string path, params (float Time, float Degrees)[] keys) =>
        Numbers(path, AnimatedProperty.Rotation, 1, keys.Select(k => (k.Time, new Vector3(k.Degrees, 0, 0))));

    public static AnimationTrack Scale(string path, params (float Time, float Value)[] keys) =>
        Numbers(path, AnimatedProperty.Scale, 1, keys.Select(k => (k.Time, new Vector3(k.Value, 0, 0))));

    public static AnimationTrack Scale(string path, params (float Time, Vector2 Value)[] keys) =>
        Numbers(path, AnimatedProperty.Scale, 2, keys.Select(k => (k.Time, new Vector3(k.Value, 0))));

    public static AnimationTrack Scale(string path, params (float Time, Vector3 Value)[] keys) =>
        Numbers(path, AnimatedProperty.Scale, 3, keys.Select(k => (k.Time, k.Value)));

    /// <summary>The alpha of the object's sprite renderer colour (or, without one, its interface graphic's), 0 to 1.</summary>
    public static AnimationTrack Alpha(string path, params (float Time, float Value)[] keys) =>
        Numbers(path, AnimatedProperty.Alpha, 1, keys.Select(k => (k.Time, new Vector3(k.Value, 0, 0))));

    /// <summary>The sprite of the object's sprite renderer; null shows none.</summary>
    public static AnimationTrack Sprite(string path, params (float Time, Sprite? Sprite)[] keys) =>
        new(path, AnimatedProperty.Sprite, 1, keys.Select(k => k.Time).ToArray(), new Vector3[keys.Length], keys.Select(k => k.Sprite).ToArray());

    internal static AnimationTrack Numbers(string path, AnimatedProperty property, int width, IEnumerable<(float Time, Vector3 Value)> keys)
    {
        var list = keys.ToArray();
        return new(path, property, width, list.Select(k => k.Time).ToArray(), list.Select(k => k.Value).ToArray(), []);
    }

    public Vector3 SampleValue(float time)
    {
        var i = SegmentStart(time);
        if (i < 0) return values[0];
        if (i == times.Length - 1) return values[i];
        var span = times[i + 1] - times[i];
        var t = span <= 0 ? 1f : (time - times[i]) / span;
        return Vector3.Lerp(values[i], values[i + 1], t);
    }

    public Sprite? SampleSprite(float time) => sprites[Math.Max(0, SegmentStart(time))];

    /// <summary>Seconds from <paramref name="time"/> to the next key; 0 while the value moves between two keys; null after the last.</summary>
    internal double? SecondsToNextChange(float time)
    {
        var i = SegmentStart(time);
        if (Property != AnimatedProperty.Sprite && i >= 0 && i + 1 < times.Length && times[i + 1] > times[i] && values[i] != values[i + 1]) return 0;
        var next = i + 1;
        while (next < times.Length && times[next] <= time) next++;
        return next < times.Length ? times[next] - time : null;
    }

    /// <summary>The last key at or before <paramref name="time"/>; -1 before the first.</summary>
    private int SegmentStart(float time)
    {
        var i = Array.BinarySearch(times, time);
        if (i >= 0)
        {
            // Of keys at the same time, the last one holds from then on.
            while (i + 1 < times.Length && times[i + 1] == time) i++;
            return i;
        }
        return ~i - 1;
    }

    internal void Apply(Transform target, SpriteRenderer? renderer, Graphic? graphic, float time)
    {
        switch (Property)
        {
            case AnimatedProperty.Position:
                var p = SampleValue(time);
                target.LocalPosition = Width == 3 ? p : p with { Z = target.LocalPosition.Z };
                break;
            case AnimatedProperty.Rotation:
                target.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, SampleValue(time).X * MathF.PI / 180f);
                break;
            case AnimatedProperty.Scale:
                var s = SampleValue(time);
                var z = target.LocalScale.Z;
                target.LocalScale = Width switch { 1 => new Vector3(s.X, s.X, z), 2 => s with { Z = z }, _ => s };
                break;
            case AnimatedProperty.Alpha when renderer is not null:
                renderer.Color = renderer.Color with { A = Math.Clamp(SampleValue(time).X, 0f, 1f) };
                break;
            case AnimatedProperty.Alpha when graphic is not null:
                graphic.Color = graphic.Color with { A = Math.Clamp(SampleValue(time).X, 0f, 1f) };
                break;
            case AnimatedProperty.Sprite when renderer is not null:
                renderer.Sprite = SampleSprite(time);
                break;
        }
    }
}
