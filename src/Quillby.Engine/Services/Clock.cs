namespace Quillby.Engine;

/// <summary>The host's frame clock. A frame's duration is clamped so a stalled window does not jump the story.</summary>
public sealed class Clock
{
    public const float MaxFrameDuration = 0.1f;

    /// <summary>Seconds since the host started, at the start of this frame.</summary>
    public double Time { get; private set; }

    /// <summary>Duration of the last frame in seconds.</summary>
    public float DeltaTime { get; private set; }

    public long FrameCount { get; private set; }

    internal void Advance(float measured)
    {
        DeltaTime = Math.Clamp(measured, 0f, MaxFrameDuration);
        Time += DeltaTime;
        FrameCount++;
    }
}

/// <summary>The running host's frame clock.</summary>
public static class Time
{
    public static float DeltaTime => EngineHost.Current.Clock.DeltaTime;
    public static float TimeSinceStart => (float)EngineHost.Current.Clock.Time;
    public static long FrameCount => EngineHost.Current.Clock.FrameCount;
}
