namespace Quillby.Ads;

/// <summary>The house network's service for the running game: configuration, start, and the published test units.</summary>
public static class AdService
{
    /// <summary>Unit identifiers that always answer with house test ads, whatever the game's own units are.</summary>
    public const string TestBannerUnit = "house-test/banner";
    public const string TestInterstitialUnit = "house-test/interstitial";
    public const string TestRewardedUnit = "house-test/rewarded";

    /// <summary>Asks for every later event and callback on the main thread (the only thread the stand-in uses).</summary>
    public static void SetDeliverEventsOnMainThread(bool value) => AdLayer.Current.DeliversOnMainThread = value;

    /// <summary>Every later request carries this configuration's tags.</summary>
    public static void SetRequestConfiguration(RequestConfiguration configuration) => AdLayer.Current.Configuration = configuration;

    /// <summary>Starts the service; no request reaches the network before this completes.</summary>
    public static void Initialize(Action<InitializationStatus> completed) => AdLayer.Current.Initialize(completed);

    /// <summary>Every request that reached the network so far.</summary>
    public static IReadOnlyList<AdRequestRecord> Record => AdLayer.Current.Record;
}

/// <summary>The consent platform for the running game.</summary>
public static class ConsentPlatform
{
    private static ConsentState State => AdLayer.Current.Consent;

    /// <summary>Brings the player's consent state up to date; the callback runs once, with an error or none.</summary>
    public static void Update(ConsentRequestParameters request, Action<FormError?> done) => State.Update(request, done);

    /// <summary>Shows the consent form only when the player must still answer; the callback runs once it is dismissed, or at once.</summary>
    public static void LoadAndShowConsentFormIfRequired(Action<FormError?> dismissed) => State.ShowFormIfRequired(dismissed);

    public static bool CanRequestAds() => State.CanRequestAds;

    /// <summary>True after an update while the player must still answer the consent form.</summary>
    public static bool IsConsentFormRequired() => State.FormRequired;

    public static PrivacyOptionsRequirementStatus PrivacyOptionsRequirementStatus => State.PrivacyOptions;

    /// <summary>Lets the player change their answer; the callback runs once, when the form is dismissed or could not be shown.</summary>
    public static void ShowPrivacyOptionsForm(Action<FormError?> dismissed) => State.ShowPrivacyOptions(dismissed);
}
