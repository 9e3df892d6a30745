/*
 * Plays the game from the splash through two rounds of painting and then judges the ad layer's
 * record as a whole. Each scene change is awaited through the local Until, which notes when the ad
 * service was first seen started and whether a banner touched the splash. The closing checks
 * compare those notes with the requests and shows gathered over both rounds.
 */
using Plumkit.Scripts;
using Quillby.Ads;
using Quillby.Engine;
using Quillby.Game.Tests.Screens;

namespace Quillby.Game.Tests.Ads;

/// <summary>The whole game from launch, headless, as a child plays it twice over, with the ad network's record read at the end.</summary>
public sealed class WholeGameRunTests : GameTest
{
    private double? initialisedAt;
    private string? bannerInSplash;

    [Fact]
    public void From_the_splash_to_paint_and_home_twice_every_request_is_child_directed_none_comes_before_the_start_and_interstitials_keep_their_gap()
    {
        using var world = new GameWorld(["kitten"]);
        // Wraps a wait's condition so that the ad state is sampled at each poll, and returns the
        // condition's own result unchanged. Stretches driven by Host.Run are not sampled, so
        // initialisedAt is the first poll that saw the service started, never earlier than the
        // real start.
        bool Until(Func<bool> condition)
        {
            if (initialisedAt is null && AdsHandler.Instance?.IsInitialized == true) initialisedAt = Time.TimeSinceStart;
            // Nothing covers the splash: no banner asked for, none shown, while it plays.
            if (world.Scene == SplashScene.Name && bannerInSplash is null)
                if (AdsHandler.Instance?.BannerScreenRect is not null) bannerInSplash = $"shown at {Time.TimeSinceStart:0.0} s";
                else if (AdLayer.Current.Record.Any(r => r.Kind == AdKind.Banner)) bannerInSplash = $"requested at {Time.TimeSinceStart:0.0} s";
            return condition();
        }
        world.Host.Scenes.Load(SplashScene.Name);
        world.RunUntil(() => Until(() => world.Scene == HomeScene.Name), "the splash ends");
        Assert.Null(bannerInSplash);
        world.Host.Run(0.5);
        world.Tap();
        world.RunUntil(() => Until(() => world.Scene == SelectionScene.Name), "the home screen fades out");
        Assert.NotNull(AdsHandler.Instance!.BannerScreenRect); // the banner came with the first screen
        var layer = world.Find<AdLayer>();
        for (var round = 1; round <= 2; round++)
        {
            world.Host.Run(0.5);
            world.Tap("Picture_0");
            world.RunUntil(() => Until(() => world.Scene == PaintScene.Name), "the paint scene loads", seconds: 60);
            var end = world.Host.Clock.Time + 20;
            // Waits on the clock through Until, not Host.Run, so sampling goes on while the story
            // plays.
            world.RunUntil(() => Until(() => world.Host.Clock.Time >= end), "the story plays");
            world.Tap("Home");
            world.RunUntil(() => Until(() => world.Scene == SelectionScene.Name), "the overlay's home button");
            // Only the first return home brings an interstitial to close; the second falls inside
            // the gap and is refused.
            if (round == 1) world.CloseInterstitial();
        }

        var record = layer.Record;
        // Checked before the times are compared, because r.Time >= null is false and would wrongly
        // blame the requests.
        Assert.NotNull(initialisedAt);
        Assert.Contains(record, r => r.Kind == AdKind.Banner);
        Assert.Contains(record, r => r.Kind == AdKind.Interstitial);
        Assert.All(record, r => Assert.Equal(ChildDirectedTag.True, r.ChildDirected));
        Assert.All(record, r => Assert.True(r.Time >= initialisedAt, $"a {r.Kind} request at {r.Time} s came before the start at {initialisedAt} s"));
        var interstitials = layer.Shows.Where(s => s.Kind == AdKind.Interstitial).ToList();
        // Two returns home make one show here and one "NOT shown" warning below; a second show
        // would mean the gap was not kept.
        Assert.Single(interstitials);
        Assert.Single(world.Messages(LogLevel.Warning), l => l.StartsWith("Interstitial Ad is NOT shown", StringComparison.Ordinal));
        Assert.Empty(world.Messages(LogLevel.Error));
    }
}
