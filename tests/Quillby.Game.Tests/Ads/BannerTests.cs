/*
 * Drives the banner viewer through an ads controller on a headless host and checks what reaches
 * the network record, the log and the screen. The settings given to the base class make the first
 * load fail, so a test that needs a loaded banner either waits past the 10-second reload or writes
 * empty settings and relaunches. Each test creates its controller first and then advances time
 * with Host.Step or Host.Run. View has to be read again after a reload, because the reload builds
 * a new view and destroys the old one.
 */
using System.Numerics;
using Plumkit.Scripts;
using Quillby.Ads;
using Quillby.Engine;

namespace Quillby.Game.Tests.Ads;

public sealed class BannerTests() : AdsTest("""{ "failLoads": 1 }""")
{
    private AdsHandler NewBannerController(bool showAtStart) =>
        NewController(a => { a.hasBannerAds = true; a.ShowBannerAtStart = showAtStart; });

    /// <summary>
    /// Reads the viewer's current view, which is null after DestroyAd. The controller must already
    /// have its viewer, so the tests step the host before calling this.
    /// </summary>
    private static BannerView? View(AdsHandler ads) => ads.GetComponent<BannerAdViewer>()!._bannerView;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Every_load_follows_show_at_start_also_the_reload_10_seconds_after_an_error(bool showAtStart)
    {
        var ads = NewBannerController(showAtStart);
        Host.Run(2.5);
        // The flag follows the wish to show and not the load: it equals showAtStart although the
        // only load so far has failed.
        Assert.Equal(showAtStart, ads.IsBannerAdShowing);
        Assert.Contains("Banner view failed to load an ad with error : Code: 2, Message: Network error (a failure asked for by the ad settings)", LinesAt(LogLevel.Error));
        var failedView = View(ads);
        // The last call hides the banner, so with showAtStart true the reloaded view can be
        // visible only if the reload goes back to the start setting.
        ads.HideBannerAd(); ads.ShowBannerAd(); ads.HideBannerAd(); // the game hid it meanwhile

        Host.Run(10);
        Assert.Equal(2, Record.Count);
        // The failing load takes about 1 second to answer and the reload waits 10 more, which puts
        // about 11 seconds between the requests.
        Assert.InRange(Record[1].Time - Record[0].Time, 10.9, 11.2);
        Assert.NotSame(failedView, View(ads));
        Assert.True(failedView!.IsDestroyed);
        Host.Run(1.5);
        Assert.Equal(showAtStart, View(ads)!.IsVisible);
        Assert.Equal(showAtStart, ads.IsBannerAdShowing);
        Assert.StartsWith("Banner view loaded an ad with response : { Network: house, Unit: house-test/banner", Lines.Last(l => l.StartsWith("Banner view loaded", StringComparison.Ordinal)));
    }

    [Fact]
    public void Without_network_the_banner_is_rebuilt_every_30_seconds_until_the_network_returns()
    {
        // Replaces the failing first load, so that the missing network alone keeps the banner
        // away.
        WriteSettings("{}");
        Relaunch();
        var ads = NewBannerController(true);
        Host.Step();
        Host.App.InternetReachable = false;
        Host.Run(1.5);
        // Drops the start-up lines, so that the next 60 seconds hold exactly two cycles of 30.
        Host.Captured.Clear();
        Host.Run(60);
        string[] cycle = ["Destroying banner ad.", "Creating banner view", "No Internet Connection"];
        Assert.Equal([.. cycle, .. cycle], Lines);
        Assert.Empty(Record);

        Host.App.InternetReachable = true;
        // Up to 30 seconds pass before the next rebuild, and its load needs about 1 more to
        // answer.
        Host.Run(31);
        Assert.Single(Record);
        Assert.True(View(ads)!.IsVisible);
    }

    [Fact]
    public void A_second_destroy_and_reload_while_the_first_waits_for_the_service_leaves_one_cycle()
    {
        var ads = NewBannerController(true);
        Host.Step();
        var viewer = ads.GetComponent<BannerAdViewer>()!;
        viewer.DestroyAndReload();
        viewer.DestroyAndReload();
        Host.Run(3);
        // The first call stopped the start-up's own wait too, so one cycle in all.
        Assert.Equal(1, Count("Creating banner view"));
        Assert.Equal(1, Count("Loading banner ad."));
        Assert.Single(Record);
    }

    [Fact]
    public void After_destroy_show_does_nothing_while_showing_still_reports_the_last_visibility()
    {
        var ads = NewBannerController(true);
        Host.Run(15);
        var viewer = ads.GetComponent<BannerAdViewer>()!;
        viewer.DestroyAd();
        ads.ShowBannerAd();
        Assert.Null(View(ads));
        // The flag keeps its last value after the view is gone, so it is no proof that a banner
        // exists.
        Assert.True(ads.IsBannerAdShowing);
        Assert.Equal(Vector2.Zero, ads.BannerSize);
    }

    [Fact]
    public void A_press_on_the_banner_is_its_own_click_and_presses_elsewhere_reach_the_game()
    {
        var presses = new List<string>();
        var canvas = SceneObject.WithRect("Game");
        canvas.AddComponent<Canvas>();
        new SceneObject("EventSystem").AddComponent<EventSystem>();
        var button = Surface.Widget("Whole screen", canvas.Transform, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        button.AddComponent<Image>();
        button.AddComponent<Button>().OnClick.AddListener(() => presses.Add("game"));
        var ads = NewBannerController(true);
        Host.Run(15);
        var view = View(ads)!;
        Assert.Equal(new Vector2(320, 50) * 1.5f, ads.BannerSize); // 1080 pixels high: 1.5 pixels per unit
        // The banner is centred on a 1920-pixel width: 320 x 1.5 = 480 wide, so it starts at 960 -
        // 240 = 720 and fills the lowest 75 pixels.
        Assert.Equal(new Rect(960 - 240, 0, 480, 75), view.ScreenRect);

        Tap(view.ScreenRect.Center);
        Tap(new Vector2(960, 500));
        Assert.Equal(["game"], presses);
        Assert.Equal(1, Layer.Clicks);
        Assert.Contains("Banner view was clicked.", Lines);
    }
}
