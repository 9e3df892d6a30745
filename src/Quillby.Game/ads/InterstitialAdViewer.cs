/*
 * Leaves loading, back-off and state to a FullScreenAdSlot and adds the time gap between shows. A
 * show request acts on the slot's state: with nothing loaded it asks for a load, during a load it
 * only logs, and with an ad loaded it checks the gap before showing. A request that can't be met
 * is dropped, not queued, so the caller has to ask again.
 */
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
    public float LastInterstitialShownTime;
    private readonly FullScreenAdSlot<InterstitialAd> slot;

    /// <summary>
    /// The unit is read when a load starts, so the controller need not exist at construction.
    /// </summary>
    public InterstitialAdViewer() =>
        slot = new(this, new("Interstitial", "", InterstitialAd.Load, () => AdsHandler.Instance!.InterstitialADUnitId,
            FirstDelay: 2, RetryNeedsNetwork: false, Closed: () => LoadInterstitialAd(5)));

    protected override void OnCreated()
    {
        if (Instance is not null)
        {
            Destroy(SceneObject);
            return;
        }
        base.OnCreated();
        // With a gap of 90 the first ad need not wait: at time 3, elapsed is already 93.
        LastInterstitialShownTime = -90;
        Scenes.KeepAcrossLoads(SceneObject);
    }

    public void StartLoadingAd() => slot.StartLoading();

    public void LoadInterstitialAd() => slot.Load();

    public void LoadInterstitialAd(float delay) => slot.Load(delay);

    public void ShowInterstitialAd()
    {
        Log.Info("Inside ShowInterstitialAd");
        switch (slot.State)
        {
            case AdLoadState.None or AdLoadState.Failed:
                Log.Warning("Interstitial ad is not loaded yet. Loading Now!!");
                // This also restarts loading after the back-off has ended in -999, a delay the
                // slot refuses.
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
                else if (slot.Ad is not null && slot.Ad.CanShowAd())
                {
                    Log.Info("Showing interstitial ad.");
                    // The gap counts from here, not from the close: after a show at 100, a request
                    // at 150 is refused (50 < 90).
                    LastInterstitialShownTime = Time.TimeSinceStart;
                    slot.Ad.Show();
                }
                else
                    Log.Warning("Interstitial ad is not ready yet.");
                break;
        }
    }
}
