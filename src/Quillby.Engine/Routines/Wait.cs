namespace Quillby.Engine;

/// <summary>What a step routine waits for before its next step. Yield one from an iterator.</summary>
public readonly struct Wait
{
    internal enum Kind : byte { NextFrame, Seconds, Until, While, Routine }

    internal readonly Kind kind;
    internal readonly float seconds;
    internal readonly Func<bool>? condition;
    internal readonly RoutineHandle? handle;

    private Wait(Kind kind, float seconds = 0, Func<bool>? condition = null, RoutineHandle? handle = null)
    {
        this.kind = kind;
        this.seconds = seconds;
        this.condition = condition;
        this.handle = handle;
    }

    /// <summary>Resume at the next frame.</summary>
    public static Wait NextFrame => default;

    /// <summary>Resume once this much frame time has passed; even 0 waits for the next frame.</summary>
    public static Wait Seconds(float seconds) => new(Kind.Seconds, seconds);

    /// <summary>Resume in the first frame in which the condition holds, tested once per frame from the next frame on.</summary>
    public static Wait Until(Func<bool> condition) => new(Kind.Until, condition: condition);

    /// <summary>Resume in the first frame in which the condition no longer holds, tested once per frame from the next frame on.</summary>
    public static Wait While(Func<bool> condition) => new(Kind.While, condition: condition);

    /// <summary>Resume when the other routine has ended (at once in the same pass as its end).</summary>
    public static Wait For(RoutineHandle routine) => new(Kind.Routine, handle: routine);
}
