/*
 * Follows interstitial ads through loading, showing, closing, failing and retrying, by way of the
 * controller and on simulated time. A first load goes out 2 seconds after the service starts, a
 * close leads to a reload 5 seconds later, and a failure to a retry whose delay grows with the
 * failures in a row. Most checks compare the times in Record with a moment noted in the test, so
 * the run lengths are chosen to end between two events. The last test calls the back-off
 * calculation directly.
 */
using System.Numerics;
using Plumkit.Scripts;
using Quillby.Ads;
using Quillby.Engine;

namespace Quillby.Game.Tests.Ads;

public sealed class InterstitialTests : AdsTest
{
    private const string GapWarning = "Interstitial Ad is NOT shown as time passed since last ad is only ";

    private AdsHandler StartedWithInterstitial()
    {
        var ads = NewController(a => a.hasInterstitialAds = true);
        Host.Run(5); // consent, service start, the 2-second delay and the 1-second load
        return ads;
    }

    /// <summary>
    /// Runs the full time until the close button appears and then presses it. The ad must already
    /// be on show, or there is no such button to find.
    /// </summary>
    private void CloseTheAd()
    {
        Host.Run(FullScreenAd.CloseAfter);
        TapCentreOf(LayerWidget("Close"));
    }

    [Fact]
    public void The_first_show_comes_at_once_a_second_within_the_gap_is_refused_and_a_close_reloads_5_seconds_on()
    {
        var ads = StartedWithInterstitial();
        Assert.Single(Record);
        ads.ShowInterstitialAd();
        var shownAt = Time.TimeSinceStart;
        Assert.Equal("Showing interstitial ad.", Lines.Last());
        Host.Step();
        Assert.True(LayerShows("Interstitial"));

        Assert.False(LayerShows("Close"));
        // Half a second before the button is due it must still be missing; CloseTheAd then waits
        // well past that moment.
        Host.Run(FullScreenAd.CloseAfter - 0.5);
        Assert.False(LayerShows("Close"));
        CloseTheAd();
        var closedAt = Time.TimeSinceStart;
        Assert.False(LayerShows("Interstitial"));
        // The first two lines differ only in "ad" and "Ad", and both are expected, in this order.
        Assert.Equal(["Interstitial ad full screen content closed.", "Interstitial Ad full screen content closed.", "Loading the interstitial ad."],
            Lines.TakeLast(3));

        Host.Run(8);
        Assert.Equal(2, Record.Count);
        Assert.InRange(Record[1].Time - closedAt, 4.9, 5.2);

        // Runs up to 30 seconds after the show and not after the close, since the gap between ads
        // is counted from the show.
        Host.Run(shownAt + 30 - Time.TimeSinceStart);
        // Remembers how many entries exist, so that only a warning raised by the next call is
        // looked at.
        var shown = Host.Captured.Entries.Count;
        ads.ShowInterstitialAd();
        var warning = Assert.Single(Host.Captured.Entries.Skip(shown), e => e.Level == LogLevel.Warning);
        Assert.StartsWith(GapWarning, warning.Message);
        Assert.EndsWith(" secs < 90 secs", warning.Message);
        var elapsed = float.Parse(warning.Message[GapWarning.Length..warning.Message.IndexOf(" secs", StringComparison.Ordinal)],
            System.Globalization.CultureInfo.InvariantCulture);
        Assert.InRange(elapsed, 29.9, 30.2);
        Host.Step();
        Assert.False(LayerShows("Interstitial"));

        // 30 + 60 seconds and the frame stepped above bring the time since the show past the gap
        // of 90, and the ad opens again.
        Host.Run(60);
        ads.ShowInterstitialAd();
        Assert.Equal("Showing interstitial ad.", Lines.Last());
    }

    [Fact]
    public void A_notice_raised_under_the_ad_is_shown_its_full_time_once_the_ad_is_closed()
    {
        var ads = StartedWithInterstitial();
        ads.ShowInterstitialAd();
        Host.Step();
        Notice.Show(PictureKeeper.CannotKeepMessage);
        // Longer than a notice normally stays. It is still there because its time does not run
        // down while the ad covers it.
        Host.Run(Notice.ShownFor + 2);
        Assert.True(Notice.Current.IsPresent());

        CloseTheAd();
        // Half a second short of the full time it is still on show, and half a second past it the
        // notice is gone. Time spent under the ad was therefore not counted.
        Host.Run(Notice.ShownFor - 0.5);
        Assert.True(Notice.Current.IsPresent());
        Host.Run(1);
        Assert.False(Notice.Current.IsPresent());
    }

    [Fact]
    public void While_the_ad_covers_the_window_the_game_gets_no_pointer_and_a_press_on_the_poster_is_a_click_not_followed()
    {
        var clicks = 0;
        var canvas = SceneObject.WithRect("Game");
        canvas.AddComponent<Canvas>();
        new SceneObject("EventSystem").AddComponent<EventSystem>();
        var button = Surface.Widget("Home", canvas.Transform, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        button.AddComponent<Image>();
        button.AddComponent<Button>().OnClick.AddListener(() => clicks++);
        var ads = StartedWithInterstitial();
        ads.ShowInterstitialAd();
        Host.Step();

        // The press is counted by the ad layer and does not reach the button, which fills the
        // whole window beneath.
        TapCentreOf(LayerWidget("Poster"));
        Assert.Equal(0, clicks);
        Assert.Equal(1, Layer.Clicks);
        Assert.Contains("Interstitial ad was clicked.", Lines);
        CloseTheAd();
        Tap(new Vector2(400, 400));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Asking_while_loading_warns_and_a_failure_to_open_counts_as_a_failure_retried_10_seconds_later()
    {
        WriteSettings("""{ "failShows": 1 }""");
        Relaunch();
        var ads = NewController(a => a.hasInterstitialAds = true);
        // Too short for consent, the start of the service and the 2-second delay, so no ad can be
        // ready yet.
        Host.Run(2);
        ads.ShowInterstitialAd();
        Assert.Equal("Interstitial ad is not ready yet.", Lines.Last());

        Host.Run(3);
        ads.ShowInterstitialAd();
        Host.Step();
        var error = "Interstitial ad failed to open full screen content with error : Code: 1, Message: The ad could not open (a failure asked for by the ad settings)";
        // The same failure is logged twice, so the count is part of the check.
        Assert.Equal(2, LinesAt(LogLevel.Error).Count(l => l == error));
        var failedAt = Time.TimeSinceStart;
        Host.Run(12);
        Assert.Equal(2, Record.Count);
        Assert.InRange(Record[1].Time - failedAt, 9.9, 10.2);
    }

    [Fact]
    public void The_first_load_waits_2_seconds_for_the_service_and_a_load_that_succeeds_starts_the_back_off_afresh()
    {
        // Seven failed loads grow the delay to 30 s; the eighth succeeds, and the show that then fails is retried after 10.
        WriteSettings("""{ "failLoads": 7, "failShows": 1, "loadLatency": 0 }""");
        Relaunch();
        var ads = NewController(a => a.hasInterstitialAds = true);
        while (!ads.IsInitialized) Host.Step();
        var startedAt = Time.TimeSinceStart;
        // Covers the 2-second delay but ends long before the first retry, 10 seconds after the
        // failure, so there is exactly one request.
        Host.Run(3);
        Assert.InRange(Assert.Single(Record).Time - startedAt, 1.9, 2.2);

        // The seven failures ask for 5 x 10 + 20 + 30 = 100 seconds of waiting, so the eighth load
        // has succeeded well within 200.
        Host.Run(200);
        Assert.Equal(8, Record.Count);
        Assert.Contains("Ad Failed Retry Delay is increased to 30 secs as ad has failed consequently 7 times", Lines);
        ads.ShowInterstitialAd();
        Host.Step();
        var failedAt = Time.TimeSinceStart;
        Host.Run(40);
        Assert.Equal(9, Record.Count);
        // Had the count of failures gone on from seven, the eighth would have waited 40 seconds.
        // About 10 shows that the successful load set it back.
        Assert.InRange(Record[8].Time - failedAt, 9.9, 10.2);
    }

    [Fact]
    public void Retries_stop_after_the_21st_failure_in_a_row_and_a_show_request_starts_one_more_load()
    {
        WriteSettings("""{ "failLoads": 100, "loadLatency": 0 }""");
        Relaunch();
        var ads = StartedWithInterstitial();
        // The twenty waits add up to 50 seconds for the first five and 1350 for the next fifteen,
        // 1400 in all. The rest of the time shows that no 22nd request follows.
        Host.Run(2000);
        Assert.Equal(21, Record.Count);
        // Between two requests: the delay asked for after each failure, and the one frame the answer takes.
        var gaps = Record.Zip(Record.Skip(1), (a, b) => Math.Round(b.Time - a.Time - 0.1)).ToList();
        // Five waits of 10 seconds, then 20, 30 and so on up to 160: twenty gaps between 21
        // requests.
        Assert.Equal([.. Enumerable.Repeat(10.0, 5), .. Enumerable.Range(1, 15).Select(k => 10.0 + 10 * k)], gaps);

        // A request from the game still loads after the retries have stopped. That load fails as
        // number 22, and the 600 seconds after it bring no further retry.
        ads.ShowInterstitialAd();
        Assert.Contains("Interstitial ad is not loaded yet. Loading Now!!", LinesAt(LogLevel.Warning));
        Host.Run(600);
        Assert.Equal(22, Record.Count);
        Assert.Equal("Ad has failed 22 times. Ad Failed Retry Delay is set to -999f so that it will never be called again",
            Lines.Last(l => l.StartsWith("Ad has failed", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Works out the expected delay and log lines for 1 to 25 failures in a row. Up to 5 the delay
    /// is 10 and nothing is logged; 6 gives (6 - 5) x 10 + 10 = 20, and 20 gives 160. From 21 on
    /// the delay is -999, but the line about the increase (170 for 21) still comes first, so those
    /// cases expect two lines.
    /// </summary>
    public static TheoryData<int, float, string[]> Backoff()
    {
        var data = new TheoryData<int, float, string[]>();
        for (var c = 1; c <= 25; c++)
        {
            var delay = c <= 5 ? 10f : (c - 5) * 10f + 10f;
            var lines = c <= 5 ? [] : new List<string> { $"Ad Failed Retry Delay is increased to {delay:0} secs as ad has failed consequently {c} times" };
            if (c > 20)
            {
                lines.Add($"Ad has failed {c} times. Ad Failed Retry Delay is set to -999f so that it will never be called again");
                delay = -999f;
            }
            data.Add(c, delay, [.. lines]);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Backoff))]
    public void The_back_off_keeps_10_seconds_for_five_failures_then_adds_10_each_and_stops_after_the_20th(int failures, float delay, string[] lines)
    {
        Assert.Equal(delay, FullScreenAdLogging.GetDelayForReloadingAfterFail(failures, 5, 10f, ""));
        Assert.Equal(lines, Lines);
        // Clears the first call's lines, so that the second check sees only those with the prefix.
        // The prefix must stand in front of each line and change nothing else.
        Host.Captured.Clear();
        FullScreenAdLogging.GetDelayForReloadingAfterFail(failures, 5, 10f, "Reward ");
        Assert.Equal(lines.Select(l => "Reward " + l), Lines);
    }
}
