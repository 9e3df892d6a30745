/*
 * Fills a headless host with a camera, spinners that each hold a waiting routine, and panels under
 * tween, then times one tick of it all. The work per object is a single addition, so the figure
 * mostly reflects the engine's own dispatch. Setup steps the host a few frames before measuring
 * starts.
 */
using BenchmarkDotNet.Attributes;
using Quillby.Engine;

namespace Quillby.Bench;

/// <summary>One frame of a busy scene: 10,000 objects with per-frame handlers, 10,000 waiting routines, 1,000 running tweens.</summary>
[MemoryDiagnoser, MedianColumn]
public class TickBenchmark
{
    private HeadlessHost host = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(HostOptions.ForTests(), frameDuration: 1 / 60f);
        var camera = new SceneObject("Main Camera") { Tag = Camera.MainTag };
        camera.AddComponent<Camera>();
        for (var i = 0; i < 10_000; i++)
        {
            var obj = new SceneObject($"spinner {i}");
            var spinner = obj.AddComponent<Spinner>();
            spinner.StartRoutine(Forever());
        }
        for (var i = 0; i < 1000; i++)
            Tween.AnchoredX(SceneObject.WithRect($"panel {i}").RectTransform!, 1e6f, 1e9f, Ease.Linear);
        // Let first-frame handlers and start-up lists settle.
        host.Step(3);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void Tick() => host.Tick(1 / 60f);

    /// <summary>
    /// Waits a million seconds at a time, 60 million frames at 1/60 s, so the routines stay parked
    /// and the benchmark measures waiting, not resuming.
    /// </summary>
    private static IEnumerator<Wait> Forever()
    {
        while (true) yield return Wait.Seconds(1e6f);
    }

    private sealed class Spinner : Component
    {
        private float angle;

        protected override void OnFrame() => angle += Time.DeltaTime;
    }
}
