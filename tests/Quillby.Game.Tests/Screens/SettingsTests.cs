/*
 * Drives the settings screen and the more-apps handler through a GameWorld: a test opens a scene,
 * taps elements by name, steps the host, and reads the outcome from preferences, audio sources,
 * the saved file or the links in world.Opened. The two settings fixtures open the scene in their
 * constructor and dispose the world in TearDown, while the more-apps tests build a world inside
 * each test. Links behind the grown-ups' question are reached through world.OpenGrownUpsPage,
 * which must run before such a button is tapped. The feedback link is also checked without a
 * world, by parsing it back.
 */
using Quillby.Engine;

namespace Quillby.Game.Tests.Screens;

/// <summary>The settings screen: the music switch, and behind the grown-ups' question the volumes, the rest reminder, the shipped pages and the feedback mail.</summary>
public sealed class SettingsTests : GameTest
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so a preference or mute set in one
    /// test starts afresh in the next.
    /// </summary>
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

        // Each press records the stored text, the mute flag and the sprite together, so a press
        // that changed only some of them fails the comparison.
        var seen = new List<(string Stored, bool Muted, Sprite? Shown)>();
        for (var press = 0; press < 2; press++)
        {
            world.Tap("Sound");
            seen.Add((world.Host.Preferences.GetString(AudioHandler.SoundSwitchKey), music.Mute, picture.Sprite));
        }
        Assert.Equal([("OFF", true, settings.Sound_OFF), ("ON", false, settings.Sound_ON)], seen);
    }

    [Fact]
    public void Music_switched_off_before_shows_the_switch_off_when_the_screen_opens_again()
    {
        world.Tap("Sound");
        world.Open(HomeScene.Name);
        world.Open(SettingsScene.Name);
        // Looked up only after the scene is opened again, so the assertion reads the reopened
        // screen and not the one that was tapped.
        var settings = world.Find<SettingScreen>();
        Assert.Same(settings.Sound_OFF, settings.Sound_Btn!.GetComponent<Image>()!.Sprite);
    }

    [Fact]
    public void The_sound_switch_mutes_only_the_music_in_the_paint_scene()
    {
        world.Tap("Sound");
        world.Open(PaintScene.Name);
        var music = AudioHandler.Instance!.GetAudioSource()!;
        // Gathers the audio sources of all loaded scenes, inactive objects included, and leaves
        // out the music, which is the one source expected to be mute.
        var others = world.Host.Scenes.Loaded.SelectMany(s => s.Roots).SelectMany(r => r.GetComponentsInChildren<AudioSource>(includeInactive: true))
            .Where(s => s != music).ToList();
        Assert.True(music.Mute);
        // Muting must leave the volume alone: the music still has the paint scene's level while it
        // is silent.
        Assert.Equal(DragObjects.PaintSceneMusicVolume, music.Volume);
        // Assert.All passes on an empty list, so this count keeps the check below from succeeding
        // because no sounds were found.
        Assert.True(others.Count >= 4, $"the paint scene's sounds: {others.Count}");
        world.Tap("Blue");
        world.Host.Step(2);
        Assert.All(others, s => Assert.False(s.Mute, $"{s.SceneObject.Name} is muted"));
        // An unmuted source could still be idle; this shows that tapping a colour really starts
        // its spoken name while the music is off.
        Assert.Contains(others, s => s.SceneObject.Name == "Colour names" && s.IsPlaying);
    }

    [Fact]
    public void The_feedback_mail_and_the_pages_open_as_written_from_the_grown_ups_page()
    {
        world.OpenGrownUpsPage();
        world.Tap("Feedback");
        world.Tap("PrivacyPolicy");
        world.Tap("Terms");
        // Called directly with a name that is none of the three links. If it opened anything, the
        // list below would have a fourth entry.
        world.Find<SettingScreen>().onButtonClick("Elsewhere");
        world.Host.Step(3);

        // Compared whole and in order, so the links must open in the order tapped. The version is
        // escaped too: a "+" in it would have to appear as %2B. The pages are expected as file
        // URIs inside this world's assets folder.
        Assert.Equal(
        [
            "mailto:" + GameSettings.DefaultSupportMail + "?subject=Feedback%20for%20Quillby%20App%20GP&body=Hello%2C%20Here%27s%20my%20feedback%20for%20Quillby%20App%20Version%20"
                + Uri.EscapeDataString(world.Host.App.Version) + "%20%3A%20",
            new Uri(Path.Combine(world.Assets, "legal", "privacy-policy.html")).AbsoluteUri,
            new Uri(Path.Combine(world.Assets, "legal", "terms-of-service.html")).AbsoluteUri,
        ], world.Opened);
        Assert.Equal(SettingsScene.Name, world.Scene);
    }

    /// <summary>The buttons a finger can press now, by name.</summary>
    private static List<string> Pressable()
    {
        // Collected anew on each call, because the set of items changes as the gate and the
        // grown-ups' page open and close.
        var items = new List<InterfaceItem>();
        InterfaceTree.Collect(items);
        // The pattern also drops graphics without a Button, since null does not match it. Names
        // are sorted, so expected lists must be written in sorted order, and two buttons of the
        // same name would appear twice.
        return [.. items.Where(i => i.Graphic.RaycastTarget && i.Graphic.GetComponent<Button>() is { Interactable: true }).Select(i => i.Graphic.Name).Order()];
    }

    [Fact]
    public void A_child_has_the_music_switch_and_the_door_and_reaches_the_grown_ups_page_only_past_the_right_answer()
    {
        Assert.Equal(["Back", SettingsScene.GrownUpsDoor, "Sound"], Pressable());

        world.Tap(SettingsScene.GrownUpsDoor);
        var gate = GrownUpsGate.Current;
        Assert.NotNull(gate);
        // A wrong answer is given first; after Back, the gate must be gone, the child's three
        // buttons unchanged and no link opened.
        SceneUi.GateKeys.Give(SceneUi.GateKeys.Wrong(gate), world.Tap);
        world.Tap("Back");
        world.Host.Step(3);
        Assert.Null(GrownUpsGate.Current);
        Assert.Equal(["Back", SettingsScene.GrownUpsDoor, "Sound"], Pressable());
        Assert.Empty(world.Opened);

        world.OpenGrownUpsPage();
        Assert.Contains("PrivacyPolicy", Pressable());
        // The child's switch must not stay pressable underneath the grown-ups' page.
        Assert.DoesNotContain("Sound", Pressable());
        // This button returns to the child's view inside the same scene, which is why the scene
        // name is checked again at the end.
        world.Tap("GrownUpsBack");
        Assert.Equal(["Back", SettingsScene.GrownUpsDoor, "Sound"], Pressable());
        Assert.Equal(SettingsScene.Name, world.Scene);
    }

    /// <summary>A press at a share of an element's width, from its left edge, on its middle line.</summary>
    private void TapAlong(string element, float share)
    {
        var items = new List<InterfaceItem>();
        InterfaceTree.Collect(items);
        // Takes the last collected item when several share the name.
        var r = items.FindLast(i => i.Graphic.Name == element).ScreenRect;
        // For a bar 400 wide starting at x = 100, a share of 0.25 presses at x = 200. A step
        // follows the press and another the release, so the host sees them as two separate states.
        world.Host.Pointer.Press(new System.Numerics.Vector2(r.X + share * r.Width, r.Center.Y));
        world.Host.Step();
        world.Host.Pointer.Release();
        world.Host.Step();
    }

    [Fact]
    public void The_volumes_and_the_break_reminder_are_set_on_the_grown_ups_page_kept_and_shown_again()
    {
        world.OpenGrownUpsPage();
        TapAlong("MusicBar", 0.25f);
        TapAlong("VoiceVolume", 0f); // beside the bar's left end, still on its band
        world.Tap("Break_30");
        world.Tap("GrownUpsBack");

        // The effects bar was not touched, so it must still be at its full 1; this catches a bar
        // that changes another group's volume.
        Assert.Equal((0.25f, 0f, 1f), (AudioGroup.VolumeOf(SoundVolumes.Music), AudioGroup.VolumeOf(SoundVolumes.Voice), AudioGroup.VolumeOf(SoundVolumes.Effects)));
        // Read from disk to prove the values were written, not just held in memory. Volumes are
        // stored as whole percentages, so 0.25 appears as 25.
        var saved = File.ReadAllText(world.Host.Options.PreferencesPath);
        Assert.Contains("\"MusicVolume\": 25", saved);
        Assert.Contains("\"VoiceVolume\": 0", saved);
        Assert.Contains("\"BreakMinutes\": 30", saved);

        world.Open(SettingsScene.Name);
        world.OpenGrownUpsPage();
        // ToDictionary throws on a repeated key, so each slider's object name must be unique in
        // the scene.
        var sliders = world.Host.Scenes.ActiveScene.Roots.SelectMany(r => r.GetComponentsInChildren<VolumeSlider>(includeInactive: true)).ToDictionary(v => v.SceneObject.Name, v => v.Value);
        // Compared to two decimals, which leaves room for small rounding in the slider's position.
        Assert.Equal(0.25f, sliders["MusicVolume"], 2);
        Assert.Equal(0f, sliders["VoiceVolume"], 2);
        Assert.Equal(1f, sliders["EffectsVolume"], 2);
        Assert.Equal(30, BreakReminder.Minutes);
    }

    [Fact]
    public void The_read_along_words_and_one_switch_play_are_set_on_the_grown_ups_page_and_kept()
    {
        world.OpenGrownUpsPage();
        world.Tap("Words_0");
        world.Tap("Switch_2");
        Assert.False(ReadAlong.IsOn(world.Host.Preferences));
        // The pace is 2 here but is saved as 2000 below, a thousand times as much; a change to
        // either scale must keep the two in step.
        Assert.Equal(2f, world.Host.Focus.ScanPace);
        var saved = File.ReadAllText(world.Host.Options.PreferencesPath);
        Assert.Contains($"\"{ReadAlong.PreferenceKey}\": 0", saved);
        Assert.Contains($"\"{SwitchScanning.PaceKey}\": 2000", saved);

        // The scanning ring has taken over; the switch chooses what it rests on, so turning it off is one more choice.
        SwitchScanning.Set(world.Host, null);
        world.Tap("Words_1");
        Assert.True(ReadAlong.IsOn(world.Host.Preferences));
        // Null means that scanning is off, as opposed to a pace of zero.
        Assert.Null(world.Host.Focus.ScanPace);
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
        // Splits before unescaping, as a parser does. If the "&" in "a&b=c" were left raw, the
        // body would end at "a" and a stray field "b" would appear.
        var fields = uri.Query.TrimStart('?').Split('&').Select(f => f.Split('=', 2)).ToDictionary(f => f[0], f => Uri.UnescapeDataString(f[1]));
        Assert.Equal([SettingScreen.FeedbackSubject, body], [fields["subject"], fields["body"]]);
        // Checks the original string because Uri escapes spaces in its parsed parts, which would
        // hide a raw one.
        Assert.DoesNotContain(' ', uri.OriginalString);
    }
}

/// <summary>A desktop with no browser or mail program: the grown-up who passed the question is told, not left waiting.</summary>
public sealed class SettingsWithoutOpenerTests : GameTest
{
    /// <summary>
    /// The opener throws on each call, so every link tapped in this fixture takes the failure path.
    /// </summary>
    private readonly GameWorld world = new(["kitten"], o => o with { UrlOpener = _ => throw new InvalidOperationException("no opener") });

    public SettingsWithoutOpenerTests() => world.Open(SettingsScene.Name);

    protected override void TearDown() => world.Dispose();

    [Theory]
    [InlineData("PrivacyPolicy", SettingScreen.NoBrowserMessage)]
    [InlineData("Terms", SettingScreen.NoBrowserMessage)]
    [InlineData("Feedback", SettingScreen.NoMailPrefix + GameSettings.DefaultSupportMail)]
    public void A_link_that_cannot_be_opened_says_so(string link, string message)
    {
        world.OpenGrownUpsPage();
        world.Tap(link);
        // With no notice showing, the left side is null and the assertion fails. The mail case
        // expects the support address in the message, so the grown-up can still write to it.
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
        // Fixes both the number of rows and their order, from MoreApps_1 to MoreApps_12.
        Assert.Equal(Enumerable.Range(1, 12).Select(i => $"MoreApps_{i}"), table.Select(r => r.Button));
        // OnMoreappsClick takes no argument and goes by the selected object's name, so the
        // selection has to be made before the call.
        new SceneObject("EventSystem").AddComponent<EventSystem>().SetSelected(new SceneObject(button));
        new SceneObject("MoreApps").AddComponent<Scrollable_Moreapps>(m => m.moreApps = table).OnMoreappsClick();

        Assert.Empty(world.Opened);
        // An empty link or an unknown button is an ordinary case and must not log a warning
        // either.
        Assert.Empty(world.Messages(LogLevel.Warning));
    }

    [Fact]
    public void A_row_with_a_game_opens_its_store_listing()
    {
        using var world = new GameWorld(["kitten"]);
        // The link contains "&" and an escaped "=", so the exact comparison shows it is handed on
        // neither decoded nor escaped again.
        const string listing = "https://store.example/details?id=game&referrer=utm_source%3Dquillby";
        new SceneObject("EventSystem").AddComponent<EventSystem>().SetSelected(new SceneObject("MoreApps_1"));
        new SceneObject("MoreApps").AddComponent<Scrollable_Moreapps>(m => m.moreApps = [new MoreAppsEntry { Button = "MoreApps_1", Link = listing }])
            .OnMoreappsClick();
        Assert.Equal([listing], world.Opened);
    }
}
