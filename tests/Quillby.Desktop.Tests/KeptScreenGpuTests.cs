using System.Numerics;
using Quillby.Engine;


namespace Quillby.Desktop.Tests;

/// <summary>A frame begun from the kept screen shows the same pixels as the frame drawn whole.</summary>
public sealed class KeptScreenGpuTests
{
    [GpuFact]
    public void Frames_begun_from_the_kept_world_show_what_drawing_them_whole_shows() => Gpu.Run(host =>
    {
        new SceneObject("Main Camera") { Tag = Camera.MainTag }.AddComponent<Camera>(c => c.OrthographicSize = 5);
        // An opaque sky over the whole view, a cut-out disc drawn by its visible cells, and a translucent square over them.
        Renderer("Sky", 64, 20, (x, y) => ((byte)(x * 4), (byte)(y * 4), 200, 255));
        Renderer("Disc", 256, 6, (x, y) => (x - 128) * (x - 128) + (y - 128) * (y - 128) < 100 * 100 ? ((byte)255, (byte)x, (byte)y, (byte)255) : default);
        var top = Renderer("Square", 8, 2, (_, _) => (0, 255, 0, 128));
        var canvas = SceneObject.WithRect("Canvas");
        canvas.AddComponent<Canvas>();
        SceneObject.WithRect("Button", canvas.Transform).AddComponent<Image>(i => i.Color = new Color(1, 0.5f, 0, 0.8f));
        var stats = host.Graphics.Stats;
        host.Graphics.AlwaysRedraw = true;
        try
        {
            var whole = Screen(host, keep: false);
            var fromKept = stats.FramesFromKept;
            for (var i = 0; i < 3; i++) Assert.Equal(whole, Screen(host, keep: true));
            Assert.True(stats.FramesFromKept > fromKept, "no frame was begun from the kept screen");

            // The square moves every frame, as a part being painted changes: the sky and the disc stay kept under it.
            byte[][] Moving(bool keep) => [.. Enumerable.Range(0, 5).Select(i =>
            {
                top.Transform.Position = new Vector3(i * 0.5f, 0, 0);
                return Screen(host, keep);
            })];
            fromKept = stats.FramesFromKept;
            var kept = Moving(keep: true);
            Assert.True(stats.FramesFromKept >= fromKept + 3, $"{stats.FramesFromKept - fromKept} of 5 frames begun from the kept screen");
            Assert.Equal(Moving(keep: false), kept);
        }
        finally
        {
            host.Graphics.AlwaysRedraw = false;
            host.Graphics.KeepStillWorld = true;
        }
    });

    private static SpriteRenderer Renderer(string name, int texels, float size, Func<int, int, (byte R, byte G, byte B, byte A)> colour)
    {
        var rgba = new byte[texels * texels * 4];
        for (var y = 0; y < texels; y++)
            for (var x = 0; x < texels; x++)
                (rgba[(y * texels + x) * 4], rgba[(y * texels + x) * 4 + 1], rgba[(y * texels + x) * 4 + 2], rgba[(y * texels + x) * 4 + 3]) = colour(x, y);
        var sprite = Sprite.Create(new Texture(texels, texels, rgba), texels / size);
        return new SceneObject(name).AddComponent<SpriteRenderer>(r => r.Sprite = sprite);
    }

    /// <summary>The screen after one frame, read before it is presented.</summary>
    private static byte[] Screen(Quillby.Engine.Desktop.DesktopHost host, bool keep)
    {
        host.Graphics.KeepStillWorld = keep;
        var device = (Quillby.Engine.Desktop.GlGraphicsDevice)host.Graphics;
        byte[]? screen = null;
        device.BeforeNextPresent(() => screen = device.ReadScreen());
        host.Tick(1 / 60f);
        return screen!;
    }
}
