using System.Numerics;

namespace Quillby.Engine;

/// <summary>A host without window or devices that steps frames of a fixed duration, with a scripted pointer.</summary>
public sealed class HeadlessHost : EngineHost
{
    public HeadlessHost(HostOptions? options = null, float frameDuration = 0.1f, params ILogSink[] extraSinks)
        : this(options ?? HostOptions.ForTests(), frameDuration, new SimulatedInput(), new CaptureLogSink(), extraSinks) { }

    private HeadlessHost(HostOptions options, float frameDuration, SimulatedInput pointer, CaptureLogSink capture, ILogSink[] extraSinks)
        : base(options, pointer, [capture, .. extraSinks])
    {
        FrameDuration = frameDuration;
        Pointer = pointer;
        Captured = capture;
    }

    public float FrameDuration { get; set; }
    public SimulatedInput Pointer { get; }
    public CaptureLogSink Captured { get; }

    /// <summary>Raised once the frame has been drawn, as a window would have drawn it.</summary>
    public event Action? Drawn;

    /// <summary>
    /// The frames that a device keeping its last frame had to draw: the ticks that did work a player could see.
    /// A scene at rest draws none.
    /// </summary>
    public int FramesDrawn { get; private set; }

    /// <summary>Draws every frame at the screen's size into the device, as a window does.</summary>
    protected override void Draw()
    {
        base.Draw();
        if (Graphics.FrameDrawn) FramesDrawn++;
        Drawn?.Invoke();
    }

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++) Tick(FrameDuration);
    }

    /// <summary>Steps whole frames until at least this much time has passed.</summary>
    public void Run(double seconds)
    {
        var end = Clock.Time + seconds - 1e-6;
        while (Clock.Time < end) Tick(FrameDuration);
    }

    /// <summary>A key pressed for one frame and let go in the next.</summary>
    public void Tap(Key key)
    {
        Pointer.PressKey(key);
        Step();
        Pointer.ReleaseKey(key);
        Step();
    }

    /// <summary>A gamepad button pressed for one frame and let go in the next.</summary>
    public void Tap(GamepadButton button)
    {
        Pointer.PressButton(button);
        Step();
        Pointer.ReleaseButton(button);
        Step();
    }

    /// <summary>A press, a straight drag in <paramref name="steps"/> frames and a release, one frame each.</summary>
    public void Stroke(Vector2 from, Vector2 to, int steps = 10, float pressure = 1f)
    {
        Pointer.Press(from, pressure);
        Step();
        for (var i = 1; i <= steps; i++)
        {
            Pointer.MoveTo(Vector2.Lerp(from, to, i / (float)steps));
            Step();
        }
        Pointer.Release();
        Step();
    }
}
