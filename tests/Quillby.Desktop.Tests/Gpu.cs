using System.Collections.Concurrent;
using System.Runtime.ExceptionServices;
using Quillby.Engine;
using Quillby.Engine.Desktop;

[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Quillby.Desktop.Tests;

/// <summary>
/// One hidden window for the whole test assembly, on one thread that owns its GL context. Tests post their bodies
/// to that thread and wait for them; each body starts in an empty scene.
/// </summary>
public static class Gpu
{
    private static readonly BlockingCollection<Action> Work = [];
    private static readonly Lazy<Exception?> Started = new(Start);
    private static DesktopHost? host;

    /// <summary>The scripted pointer of the test window.</summary>
    public static SimulatedInput Pointer { get; } = new();

    /// <summary>True when an X display looks reachable: DISPLAY is set and, for a local display, its socket exists.</summary>
    public static bool DisplayAvailable
    {
        get
        {
            var display = Environment.GetEnvironmentVariable("DISPLAY");
            if (string.IsNullOrEmpty(display)) return false;
            if (!display.StartsWith(':')) return true;
            return File.Exists($"/tmp/.X11-unix/X{display[1..].Split('.')[0]}");
        }
    }

    /// <summary>Why GPU tests are skipped here, or null when they run.</summary>
    public static string? SkipReason =>
        DisplayAvailable || Environment.GetEnvironmentVariable("QUILLBY_REQUIRE_DISPLAY") == "1"
            ? null
            : "No display: GPU tests need X or Xvfb (set QUILLBY_REQUIRE_DISPLAY=1 to fail instead of skipping)";

    public static void Run(Action<DesktopHost> body)
    {
        if (Started.Value is { } failure) throw new InvalidOperationException($"The GPU test window could not be opened: {failure.Message}", failure);
        ExceptionDispatchInfo? error = null;
        using var done = new ManualResetEventSlim();
        Work.Add(() =>
        {
            try
            {
                host!.MakeCurrent();
                host.Scenes.Load(EmptyScene);
                host.RunFrame();
                body(host);
            }
            catch (Exception e) { error = ExceptionDispatchInfo.Capture(e); }
            finally
            {
                Pointer.Release();
                done.Set();
            }
        });
        if (!done.Wait(TimeSpan.FromMinutes(2))) throw new TimeoutException("The GPU thread did not finish the test in 2 minutes");
        error?.Throw();
    }

    public const string EmptyScene = "GpuTestEmpty";

    private static Exception? Start()
    {
        // Opening a window without a display takes the whole process down, so test for one first.
        if (!DisplayAvailable) return new InvalidOperationException("No X display (DISPLAY is unset or its socket is missing)");
        Exception? failure = null;
        using var ready = new ManualResetEventSlim();
        var thread = new Thread(() =>
        {
            try
            {
                var options = HostOptions.ForTests() with { AssetsFolder = Path.Combine(AppContext.BaseDirectory, "assets"), Video = new WebPVideoDecoder() };
                host = new DesktopHost(options, new WindowOptions { Hidden = true, Width = 320, Height = 240, TargetFps = 0 }, Pointer);
                host.Scenes.Register(EmptyScene, () => { });
            }
            catch (Exception e) { failure = e; }
            ready.Set();
            if (failure is not null) return;
            foreach (var work in Work.GetConsumingEnumerable()) work();
            host!.Dispose();
        })
        { IsBackground = true, Name = "GPU tests" };
        thread.Start();
        ready.Wait();
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            Work.CompleteAdding();
            thread.Join(TimeSpan.FromSeconds(5));
        };
        return failure;
    }
}

/// <summary>A test that needs the GPU window: skipped without a display, unless QUILLBY_REQUIRE_DISPLAY=1 makes that a failure.</summary>
public sealed class GpuFactAttribute : FactAttribute
{
    public GpuFactAttribute() => Skip = Gpu.SkipReason;
}

public sealed class GpuTheoryAttribute : TheoryAttribute
{
    public GpuTheoryAttribute() => Skip = Gpu.SkipReason;
}
