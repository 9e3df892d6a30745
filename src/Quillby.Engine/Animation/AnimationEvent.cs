namespace Quillby.Engine;

public enum AnimationEventArgumentKind { None, Clip, String, Number }

/// <summary>
/// A call made when a clip's time passes <see cref="Time"/>: the method <see cref="Function"/> of the first component
/// on the animated object that has one taking this kind of argument, or no argument.
/// A clip argument may be empty (a call such as "stop the music" that names no clip).
/// </summary>
public sealed record AnimationEvent(float Time, string Function)
{
    public AnimationEventArgumentKind Kind { get; private init; }
    public AudioClip? Clip { get; private init; }
    public string? String { get; private init; }
    public float Number { get; private init; }

    public static AnimationEvent WithClip(float time, string function, AudioClip? clip) =>
        new(time, function) { Kind = AnimationEventArgumentKind.Clip, Clip = clip };

    public static AnimationEvent WithString(float time, string function, string value) =>
        new(time, function) { Kind = AnimationEventArgumentKind.String, String = value };

    public static AnimationEvent WithNumber(float time, string function, float value) =>
        new(time, function) { Kind = AnimationEventArgumentKind.Number, Number = value };

    internal object? Argument => Kind switch
    {
        AnimationEventArgumentKind.Clip => Clip,
        AnimationEventArgumentKind.String => String,
        AnimationEventArgumentKind.Number => Number,
        _ => null,
    };
}
