/*
 * Tests the house ad network below the level of the ads controller, by calling AdService,
 * InterstitialAd, BannerView, NetworkSettings and HouseCreatives directly. Requests count only
 * after AdService.Initialize and a short run, so most tests start the service themselves and then
 * run a little over the 1-second load. Settings are tested both through NetworkSettings.Read and
 * through a relaunch that applies them. A separate class at the end reads the words in the poster
 * drawings without any host.
 */
using Quillby.Ads;
using Quillby.Engine;

namespace Quillby.Game.Tests.Ads;

/// <summary>The stand-in network itself: its settings, its refusal before the service starts, and its one thread.</summary>
public sealed class HouseNetworkTests : AdsTest
{
    [Fact]
    public void A_callback_raised_off_the_main_thread_is_refused_loudly()
    {
        // Fetched here on the main thread, so that the worker's only contact with the network is
        // the Deliver call itself.
        var layer = Layer;
        var ran = false;
        Exception? refused = null;
        var worker = new Thread(() =>
        {
            // The exception is caught on the worker, because one that escaped a thread would end
            // the whole test process. It is kept and checked after the join.
            try { layer.Deliver(() => ran = true); }
            catch (InvalidOperationException e) { refused = e; }
        });
        worker.Start();
        // Waiting for the worker makes both captured variables final before they are read.
        worker.Join();
        Assert.NotNull(refused);
        Assert.False(ran);
    }

    [Fact]
    public void Requests_before_the_service_has_started_never_reach_the_network()
    {
        AdError? refused = null;
        InterstitialAd.Load(AdService.TestInterstitialUnit, new AdRequest(), (_, e) => refused = e);
        // The refusal arrives through the callback and needs only one frame, not the latency of a
        // real load.
        Host.Step();
        Assert.Equal(0, refused!.Code);
        Assert.Empty(Record);

        AdService.SetDeliverEventsOnMainThread(true);
        AdService.SetRequestConfiguration(new RequestConfiguration(ChildDirectedTag.True));
        // The request configuration is set before the start; the tag given there is the one found
        // on the record below.
        AdService.Initialize(_ => { });
        Host.Run(1);
        InterstitialAd? loaded = null;
        InterstitialAd.Load(AdService.TestInterstitialUnit, new AdRequest(), (ad, _) => loaded = ad);
        // The load takes about 1 second by default, so 1.2 leaves a few frames to spare.
        Host.Run(1.2);
        Assert.True(loaded!.CanShowAd());
        // The time is copied from the record itself, so the comparison fixes the kind, the unit
        // and the tag but not the moment of the request.
        Assert.Equal(new AdRequestRecord(Record[0].Time, AdKind.Interstitial, AdService.TestInterstitialUnit, ChildDirectedTag.True), Assert.Single(Record));
    }

    [Fact]
    public void Settings_come_from_the_file_then_the_variable_and_a_bad_value_is_named_and_ignored()
    {
        var folder = Path.Combine(Options.ConfigFolder, "other");
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, NetworkSettings.FileName), """{ "loadLatency": 0.25, "fillRate": 2, "failShows": 3 }""");
        // The file sets failShows to 3 and the variable then overrides it with 1, while
        // loadLatency 0.25 stays from the file. A bare name such as networkOff counts as true. The
        // fill rate of 2 and the unknown "speed" each cost one warning and change nothing.
        var settings = NetworkSettings.Read(folder, "failShows=1, networkOff, speed=9", Host.Logger);
        Assert.Equal(new NetworkSettings { LoadLatency = 0.25f, FailShows = 1, NetworkOff = true }, settings);
        Assert.Equal(
        [
            $"Ad settings in {Path.Combine(folder, NetworkSettings.FileName)}: ignored \"fillRate\" = \"2\" (unknown setting or value out of range)",
            "Ad settings in QUILLBY_ADS: ignored \"speed\" = \"9\" (unknown setting or value out of range)",
        ], LinesAt(LogLevel.Warning));
    }

    [Fact]
    public void A_flood_of_unknown_settings_costs_the_log_two_short_lines()
    {
        var folder = Directory.CreateDirectory(Path.Combine(Options.ConfigFolder, "flood")).FullName;
        // Makes 300 unknown settings with values of 100 characters. The log names the first, cut
        // to 40 characters, and sums up the other 299 in one line.
        var keys = string.Join(", ", Enumerable.Range(0, 300).Select(i => $"\"key{i}\": \"{new string('v', 100)}\""));
        // The valid setting stands last, to show that reading goes on after the flood.
        File.WriteAllText(Path.Combine(folder, NetworkSettings.FileName), $$"""{ {{keys}}, "failShows": 2 }""");

        Assert.Equal(new NetworkSettings { FailShows = 2 }, NetworkSettings.Read(folder, null, Host.Logger));
        Assert.Equal(
        [
            $"Ad settings in {Path.Combine(folder, NetworkSettings.FileName)}: ignored \"key0\" = \"{new string('v', 40)}…\" (unknown setting or value out of range)",
            $"Ad settings in {Path.Combine(folder, NetworkSettings.FileName)}: and 299 more",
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
        // The request itself is accepted, as the service is running; it comes back as error 3
        // after the usual latency, unlike the code 0 given before the start.
        InterstitialAd.Load(AdService.TestInterstitialUnit, new AdRequest(), (_, e) => error = e);
        Host.Run(1.2);
        Assert.Equal(new AdError(3, "No fill"), error);
    }

    [Fact]
    public void A_missing_poster_is_named_once_and_its_banner_still_shows_marked_as_an_ad()
    {
        // An empty assets folder, so that no poster file at all can be found.
        var bare = Path.Combine(Options.DataFolder, "bare-assets");
        Directory.CreateDirectory(bare);
        Assert.True(BannerOnRelaunch(bare).IsVisible);
        Assert.Contains(LinesAt(LogLevel.Error), l => l.StartsWith("House ad poster missing: ", StringComparison.Ordinal) &&
                                                      l.Contains(Path.Combine(bare, "ads", "banner.svg"), StringComparison.Ordinal));
        Assert.Equal(3, LinesAt(LogLevel.Error).Count());
        // The badge takes over the marking that the poster's own drawing would have carried; with
        // real posters, as in the next test, it is absent.
        Assert.True(LayerShows("Ad badge"));
    }

    [Fact]
    public void Posters_drawn_ahead_are_what_the_next_network_shows_and_none_are_drawn_ahead_while_one_runs()
    {
        var assets = Path.Combine(Options.DataFolder, "copied-assets");
        var ads = Path.Combine(assets, "ads");
        void CopyPosters()
        {
            Directory.CreateDirectory(ads);
            foreach (var file in Directory.GetFiles(Path.Combine(TestAssets.Folder, "ads"))) File.Copy(file, Path.Combine(ads, Path.GetFileName(file)), overwrite: true);
        }
        CopyPosters();
        // Runs before any network has been started in this test, which is the only time drawing
        // ahead has an effect. It yields three posters, one for each ad kind.
        HouseCreatives.Preload(Host.Assets, ads, RasterCache.None);
        Assert.Equal(3, HouseCreatives.PreloadedPosters(Host.Assets, ads).Length);
        // Gone from the disk, so the network that starts now can only show what was drawn ahead.
        foreach (var file in Directory.GetFiles(ads)) File.Delete(file);
        Assert.True(BannerOnRelaunch(assets).IsVisible);
        Assert.False(LayerShows("Ad badge"));
        Assert.Empty(LinesAt(LogLevel.Error));
        // Nothing is left waiting once the network has started. The second Preload below finds all
        // the files back in place and still yields nothing, because that network is running.
        Assert.Empty(HouseCreatives.PreloadedPosters(Host.Assets, ads));

        CopyPosters();
        HouseCreatives.Preload(Host.Assets, ads, RasterCache.None);
        Assert.Empty(HouseCreatives.PreloadedPosters(Host.Assets, ads));
    }

    /// <summary>A launch with another assets folder, its network started and a banner loaded.</summary>
    private BannerView BannerOnRelaunch(string assets)
    {
        // The old host goes first, then the new one takes over the same options except for the
        // assets folder. Callers that draw posters ahead must do so before this call.
        Host.Dispose();
        Host = new HeadlessHost(Options with { AssetsFolder = assets });
        AdService.Initialize(_ => { });
        Host.Run(1);
        var banner = new BannerView(AdService.TestBannerUnit, AdSize.Banner, AdPosition.Bottom);
        banner.LoadAd(new AdRequest());
        Host.Run(1.2);
        return banner;
    }
}

/// <summary>What the house posters say: each is marked as an ad, and none promises what the game does not keep.</summary>
public sealed class HouseCreativeWordsTests
{
    [Theory]
    [InlineData(AdKind.Banner)]
    [InlineData(AdKind.Interstitial)]
    [InlineData(AdKind.Rewarded)]
    public void Each_poster_says_Ad_and_makes_no_promise_of_new_things(AdKind kind)
    {
        var svg = System.Xml.Linq.XDocument.Load(Path.Combine(TestAssets.Folder, "ads", HouseCreatives.FileFor(kind)));
        var words = svg.Descendants().Where(e => e.Name.LocalName == "text").Select(e => e.Value.Trim()).ToList();
        // One text element must consist of "Ad" alone once trimmed; the word inside a longer
        // sentence would not do.
        Assert.Contains("Ad", words);
        // The pattern ignores case and matches whole words: "New" fails the test, "renew" does
        // not.
        Assert.DoesNotMatch(@"(?i)\bevery (day|week|month)\b|\bnew\b|\bfree\b|\bmore pictures\b", string.Join(" ", words));
    }
}
