/*
 * Follows the ads controller from its creation through start-up to its public load, show and hide
 * calls. The first host step makes it the shared instance, moves it to the kept scene and adds a
 * viewer for each enabled ad kind. The consent platform answers next, then the service starts, and
 * only after that do requests reach the network. The tests stop at chosen points along this path,
 * so the lengths of their steps and runs are part of what they check.
 */
using Plumkit.Scripts;
using Quillby.Ads;
using Quillby.Engine;

namespace Quillby.Game.Tests.Ads;

public sealed class ControllerTests : AdsTest
{
    private const string InitLine = "Google Admob Initialization Complete. Status: HouseAdapter: Ready (house creatives shipped with the game)";

    [Fact]
    public void Start_up_registers_in_one_frame_and_no_request_reaches_the_network_before_the_service_is_started()
    {
        var ads = NewController(BannerAndInterstitial);
        Host.Step();
        Assert.Same(ads, AdsHandler.Instance);
        Assert.Same(Host.Scenes.Kept, ads.SceneObject.Scene);
        Assert.NotNull(ads.GetComponent<BannerAdViewer>());
        Assert.NotNull(ads.GetComponent<InterstitialAdViewer>());
        Assert.False(Layer.Consent.LastRequest!.TagForUnderAgeOfConsent);

        Host.Run(0.7); // the consent platform has answered; the service is still starting
        Assert.False(ads.IsInitialized);
        Assert.Empty(Record);

        Host.Run(5);
        Assert.True(ads.IsInitialized);
        // The banner comes first because the interstitial viewer waits 2 seconds before its first
        // load.
        Assert.Equal([AdKind.Banner, AdKind.Interstitial], Record.Select(r => r.Kind));
        Assert.All(Record, r => Assert.Equal(ChildDirectedTag.True, r.ChildDirected));
        Assert.Equal([AdService.TestBannerUnit, AdService.TestInterstitialUnit], Record.Select(r => r.UnitId));
        // No form was needed, so the service was started from both places, as written.
        Assert.Equal(2, Count(InitLine));
        Assert.Equal(2, Count("Adapter: HouseAdapter is initialized."));
    }

    [Fact]
    public void A_second_controller_in_a_later_scene_removes_itself_and_the_first_keeps_its_viewers()
    {
        // The second controller is created only when this scene loads, at a time when the first is
        // already running and showing its banner.
        Host.Scenes.Register("Next", () => NewController(a => a.hasBannerAds = true, "Second"));
        var first = NewController(BannerAndInterstitial);
        Host.Run(5);
        var banner = first.GetComponent<BannerAdViewer>();

        Host.Scenes.Load("Next");
        // Leaves a few frames for the second controller to find the existing instance and for its
        // object to leave the scene.
        Host.Step(3);
        Assert.Same(first, AdsHandler.Instance);
        Assert.True(first.IsPresent());
        Assert.Same(banner, BannerAdViewer.Instance);
        Assert.DoesNotContain(Host.Scenes.ActiveScene.Roots, r => r.Name == "Second");
        Assert.True(first.IsBannerAdShowing);
    }

    [Fact]
    public void Without_ad_kinds_only_consent_and_the_service_start_and_every_gated_operation_is_silent()
    {
        var ads = NewController();
        Host.Run(2);
        Assert.True(ads.IsInitialized);
        // Start-up writes lines of its own, so silence is measured from this count on.
        var before = Lines.Count();
        ads.LoadBannerAd();
        ads.ShowBannerAd();
        ads.HideBannerAd();
        ads.ShowInterstitialAd();
        Host.Run(5);
        Assert.Equal(before, Lines.Count());
        Assert.Null(ads.GetComponent<BannerAdViewer>());
        Assert.Empty(Record);
    }

    [Fact]
    public void Show_interstitial_before_the_start_up_routine_does_nothing_and_after_it_loads_at_once()
    {
        // No frame has run yet, so the first call finds no start-up done and leaves not even a log
        // line. After one step the same call starts a load at once, without the usual 2-second
        // wait.
        var ads = NewController(BannerAndInterstitial);
        ads.ShowInterstitialAd();
        Assert.DoesNotContain("Inside ShowInterstitialAd", Lines);

        Host.Step();
        ads.ShowInterstitialAd();
        Assert.Equal(["Inside ShowInterstitialAd", "Interstitial ad is not loaded yet. Loading Now!!", "Loading the interstitial ad."], Lines.TakeLast(3));
    }

    [Fact]
    public void When_not_child_directed_no_request_configuration_is_set_at_all()
    {
        NewController(a => { a.isChildDirected = false; a.hasBannerAds = true; });
        Host.Run(3);
        // The tag stays Unspecified, where a child-directed controller would have sent True with
        // the same request.
        Assert.Equal(ChildDirectedTag.Unspecified, Assert.Single(Record).ChildDirected);
    }

    [Fact]
    public void Regaining_focus_shows_the_banner_again_only_when_it_was_showing()
    {
        var ads = NewController(BannerAndInterstitial);
        Host.Run(3);
        var view = ads.GetComponent<BannerAdViewer>()!._bannerView!;
        Assert.True(view.IsVisible);

        // Hides the view behind the viewer's back, so the viewer still counts the banner as
        // showing and restores it when focus returns. HideBannerAd below changes that state too,
        // and then the banner stays hidden.
        view.Hide(); // the system hid the view while the game was away
        Host.SetFocus(false);
        Host.SetFocus(true);
        Assert.True(view.IsVisible);

        ads.HideBannerAd();
        Host.SetFocus(false);
        Host.SetFocus(true);
        Assert.False(view.IsVisible);
        Assert.False(ads.IsBannerAdShowing);
    }
}

