using Quillby.Engine;

namespace Quillby.Ads;

/// <summary>
/// The consent platform's view of the player: whether a form is needed where they live (a setting), and the answer
/// they gave, kept in the preference store so a returning player is not asked again.
/// </summary>
public sealed class ConsentState
{
    public const string AnswerKey = "AdConsent";
    public const string Granted = "granted";
    public const string Refused = "refused";
    private const float UpdateLatency = 0.3f;

    private readonly AdLayer layer;
    private readonly PreferenceStore preferences;
    private readonly NetworkSettings settings;

    internal ConsentState(AdLayer layer, PreferenceStore preferences, NetworkSettings settings)
    {
        this.layer = layer;
        this.preferences = preferences;
        this.settings = settings;
        if (settings.ResetConsent) preferences.DeleteKey(AnswerKey);
    }

    /// <summary>True once an update has answered without error.</summary>
    public bool IsUpdated { get; private set; }

    /// <summary>The parameters of the last update, as sent.</summary>
    public ConsentRequestParameters? LastRequest { get; private set; }

    public string? Answer => preferences.HasKey(AnswerKey) ? preferences.GetString(AnswerKey) : null;

    private bool FormNeeded => IsUpdated && settings.ConsentRequired && Answer is null;

    /// <summary>True when the update says the player must still answer the form.</summary>
    public bool FormRequired => FormNeeded;

    public bool CanRequestAds => IsUpdated && AllowsAds;

    /// <summary>What the network itself holds to, updated or not: where consent is needed, only a "yes" lets ads through.</summary>
    internal bool AllowsAds => !settings.ConsentRequired || Answer == Granted;

    public PrivacyOptionsRequirementStatus PrivacyOptions =>
        !IsUpdated ? PrivacyOptionsRequirementStatus.Unknown
        : settings.ConsentRequired ? PrivacyOptionsRequirementStatus.Required
        : PrivacyOptionsRequirementStatus.NotRequired;

    internal void Update(ConsentRequestParameters request, Action<FormError?> done)
    {
        LastRequest = request;
        layer.After(UpdateLatency, () =>
        {
            if (settings.NetworkOff)
            {
                done(new FormError(2, "The consent information could not be updated: the network cannot be reached"));
                return;
            }
            IsUpdated = true;
            done(null);
        });
    }

    internal void ShowFormIfRequired(Action<FormError?> dismissed)
    {
        if (!IsUpdated) dismissed(new FormError(5, "The consent information has not been updated yet"));
        else if (FormNeeded) Show(dismissed);
        else dismissed(null);
    }

    internal void ShowPrivacyOptions(Action<FormError?> dismissed)
    {
        if (PrivacyOptions != PrivacyOptionsRequirementStatus.Required)
            dismissed(new FormError(6, "Privacy options are not required for this player"));
        else Show(dismissed);
    }

    private void Show(Action<FormError?> dismissed) => layer.Open(new ConsentForm(layer, Answer, answer =>
    {
        preferences.SetString(AnswerKey, answer ? Granted : Refused);
        preferences.Save();
        Log.Info($"Consent: the player chose {(answer ? "to allow ads" : "no ads")}");
        layer.Deliver(() => dismissed(null));
    }));
}
