namespace Quillby.Engine.Desktop;

/// <summary>
/// Where the window opens and how large: the last windowed size and position and the full-screen choice, kept in
/// the preferences; on a first launch, or when what was kept cannot be right for this screen (a smaller monitor
/// now, a hand-edited file), the largest 16:9 window the screen holds, or full screen on a screen under 1280x720.
/// </summary>
public sealed record WindowPlacement(int Width, int Height, bool FullScreen, int? X = null, int? Y = null)
{
    public const int MinWidth = 320;
    public const int MinHeight = 240;
    public const string WidthKey = "WindowWidth";
    public const string HeightKey = "WindowHeight";
    public const string XKey = "WindowX";
    public const string YKey = "WindowY";
    public const string FullScreenKey = "WindowFullScreen";

    // Left to the desktop's panels and the window's title bar, so a default window is whole on screen.
    private const int FrameWidth = 80;
    private const int FrameHeight = 100;

    /// <summary>The first launch's window on a screen of this size: 16:9, or 9:16 on a screen standing upright.</summary>
    public static WindowPlacement Default((int Width, int Height) screen)
    {
        if (Math.Max(screen.Width, screen.Height) < 1280 || Math.Min(screen.Width, screen.Height) < 720)
            return new WindowPlacement(Math.Max(MinWidth, screen.Width), Math.Max(MinHeight, screen.Height), FullScreen: true);
        var (w, h) = (screen.Width - FrameWidth, screen.Height - FrameHeight);
        if (screen.Height > screen.Width)
        {
            var upright = Math.Min(h, w * 16 / 9);
            return new WindowPlacement(upright * 9 / 16, upright, FullScreen: false);
        }
        var width = Math.Min(w, h * 16 / 9);
        return new WindowPlacement(width, width * 9 / 16, FullScreen: false);
    }

    /// <summary>What the preferences keep, if it fits the screen; else the default. A position that would leave the window off screen is dropped.</summary>
    public static WindowPlacement Restore(PreferenceStore preferences, (int Width, int Height) screen)
    {
        if (!preferences.HasKey(WidthKey) || !preferences.HasKey(HeightKey)) return Default(screen);
        var (width, height) = (preferences.GetInt(WidthKey), preferences.GetInt(HeightKey));
        if (width < MinWidth || height < MinHeight || width > screen.Width || height > screen.Height) return Default(screen);
        int? x = null, y = null;
        if (preferences.HasKey(XKey) && preferences.HasKey(YKey))
        {
            (x, y) = (preferences.GetInt(XKey), preferences.GetInt(YKey));
            if (x < 0 || y < 0 || x + width > screen.Width || y + height > screen.Height) (x, y) = (null, null);
        }
        return new WindowPlacement(width, height, preferences.GetInt(FullScreenKey) == 1, x, y);
    }

    /// <summary>Keeps this placement for the next launch (written with the preferences).</summary>
    public void Remember(PreferenceStore preferences)
    {
        preferences.SetInt(WidthKey, Width);
        preferences.SetInt(HeightKey, Height);
        preferences.SetInt(FullScreenKey, FullScreen ? 1 : 0);
        if (X is { } x && Y is { } y)
        {
            preferences.SetInt(XKey, x);
            preferences.SetInt(YKey, y);
        }
    }
}
