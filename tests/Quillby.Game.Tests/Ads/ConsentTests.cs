/*
 * Checks how the player's consent decides whether ads are requested at all, under settings that
 * make consent required. The usual path is to create a controller, run one second so that the
 * consent update answers, get past the grown-ups question and tap Allow or Deny on the form. The
 * service starts and Record fills after Allow; a refusal leaves both untouched. The answer is kept
 * in Preferences and outlives Relaunch, and a test that writes new settings relaunches before it
 * creates its controller.
 */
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
        AnswerGrownUpsQuestion();
        Assert.True(LayerShows("Consent form"));

        Tap(new Vector2(20, 20)); // outside the form's answers, on the game's button
        Assert.Equal(0, clicks);
        TapCentreOf(LayerWidget("Deny"));
        Assert.False(LayerShows("Consent form"));
        Assert.Equal(ConsentState.Refused, Preferences.GetString(ConsentState.AnswerKey));

        // The show request turns into a load, which is refused with code 0 because the service was
        // never started. The minute that follows leaves time for any retry to show up in Record.
        ads.ShowInterstitialAd();
        Host.Run(60);
        Assert.False(ads.IsInitialized);
        Assert.Empty(Record);
        Assert.Contains("Interstitial ad failed to load an ad with error : Code: 0, Message: The ad service has not been started; no request was sent",
            LinesAt(LogLevel.Error));
        // The same spot that the form covered before now reaches the button, so the count goes
        // from 0 to 1.
        Tap(new Vector2(20, 20));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_player_who_allowed_ads_is_not_asked_again_and_the_reset_setting_asks_once_more()
    {
        NewController(BannerAndInterstitial);
        Host.Run(1);
        AnswerGrownUpsQuestion();
        TapCentreOf(LayerWidget("Allow"));
        Host.Run(4);
        Assert.NotEmpty(Record);
        Assert.All(Record, r => Assert.Equal(ChildDirectedTag.True, r.ChildDirected));

        Relaunch();
        NewController(BannerAndInterstitial);
        Host.Run(1);
        // The throw is the proof here: LayerWidget finds no form to return. The grown-ups question
        // is absent too, as it only guards the form.
        Assert.Throws<InvalidOperationException>(() => LayerWidget("Consent form"));
        Assert.Null(GrownUpsGate.Current);
        Host.Run(4);
        Assert.True(AdsHandler.Instance!.IsInitialized);

        // With resetConsent the stored Allow no longer counts, so the question and the form both
        // come back.
        WriteSettings("""{ "consentRequired": true, "resetConsent": true }""");
        Relaunch();
        NewController(BannerAndInterstitial);
        Host.Run(1);
        AnswerGrownUpsQuestion();
        Assert.True(LayerShows("Consent form"));
    }

    [Fact]
    public void A_failed_consent_update_is_logged_and_leaves_every_viewer_waiting_with_no_request()
    {
        // These settings replace the earlier ones as a whole, consentRequired included, so the
        // failure comes from the update itself and not from an unanswered form.
        WriteSettings("""{ "networkOff": true }""");
        Relaunch();
        var ads = NewController(BannerAndInterstitial);
        Host.Step();
        // Sits on its own object, outside the controller, to show that such a viewer waits for the
        // service as well.
        var rewarded = new SceneObject("Rewarded").AddComponent<Plumkit.Modules.Ads.RewardedAdViewer>();
        // Far longer than the 10-second and 30-second waits of the viewers, so a repeated attempt
        // would show up as a second error or a request.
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
        AnswerGrownUpsQuestion();
        TapCentreOf(LayerWidget("Allow"));
        Host.Run(5); // banner and interstitial loaded
        Assert.NotNull(ads.BannerScreenRect);
        // Record keeps the requests made before the refusal, so the later checks compare with this
        // count and do not expect an empty record.
        var before = Record.Count;

        // The callback does nothing, so the banner's removal cannot depend on the caller passing
        // the change on.
        ConsentPlatform.ShowPrivacyOptionsForm(_ => { });
        Host.Step();
        Assert.Equal("May Quillby show ads? You said yes before.", Question);
        TapCentreOf(LayerWidget("Deny"));
        Host.Step();
        Assert.Null(ads.BannerScreenRect);
        Assert.False(LayerShows("Banner"));

        // Tries both ways to an ad after the refusal. The interstitial had been loaded before it,
        // yet it must not be shown either: the viewer reports it as not ready.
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
        // The service is already running from the first Allow, so a renewed yes and this call are
        // enough to bring the banner back.
        ads.LoadBannerAd();
        Host.Run(5);
        Assert.NotNull(ads.BannerScreenRect);
        Assert.True(Record.Count > before);
    }

    [Fact]
    public void The_form_waits_after_the_splash_behind_the_grown_ups_question_and_a_child_who_cannot_answer_plays_on_without_ads()
    {
        AdsHandler? ads = null;
        // The splash scene creates the controller and the home scene does not, so the controller
        // has to live through the scene change for the form to appear there.
        Host.Scenes.Register(SplashScene.Name, () => ads = NewController(BannerAndInterstitial));
        Host.Scenes.Register(HomeScene.Name, () => new SceneObject("EventSystem").AddComponent<EventSystem>());
        Host.Scenes.Load(SplashScene.Name);
        Host.Run(3); // the consent update has answered during the splash
        Assert.True(ConsentPlatform.IsConsentFormRequired());
        // The form is already known to be required, but neither it nor the question in front of it
        // may open while the splash is on.
        Assert.Null(GrownUpsGate.Current);
        Assert.False(LayerShows("Consent form"));

        Host.Scenes.Load(HomeScene.Name);
        Host.Step(2);
        var gate = GrownUpsGate.Current;
        Assert.NotNull(gate);
        Assert.False(LayerShows("Consent form"));
        // Answer + 1 is wrong whatever the question is, and Back then leaves the gate without a
        // right answer.
        SceneUi.GateKeys.Give(gate, gate.Answer + 1, TapCentreOf); // a child's guess
        TapCentreOf(SceneUi.GateKeys.Find(gate.SceneObject.Transform, "Back")!);
        Host.Run(60);
        Assert.False(LayerShows("Consent form"));
        Assert.False(ads!.IsInitialized);
        Assert.Empty(Record);
        // Backing out is not a refusal: no answer is stored, and so the next launch can ask again.
        Assert.False(Preferences.HasKey(ConsentState.AnswerKey));

        // The form is offered again from the ad choices, and a grown-up's yes starts the ads at once.
        ConsentPlatform.ShowPrivacyOptionsForm(_ => ads.OnConsentChanged());
        // Opened this way, the form comes up without the grown-ups question. The tap on Allow
        // leads to the callback, where OnConsentChanged lets the running controller start the
        // service.
        Host.Step();
        TapCentreOf(LayerWidget("Allow"));
        Host.Run(5);
        Assert.True(ads.IsInitialized);
        Assert.NotEmpty(Record);

        // A child who could not answer at one launch sees the question again at the next.
        Preferences.DeleteKey(ConsentState.AnswerKey);
        Relaunch();
        // The relaunch brings a new host, so the home scene has to be registered again before it
        // can be loaded.
        Host.Scenes.Register(HomeScene.Name, () => new SceneObject("EventSystem").AddComponent<EventSystem>());
        Host.Scenes.Load(HomeScene.Name);
        NewController(BannerAndInterstitial);
        Host.Run(1);
        AnswerGrownUpsQuestion();
        Assert.True(LayerShows("Consent form"));
        Assert.Empty(Record);
    }

    [Fact]
    public void The_form_offers_its_two_answers_alike_in_size_colour_and_words_yes_first()
    {
        NewController(BannerAndInterstitial);
        Host.Run(1);
        AnswerGrownUpsQuestion();
        var (allow, deny) = (LayerWidget("Allow"), LayerWidget("Deny"));
        Rect Box(SceneObject o) => Surface.ScreenRect(o);
        // The caption is read from the answer's first child, so a change in the order of the
        // button's children breaks this test.
        Text Caption(SceneObject o) => o.Transform.Children[0].SceneObject.GetComponent<Text>()!;
        Assert.Equal((Box(allow).Width, Box(allow).Height), (Box(deny).Width, Box(deny).Height));
        Assert.Equal(Box(allow).Y, Box(deny).Y);
        // A strict comparison of Allow's right edge with Deny's left edge: the two may neither
        // overlap nor touch, and Allow comes first.
        Assert.True(Box(allow).XMax < Box(deny).X);
        Assert.Equal(allow.GetComponent<Image>()!.Color, deny.GetComponent<Image>()!.Color);
        Assert.Equal((Caption(allow).FontSize, Caption(allow).Color), (Caption(deny).FontSize, Caption(deny).Color));
    }
}
