namespace Quillby.Engine.Desktop;

/// <summary>How the desktop window opens.</summary>
public sealed record WindowOptions
{
    public string Title { get; init; } = "Quillby";
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;

    /// <summary>Where the window's top-left corner goes on the screen; none lets the desktop place it.</summary>
    public int? X { get; init; }
    public int? Y { get; init; }

    /// <summary>Opens in borderless full screen.</summary>
    public bool FullScreen { get; init; }

    /// <summary>
    /// The screen the window opens on, when the window is to open as the preferences keep it (fitted to this screen)
    /// and keep its windowed size and position and the full-screen choice there as they change; none for a window
    /// of one run's own.
    /// </summary>
    public (int Width, int Height)? RestoreOn { get; init; }

    public bool RememberPlacement => RestoreOn is not null;

    public static WindowOptions At(WindowPlacement placement) => new()
    {
        Width = placement.Width,
        Height = placement.Height,
        X = placement.X,
        Y = placement.Y,
        FullScreen = placement.FullScreen,
    };

    /// <summary>An SVG drawn as the window's icon; none leaves the desktop's default.</summary>
    public string? IconPath { get; init; }

    /// <summary>The game's sky and a hopping paw from the moment the window opens until the first scene is ready, rather than an empty window.</summary>
    public bool OpeningFrame { get; init; }

    /// <summary>A window that is never shown, for GPU tests; it still needs a display.</summary>
    public bool Hidden { get; init; }

    /// <summary>Frames per second the loop paces itself to; 0 runs as fast as it can (for measuring).</summary>
    public int TargetFps { get; init; } = 60;

    /// <summary>Where one frame of the opened scene is saved as PNG once <see cref="ScreenshotAfter"/> seconds have passed; the window then closes.</summary>
    public string? ScreenshotPath { get; init; }

    public double ScreenshotAfter { get; init; }
}
