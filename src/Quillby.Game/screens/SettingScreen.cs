using Quillby.Engine;

/// <summary>
/// The settings screen: the sound switch (stored as "SoundSwitch", applied to the music player), the privacy
/// policy and terms pages, the feedback mail, and the way back to the selection screen.
/// </summary>
public sealed class SettingScreen : MenuScreen
{
    public const string FeedbackSubject = "Feedback for Quillby App GP";
    public const string NoBrowserMessage = "No web browser could show this page.";
    public const string NoMailPrefix = "No mail program opened. Write to ";

    public SceneObject? Sound_Btn;
    public Sprite? Sound_ON;
    public Sprite? Sound_OFF;

    /// <summary>Where the mailbox and the pages come from; the scene gives the shipped settings.</summary>
    public GameSettings settings = new();

    private static bool SoundIsOff => Preferences.GetString(AudioHandler.SoundSwitchKey) == "OFF";

    protected override void OnFirstFrame() => ShowSwitch(SoundIsOff ? Sound_OFF : Sound_ON);

    public void onButtonClick(string buttonName)
    {
        m_ButtonSound?.Play();
        switch (buttonName)
        {
            case "Back":
                StartRoutine(Fading("SelectionScreen"));
                break;
            case "PP":
                if (!App.OpenShippedFile(settings.PrivacyPolicyPage)) Notice.Show(NoBrowserMessage);
                break;
            case "TOS":
                if (!App.OpenShippedFile(settings.TermsOfServicePage)) Notice.Show(NoBrowserMessage);
                break;
            case "Feedback":
                takeFeedback();
                break;
        }
    }

    public void takeFeedback()
    {
        var body = "Hello, Here's my feedback for Quillby App Version " + App.Version + " : ";
        // Without a mail program the address is still worth having.
        if (!App.OpenUrl(FeedbackLink(settings.SupportMail, body))) Notice.Show(NoMailPrefix + settings.SupportMail);
    }

    /// <summary>
    /// The mail link with its subject and body percent-encoded: spaces, apostrophes and colons left bare make some
    /// mail programs cut the text or refuse the link.
    /// </summary>
    public static string FeedbackLink(string mailbox, string body) =>
        "mailto:" + mailbox + "?subject=" + Uri.EscapeDataString(FeedbackSubject) + "&body=" + Uri.EscapeDataString(body);

    public void SoundSwitch()
    {
        if (SoundIsOff)
        {
            ShowSwitch(Sound_ON);
            Preferences.SetString(AudioHandler.SoundSwitchKey, "ON");
            AudioHandler.Instance?.SoundOn();
        }
        else
        {
            ShowSwitch(Sound_OFF);
            Preferences.SetString(AudioHandler.SoundSwitchKey, "OFF");
            AudioHandler.Instance?.SoundOff();
        }
    }

    private IEnumerator<Wait> Fading(string sceneName) => ScreenFade.Fading(m_TransitionAnimator, m_Transition, sceneName);

    private void ShowSwitch(Sprite? picture)
    {
        if (Sound_Btn?.GetComponent<Image>() is { } image) image.Sprite = picture;
    }
}
