namespace Quillby.Engine;

/// <summary>Insets in pixels that narrow the safe area, to try notched layouts on a desktop.</summary>
public readonly record struct SafeAreaInsets(int Left, int Top, int Right, int Bottom)
{
    /// <summary>Parses "left,top,right,bottom" in pixels; anything else gives no insets.</summary>
    public static SafeAreaInsets Parse(string? text)
    {
        var parts = text?.Split(',');
        if (parts is not { Length: 4 }) return default;
        var n = new int[4];
        for (var i = 0; i < 4; i++)
            if (!int.TryParse(parts[i].Trim(), out n[i]) || n[i] < 0) return default;
        return new SafeAreaInsets(n[0], n[1], n[2], n[3]);
    }
}

/// <summary>Size of the drawing surface in pixels and its safe area (bottom-left origin, y upwards).</summary>
public sealed class ScreenServices
{
    internal ScreenServices(int width, int height, SafeAreaInsets insets)
    {
        Width = width;
        Height = height;
        Insets = insets;
    }

    public int Width { get; private set; }
    public int Height { get; private set; }
    public SafeAreaInsets Insets { get; set; }

    /// <summary>Hides the system's mouse pointer over the window, for a scene that draws its own.</summary>
    public bool CursorHidden { get; set; }

    public Rect SafeArea
    {
        get
        {
            var w = Math.Max(0, Width - Insets.Left - Insets.Right);
            var h = Math.Max(0, Height - Insets.Top - Insets.Bottom);
            return new Rect(Math.Min(Insets.Left, Width), Math.Min(Insets.Bottom, Height), w, h);
        }
    }

    internal void Resize(int width, int height)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
    }
}

/// <summary>The running host's screen.</summary>
public static class Screen
{
    public static int Width => EngineHost.Current.Screen.Width;
    public static int Height => EngineHost.Current.Screen.Height;
    public static Rect SafeArea => EngineHost.Current.Screen.SafeArea;

    public static bool CursorHidden
    {
        get => EngineHost.Current.Screen.CursorHidden;
        set => EngineHost.Current.Screen.CursorHidden = value;
    }
}
