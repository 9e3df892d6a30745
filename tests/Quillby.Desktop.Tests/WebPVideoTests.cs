using System.Diagnostics;
using Quillby.Engine;
using Quillby.Engine.Desktop;

namespace Quillby.Desktop.Tests;

/// <summary>The shipped splash video through the WebP decoder: its size and length, frames in time order with late ones skipped, and a file it cannot read.</summary>
public sealed class WebPVideoTests
{
    private static readonly string Splash = Path.Combine(AppContext.BaseDirectory, "assets", "video", "splash.webp");

    private static byte[]? Await(IVideoStream video, double time, double seconds = 2)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(seconds))
        {
            if (video.TakeFrame(time) is { } frame) return (byte[])frame.Clone();
            Thread.Sleep(5);
        }
        return null;
    }

    [Fact]
    public void The_splash_decodes_in_time_order_and_a_late_frame_skips_the_ones_before_it()
    {
        using var video = new WebPVideoDecoder().Open(Splash, loop: false);
        Assert.Equal((960, 540), (video.Width, video.Height));
        Assert.InRange(video.Duration, 3.0, 5.0);

        var first = Await(video, 0);
        Assert.NotNull(first);
        Assert.Equal(960 * 540 * 4, first.Length);
        Assert.Null(video.TakeFrame(0));     // nothing new is due yet
        // Late: everything is due at once, so each take skips to the newest frame decoded so far, until the last.
        byte[]? last = null;
        var takes = 0;
        while (Await(video, video.Duration, seconds: 0.5) is { } frame)
        {
            last = frame;
            if (++takes > 76) break;
            Thread.Sleep(20);
        }
        Assert.NotNull(last);
        Assert.NotEqual(first, last);        // the kitten has peeked in and the title shows
        Assert.InRange(takes, 1, 40);
    }

    [Fact]
    public void A_file_that_is_not_an_animated_image_is_refused_naming_it()
    {
        var path = Path.Combine(Path.GetTempPath(), "quillby-not-a-video-" + Guid.NewGuid().ToString("N") + ".webp");
        File.WriteAllText(path, "not a video");
        try
        {
            var e = Assert.Throws<InvalidDataException>(() => new WebPVideoDecoder().Open(path, loop: false));
            Assert.Contains(path, e.Message);
        }
        finally { File.Delete(path); }
    }

    [GpuFact]
    public void The_player_shows_the_video_in_one_texture_that_it_updates() => Gpu.Run(host =>
    {
        var before = host.Graphics.Stats.LiveTextures;
        var ends = 0;
        var screen = SceneObject.WithRect("Video").AddComponent<Image>();
        var player = screen.SceneObject.AddComponent<VideoPlayer>(p =>
        {
            p.Source = VideoSource.Url;
            p.Url = Splash;
            p.TargetImage = screen;
        });
        player.LoopPointReached += _ => ends++;
        player.Play();
        var textures = new HashSet<Texture>();
        for (var i = 0; i < 60; i++)
        {
            host.RunFrame();
            Thread.Sleep(10);
            if (screen.Sprite is { } sprite) textures.Add(sprite.Texture);
        }
        Assert.Single(textures);
        Assert.Equal(before + 1, host.Graphics.Stats.LiveTextures);
        Assert.Equal(0, ends);
    });
}
