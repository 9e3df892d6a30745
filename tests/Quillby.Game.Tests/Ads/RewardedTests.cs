/*
 * Follows RewardedAdViewer through loading, showing, rewarding, closing and retrying, using
 * simulated time and the captured log. Each test creates the controller first, then adds a viewer
 * and runs the host until an ad has loaded or failed. Record holds the load requests, which lets
 * the tests tell a reload or a retry from silence. The failing cases write "failLoads" to the
 * settings and relaunch before the controller is created.
 */
using Plumkit.Modules.Ads;
using Quillby.Ads;
using Quillby.Engine;

namespace Quillby.Game.Tests.Ads;

public sealed class RewardedTests : AdsTest
{
    /// <summary>
    /// Raised by each viewer's handler; xUnit makes a new instance for each test, so it starts at
    /// zero.
    /// </summary>
    private int rewards;

    private RewardedAdViewer StartedViewer()
    {
        NewController();
        var viewer = new SceneObject("Grown-ups' corner").AddComponent<RewardedAdViewer>();
        viewer.OnRewardEarned += () => rewards++;
        Host.Run(3);
        Assert.True(viewer.IsAdLoaded);
        return viewer;
    }

    [Fact]
    public void Show_is_true_only_when_the_ad_starts_and_the_reward_comes_only_after_5_seconds_of_watching()
    {
        NewController();
        var viewer = new SceneObject("Grown-ups' corner").AddComponent<RewardedAdViewer>();
        viewer.OnRewardEarned += () => rewards++;
        Host.Step();
        Assert.False(viewer.ShowRewardedAd());
        Assert.Equal("Rewarded ad is not loaded yet. Loading Now!!", LinesAt(LogLevel.Warning).Last());

        Host.Run(12); // asked before the service had started: refused, and retried 10 seconds later
        Assert.True(viewer.ShowRewardedAd());
        // With a reward after 5 seconds this stops at 4.5, where nothing is due yet; the next
        // second carries it to 5.5.
        Host.Run(RewardedAd.RewardAfter - 0.5);
        Assert.Equal(0, rewards);
        Host.Run(1);
        Assert.Equal(1, rewards);
        Assert.Contains("User has earned the reward. Reward type : star Reward amount : 1", Lines);
        Assert.False(viewer.ShowRewardedAd()); // still on screen: nothing more to show
    }

    [Fact]
    public void Closing_before_the_reward_earns_nothing_and_a_close_reloads_at_once()
    {
        var viewer = StartedViewer();
        Assert.True(viewer.ShowRewardedAd());
        Host.Run(FullScreenAd.CloseAfter);
        TapCentreOf(LayerWidget("Close"));
        var closedAt = Time.TimeSinceStart;
        // Runs a full reward period after the close, so a countdown left going by the closed ad
        // would have paid out by now.
        Host.Run(RewardedAd.RewardAfter);
        Assert.Equal(0, rewards);
        // The first two lines differ only in the case of "Ad" and both are expected. Take(3) also
        // requires the load line to follow them directly.
        Assert.Equal(["Rewarded ad full screen content closed.", "Rewarded Ad full screen content closed.", "Loading the rewarded ad."],
            Lines.SkipWhile(l => l != "Rewarded ad full screen content closed.").Take(3));
        Assert.Equal(2, Record.Count);
        // The second request must come within 0.15 seconds of the close, far too soon to be the
        // ten-second retry.
        Assert.InRange(Record[1].Time - closedAt, 0, 0.15);
    }

    [Fact]
    public void The_rewarded_viewer_names_itself_in_its_own_lines_and_its_back_off()
    {
        WriteSettings("""{ "failLoads": 6 }""");
        Relaunch();
        NewController();
        var viewer = new SceneObject("Grown-ups' corner").AddComponent<RewardedAdViewer>();
        // Five waits of ten seconds and one of twenty make 70, which leaves the rest of the 80 for
        // the loads themselves.
        Host.Run(80); // six failed loads, ten seconds apart, then one that brings an ad
        Assert.True(viewer.IsAdLoaded);
        Assert.Contains("Reward Ad Failed Retry Delay is increased to 20 secs as ad has failed consequently 6 times", Lines);
        Assert.Equal(6, Lines.Count(l => l.StartsWith("Rewarded ad failed to load an ad with error : ", StringComparison.Ordinal)));

        Assert.True(viewer.ShowRewardedAd());
        Host.Step();
        Assert.Contains("Rewarded ad full screen content opened.", Lines);
        Assert.DoesNotContain(Lines, l => l.StartsWith("Interstitial", StringComparison.Ordinal));
    }

    [Fact]
    public void A_failed_load_without_network_schedules_no_retry()
    {
        WriteSettings("""{ "failLoads": 1 }""");
        Relaunch();
        NewController();
        var viewer = new SceneObject("Grown-ups' corner").AddComponent<RewardedAdViewer>();
        Host.Run(1.2);
        Host.App.InternetReachable = false;
        // Thirty seconds span several retry delays, so a retry that asked for an ad would appear
        // as a second record.
        Host.Run(30);
        Assert.Single(Record);
        Assert.False(viewer.IsAdLoaded);
        Assert.Contains("No Internet Connection", LinesAt(LogLevel.Warning));
    }
}
