using Raylib_cs;
using Quillby.Engine.Desktop;

namespace Quillby.Desktop.Tests;

/// <summary>What the window shows while the first scene loads: the sky over the whole window and the paw in its middle.</summary>
public sealed class OpeningFrameGpuTests
{
    [GpuFact]
    public void The_opening_frame_fills_the_window_with_sky_and_its_paw_whatever_viewport_the_uploads_left() => Gpu.Run(host =>
    {
        var device = (GlGraphicsDevice)host.Graphics;
        // A frame drawn, so the device reads the screen at the window's size.
        host.Graphics.RedrawNext = true;
        host.RunFrame();
        var (width, height) = (Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        byte[] screen;
        Raylib.BeginDrawing();
        try
        {
            // As a device that has drawn no frame yet leaves it after clearing a target for a load.
            Rlgl.Viewport(0, 0, 1, 1);
            new OpeningFrame().Compose();
            screen = device.ReadScreen();
        }
        finally { Raylib.EndDrawing(); }

        (int R, int G, int B) At(int x, int y) => (screen[(y * width + x) * 4], screen[(y * width + x) * 4 + 1], screen[(y * width + x) * 4 + 2]);
        static bool Near((int R, int G, int B) a, (int R, int G, int B) b) => Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B) <= 12;
        var sky = (0xDF, 0xF1, 0xFF);
        foreach (var (x, y) in new[] { (0, 0), (width - 1, 0), (0, height - 1), (width - 1, height - 1), (width / 4, height / 2) })
            Assert.True(Near(At(x, y), sky), $"({x}, {y}) is {At(x, y)}, not the sky");
        // The paw hops, so its orange pad is sought down the middle column.
        var orange = (0xFF, 0xA6, 0x4D);
        Assert.Contains(Enumerable.Range(0, height), y => Near(At(width / 2, y), orange));
    });
}
