using System.Globalization;
using System.Numerics;
using Quillby.Engine;

/// <summary>
/// The scene "SettingsScreen". The child's page has back at the top left, the big music switch and the door to the
/// grown-ups' page. That page, opened only past the grown-ups' question, has the three volumes, the break reminder,
/// the read-along words, one-switch play, the ad choices (shown only where the consent platform asks for them) and the links that leave the game: the
/// privacy policy, the terms and a note to us. Wide, it is two columns; upright, one.
/// </summary>
public sealed class SettingsScene(string assetsFolder)
{
    public const string Name = "SettingsScreen";
    public const string GrownUpsDoor = "GrownUpsDoor";
    public const string GrownUpsPage = "GrownUpsPage";
    public const string ChildPage = "ChildPage";

    /// <summary>The empty place where the privacy-options button goes.</summary>
    public const string PrivacyOptionsSlot = "PrivacyOptionsSlot";
    public const string PrivacyOptions = "PrivacyOptions";

    /// <summary>Narrower than this (interface units), the grown-ups' page is one column.</summary>
    private const float Upright = 1100;
    private const float ColumnWidth = 560;
    private const float RowStep = 130;
    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    private static readonly Vector2 LinkSize = new(480, 130);

    public SceneDefinition Definition => new(Name, Build) { Needs = assets => MenuKit.Needs(assets, assetsFolder, Art) };

    private static readonly (string, int, int)[] Art =
        [("prev.svg", 256, 256), ("sound-on.svg", 256, 256), ("sound-off.svg", 256, 256), ("panel.svg", 256, 256), ("number.svg", 128, 128)];

    private void Build()
    {
        var kit = new MenuKit(assetsFolder, Color.FromHex("#EEF7EA"));
        var safe = kit.Safe.Transform;
        var child = Page(ChildPage, safe);
        var grown = Page(GrownUpsPage, safe);

        var title = MenuKit.Label(child, "Settings", 110, new Vector2(0, -MenuKit.BannerBand - 70), new Vector2(480, 140), new Vector2(0.5f, 1));
        var back = kit.PictureButton("Back", child, "prev.svg", new Vector2(0, 1), new Vector2(130, -130));
        MenuKit.KeepClearOfBanner(title.SceneObject, back.SceneObject);

        var soundOn = kit.Art("sound-on.svg", 256, 256);
        var soundOff = kit.Art("sound-off.svg", 256, 256);
        var sound = MenuKit.Element("Sound", child, Centre, new Vector2(-300, 0), new Vector2(300, 300));
        sound.AddComponent<Image>(i => i.Sprite = soundOn);
        var soundButton = sound.AddComponent<Button>();
        sound.AddComponent<RoundControl>();
        var music = MenuKit.Label(child, "Music", 64, new Vector2(-300, -210), new Vector2(300, 100), Centre);
        var door = kit.WordButton(GrownUpsDoor, child, "For grown-ups", Centre, new Vector2(330, 0), new Vector2(520, 150));
        kit.Layout.Add(sound, new Vector2(0, 100));
        kit.Layout.Add(music.SceneObject, new Vector2(0, -110));
        kit.Layout.Add(door.SceneObject, new Vector2(0, -300));

        var settings = GameSettings.Load(assetsFolder);
        var screen = kit.Screen<SettingScreen>(kit.Canvas, s =>
        {
            s.Sound_Btn = sound;
            s.Sound_ON = soundOn;
            s.Sound_OFF = soundOff;
            s.settings = settings;
        });
        back.OnClick.AddListener(() => screen.onButtonClick("Back"));
        back.SceneObject.AddComponent<BackAction>();
        soundButton.OnClick.AddListener(screen.SoundSwitch);

        BuildGrownUpsPage(kit, grown, child, screen);
        grown.SceneObject.SetActive(false);
        door.OnClick.AddListener(() => GrownUpsGate.Open(() => ShowPage(child, grown, grownUps: true)));
    }

    /// <summary>One page at a time; leaving the grown-ups' page keeps what was set there.</summary>
    private static void ShowPage(Transform child, Transform grown, bool grownUps)
    {
        child.SceneObject.SetActive(!grownUps);
        grown.SceneObject.SetActive(grownUps);
        if (!grownUps) Preferences.Save();
    }

    private static RectTransform Page(string name, Transform parent)
    {
        var page = SceneObject.WithRect(name, parent);
        page.RectTransform!.Stretch();
        return page.RectTransform!;
    }

    private static void BuildGrownUpsPage(MenuKit kit, RectTransform page, RectTransform child, SettingScreen screen)
    {
        var title = MenuKit.Label(page, "For grown-ups", 60, new Vector2(0, -MenuKit.BannerBand - 60), new Vector2(480, 120), new Vector2(0.5f, 1));
        var done = kit.PictureButton("GrownUpsBack", page, "prev.svg", new Vector2(0, 1), new Vector2(130, -130));
        MenuKit.KeepClearOfBanner(title.SceneObject, done.SceneObject);
        done.SceneObject.AddComponent<BackAction>();
        done.OnClick.AddListener(() =>
        {
            screen.m_ButtonSound?.Play();
            ShowPage(child, page, grownUps: false);
        });

        // Wide: the volumes and the break reminder on the left, the ad choices and the links on the right.
        // Upright: all in one column, in that order.
        SceneObject Place(SceneObject element, Vector2 wide, float uprightY)
        {
            element.RectTransform!.AnchoredPosition = wide;
            kit.Layout.Add(element, new Vector2(0, uprightY), Upright);
            return element;
        }
        const float left = -290, right = 290;
        string[][] volumes = [[SoundVolumes.Music, "Music"], [SoundVolumes.Voice, "Voice"], [SoundVolumes.Effects, "Effects"]];
        for (var i = 0; i < volumes.Length; i++)
            Place(VolumeRow(kit, page, volumes[i][0], volumes[i][1]), new Vector2(left, 200 - i * RowStep), 560 - i * RowStep);
        Place(MenuKit.Label(page, "Rest after", 48, Vector2.Zero, new Vector2(ColumnWidth, 70), Centre).SceneObject, new Vector2(left, -170), 190);
        Place(BreakChoices(kit, page), new Vector2(left, -270), 90);
        Place(WordsChoices(kit, page), new Vector2(left, -395), -640);
        Place(SwitchChoices(kit, page), new Vector2(right, -355), -770);

        var slot = Place(MenuKit.Element(PrivacyOptionsSlot, page, Centre, Vector2.Zero, LinkSize), new Vector2(right, 200), -80);
        kit.WordButton(PrivacyOptions, slot.Transform, "Ad choices", Centre, Vector2.Zero, LinkSize)
            .SceneObject.AddComponent<Plumkit.Modules.Ump.UmpPrivacyButton>();
        var links = new[] { ("PrivacyPolicy", "Privacy policy", "PP"), ("Terms", "Terms of use", "TOS"), ("Feedback", "Write to us", "Feedback") };
        for (var i = 0; i < links.Length; i++)
        {
            var (name, word, action) = links[i];
            var link = kit.WordButton(name, page, word, Centre, Vector2.Zero, LinkSize);
            Place(link.SceneObject, new Vector2(right, 60 - i * 140), -220 - i * 140);
            link.OnClick.AddListener(() => screen.onButtonClick(action));
        }
    }

    /// <summary>A word and a bar: "Music" and the slider that sets its volume.</summary>
    private static SceneObject VolumeRow(MenuKit kit, RectTransform page, string group, string word)
    {
        var row = MenuKit.Element(group + "Row", page, Centre, Vector2.Zero, new Vector2(ColumnWidth, 110));
        MenuKit.Label(row.Transform, word, 48, new Vector2(-185, 0), new Vector2(190, 100), Centre);
        var track = MenuKit.Element(group + "Volume", row.Transform, Centre, new Vector2(100, 0), new Vector2(360, 110));
        track.AddComponent<Image>(i => i.Color = new Color(0, 0, 0, 0)); // the whole band takes the finger, not only the thin bar
        var groove = MenuKit.Element(group + "Bar", track.Transform, Centre, Vector2.Zero, new Vector2(300, 28));
        groove.AddComponent<Image>(i => { i.Color = Color.FromHex("#CFC6B8"); i.RaycastTarget = false; });
        var fill = SceneObject.WithRect("Fill", groove.Transform);
        var fillRect = fill.RectTransform!;
        (fillRect.AnchorMin, fillRect.AnchorMax, fillRect.SizeDelta) = (Vector2.Zero, new Vector2(1, 1), Vector2.Zero);
        fill.AddComponent<Image>(i => { i.Color = Color.FromHex("#7FB8E6"); i.RaycastTarget = false; });
        // On the fill's right end, so it follows the value.
        var knob = MenuKit.Element("Knob", fill.Transform, new Vector2(1, 0.5f), Vector2.Zero, new Vector2(84, 84));
        knob.AddComponent<Image>(i => { i.Sprite = kit.Art("number.svg", 128, 128); i.RaycastTarget = false; });
        var bar = groove.AddComponent<Slider>(s => s.FillRect = fillRect);
        var slider = track.AddComponent<VolumeSlider>(v =>
        {
            v.bar = bar;
            v.onChanged = value => SoundVolumes.Set(group, value);
        });
        slider.Value = SoundVolumes.Get(group);
        return row;
    }

    /// <summary>Off, 15, 30 and 45 minutes side by side; the chosen one stands out.</summary>
    private static SceneObject BreakChoices(MenuKit kit, RectTransform page) =>
        ChoiceRow(kit, page, "BreakChoices", "Break", [.. BreakReminder.Choices.Select(m => (m, m == 0 ? "Off" : m.ToString(CultureInfo.InvariantCulture) + " min"))],
            () => BreakReminder.Minutes, m => BreakReminder.Minutes = m);

    /// <summary>The read-along captions, on or off, after a word that says what they are.</summary>
    private static SceneObject WordsChoices(MenuKit kit, RectTransform page) =>
        LabelledChoices(kit, page, "WordsChoices", "Words", [(1, "On"), (0, "Off")],
            () => ReadAlong.IsOn(EngineHost.Current.Preferences) ? 1 : 0, v => ReadAlong.Set(EngineHost.Current, v != 0));

    /// <summary>One-switch play: off, or the seconds the ring rests on each control (the pace between is kept if set elsewhere).</summary>
    private static SceneObject SwitchChoices(MenuKit kit, RectTransform page) =>
        LabelledChoices(kit, page, "SwitchChoices", "Switch", [(0, "Off"), (1, "1 s"), (2, "2 s"), (4, "4 s")],
            () => SwitchScanning.Pace(EngineHost.Current.Preferences) is { } pace ? (int)MathF.Round(pace) : 0,
            v => SwitchScanning.Set(EngineHost.Current, v == 0 ? null : v));

    /// <summary>A word on the left and its choices beside it, in one row of the column.</summary>
    private static SceneObject LabelledChoices(MenuKit kit, RectTransform page, string name, string word, (int Value, string Word)[] options, Func<int> current, Action<int> choose)
    {
        var row = MenuKit.Element(name + "Row", page, Centre, Vector2.Zero, new Vector2(ColumnWidth, 110));
        MenuKit.Label(row.Transform, word, 36, new Vector2(-215, 0), new Vector2(130, 100), Centre);
        var choices = ChoiceRow(kit, row.RectTransform!, name, word, options, current, choose, width: 420, pitch: 420f / options.Length);
        choices.RectTransform!.AnchoredPosition = new Vector2(70, 0);
        return row;
    }

    /// <summary>Word buttons side by side, one per option; the chosen one stands out.</summary>
    private static SceneObject ChoiceRow(MenuKit kit, RectTransform parent, string name, string prefix, (int Value, string Word)[] options,
        Func<int> current, Action<int> choose, float width = ColumnWidth, float pitch = 142)
    {
        var row = MenuKit.Element(name, parent, Centre, Vector2.Zero, new Vector2(width, 110));
        var buttons = new List<(int Value, Image Face)>();
        void Show()
        {
            var chosen = current();
            foreach (var (value, face) in buttons) face.Color = value == chosen ? Color.FromHex("#9FD68F") : Color.White;
        }
        for (var i = 0; i < options.Length; i++)
        {
            var (value, word) = options[i];
            var button = kit.WordButton($"{prefix}_{value}", row.Transform, word, Centre,
                new Vector2((i - (options.Length - 1) / 2f) * pitch, 0), new Vector2(Math.Min(130, pitch - 5), 110));
            foreach (var label in button.SceneObject.GetComponentsInChildren<Text>()) label.FontSize = 34;
            buttons.Add((value, button.GetComponent<Image>()!));
            button.OnClick.AddListener(() =>
            {
                choose(value);
                Show();
            });
        }
        Show();
        return row;
    }
}
