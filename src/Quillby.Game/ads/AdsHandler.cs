using System.Globalization;
using System.Numerics;
using Library.Extensions;
using Plumkit.Modules.Ump;
using Quillby.Ads;
using Quillby.Engine;

namespace Plumkit.Scripts;

/// <summary>
/// The one advertising controller of the run: the first one keeps its object across scene loads, later ones remove
/// themselves. It brings the player's consent up to date, starts the ad service child-directed, and carries the
/// banner and interstitial viewers, which wait for the service before their first load.
/// </summary>
public sealed partial class AdsHandler : Component
{
    private BannerAdViewer? _bannerAdViewer;
    private InterstitialAdViewer? _interstitialAdViewer;
    private bool _adsStarted;

    public bool IsBannerAdShowing => _bannerAdViewer.IsPresent() && _bannerAdViewer.IsShowing;

    /// <summary>The banner view's size in screen pixels; zero while there is none.</summary>
    public Vector2 BannerSize =>
        _bannerAdViewer.IsPresent() && _bannerAdViewer._bannerView is { } view
            ? new Vector2(view.GetWidthInPixels(), view.GetHeightInPixels())
            : Vector2.Zero;

    /// <summary>Where the banner is on screen, in pixels, while it shows; the layout keeps the game's controls clear of it.</summary>
    public Rect? BannerScreenRect =>
        _bannerAdViewer.IsPresent() && _bannerAdViewer._bannerView is { IsVisible: true } view ? view.ScreenRect : null;

    /// <summary>The banner waits for the service, and for the splash to end: nothing covers the first thing a child sees.</summary>
    internal bool BannerMayLoad => IsInitialized && Scenes.ActiveScene.Name != SplashScene.Name;

    protected override void OnFirstFrame()
    {
        if (Instance is not null)
        {
            Destroy(SceneObject);
            return;
        }
        Instance = this;
        Scenes.KeepAcrossLoads(SceneObject);
        StartRoutine(PrepareAndLoadAds());
    }

    private IEnumerator<Wait> PrepareAndLoadAds()
    {
        ConsentStart();
        if (hasBannerAds)
        {
            _bannerAdViewer = SceneObject.GetOrAddComponent<BannerAdViewer>();
            _bannerAdViewer.StartLoadingAndShowAd();
        }
        if (hasInterstitialAds)
        {
            _interstitialAdViewer = SceneObject.GetOrAddComponent<InterstitialAdViewer>();
            _interstitialAdViewer.StartLoadingAd();
        }
        _adsStarted = true;
        yield break;
    }

    private void ConsentStart() =>
        ConsentPlatform.Update(new ConsentRequestParameters { TagForUnderAgeOfConsent = false }, OnConsentInfoUpdated);

    private void OnConsentInfoUpdated(FormError? consentError)
    {
        if (consentError is not null)
        {
            Log.Error(consentError.ToString());
            return;
        }
        // The form is a grown-up's to answer: it waits behind the grown-ups' question, and until it is answered
        // no ad may be requested, which the consent platform already holds to.
        if (ConsentPlatform.IsConsentFormRequired()) StartRoutine(AskAGrownUpForConsent());
        else ConsentPlatform.LoadAndShowConsentFormIfRequired(OnConsentFormDismissed);
        if (ConsentPlatform.CanRequestAds()) InitializeGoogleAdMob();
    }

    /// <summary>
    /// Asks the grown-ups' question once the splash is over and no other question is open, then shows the form. A
    /// child who cannot answer plays on without ads; the form is asked again at the next launch or from the ad choices.
    /// </summary>
    private IEnumerator<Wait> AskAGrownUpForConsent()
    {
        yield return Wait.Until(() => Scenes.ActiveScene.Name != SplashScene.Name && !GrownUpsGate.Current.IsPresent());
        GrownUpsGate.Open(
            () => ConsentPlatform.LoadAndShowConsentFormIfRequired(OnConsentFormDismissed),
            () => Log.Info("Consent: the grown-ups' question was not answered; no ad is requested until a grown-up answers"));
    }

    /// <summary>A grown-up answered the ad choices: a "yes" where the service never started starts it now.</summary>
    public void OnConsentChanged()
    {
        if (!IsInitialized && ConsentPlatform.CanRequestAds()) InitializeGoogleAdMob();
    }

    private void OnConsentFormDismissed(FormError? formError)
    {
        if (formError is not null)
        {
            Log.Error(formError.ToString());
            return;
        }
        if (ConsentPlatform.CanRequestAds()) InitializeGoogleAdMob();
        if (Scenes.FindFirst<UmpPrivacyButton>() is { privacyButton: { } button })
            button.Interactable = ConsentPlatform.PrivacyOptionsRequirementStatus == PrivacyOptionsRequirementStatus.Required;
    }

    private void InitializeGoogleAdMob()
    {
        AdService.SetDeliverEventsOnMainThread(true);
        if (isChildDirected)
            AdService.SetRequestConfiguration(new RequestConfiguration(ChildDirectedTag.True));
        AdService.Initialize(OnInitializationComplete);
    }

    private void OnInitializationComplete(InitializationStatus status)
    {
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Google Admob Initialization Complete. Status: {0}", status));
        foreach (var (name, adapter) in status.AdapterStatusMap)
            Log.Info(adapter.State == AdapterState.NotReady ? "Adapter: " + name + " not ready." : "Adapter: " + name + " is initialized.");
        IsInitialized = true;
    }

    public void LoadBannerAd()
    {
        if (hasBannerAds && _adsStarted) _bannerAdViewer!.DestroyAndReload();
    }

    public void ShowBannerAd()
    {
        if (hasBannerAds && _adsStarted) _bannerAdViewer!.SetAdVisibility(true);
    }

    public void HideBannerAd()
    {
        if (hasBannerAds && _adsStarted) _bannerAdViewer!.SetAdVisibility(false);
    }

    public void ShowInterstitialAd()
    {
        if (hasInterstitialAds && _adsStarted) _interstitialAdViewer!.ShowInterstitialAd();
    }

    protected override void OnFocusChanged(bool focused)
    {
        if (focused && IsBannerAdShowing) ShowBannerAd();
    }
}
