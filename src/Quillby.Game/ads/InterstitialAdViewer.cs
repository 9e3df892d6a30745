using Library;
using Library.Extensions;
using Plumkit.Scripts;
using Quillby.Ads;
using Quillby.Engine;

/// <summary>
/// Keeps one interstitial loaded and shows it on request, at most one per the controller's gap; after a close it
/// loads the next one 5 seconds later, and after failures it retries with a growing delay until the 21st.
/// </summary>
public sealed class InterstitialAdViewer : SingletonComponent<InterstitialAdViewer>
{
    private InterstitialAd? interstitialAd;
    public float LastInterstitialShownTime;
    private AdLoadState adLoadState = AdLoadState.None;
    private float adFailedRetryDelay = 10;
    private const int maxAdFailedRetryCount = 5;
    private int adFailedRetryCounter;

    protected override void OnCreated()
    {
        if (Instance is not null)
        {
            Destroy(SceneObject);
            return;
        }
        base.OnCreated();
        LastInterstitialShownTime = -90;
        Scenes.KeepAcrossLoads(SceneObject);
    }

    public void StartLoadingAd() =>
        this.WaitUntilAndInvoke(() => AdsHandler.Instance?.IsInitialized == true, LoadInterstitialAd);

    public void LoadInterstitialAd()
    {
        if (adLoadState == AdLoadState.Loading || !AdsHandler.IsNetworkReachable()) return;
        Log.Info("Loading the interstitial ad.");
        adLoadState = AdLoadState.Loading;
        StartRoutine(_LoadInterstitialAd(2));
    }

    public void LoadInterstitialAd(float delay)
    {
        if (delay < 0 || adLoadState is AdLoadState.Loading or AdLoadState.Loaded) return;
        Log.Info("Loading the interstitial ad.");
        adLoadState = AdLoadState.Loading;
        StartRoutine(_LoadInterstitialAd(delay));
    }

    private IEnumerator<Wait> _LoadInterstitialAd(float delay)
    {
        yield return Wait.Seconds(delay);
        interstitialAd?.Destroy();
        interstitialAd = null;
        var adRequest = new AdRequest();
        InterstitialAd.Load(AdsHandler.Instance!.InterstitialADUnitId, adRequest, OnAdLoaded);
    }

    private void OnAdLoaded(InterstitialAd? ad, AdError? error)
    {
        if (ad is null || error is not null)
        {
            adFailedRetryCounter++;
            adLoadState = AdLoadState.Failed;
            Log.Error("Interstitial ad failed to load an ad with error : " + error);
            LoadInterstitialAd(GetDelayForReloadingAfterFail());
            return;
        }
        adLoadState = AdLoadState.Loaded;
        adFailedRetryCounter = 0;
        Log.Info("Interstitial ad loaded with response : " + ad.GetResponseInfo());
        interstitialAd = ad;
        RegisterEventHandlers(ad);
        RegisterReloadHandler(ad);
    }

    public void ShowInterstitialAd()
    {
        Log.Info("Inside ShowInterstitialAd");
        switch (adLoadState)
        {
            case AdLoadState.None or AdLoadState.Failed:
                Log.Warning("Interstitial ad is not loaded yet. Loading Now!!");
                LoadInterstitialAd();
                break;
            case AdLoadState.Loading:
                Log.Warning("Interstitial ad is not ready yet.");
                break;
            case AdLoadState.Loaded:
                var elapsed = Time.TimeSinceStart - LastInterstitialShownTime;
                var gap = AdsHandler.Instance!.TimeBetweenInterstitialAdInSecs;
                if (elapsed < gap)
                    Log.Warning("Interstitial Ad is NOT shown as time passed since last ad is only " + elapsed + " secs < " + gap + " secs");
                else if (interstitialAd is not null && interstitialAd.CanShowAd())
                {
                    Log.Info("Showing interstitial ad.");
                    LastInterstitialShownTime = Time.TimeSinceStart;
                    interstitialAd.Show();
                }
                else
                    Log.Warning("Interstitial ad is not ready yet.");
                break;
        }
    }

    private static void RegisterEventHandlers(InterstitialAd ad) => FullScreenAdLogging.RegisterEventHandlers(ad, "Interstitial");

    private void RegisterReloadHandler(InterstitialAd ad)
    {
        ad.OnAdFullScreenContentClosed += () =>
        {
            adLoadState = AdLoadState.None;
            Log.Info("Interstitial Ad full screen content closed.");
            LoadInterstitialAd(5);
        };
        ad.OnAdFullScreenContentFailed += error =>
        {
            adFailedRetryCounter++;
            adLoadState = AdLoadState.Failed;
            Log.Error("Interstitial ad failed to open full screen content with error : " + error);
            LoadInterstitialAd(GetDelayForReloadingAfterFail());
        };
    }

    private float GetDelayForReloadingAfterFail() =>
        FullScreenAdLogging.GetDelayForReloadingAfterFail(adFailedRetryCounter, maxAdFailedRetryCount, adFailedRetryDelay, "");
}
