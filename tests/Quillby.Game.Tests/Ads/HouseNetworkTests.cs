using Quillby.Ads;
using Quillby.Engine;

namespace Quillby.Game.Tests.Ads;

/// <summary>The stand-in network itself: its settings, its refusal before the service starts, and its one thread.</summary>
public sealed class HouseNetworkTests : AdsTest
{
    [Fact]
    public void A_callback_raised_off_the_main_thread_is_refused_loudly()
    {
        var layer = Layer;
        var ran = false;
        Exception? refused = null;
        var worker = new Thread(() =>
        {
            try { layer.Deliver(() => ran = true); }
            catch (InvalidOperationException e) { refused = e; }
        });
        worker.Start();
        worker.Join();
        Assert.NotNull(refused);
        Assert.False(ran);
    }

    [Fact]
    public void Requests_before_the_service_has_started_never_reach_the_network()
    {
        AdError? refused = null;
        InterstitialAd.Load(AdService.TestInterstitialUnit, new AdRequest(), (_, e) => refused = e);
        Host.Step();
        Assert.Equal(0, refused!.Code);
        Assert.Empty(Record);

        AdService.SetDeliverEventsOnMainThread(true);
        AdService.SetRequestConfiguration(new RequestConfiguration(ChildDirectedTag.True));
        AdService.Initialize(_ => { });
        Host.Run(1);
        InterstitialAd? loaded = null;
        InterstitialAd.Load(AdService.TestInterstitialUnit, new AdRequest(), (ad, _) => loaded = ad);
        Host.Run(1.2);
        Assert.True(loaded!.CanShowAd());
        Assert.Equal(new AdRequestRecord(Record[0].Time, AdKind.Interstitial, AdService.TestInterstitialUnit, ChildDirectedTag.True), Assert.Single(Record));
    }

    [Fact]
    public void Settings_come_from_the_file_then_the_variable_and_a_bad_value_is_named_and_ignored()
    {
        var folder = Path.Combine(Options.ConfigFolder, "other");
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, NetworkSettings.FileName), """{ "loadLatency": 0.25, "fillRate": 2, "failShows": 3 }""");
        var settings = NetworkSettings.Read(folder, "failShows=1, networkOff, speed=9", Host.Logger);
        Assert.Equal(new NetworkSettings { LoadLatency = 0.25f, FailShows = 1, NetworkOff = true }, settings);
        Assert.Equal(
        [
            $"Ad settings in {Path.Combine(folder, NetworkSettings.FileName)}: ignored \"fillRate\" = \"2\" (unknown setting or value out of range)",
            "Ad settings in QUILLBY_ADS: ignored \"speed\" = \"9\" (unknown setting or value out of range)",
        ], LinesAt(LogLevel.Warning));
    }

    [Fact]
    public void A_fill_rate_of_zero_answers_every_request_with_no_fill()
    {
        WriteSettings("""{ "fillRate": 0 }""");
        Relaunch();
        AdService.Initialize(_ => { });
        Host.Run(1);
        AdError? error = null;
        InterstitialAd.Load(AdService.TestInterstitialUnit, new AdRequest(), (_, e) => error = e);
        Host.Run(1.2);
        Assert.Equal(new AdError(3, "No fill"), error);
    }

    [Fact]
    public void A_missing_poster_is_named_once_and_its_banner_still_shows_marked_as_an_ad()
    {
        var bare = Path.Combine(Options.DataFolder, "bare-assets");
        Directory.CreateDirectory(bare);
        Host.Dispose();
        Host = new HeadlessHost(Options with { AssetsFolder = bare });
        AdService.Initialize(_ => { });
        Host.Run(1);
        var banner = new BannerView(AdService.TestBannerUnit, AdSize.Banner, AdPosition.Bottom);
        banner.LoadAd(new AdRequest());
        Host.Run(1.2);
        Assert.True(banner.IsVisible);
        Assert.Contains(LinesAt(LogLevel.Error), l => l.StartsWith("House ad poster missing: ", StringComparison.Ordinal) &&
                                                      l.Contains(Path.Combine(bare, "ads", "banner.svg"), StringComparison.Ordinal));
        Assert.Equal(3, LinesAt(LogLevel.Error).Count());
        Assert.True(LayerShows("Ad badge"));
    }
}
