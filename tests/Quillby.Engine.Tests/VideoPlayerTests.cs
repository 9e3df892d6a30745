/*
 * Plays a video in a headless host with frames of 0.05 s and records the engine time of each
 * end-of-video notification. Play builds the host, the player and the list of times; each test
 * then runs the host for some seconds, checks the list and disposes the host itself.
 */
namespace Quillby.Engine.Tests;

/// <summary>The video player on the engine clock, headless: its end-of-video notifications and a video that cannot play.</summary>
public sealed class VideoPlayerTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "quillby-video-" + Guid.NewGuid().ToString("N"));

    public VideoPlayerTests()
    {
        Directory.CreateDirectory(folder);
        // One byte is enough, as the file only has to exist: the null decoder supplies the length
        // of 1 s.
        File.WriteAllBytes(Path.Combine(folder, "clip.webp"), [0]);
    }

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private (HeadlessHost Host, VideoPlayer Player, List<double> Ends) Play(bool loop, string file = "clip.webp", bool hasDecoder = true)
    {
        var options = HostOptions.ForTests() with { Video = hasDecoder ? new NullVideoDecoder(duration: 1.0) : null };
        var host = new HeadlessHost(options, frameDuration: 0.05f);
        var ends = new List<double>();
        var player = new SceneObject("Video").AddComponent<VideoPlayer>(p =>
        {
            p.Source = VideoSource.Url;
            p.Url = Path.Combine(folder, file);
            p.IsLooping = loop;
        });
        // Subscribed before Play, so that no notification can be missed.
        player.LoopPointReached += _ => ends.Add(host.Clock.Time);
        player.Play();
        return (host, player, ends);
    }

    [Theory]
    [InlineData(false, 3.2, 1)]  // once, at its end, and then it stops
    [InlineData(true, 3.2, 3)]   // once per pass
    [InlineData(true, 0.9, 0)]
    public void The_end_of_the_video_is_announced_once_per_pass_on_the_engine_clock(bool loop, double seconds, int expected)
    {
        var (host, player, ends) = Play(loop);
        using var _ = host;
        host.Run(seconds);

        Assert.Equal(expected, ends.Count);
        // Pass 0 should end at 1 s, pass 1 at 2 s; the tolerance is one frame of 0.05 s plus a
        // little for rounding.
        for (var pass = 0; pass < ends.Count; pass++) Assert.Equal(pass + 1.0, ends[pass], 0.051);
        Assert.Equal(loop, player.IsPlaying);
    }

    [Theory]
    [InlineData("missing.webp", true, "missing.webp")]
    [InlineData("clip.webp", false, "no video decoder")]
    public void A_video_that_cannot_play_warns_once_and_ends_at_once(string file, bool hasDecoder, string named)
    {
        // Looping is on, yet the player must stop after one notification instead of retrying on
        // each pass.
        var (host, player, ends) = Play(loop: true, file, hasDecoder);
        using var _ = host;
        host.Run(2);

        Assert.Single(ends);
        // The end comes with the first frame, so code waiting for the video to finish is not left
        // hanging.
        Assert.Equal(0.05, ends[0], 1e-6);
        Assert.Single(host.Captured.MessagesAt(LogLevel.Warning), m => m.Contains(named));
        Assert.False(player.IsPlaying);
    }
}
