/*
 * Loads the paint scene 21 times, painting in it each time, and requires the GPU counters after
 * each reload to equal those after the first load. A growing count would mean that a reload leaves
 * textures, targets or pooled buffers behind.
 */
using System.Numerics;
using Quillby.Engine;

namespace Quillby.Desktop.Tests;

public sealed class PaintSceneGpuTests
{
    [GpuFact]
    public void Reloading_the_Paint_scene_twenty_times_leaves_GPU_memory_and_the_pool_as_after_the_first_load() => Gpu.Run(host =>
    {
        var pictures = Path.Combine(AppContext.BaseDirectory, "assets", "pictures");
        host.Scenes.Register(new PaintScene(pictures).Definition);
        var stats = host.Graphics.Stats;

        (long, int, int, int) LoadAndPaint()
        {
            host.Scenes.Load(PaintScene.Name);
            host.RunFrame();
            host.RunFrame();
            // Counted before this load is painted on, so from the second call on the numbers show
            // whether the previous, painted scene gave its memory back.
            var after = (stats.Bytes, stats.LiveTextures + stats.LiveRenderTargets, host.Graphics.Temporaries.FreeCount, host.Graphics.Temporaries.InUseCount);
            // Hand the head over at once, as its story step does after the opening.
            var driver = host.Scenes.FindFirst<SpritePaint>()!;
            var head = driver.Paintables[0];
            driver.ActivePaintable = head;
            head.EnablePaintable();
            var s = Camera.Main!.WorldToScreen(head.PaintableRenderer.Bounds.Center);
            Gpu.Pointer.Press(new Vector2(s.X, s.Y));
            host.RunFrame();
            host.RunFrame();
            Gpu.Pointer.Release();
            host.RunFrame();
            return after;
        }

        var first = LoadAndPaint();
        var passes = stats.Passes;
        for (var i = 0; i < 20; i++) Assert.Equal(first, LoadAndPaint());
        // At least two passes for each of the 20 reloads: equal counters would mean little if
        // nothing had been drawn.
        Assert.True(stats.Passes >= passes + 40);
        host.Scenes.Load(Gpu.EmptyScene);
        host.RunFrame();
    });
}
