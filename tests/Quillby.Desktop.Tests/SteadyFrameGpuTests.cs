/*
 * Builds a small scene with a sprite and a canvas image, lets it settle, then checks that 30
 * further frames allocate no managed memory on the calling thread, both when every frame is
 * redrawn and when it need not be.
 */
using Quillby.Engine;

namespace Quillby.Desktop.Tests;

/// <summary>The window's frames, drawn or left showing the last one, make no garbage once the scene is steady.</summary>
public sealed class SteadyFrameGpuTests
{
    [GpuTheory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_steady_window_frame_allocates_nothing(bool drawnEveryFrame) => Gpu.Run(host =>
    {
        new SceneObject("Main Camera") { Tag = Camera.MainTag }.AddComponent<Camera>(c => c.OrthographicSize = 5);
        new SceneObject("Sky").AddComponent<SpriteRenderer>(r => r.Sprite = Sprite.Create(new Texture(4, 4, new byte[64]), 1));
        var canvas = SceneObject.WithRect("Canvas");
        canvas.AddComponent<Canvas>();
        SceneObject.WithRect("Button", canvas.Transform).AddComponent<Image>();
        host.Graphics.AlwaysRedraw = drawnEveryFrame;
        try
        {
            // Ten frames go uncounted, so one-time allocations do not reach the measurement.
            for (var i = 0; i < 10; i++) host.RunFrame();
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < 30; i++) host.RunFrame();
            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        finally
        {
            // Reset even on failure, as the host is handed in from outside the test.
            host.Graphics.AlwaysRedraw = false;
        }
    });
}
