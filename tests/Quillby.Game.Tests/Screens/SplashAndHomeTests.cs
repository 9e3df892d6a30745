/*
 * Runs the splash, the home screen and the video handler on a simulated host and checks when each
 * scene gives way to the next. The splash cases vary whether the video can play, and the home
 * cases vary how opaque the fade ends. The handler is tested alone on a bare host, without a
 * GameWorld.
 */
using Quillby.Engine;

namespace Quillby.Game.Tests.Screens;

/// <summary>From the splash video to the home screen, and the home screen's fade to the selection screen.</summary>
public sealed class SplashAndHomeTests : GameTest
{
    public enum Video { Plays, NoDecoder, FileMissing }

    [Theory]
    [InlineData(Video.Plays, 3.9, 4.3, 0)]
    [InlineData(Video.NoDecoder, 0, 0.3, 1)]
    [InlineData(Video.FileMissing, 0, 0.3, 1)]
    public void The_splash_goes_home_when_its_video_ends_or_at_once_when_it_cannot_play(Video video, double notBefore, double by, int warnings)
    {
        using var world = new GameWorld(["kitten"], o => video == Video.NoDecoder ? o with { Video = null } : o);
        // Has to happen before the splash scene loads, so that the scene finds no video.
        if (video == Video.FileMissing) Directory.Delete(Path.Combine(world.Assets, "video"));
        world.Host.Scenes.Load(SplashScene.Name);
        world.Host.Step();

        world.RunUntil(() => world.Scene == HomeScene.Name, "home", seconds: 10);
        // A playable video must hold the splash for about four seconds; the other two cases must
        // be home within 0.3.
        Assert.InRange(world.Host.Clock.Time, notBefore, by);
        Assert.Equal(warnings, world.Messages(LogLevel.Warning).Count(m => m.Contains("video")));
    }

    [Theory]
    [InlineData(1f, true)]
    [InlineData(0.99f, false)]
    public void A_tap_fades_the_home_screen_out_and_leaves_only_once_the_cover_is_fully_opaque(float fadeEndsAt, bool leaves)
    {
        using var world = new GameWorld(["kitten"]);
        world.Open(HomeScene.Name);
        var home = world.Find<HomeScreen>();
        // The full fade uses the screen's own controller; only the short fade replaces it.
        if (fadeEndsAt < 1) home.m_TransitionAnimator!.Controller = FadeEndingAt(fadeEndsAt);
        // Counts arrivals, because the final scene name alone would not show that the second tap
        // had loaded the selection screen twice.
        var arrivals = 0;
        world.Host.Scenes.ActiveSceneChanged += (_, now) => arrivals += now.Name == SelectionScene.Name ? 1 : 0;

        world.Tap();
        world.Tap();   // a second tap during the fade
        world.Host.Run(3);

        // Both taps must have been heard, or a single arrival would prove nothing about the second
        // one.
        Assert.Equal(2, world.Messages(LogLevel.Information).Count(m => m == "Click"));
        Assert.Equal(leaves ? SelectionScene.Name : HomeScene.Name, world.Scene);
        Assert.Equal(leaves ? 1 : 0, arrivals);
    }

    private static AnimatorController FadeEndingAt(float alpha)
    {
        var controller = new AnimatorController("ShortFade").AddBool("Exit");
        var layer = controller.AddLayer();
        layer.AddState("Shown").Transitions.Add(new AnimatorTransition("Exit", new AnimatorCondition("Exit")));
        // The cover's alpha runs from 0 to the given value in 0.4 seconds, well within the three
        // seconds the test runs; at 0.99 the home screen must still be there.
        layer.AddState("Exit", new AnimationClip("FadeOut", tracks: [AnimationTrack.Alpha("", (0f, 0f), (0.4f, alpha))]));
        return controller;
    }
}

public sealed class VideoPlayerHandlerTests : GameTest
{
    private readonly HeadlessHost host = new(HostOptions.ForTests() with { AssetsFolder = TestAssets.Folder });

    protected override void TearDown() => host.Dispose();

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_handler_plays_the_named_video_from_the_assets_and_loops_it_only_when_told(bool loop)
    {
        var obj = new SceneObject("Video");
        var player = obj.AddComponent<VideoPlayer>();
        obj.AddComponent<VideoPlayerHandler>(h => (h.videoName, h.loop) = ("video/splash.webp", loop));
        host.Step();

        Assert.Equal(loop, player.IsLooping);
        // The name is given relative to the assets folder, and the handler must join the two.
        Assert.Equal(Path.Combine(TestAssets.Folder, "video", "splash.webp"), player.Url);
    }
}
