using System.Numerics;
using Plumkit.Scripts;
using Quillby.Ads;
using Quillby.Engine;

namespace Quillby.Game.Tests.Ads;

public sealed class ConsentTests() : AdsTest("""{ "consentRequired": true }""")
{
    [Fact]
    public void The_form_keeps_the_pointer_from_the_game_and_a_refusal_means_no_request_while_the_game_plays_on()
    {
        var clicks = 0;
        var canvas = SceneObject.WithRect("Game");
        canvas.AddComponent<Canvas>();
        new SceneObject("EventSystem").AddComponent<EventSystem>();
        var button = Surface.Widget("Play", canvas.Transform, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        button.AddComponent<Image>();
        button.AddComponent<Button>().OnClick.AddListener(() => clicks++);
        var ads = NewController(BannerAndInterstitial);
        Host.Run(1);
        Assert.True(LayerShows("Consent form"));

        Tap(new Vector2(20, 20)); // outside the form's answers, on the game's button
        Assert.Equal(0, clicks);
        TapCentreOf(LayerWidget("Deny"));
        Assert.False(LayerShows("Consent form"));
        Assert.Equal(ConsentState.Refused, Preferences.GetString(ConsentState.AnswerKey));

        ads.ShowInterstitialAd();
        Host.Run(60);
        Assert.False(ads.IsInitialized);
        Assert.Empty(Record);
        Assert.Contains("Interstitial ad failed to load an ad with error : Code: 0, Message: The ad service has not been started; no request was sent",
            LinesAt(LogLevel.Error));
        Tap(new Vector2(20, 20));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_player_who_allowed_ads_is_not_asked_again_and_the_reset_setting_asks_once_more()
    {
        NewController(BannerAndInterstitial);
        Host.Run(1);
        TapCentreOf(LayerWidget("Allow"));
        Host.Run(4);
        Assert.NotEmpty(Record);
        Assert.All(Record, r => Assert.Equal(ChildDirectedTag.True, r.ChildDirected));

        Relaunch();
        NewController(BannerAndInterstitial);
        Host.Run(1);
        Assert.Throws<InvalidOperationException>(() => LayerWidget("Consent form"));
        Host.Run(4);
        Assert.True(AdsHandler.Instance!.IsInitialized);

        WriteSettings("""{ "consentRequired": true, "resetConsent": true }""");
        Relaunch();
        NewController(BannerAndInterstitial);
        Host.Run(1);
        Assert.True(LayerShows("Consent form"));
    }

    [Fact]
    public void A_failed_consent_update_is_logged_and_leaves_every_viewer_waiting_with_no_request()
    {
        WriteSettings("""{ "networkOff": true }""");
        Relaunch();
        var ads = NewController(BannerAndInterstitial);
        Host.Step();
        var rewarded = new SceneObject("Rewarded").AddComponent<Plumkit.Modules.Ads.RewardedAdViewer>();
        Host.Run(120);

        Assert.Equal(["Error 2: The consent information could not be updated: the network cannot be reached"], LinesAt(LogLevel.Error));
        Assert.False(ads.IsInitialized);
        Assert.Null(ads.GetComponent<BannerAdViewer>()!._bannerView);
        Assert.False(rewarded.IsAdLoaded);
        Assert.Empty(Record);
        Assert.DoesNotContain(Lines, l => l.StartsWith("Loading", StringComparison.Ordinal));
    }

    /// <summary>The last line of the consent form on show: the question, with the earlier answer when there is one.</summary>
    private string Question => LayerWidget("Line 4").GetComponent<Text>()!.Content;

    [Fact]
    public void Taking_consent_back_in_the_privacy_options_takes_the_banner_away_and_sends_no_request_after_it()
    {
        var ads = NewController(BannerAndInterstitial);
        Host.Run(1);
        TapCentreOf(LayerWidget("Allow"));
        Host.Run(5); // banner and interstitial loaded
        Assert.NotNull(ads.BannerScreenRect);
        var before = Record.Count;

        ConsentPlatform.ShowPrivacyOptionsForm(_ => { });
        Host.Step();
        Assert.Equal("May Quillby show ads? You said yes before.", Question);
        TapCentreOf(LayerWidget("Deny"));
        Host.Step();
        Assert.Null(ads.BannerScreenRect);
        Assert.False(LayerShows("Banner"));

        ads.ShowInterstitialAd();
        ads.LoadBannerAd();
        Host.Run(30);
        Assert.Empty(Layer.Shows);
        Assert.Equal(before, Record.Count);
        Assert.Contains("Interstitial ad is not ready yet.", LinesAt(LogLevel.Warning));

        ConsentPlatform.ShowPrivacyOptionsForm(_ => { });
        Host.Step();
        Assert.Equal("May Quillby show ads? You said no before.", Question);
        TapCentreOf(LayerWidget("Allow"));
        ads.LoadBannerAd();
        Host.Run(5);
        Assert.NotNull(ads.BannerScreenRect);
        Assert.True(Record.Count > before);
    }
}
