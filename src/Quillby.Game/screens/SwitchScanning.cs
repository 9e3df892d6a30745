using Quillby.Engine;

/// <summary>
/// One-switch play, kept in the preferences: off, or the seconds the focus ring rests on each control before it moves
/// on by itself, 1 to 4. The grown-ups' page sets it; the game applies it at start.
/// </summary>
public static class SwitchScanning
{
    /// <summary>Milliseconds per control; 0 or no key is off.</summary>
    public const string PaceKey = "SwitchScanPace";

    public const float SlowestPace = 4f;
    public const float QuickestPace = 1f;

    /// <summary>The pace in seconds, or none while one-switch play is off.</summary>
    public static float? Pace(PreferenceStore preferences) =>
        preferences.GetInt(PaceKey) is > 0 and var ms ? Math.Clamp(ms / 1000f, QuickestPace, SlowestPace) : null;

    /// <summary>Turns one-switch play on at a pace (brought into 1 to 4 seconds) or off, keeps it and applies it at once.</summary>
    public static void Set(EngineHost host, float? seconds)
    {
        host.Preferences.SetInt(PaceKey, seconds is { } s ? (int)MathF.Round(Math.Clamp(s, QuickestPace, SlowestPace) * 1000) : 0);
        host.Preferences.Save();
        Apply(host);
    }

    public static void Apply(EngineHost host)
    {
        host.Focus.ScanPace = Pace(host.Preferences);
        if (host.Focus.ScanPace is not null) ScanVoice.Ensure(host);
    }
}
