/*
 * Drives UmpPrivacyButton on a headless host, checking when it hides, when it can be tapped, and
 * what an answered or failed form leaves behind. The constructor launches with consent required
 * and registers a "Settings" scene, so a test can either build the button at once in the current
 * scene or load it later in a new one. Answer gets past the grown-ups' question if one is up and
 * then taps a consent choice, and it serves both the form at launch and the form the button opens.
 * Tests that need no consent rewrite the settings and relaunch before they create the controller.
 */
using System.Numerics;
using Plumkit.Modules.Ump;
using Quillby.Ads;
using Quillby.Engine;

namespace Quillby.Game.Tests.Ads;

public sealed class PrivacyButtonTests : AdsTest
{
    public PrivacyButtonTests() : base("""{ "consentRequired": true }""") =>
        Host.Scenes.Register("Settings", () => BuildSettings());

    private static UmpPrivacyButton BuildSettings()
    {
        var canvas = SceneObject.WithRect("Canvas");
        canvas.AddComponent<Canvas>();
        new SceneObject("EventSystem").AddComponent<EventSystem>();
        // The corner at 100 plus half of the 120 size puts the centre at (160, 160), which is
        // where the first test taps; move or resize the widget and that tap must change too.
        var obj = Surface.Widget("Privacy", canvas.Transform, Vector2.Zero, Vector2.Zero, new Vector2(100, 100), new Vector2(120, 120), Vector2.Zero);
        obj.AddComponent<Image>();
        obj.AddComponent<Button>();
        return obj.AddComponent<UmpPrivacyButton>();
    }

    private void Answer(string choice)
    {
        // The question is answered only when it is up: on the settings screen it was already
        // passed to reach the page, so the form there opens without a second one.
        if (GrownUpsGate.Current.IsPresent()) AnswerGrownUpsQuestion();
        Assert.True(LayerShows("Consent form"));
        TapCentreOf(LayerWidget(choice));
    }

    [Fact]
    public void A_first_frame_before_the_consent_answer_hides_the_button_for_its_scene_and_a_later_scene_offers_it()
    {
        NewController(BannerAndInterstitial);
        var early = BuildSettings();
        // This second gives the button its first frame while the consent form is still unanswered.
        // It hides then, and the check after the answer shows that "Allow" does not bring it back
        // within the same scene.
        Host.Run(1);
        Answer("Allow");
        Assert.False(early.SceneObject.ActiveSelf);
        Assert.Equal(PrivacyOptionsRequirementStatus.Required, ConsentPlatform.PrivacyOptionsRequirementStatus);

        Host.Scenes.Load("Settings");
        Host.Step(2);
        var button = Host.Scenes.FindFirst<UmpPrivacyButton>()!;
        Assert.True(button.privacyButton!.Interactable);

        Tap(new Vector2(160, 160));
        Assert.Contains("Showing privacy options form using button.", Lines);
        button.privacyButton.Interactable = false; // the form's answer is what makes it so again
        Answer("Deny");
        Assert.Equal(ConsentState.Refused, Preferences.GetString(ConsentState.AnswerKey));
        Assert.True(button.SceneObject.ActiveSelf);
        Assert.True(button.privacyButton.Interactable);
    }

    [Fact]
    public void Where_no_consent_is_needed_the_button_stays_hidden()
    {
        // The settings are written before the relaunch so that the new launch reads them in place
        // of the constructor's.
        WriteSettings("{}");
        Relaunch();
        // Repeated here because the constructor's registration was made before the relaunch.
        Host.Scenes.Register("Settings", () => BuildSettings());
        NewController();
        Host.Run(2);
        Host.Scenes.Load("Settings");
        Host.Step(2);
        // The scene builder does add a button, so null means that the lookup passes over it once
        // it is hidden, not that the scene lacks one.
        Assert.Null(Host.Scenes.FindFirst<UmpPrivacyButton>());
        Assert.Equal(PrivacyOptionsRequirementStatus.NotRequired, ConsentPlatform.PrivacyOptionsRequirementStatus);
    }

    [Fact]
    public void A_form_that_cannot_open_is_logged_with_its_reason_and_leaves_the_consent_and_the_service_as_they_were()
    {
        WriteSettings("{}");
        Relaunch();
        var ads = NewController();
        Host.Run(2);
        var button = BuildSettings();
        Host.Step();
        Assert.False(button.SceneObject.ActiveSelf);
        // Counted before the form is tried and compared afterwards, so a second start of the ad
        // service would show whatever the first count was.
        var started = Lines.Count(l => l.StartsWith("Google Admob Initialization Complete", StringComparison.Ordinal));

        // Switched on by hand so that the later check for false proves the failed form switched it
        // off, rather than finding it as it was.
        button.privacyButton!.Interactable = true;
        button.privacyButton.OnClick.Invoke(); // as if it had been shown
        Host.Run(1);
        Assert.Contains("Error showing privacy options form with error: Privacy options are not required for this player", LinesAt(LogLevel.Error));
        Assert.False(button.privacyButton.Interactable);
        Assert.Equal("", Preferences.GetString(ConsentState.AnswerKey));
        Assert.Equal(started, Lines.Count(l => l.StartsWith("Google Admob Initialization Complete", StringComparison.Ordinal)));
        Assert.True(ads.IsInitialized);
    }

    [Fact]
    public void The_settings_screen_offers_the_button_on_the_grown_ups_page_past_the_grown_ups_question()
    {
        Host.Scenes.Register(new SettingsScene(TestAssets.Folder).Definition);
        NewController(BannerAndInterstitial);
        Host.Run(1);
        Answer("Allow");
        Host.Scenes.Load(SettingsScene.Name);
        Host.Run(1); // the screen has faded in
        // Searches the active scene's roots afresh at each call, so it follows page changes; First
        // throws when the name is missing, which fails the test at that point.
        SceneObject Named(string name) => Host.Scenes.ActiveScene.Roots.Select(r => SceneUi.GateKeys.Find(r.Transform, name)).First(o => o is not null)!;
        Assert.Null(Host.Scenes.FindFirst<UmpPrivacyButton>()); // not on the child's page

        TapCentreOf(Named(SettingsScene.GrownUpsDoor));
        var gate = GrownUpsGate.Current!;
        Assert.NotNull(gate);
        // A wrong answer followed by "Back" must close the question without opening the page, so
        // the button still cannot be found.
        SceneUi.GateKeys.Give(gate, SceneUi.GateKeys.Wrong(gate), TapCentreOf);
        TapCentreOf(SceneUi.GateKeys.Find(gate.SceneObject.Transform, "Back")!);
        Host.Step();
        Assert.Null(GrownUpsGate.Current);
        Assert.Null(Host.Scenes.FindFirst<UmpPrivacyButton>());

        TapCentreOf(Named(SettingsScene.GrownUpsDoor));
        gate = GrownUpsGate.Current!;
        SceneUi.GateKeys.Give(gate, gate.Answer, TapCentreOf);
        Host.Step();
        var button = Host.Scenes.FindFirst<UmpPrivacyButton>()!;
        Assert.Equal(SettingsScene.PrivacyOptions, button.SceneObject.Name);
        Assert.True(button.privacyButton!.Interactable);
        TapCentreOf(button.SceneObject);
        Assert.Null(GrownUpsGate.Current); // the page itself was the grown-ups' question
        // Single rather than Contains: one tap must open one form, and a click handler attached
        // twice would log the line twice.
        Assert.Single(Lines, l => l == "Showing privacy options form using button.");
        Answer("Deny");
        Assert.Equal(ConsentState.Refused, Preferences.GetString(ConsentState.AnswerKey));
    }
}
