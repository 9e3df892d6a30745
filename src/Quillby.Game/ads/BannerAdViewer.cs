/*
 * Runs the banner as a cycle of wait, create, load and, on trouble, reload. StartLoadingAndShowAd
 * and DestroyAndReload both wait until the controller's BannerMayLoad is true, then build a view
 * and load it. A missing network or a failed load schedules DestroyAndReload, which begins the
 * cycle again with a new view. Visibility changes only while a view exists, and each load that
 * gets past the network check sets it afresh from ShowBannerAtStart.
 */
using Library;
using Library.Extensions;
using Quillby.Ads;
using Quillby.Engine;

namespace Plumkit.Scripts;

/// <summary>
/// Owns the game's one banner: creates it with the controller's size, position and unit, loads it once the ad service
/// is ready, shows or hides it, and after an error (10 s) or without network (30 s) builds and loads a new one.
/// </summary>
public sealed class BannerAdViewer : SingletonComponent<BannerAdViewer>
{
    internal BannerView? _bannerView;
    private RoutineHandle? adLoadWait;
    private const float _retryDelayAfterError = 10.0f;
    private const float RetryDelayWithoutNetwork = 30f;

    /// <summary>The last visibility asked for while there was a banner view; kept when the view goes.</summary>
    internal bool IsShowing { get; private set; }

    protected override void OnCreated()
    {
        base.OnCreated();
        Scenes.KeepAcrossLoads(SceneObject);
    }

    public void StartLoadingAndShowAd() =>
        adLoadWait = this.WaitUntilAndInvoke(() => AdsHandler.Instance?.BannerMayLoad == true, () =>
        {
            _CreateBanner();
            _LoadAd();
        });

    public void DestroyAndReload()
    {
        // A wait still pending is stopped first, so repeated calls leave one wait, not several
        // that would each rebuild the banner.
        if (adLoadWait is not null) StopRoutine(adLoadWait);
        adLoadWait = this.WaitUntilAndInvoke(() => AdsHandler.Instance?.BannerMayLoad == true, () =>
        {
            DestroyAd();
            _CreateBanner();
            _LoadAd();
        });
    }

    private void _CreateBanner()
    {
        Log.Info("Creating banner view");
        if (_bannerView is not null) DestroyAd();
        // Both waits end only once Instance exists and lets the banner load, which the
        // null-forgiving access here relies on.
        var ads = AdsHandler.Instance!;
        _bannerView = new BannerView(ads.BannerADUnitId, ads.BannerAdSize, ads.bannerAdPosition);
    }

    private void _LoadAd()
    {
        if (!AdsHandler.IsNetworkReachable())
        {
            // No request is made and visibility stays untouched; the whole cycle is repeated in 30
            // seconds.
            Invoke(DestroyAndReload, RetryDelayWithoutNetwork);
            return;
        }
        if (_bannerView is null) _CreateBanner();
        var adRequest = new AdRequest();
        // The handlers go on before the load starts, so that its result can't arrive unheard.
        ListenToAdEvents();
        Log.Info("Loading banner ad.");
        _bannerView!.LoadAd(adRequest);
        SetAdVisibility(AdsHandler.Instance!.ShowBannerAtStart);
        adLoadWait = null;
    }

    private void ListenToAdEvents()
    {
        // The handlers capture this view, not the field, which a reload clears and then replaces.
        var view = _bannerView!;
        view.OnBannerAdLoaded += () => Log.Info("Banner view loaded an ad with response : " + view.GetResponseInfo());
        view.OnBannerAdLoadFailed += error =>
        {
            Log.Error("Banner view failed to load an ad with error : " + error);
            Invoke(DestroyAndReload, _retryDelayAfterError);
        };
        view.OnAdPaid += value => Log.Info("Banner view paid " + value.Value + " " + value.CurrencyCode + ".");
        view.OnAdImpressionRecorded += () => Log.Info("Banner view recorded an impression.");
        view.OnAdClicked += () => Log.Info("Banner view was clicked.");
        view.OnAdFullScreenContentOpened += () => Log.Info("Banner view full screen content opened.");
        view.OnAdFullScreenContentClosed += () => Log.Info("Banner view full screen content closed.");
    }

    public void DestroyAd()
    {
        if (_bannerView is null) return;
        Log.Info("Destroying banner ad.");
        _bannerView.Destroy();
        _bannerView = null;
    }

    public void SetAdVisibility(bool value)
    {
        if (_bannerView is null) return;
        if (value) _bannerView.Show();
        else _bannerView.Hide();
        IsShowing = value;
    }
}
