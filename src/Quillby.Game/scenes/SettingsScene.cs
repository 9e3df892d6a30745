using System.Numerics;
using Quillby.Engine;

/// <summary>
/// The scene "SettingsScreen": back at the top left, the big sound switch, and word buttons for the privacy policy,
/// the terms and a note to us, each past the grown-ups' question; in the bottom-right corner the button that reopens the ad consent choices, shown only
/// where the consent platform asks for one and opened only past the grown-ups' question.
/// </summary>
public sealed class SettingsScene(string assetsFolder)
{
    public const string Name = "SettingsScreen";

    /// <summary>The empty place where the privacy-options button goes.</summary>
    public const string PrivacyOptionsSlot = "PrivacyOptionsSlot";
    public const string PrivacyOptions = "PrivacyOptions";
    private static readonly Vector2 PrivacyOptionsSize = new(480, 150);

    public SceneDefinition Definition => new(Name, Build);

    private void Build()
    {
        var kit = new MenuKit(assetsFolder, Color.FromHex("#EEF7EA"));
        var safe = kit.Safe.Transform;
        var top = new Vector2(0.5f, 1);
        var centre = new Vector2(0.5f, 0.5f);
        var title = MenuKit.Label(safe, "Settings", 110, new Vector2(0, -MenuKit.BannerBand - 70), new Vector2(480, 140), top);
        var back = kit.PictureButton("Back", safe, "prev.svg", new Vector2(0, 1), new Vector2(130, -130));
        MenuKit.KeepClearOfBanner(title.SceneObject, back.SceneObject);

        var soundOn = kit.Art("sound-on.svg", 256, 256);
        var soundOff = kit.Art("sound-off.svg", 256, 256);
        var sound = MenuKit.Element("Sound", safe, centre, new Vector2(-360, 20), new Vector2(300, 300));
        sound.AddComponent<Image>(i => i.Sprite = soundOn);
        var soundButton = sound.AddComponent<Button>();
        var music = MenuKit.Label(safe, "Music", 64, new Vector2(-360, -190), new Vector2(300, 100), centre);

        var size = new Vector2(640, 150);
        var pp = kit.WordButton("PrivacyPolicy", safe, "Privacy policy", centre, new Vector2(250, 170), size);
        var tos = kit.WordButton("Terms", safe, "Terms of use", centre, new Vector2(250, -10), size);
        var feedback = kit.WordButton("Feedback", safe, "Write to us", centre, new Vector2(250, -190), size);
        // Upright, the switch goes above the words, all in one column; a low 4:3 screen keeps the row, which just fits.
        const float upright = 1100;
        kit.Layout.Add(sound, new Vector2(0, 430), upright);
        kit.Layout.Add(music.SceneObject, new Vector2(0, 220), upright);
        kit.Layout.Add(pp.SceneObject, new Vector2(0, 40), upright);
        kit.Layout.Add(tos.SceneObject, new Vector2(0, -140), upright);
        kit.Layout.Add(feedback.SceneObject, new Vector2(0, -320), upright);
        var slot = MenuKit.Element(PrivacyOptionsSlot, safe, new Vector2(1, 0), new Vector2(-60, 60), PrivacyOptionsSize, new Vector2(1, 0));
        kit.WordButton(PrivacyOptions, slot.Transform, "Ad choices", centre, Vector2.Zero, PrivacyOptionsSize)
            .SceneObject.AddComponent<Plumkit.Modules.Ump.UmpPrivacyButton>(u => u.behindGrownUpsGate = true);

        var (animator, cover) = kit.FadeCover();
        var settings = GameSettings.Load(assetsFolder);
        var screen = kit.Canvas.AddComponent<SettingScreen>(s =>
        {
            s.m_ButtonSound = kit.ClickSound();
            s.m_TransitionAnimator = animator;
            s.m_Transition = cover;
            s.Sound_Btn = sound;
            s.Sound_ON = soundOn;
            s.Sound_OFF = soundOff;
            s.settings = settings;
        });
        back.OnClick.AddListener(() => screen.onButtonClick("Back"));
        // Each link leaves the game for the browser or the mail program, so a grown-up answers first.
        pp.OnClick.AddListener(() => GrownUpsGate.Open(() => screen.onButtonClick("PP")));
        tos.OnClick.AddListener(() => GrownUpsGate.Open(() => screen.onButtonClick("TOS")));
        feedback.OnClick.AddListener(() => GrownUpsGate.Open(() => screen.onButtonClick("Feedback")));
        soundButton.OnClick.AddListener(screen.SoundSwitch);
    }
}
