/*
 * Builds a headless host, loads the Paint scene and steps it until a part can be painted, then
 * times single frames. Setup leaves behind the camera and a centre and radius taken from that
 * part's bounds. Idle only ticks; Painting first moves the pointer along a curve over the part,
 * then ticks, so input handling is in its figure.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Quillby.Engine;

namespace Quillby.Bench;

/// <summary>Headless frames of the Paint scene with its story under way: idle, and with a finger rubbing over the active part.</summary>
[MemoryDiagnoser, MedianColumn]
public class PaintFrameBenchmark
{
    private HeadlessHost host = null!;
    private Camera camera = null!;
    private Vector3 centre;
    private float radius;
    private int frame;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(HostOptions.ForTests(), frameDuration: 1 / 60f);
        host.Scenes.Register(new PaintScene(Path.Combine(host.App.AssetsFolder, "pictures")).Definition);
        host.Scenes.Load(PaintScene.Name);
        // The opening plays until the first part becomes paintable.
        Paintable? part = null;
        // Gives up after 1,800 steps, 30 simulated seconds at 1/60 s each.
        for (var i = 0; i < 60 * 30 && part is null; i++)
        {
            host.Step();
            part = host.Scenes.FindFirst<SpritePaint>()?.ActivePaintable;
        }
        if (part is null) throw new InvalidOperationException("No part became paintable: " + string.Join("; ", host.Captured.Messages.TakeLast(5)));
        camera = Camera.Main!;
        centre = part.PaintableRenderer.Bounds.Center;
        radius = part.PaintableRenderer.Bounds.Extents.X * 0.5f;
        host.Step(30);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void Idle() => host.Tick(1 / 60f);

    [Benchmark]
    public void Painting()
    {
        // At 0.05 radians a frame, x repeats about every 126 frames; the 1.3 factor keeps y out of
        // phase, so the curve closes only after about 1,257.
        var angle = ++frame * 0.05f;
        var p = camera.WorldToScreen(centre + new Vector3(MathF.Cos(angle), MathF.Sin(angle * 1.3f), 0) * radius);
        // Pressed once and not released, so later frames extend one stroke.
        if (frame == 1) host.Pointer.Press(new Vector2(p.X, p.Y));
        else host.Pointer.MoveTo(new Vector2(p.X, p.Y));
        host.Tick(1 / 60f);
    }
}
