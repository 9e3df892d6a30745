using System.Numerics;
using Quillby.Engine;
using Quillby.Engine.Desktop;

namespace Quillby.Desktop.Tests;

/// <summary>A frame drawn and shown in its changed rectangle alone leaves the screen as drawing it whole does.</summary>
public sealed class RegionFrameGpuTests
{
    [GpuFact]
    public void Strokes_and_a_moving_sprite_drawn_in_their_rectangle_show_what_whole_frames_show() => Gpu.Run(host =>
    {
        var (rig, camera) = PaintRig.InWindow(brushScale: 0.3f);
        // A sky with a gradient under the part, a translucent marker moving over it, and a button over everything.
        var sky = new byte[32 * 32 * 4];
        for (var i = 0; i < sky.Length; i += 4) (sky[i], sky[i + 1], sky[i + 2], sky[i + 3]) = ((byte)(i / 4 % 32 * 8), (byte)(i / 128 * 8), 180, 255);
        new SceneObject("Sky").AddComponent<SpriteRenderer>(r =>
        {
            r.Sprite = Sprite.Create(new Texture(32, 32, sky), 32 / 4f);
            r.SortingOrder = -1;
        });
        var marker = new SceneObject("Marker").AddComponent<SpriteRenderer>(r =>
        {
            r.Sprite = Sprite.Create(PaintRig.Solid(4, 4, 0, 255, 0, 140), 4 / 0.3f);
            r.SortingOrder = 1;
        });
        var canvas = SceneObject.WithRect("Canvas");
        canvas.AddComponent<Canvas>();
        SceneObject.WithRect("Button", canvas.Transform).AddComponent<Image>(i => i.Color = new Color(1, 0.5f, 0, 0.8f));
        host.RunFrame();

        Vector2 At(float x, float y) { var s = camera.WorldToScreen(new Vector3(x, y, 0)); return new Vector2(s.X, s.Y); }
        var regions = host.Graphics.Stats.RegionFrames;
        Gpu.Pointer.Press(At(-0.8f, -0.5f));
        for (var i = 0; i <= 8; i++)
        {
            Gpu.Pointer.MoveTo(At(-0.8f + i * 0.2f, -0.5f + (i % 2) * 0.6f));
            marker.Transform.Position = new Vector3(0.9f - i * 0.2f, 0.4f, 0);
            host.RunFrame();
            var drawn = Screen(host);
            host.Graphics.RedrawNext = true;
            host.RunFrame();
            FrameAssert.Equal(Screen(host), drawn);
        }
        Gpu.Pointer.Release();
        host.RunFrame();
        // Every stroke frame, not the whole ones asked for in between.
        Assert.Equal(9, host.Graphics.Stats.RegionFrames - regions);
        Assert.True(rig.Read().CountInRow(PaintRig.Size / 4) > 0, "the stroke laid no paint");
    });

    /// <summary>What the window shows: the back buffer, which holds the frame last shown.</summary>
    private static Pixels Screen(DesktopHost host)
    {
        var rgba = ((GlGraphicsDevice)host.Graphics).ReadScreen();
        return new Pixels(rgba, Quillby.Engine.Screen.Width, Quillby.Engine.Screen.Height);
    }
}
