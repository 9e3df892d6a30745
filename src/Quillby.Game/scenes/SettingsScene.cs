using System.Numerics;
using Quillby.Engine;

/// <summary>
/// The scene "SettingsScreen": back at the top left, the big sound switch, and word buttons for the privacy policy,
/// the terms and a note to us; in the bottom-right corner the button that reopens the ad consent choices, shown only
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
        var canvas = kit.Canvas.Transform;
        var top = new Vector2(0.5f, 1);
        var centre = new Vector2(0.5f, 0.5f);
        var title = MenuKit.Label(canvas, "Settings", 110, new Vector2(0, -120), new Vector2(1000, 160), top);
        var back = kit.PictureButton("Back", canvas, "prev.svg", new Vector2(0, 1), new Vector2(140, -130));
        MenuKit.KeepClearOfBanner(title.SceneObject, back.SceneObject);

        var soundOn = kit.Art("sound-on.svg", 256, 256);
        var soundOff = kit.Art("sound-off.svg", 256, 256);
        var sound = MenuKit.Element("Sound", canvas, centre, new Vector2(-420, 20), new Vector2(300, 300));
        sound.AddComponent<Image>(i => i.Sprite = soundOn);
        var soundButton = sound.AddComponent<Button>();
        MenuKit.Label(canvas, "Music", 64, new Vector2(-420, -190), new Vector2(400, 100), centre);

        var size = new Vector2(640, 150);
        var pp = kit.WordButton("PrivacyPolicy", canvas, "Privacy policy", centre, new Vector2(300, 200), size);
        var tos = kit.WordButton("Terms", canvas, "Terms of use", centre, new Vector2(300, 20), size);
        var feedback = kit.WordButton("Feedback", canvas, "Write to us", centre, new Vector2(300, -160), size);
        var slot = MenuKit.Element(PrivacyOptionsSlot, canvas, new Vector2(1, 0), new Vector2(-60, 60), PrivacyOptionsSize, new Vector2(1, 0));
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
        pp.OnClick.AddListener(() => screen.onButtonClick("PP"));
        tos.OnClick.AddListener(() => screen.onButtonClick("TOS"));
        feedback.OnClick.AddListener(() => screen.onButtonClick("Feedback"));
        soundButton.OnClick.AddListener(screen.SoundSwitch);
    }
}
