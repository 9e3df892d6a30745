using Quillby.Engine;

namespace Quillby.Game.Tests.Screens;

/// <summary>The settings screen: the sound switch, the shipped pages and the feedback mail.</summary>
public sealed class SettingsTests : GameTest
{
    private readonly GameWorld world = new(["kitten"]);

    public SettingsTests() => world.Open(SettingsScene.Name);

    protected override void TearDown() => world.Dispose();

    [Fact]
    public void The_sound_switch_starts_on_turns_the_music_off_and_back_on()
    {
        var settings = world.Find<SettingScreen>();
        var picture = settings.Sound_Btn!.GetComponent<Image>()!;
        var music = AudioHandler.Instance!.GetAudioSource()!;
        Assert.Same(settings.Sound_ON, picture.Sprite);
        Assert.False(music.Mute);

        var seen = new List<(string Stored, bool Muted, Sprite? Shown)>();
        for (var press = 0; press < 2; press++)
        {
            world.Tap("Sound");
            seen.Add((world.Host.Preferences.GetString(AudioHandler.SoundSwitchKey), music.Mute, picture.Sprite));
        }
        Assert.Equal([("OFF", true, settings.Sound_OFF), ("ON", false, settings.Sound_ON)], seen);
    }

    /// <summary>Taps a link and answers the grown-ups' question that stands before it.</summary>
    private void Pass(string link)
    {
        world.Tap(link);
        var gate = GrownUpsGate.Current ?? throw new InvalidOperationException($"no question before {link}");
        SceneUi.GateKeys.Give(gate.Answer, world.Tap);
    }

    [Fact]
    public void The_feedback_mail_and_the_pages_open_as_written_past_the_grown_ups_question()
    {
        Pass("Feedback");
        Pass("PrivacyPolicy");
        Pass("Terms");
        world.Find<SettingScreen>().onButtonClick("Elsewhere");
        world.Host.Step(3);

        Assert.Equal(
        [
            "mailto:" + GameSettings.DefaultSupportMail + "?subject=Feedback%20for%20Quillby%20App%20GP&body=Hello%2C%20Here%27s%20my%20feedback%20for%20Quillby%20App%20Version%20"
                + Uri.EscapeDataString(world.Host.App.Version) + "%20%3A%20",
            new Uri(Path.Combine(world.Assets, "legal", "privacy-policy.html")).AbsoluteUri,
            new Uri(Path.Combine(world.Assets, "legal", "terms-of-service.html")).AbsoluteUri,
        ], world.Opened);
        Assert.Equal(SettingsScene.Name, world.Scene);
    }

    [Theory]
    [InlineData("Feedback")]
    [InlineData("PrivacyPolicy")]
    [InlineData("Terms")]
    public void A_child_tapping_a_link_leaves_the_game_only_past_the_right_number(string link)
    {
        world.Tap(link);
        var gate = GrownUpsGate.Current;
        Assert.NotNull(gate);
        Assert.Empty(world.Opened);

        SceneUi.GateKeys.Give(SceneUi.GateKeys.Wrong(gate), world.Tap);
        world.Tap("Back");
        world.Host.Step(3);
        Assert.Null(GrownUpsGate.Current);
        Assert.Empty(world.Opened);

        world.Tap(link);
        world.Tap("Back");
        world.Host.Step(3);
        Assert.Null(GrownUpsGate.Current);
        Assert.Empty(world.Opened);
        Assert.Equal(SettingsScene.Name, world.Scene);
    }
}

/// <summary>The feedback link read back by a URI parser, as a mail program reads it.</summary>
public sealed class FeedbackLinkTests
{
    [Theory]
    [InlineData("Hello, Here's my feedback for Quillby App Version 1.4.0 : ")]
    [InlineData("a&b=c?d#e%f+g h/i\nnew line, ünïcödé")]
    public void The_subject_and_body_come_back_whole_from_the_parsed_link(string body)
    {
        var uri = new Uri(SettingScreen.FeedbackLink("support@quillby.example", body));
        Assert.Equal(("mailto", "support@quillby.example"), (uri.Scheme, uri.UserInfo + "@" + uri.Host));
        var fields = uri.Query.TrimStart('?').Split('&').Select(f => f.Split('=', 2)).ToDictionary(f => f[0], f => Uri.UnescapeDataString(f[1]));
        Assert.Equal([SettingScreen.FeedbackSubject, body], [fields["subject"], fields["body"]]);
        Assert.DoesNotContain(' ', uri.OriginalString);
    }
}

/// <summary>A desktop with no browser or mail program: the grown-up who passed the question is told, not left waiting.</summary>
public sealed class SettingsWithoutOpenerTests : GameTest
{
    private readonly GameWorld world = new(["kitten"], o => o with { UrlOpener = _ => throw new InvalidOperationException("no opener") });

    public SettingsWithoutOpenerTests() => world.Open(SettingsScene.Name);

    protected override void TearDown() => world.Dispose();

    [Theory]
    [InlineData("PrivacyPolicy", SettingScreen.NoBrowserMessage)]
    [InlineData("Terms", SettingScreen.NoBrowserMessage)]
    [InlineData("Feedback", SettingScreen.NoMailPrefix + GameSettings.DefaultSupportMail)]
    public void A_link_that_cannot_be_opened_says_so(string link, string message)
    {
        world.Tap(link);
        SceneUi.GateKeys.Give(GrownUpsGate.Current!.Answer, world.Tap);
        Assert.Equal(message, Notice.Current?.Message);
        Assert.Equal(SettingsScene.Name, world.Scene);
    }
}

/// <summary>The more-apps table, read from the shipped settings: twelve rows, no games yet, and an unknown button that does nothing.</summary>
public sealed class MoreAppsTests : GameTest
{
    [Theory]
    [InlineData("MoreApps_3")]   // a shipped row: no game, an empty link
    [InlineData("Somewhere")]    // not in the table
    public void A_more_apps_button_without_a_game_has_no_visible_effect(string button)
    {
        using var world = new GameWorld(["kitten"]);
        var table = GameSettings.Load(world.Assets).MoreApps;
        Assert.Equal(Enumerable.Range(1, 12).Select(i => $"MoreApps_{i}"), table.Select(r => r.Button));
        new SceneObject("EventSystem").AddComponent<EventSystem>().SetSelected(new SceneObject(button));
        new SceneObject("MoreApps").AddComponent<Scrollable_Moreapps>(m => m.moreApps = table).OnMoreappsClick();

        Assert.Empty(world.Opened);
        Assert.Empty(world.Messages(LogLevel.Warning));
    }

    [Fact]
    public void A_row_with_a_game_opens_its_store_listing()
    {
        using var world = new GameWorld(["kitten"]);
        const string listing = "https://store.example/details?id=game&referrer=utm_source%3Dquillby";
        new SceneObject("EventSystem").AddComponent<EventSystem>().SetSelected(new SceneObject("MoreApps_1"));
        new SceneObject("MoreApps").AddComponent<Scrollable_Moreapps>(m => m.moreApps = [new MoreAppsEntry { Button = "MoreApps_1", Link = listing }])
            .OnMoreappsClick();
        Assert.Equal([listing], world.Opened);
    }
}
