using System.Diagnostics;
using Raylib_cs;

namespace Quillby.Engine.Desktop;

/// <summary>
/// The engine in a desktop window: a resizable high-DPI window paced to 60 frames a second, F11 for full screen,
/// the GL device, mouse and touch input, and a clean close (Escape never closes a child's game).
/// Every Raylib call happens on the thread that made the host.
/// </summary>
public sealed class DesktopHost : EngineHost
{

    private readonly Stopwatch clock = Stopwatch.StartNew();
    private readonly FramePacer pacer;
    private readonly InputWakeup wakeup = new();
    private readonly WindowOptions window;
    private TimeSpan lastFrameStart;
    private (bool Focused, bool Minimized, bool PointerIn) lastSeen;
    private System.Numerics.Vector2 lastPointer;
    private volatile bool closeRequested;
    private bool screenshotTaken;
    private bool cursorHidden;
    private bool disposed;
    private WindowPlacement windowed;
    private OpeningFrame? opening;
    private Task<PixelImage?>? icon;

    /// <param name="input">Where pointers come from: the mouse and touch screen unless a script is given (tests, benchmarks).</param>
    public DesktopHost(HostOptions options, WindowOptions window, IInputSource? input = null, params ILogSink[] extraSinks)
        : base(OpenWindow(options, window), input ?? new RaylibInput(), extraSinks)
    {
        this.window = window;
        pacer = new FramePacer(window.TargetFps, clock, wakeup.Rest);
        windowed = new WindowPlacement(window.Width, window.Height, window.FullScreen, window.X, window.Y);
        // The preferences are read with the host; a kept placement that differs from the one opened is applied before the first frame.
        if (window.RestoreOn is { } screen && WindowPlacement.Restore(Preferences, screen) is var kept && kept != windowed)
        {
            Raylib.SetWindowSize(kept.Width, kept.Height);
            if (kept is { X: { } x, Y: { } y }) Raylib.SetWindowPosition(x, y);
            windowed = kept;
        }
        if (windowed.FullScreen) ToggleFullScreen();
        if (window.OpeningFrame) opening = new OpeningFrame();
        if (window.IconPath is { } icon) this.icon = WindowIcon.Draw(icon);
        wakeup.WatchExposure();
        Logger.Info($"Window {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()} ({Raylib.GetRenderWidth()}x{Raylib.GetRenderHeight()} pixels)");
    }

    /// <summary>The work of the last frame (update, drawing, presenting), without the wait that paces the loop.</summary>
    public TimeSpan LastFrameWork { get; private set; }

    public bool ShouldClose => closeRequested || Raylib.WindowShouldClose();

    /// <summary>Asks the loop to end after the current frame; safe from any thread (Ctrl+C).</summary>
    public void RequestClose() => closeRequested = true;

    /// <summary>Waits until the graphics card has finished all work asked of it, so a timing covers the work itself.</summary>
    public void FinishGpuWork() => GlNative.Finish();

    /// <summary>Runs frames until the window is closed.</summary>
    public void Run()
    {
        while (!ShouldClose) RunFrame();
    }

    /// <summary>One frame: window events, the engine's tick (which draws and presents), then the pacing wait.</summary>
    public void RunFrame()
    {
        var start = clock.Elapsed;
        var delta = (float)(start - lastFrameStart).TotalSeconds;
        lastFrameStart = start;

        if (Raylib.IsKeyPressed(KeyboardKey.F11)) ToggleFullScreen();
        // Compared every frame rather than on the resize event: a full-screen toggle does not always raise it.
        var (width, height) = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        if (width != Screen.Width || height != Screen.Height) ResizeScreen(width, height);
        KeepPlacement();
        SetFocus(Raylib.IsWindowFocused() || window.Hidden);
        RedrawWhenUncovered();
        if (icon is { IsCompleted: true })
        {
#pragma warning disable RS0030 // read once it is complete: no wait
            if (icon.IsCompletedSuccessfully && icon.Result is { } pixels) WindowIcon.Apply(pixels);
#pragma warning restore RS0030
            icon = null;
        }

        Tick(delta);
        ApplyCursor();
        LastFrameWork = clock.Elapsed - start;
        if (window.TargetFps <= 0) return;
        var input = Input.TouchCount > 0 || Input.PointerHeld || Input.PointerPosition != lastPointer;
        lastPointer = Input.PointerPosition;
        // The opening frame's paw hops at the full rate until the scene it waits for takes over.
        pacer.Pace(input, Graphics.FrameDrawn, opening is null ? SecondsToNextChange() : 0);
    }

    /// <summary>
    /// An unchanged frame is not drawn again, and a frame that changes a little is shown only where it changed, so
    /// where the desktop does not keep a covered window's pixels, a window that comes back into view (uncovered,
    /// focused, restored, or reached by the pointer) shows its whole frame once more.
    /// </summary>
    private void RedrawWhenUncovered()
    {
        var seen = (Raylib.IsWindowFocused(), Raylib.IsWindowMinimized(), Raylib.IsCursorOnScreen());
        if (wakeup.TakeExposed() || seen != lastSeen) Graphics.RedrawNext = true;
        lastSeen = seen;
    }

    /// <summary>
    /// The window's size and place as the child leaves them (in full screen, the window it came from), into the
    /// preferences as they change, so the next save (at a loss of focus, at the end) keeps them even if the game
    /// is then killed.
    /// </summary>
    private void KeepPlacement()
    {
        if (!window.RememberPlacement) return;
        WindowPlacement now;
        if (Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode)) now = windowed with { FullScreen = true };
        else
        {
            var at = Raylib.GetWindowPosition();
            now = new WindowPlacement(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), false, (int)at.X, (int)at.Y);
        }
        if (now == windowed) return;
        windowed = now;
        windowed.Remember(Preferences);
    }

    /// <summary>The system pointer goes only over the window; outside it the desktop's own pointer shows as usual.</summary>
    private void ApplyCursor()
    {
        if (Screen.CursorHidden == cursorHidden) return;
        cursorHidden = Screen.CursorHidden;
        if (cursorHidden) Raylib.HideCursor();
        else Raylib.ShowCursor();
    }

    /// <summary>Borderless full screen on the window's monitor and back, so the desktop's video mode is never changed.</summary>
    private void ToggleFullScreen()
    {
        Raylib.ToggleBorderlessWindowed();
        Logger.Info($"Full screen {(Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) ? "on" : "off")}");
    }

    protected override (int Width, int Height) PixelSize => (Raylib.GetRenderWidth(), Raylib.GetRenderHeight());

    protected override void Draw()
    {
        if (opening is not null)
        {
            if (!Scenes.HasLoadedAny)
            {
                opening.Draw();
                return;
            }
            opening = null;
        }
        // A frame of the scene opened, not the empty one a background load shows until it is ready.
        if (window.ScreenshotPath is { } path && !screenshotTaken && Scenes.HasLoadedAny && clock.Elapsed.TotalSeconds >= window.ScreenshotAfter)
            ScreenshotThisFrame(path);
        base.Draw();
    }

    // Apart, so that the closure is made only for the screenshot, not on every frame's check.
    private void ScreenshotThisFrame(string path)
    {
        screenshotTaken = true;
        ((GlGraphicsDevice)Graphics).BeforeNextPresent(() =>
        {
            SaveScreenshot(path);
            RequestClose();
        });
    }

    /// <summary>Saves what has been drawn this frame as PNG (read before the frame is presented).</summary>
    private void SaveScreenshot(string path)
    {
        var full = Path.GetFullPath(path);
        try { Directory.CreateDirectory(Path.GetDirectoryName(full)!); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Logger.Error($"Screenshot could not be saved to {full}: {e.Message}");
            return;
        }
        // Written beside the name and moved onto it: a FIFO or device there is replaced, never opened and waited on.
        // The temporary name keeps the extension, which chooses the format.
        var temporary = Path.Combine(Path.GetDirectoryName(full)!, $".{Path.GetFileNameWithoutExtension(full)}.{Environment.ProcessId}.partial{Path.GetExtension(full)}");
        var image = Raylib.LoadImageFromScreen();
        var saved = Raylib.ExportImage(image, temporary);
        Raylib.UnloadImage(image);
        try
        {
            if (saved) File.Move(temporary, full, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            saved = false;
        }
        if (!saved) File.Delete(temporary);
        if (saved) Logger.Info($"Screenshot saved to {full}");
        else Logger.Error($"Screenshot could not be saved to {full}");
    }

    /// <summary>
    /// Opens the window, showing its opening frame where asked, ahead of the host: a launch then does the rest of its
    /// start-up with the window already showing, and no worker of its own slows the GL driver's loading, which maps
    /// a great deal of memory. The host takes this window over rather than opening another.
    /// </summary>
    public static void OpenWindow(WindowOptions window)
    {
        if (Raylib.IsWindowReady()) return;
        if (!Display.TryReach(null, out _, out var problem)) throw new InvalidOperationException(problem);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow;
        if (window.Hidden) flags |= ConfigFlags.HiddenWindow;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(window.Width, window.Height, window.Title);
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("The window could not be opened (is there a display?)");
        if (window is { X: { } x, Y: { } y }) Raylib.SetWindowPosition(x, y);
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(320, 240);
        if (window.OpeningFrame) OpeningFrame.ShowSky();
        // The loop paces itself, so that it can tell the work of a frame from the wait.
        Raylib.SetTargetFPS(0);
    }

    private static HostOptions OpenWindow(HostOptions options, WindowOptions window)
    {
        OpenWindow(window);
        var shaders = Path.Combine(options.AssetsFolder, "shaders");
        return options with
        {
            ScreenWidth = Raylib.GetScreenWidth(),
            ScreenHeight = Raylib.GetScreenHeight(),
            Graphics = () => new GlGraphicsDevice(shaders),
        };
    }

    public override void Dispose()
    {
        if (disposed) return;
        disposed = true;
        base.Dispose();
        // Raylib's audio closes on this thread, after the scenes have stopped their sounds and before the window.
        (Audio as IDisposable)?.Dispose();
        (InputSource as IDisposable)?.Dispose();
        wakeup.Dispose();
        Raylib.CloseWindow();
    }
}
