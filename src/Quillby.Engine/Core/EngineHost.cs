using System.Runtime.ExceptionServices;

namespace Quillby.Engine;

/// <summary>
/// Owns the clock, input, scenes, components and services of one running game, and steps its frames.
/// The static facades (Time, Input, Scenes, Screen, Log, ...) read the host current on the calling thread.
/// </summary>
public class EngineHost : IDisposable
{
    [ThreadStatic] private static EngineHost? current;

    private readonly FileLogSink? fileSink;
    private bool hasFocus = true;

    public EngineHost(HostOptions options, IInputSource? inputSource = null, params ILogSink[] extraSinks)
    {
        current = this;
        Options = options;
        InputSource = inputSource;
        Logger = new Logger(extraSinks);
        if (options.LogToConsole) Logger.AddSink(new ConsoleLogSink(), options.ConsoleLevel);
        if (options.LogToFile)
        {
            try
            {
                fileSink = new FileLogSink(options.LogPath);
                Logger.AddSink(fileSink);
                // What went wrong before there was a host (a broken catalogue read while the window opens) belongs in the file too.
                KeepWorkerWarnings();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Logger.Warning($"No log file: {options.LogPath} could not be opened ({e.Message})");
            }
        }
        Clock = new Clock();
        Input = new InputState();
        Preferences = new PreferenceStore(options.PreferencesPath, Logger);
        App = new AppServices(options, Logger);
        Screen = new ScreenServices(options.ScreenWidth, options.ScreenHeight, options.SafeAreaInsets);
        Graphics = options.Graphics();
        Components = new ComponentRegistry(this);
        Routines = new RoutineScheduler(Clock, Logger, HandlerFailed);
        Tweens = new TweenRunner(Clock, Logger);
        Scenes = new SceneManager(this);
        Interface = new InterfaceLayout(this);
        Focus = new FocusNavigator(this);
        Renderer = new SceneRenderer(Graphics, Components, new InterfaceRenderer(Graphics, Interface, Screen, App, Logger));
        // Temporary targets are borrowed within a frame; the ones left in the pool belong to the scene that used them.
        Scenes.ActiveSceneChanged += (_, _) => Graphics.Temporaries.ReleaseFree();
    }

    /// <summary>The host running on this thread.</summary>
    public static EngineHost Current => current ?? throw new InvalidOperationException("No engine host runs on this thread");

    internal static EngineHost? CurrentOrNull => current;

    public HostOptions Options { get; }
    public Logger Logger { get; }
    public Clock Clock { get; }
    public InputState Input { get; }
    public PreferenceStore Preferences { get; }
    public AppServices App { get; }
    public ScreenServices Screen { get; }
    public IGraphicsDevice Graphics { get; }

    /// <summary>Draws each frame into <see cref="Graphics"/> once the frame's update is done.</summary>
    public SceneRenderer Renderer { get; }
    public SceneManager Scenes { get; }
    public StagedTextures StagedTextures { get; } = new();

    /// <summary>Loads files for the scenes, once for the run; given in the options when loading starts before the host.</summary>
    public AssetService Assets => Options.Assets;
    public IAudioDevice Audio => Options.Audio;
    public AudioGroups AudioGroups { get; } = new();
    protected IInputSource? InputSource { get; set; }

    /// <summary>The layer over the game that may take the pointer first (the ad layer), if any.</summary>
    public IPointerOverlay? PointerOverlay { get; set; }
    internal ComponentRegistry Components { get; }
    internal RoutineScheduler Routines { get; }
    internal TweenRunner Tweens { get; }
    internal InterfaceLayout Interface { get; }

    /// <summary>The keyboard's, gamepad's and switch's way through the interface.</summary>
    public FocusNavigator Focus { get; }

    private readonly List<(Component Owner, Action Handler)> beforeDraw = [];

    /// <summary>
    /// Calls the handler as each frame is about to be drawn, after its handlers, tweens and camera have moved everything,
    /// while its owner is active: for what must be placed against the frame as it will show (words kept clear of a part
    /// the camera has just framed). A handler that fails is logged, as any handler is.
    /// </summary>
    public void CallBeforeDraw(Component owner, Action handler) => beforeDraw.Add((owner, handler));

    public void StopCallingBeforeDraw(Component owner) => beforeDraw.RemoveAll(b => b.Owner == owner);

    private void RunBeforeDraw()
    {
        for (var i = 0; i < beforeDraw.Count; i++)
        {
            var (owner, handler) = beforeDraw[i];
            if (owner.IsActiveAndEnabled) Guard(owner, handler);
        }
    }

    /// <summary>Counts changes to what the hierarchy holds and shows, so that walks of it can be kept until it changes.</summary>
    internal long HierarchyVersion { get; private set; }

    internal void HierarchyChanged() => HierarchyVersion++;

    /// <summary>Makes this host the current one on the calling thread (a host is used from one thread at a time).</summary>
    public void MakeCurrent() => current = this;

    /// <summary>One frame: the update, in the fixed order every component relies on, then the drawing of what it left.</summary>
    public void Tick(float measuredDelta)
    {
        if (Update(measuredDelta)) Draw();
    }

    /// <summary>Everything a frame does but draw; false when the frame is not to be drawn.</summary>
    private bool Update(float measuredDelta)
    {
        current = this;
        KeepWorkerWarnings();
        Assets.Pump(Logger);
        Clock.Advance(measuredDelta);
        Input.Update(InputSource);
        if (PointerOverlay?.TakePointer(Input) == true) Input.Withhold();
        DeliverInterfaceEvents();
        DeliverPointerPress();
        Focus.Process();
        Components.RunFirstFrames();
        Components.RunFrames();
        Routines.ResumeAll();
        Tweens.AdvanceAll();
        Components.AdvanceStaged(Clock.DeltaTime);
        Audio.Advance(Clock.DeltaTime);
        DriveFollowCamera();
        Components.RemoveDestroyed();
        // A scene built this frame is drawn only once its first frames have run, as a child would otherwise see it
        // for one frame without what those frames create (the kitten, the panels' places).
        if (Scenes.ApplyPendingChange()) return false;
        RunBeforeDraw();
        Focus.Place();
        return true;
    }

    /// <summary>
    /// Seconds of frame time until something is due to change by itself: a routine's wait, a running tween, an
    /// animation's next key, a sound buffer's refill; 0 for the next frame, null when nothing is scheduled. Input and
    /// what frame handlers do on their own are not foreseen here: a loop that sleeps wakes for input and bounds its sleep.
    /// </summary>
    public double? SecondsToNextChange()
    {
        if (Tweens.Count > 0) return 0;
        var soonest = Routines.SecondsToNextChange(Clock.Time);
        soonest = Sooner(soonest, Components.SecondsToNextChange());
        return Sooner(soonest, (Audio as IScheduledChange)?.SecondsToNextChange);
    }

    internal static double? Sooner(double? a, double? b) => a is null ? b : b is null ? a : Math.Max(0, Math.Min(a.Value, b.Value));

    /// <summary>Warnings logged where no host is current (a worker thread) go into the log file; the console has shown them.</summary>
    private void KeepWorkerWarnings()
    {
        if (fileSink is null || !Log.HasKept) return;
        foreach (var entry in Log.TakeKept()) fileSink.Write(entry);
    }

    /// <summary>Tells every active component that the window gained or lost focus; preferences are saved on losing it.</summary>
    public void SetFocus(bool focused)
    {
        if (focused == hasFocus) return;
        hasFocus = focused;
        if (!focused) Preferences.Save();
        BroadcastFocus(focused);
    }

    // Apart, so the closure is made only when the focus changes, not on every frame's check.
    private void BroadcastFocus(bool focused) => Components.Broadcast(c => c.RunFocusChanged(focused));

    public void ResizeScreen(int width, int height) => Screen.Resize(width, height);

    /// <summary>Draws the frame through the renderer; the device shows it, or keeps showing the last one when it is the same.</summary>
    protected virtual void Draw()
    {
        var (width, height) = PixelSize;
        Renderer.Draw(width, height);
    }

    /// <summary>The size in pixels that frames are drawn at: the screen's, unless a window's pixels are finer.</summary>
    protected virtual (int Width, int Height) PixelSize => (Screen.Width, Screen.Height);

    internal void Guard(Component c, Action handler)
    {
        try { handler(); }
        catch (Exception e) { HandlerFailed(c, e); }
    }

    internal void HandlerFailed(Component c, Exception e)
    {
        Logger.Error($"{c} failed: {e.Message}");
        Logger.Exception(e);
        if (Options.RethrowHandlerExceptions) ExceptionDispatchInfo.Throw(e);
    }

    private void DeliverInterfaceEvents()
    {
        var systems = Components.EventSystems;
        for (var i = 0; i < systems.Count; i++)
        {
            if (!systems[i].IsActiveAndEnabled) continue;
            systems[i].Process();
            return;
        }
    }

    private void DeliverPointerPress()
    {
        // The guided finger paints; it presses nothing.
        if (!Input.PointerPressed || Input.PointerGuided || Camera.Main is not { } camera) return;
        var world = camera.ScreenToWorld(new System.Numerics.Vector3(Input.PointerPosition, 0));
        if (Collider2D.TopmostAt(new(world.X, world.Y)) is not { } hit) return;
        foreach (var c in hit.SceneObject.Components.ToArray())
            if (c.IsActiveAndEnabled) Guard(c, c.RunPointerPressed);
    }

    private void DriveFollowCamera()
    {
        FollowCamera? driver = null;
        var follows = Components.FollowCameras;
        for (var i = 0; i < follows.Count; i++)
            if (follows[i].IsActiveAndEnabled) driver = follows[i];
        if (driver is not null && Camera.Main is { } main) driver.Drive(main, Clock.DeltaTime);
    }

    /// <summary>Ends the game: every object gets its disabled and destroyed handlers, so nothing stays subscribed to shared events.</summary>
    public virtual void Dispose()
    {
        current = this;
        foreach (var scene in Scenes.Loaded.ToList())
            foreach (var root in scene.Roots.ToList()) root.Destroy();
        Components.RemoveDestroyed();
        Preferences.Save();
        Graphics.Dispose();
        KeepWorkerWarnings();
        fileSink?.Dispose();
        DeleteScratchRoot();
        if (current == this) current = null;
        GC.SuppressFinalize(this);
    }

    private void DeleteScratchRoot()
    {
        if (Options.ScratchRoot is not { } scratch || !Directory.Exists(scratch)) return;
        try
        {
            Directory.Delete(scratch, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Logger.Warning($"The temporary folder {scratch} could not be deleted: {e.Message}");
        }
    }
}
