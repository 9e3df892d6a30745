using Library.Extensions;
using Plumkit.Scripts;
using Quillby.Ads;
using Quillby.Engine;

namespace Plumkit.Modules.Ads;

/// <summary>
/// Keeps one rewarded ad loaded in its scene and shows it on request; <see cref="OnRewardEarned"/> is raised only
/// when the player has watched long enough. Unlike the interstitial there is no gap, and a close reloads at once.
/// </summary>
public sealed class RewardedAdViewer : Component
{
    public bool useTestAd = true;
    public string _adUnitId = "";
    private const string ADTestUnitId = AdService.TestRewardedUnit;
    private RewardedAd? rewardedAd;
    private AdLoadState adLoadState = AdLoadState.None;
    private float adFailedRetryDelay = 10;
    private const int maxAdFailedRetryCount = 5;
    private int adFailedRetryCounter;

    /// <summary>Raised when the player has earned the reward.</summary>
    public event Action? OnRewardEarned;

    internal bool IsAdLoaded => rewardedAd is not null && adLoadState == AdLoadState.Loaded;

    protected override void OnFirstFrame() => StartLoadingAd();

    public void StartLoadingAd() =>
        this.WaitUntilAndInvoke(() => AdsHandler.Instance?.IsInitialized == true, LoadRewardedAd);

    private void LoadRewardedAd()
    {
        if (adLoadState == AdLoadState.Loading || !AdsHandler.IsNetworkReachable()) return;
        Log.Info("Loading the rewarded ad.");
        adLoadState = AdLoadState.Loading;
        StartRoutine(_LoadRewardedAd(0));
    }

    private void LoadRewardedAd(float delay)
    {
        if (delay < 0 || adLoadState == AdLoadState.Loading || !AdsHandler.IsNetworkReachable()) return;
        Log.Info("Loading the rewarded ad.");
        adLoadState = AdLoadState.Loading;
        StartRoutine(_LoadRewardedAd(delay));
    }

    private IEnumerator<Wait> _LoadRewardedAd(float delay)
    {
        yield return Wait.Seconds(delay);
        rewardedAd?.Destroy();
        rewardedAd = null;
        var adRequest = new AdRequest();
        RewardedAd.Load(useTestAd ? ADTestUnitId : _adUnitId, adRequest, OnAdLoaded);
    }

    private void OnAdLoaded(RewardedAd? ad, AdError? error)
    {
        if (ad is null || error is not null)
        {
            adFailedRetryCounter++;
            adLoadState = AdLoadState.Failed;
            Log.Error("Rewarded ad failed to load an ad with error : " + error);
            LoadRewardedAd(GetDelayForReloadingAfterFail());
            return;
        }
        adLoadState = AdLoadState.Loaded;
        adFailedRetryCounter = 0;
        Log.Info("Rewarded ad loaded with response : " + ad.GetResponseInfo());
        rewardedAd = ad;
        RegisterEventHandlers(ad);
        RegisterReloadHandler(ad);
    }

    /// <summary>True when the ad started to show; the reward comes later, if it is earned.</summary>
    public bool ShowRewardedAd()
    {
        Log.Info("Inside ShowRewardedAd");
        if (adLoadState is AdLoadState.None or AdLoadState.Failed)
        {
            Log.Warning("Rewarded ad is not loaded yet. Loading Now!!");
            LoadRewardedAd();
            return false;
        }
        if (adLoadState == AdLoadState.Loaded && rewardedAd is not null && rewardedAd.CanShowAd())
        {
            Log.Info("Showing rewarded ad.");
            rewardedAd.Show(OnUserEarnedReward);
            return true;
        }
        Log.Warning("Rewarded ad is not ready yet.");
        return false;
    }

    private void OnUserEarnedReward(Reward reward)
    {
        Log.Info("User has earned the reward. Reward type : " + reward.Type + " Reward amount : " +
                 reward.Amount.ToString(System.Globalization.CultureInfo.InvariantCulture));
        OnRewardEarned?.Invoke();
    }

    private static void RegisterEventHandlers(RewardedAd ad) => FullScreenAdLogging.RegisterEventHandlers(ad, "Rewarded");

    private void RegisterReloadHandler(RewardedAd ad)
    {
        ad.OnAdFullScreenContentClosed += () =>
        {
            adLoadState = AdLoadState.None;
            Log.Info("Rewarded Ad full screen content closed.");
            LoadRewardedAd();
        };
        ad.OnAdFullScreenContentFailed += error =>
        {
            adFailedRetryCounter++;
            adLoadState = AdLoadState.Failed;
            Log.Error("Rewarded ad failed to open full screen content with error : " + error);
            LoadRewardedAd(GetDelayForReloadingAfterFail());
        };
    }

    private float GetDelayForReloadingAfterFail() =>
        FullScreenAdLogging.GetDelayForReloadingAfterFail(adFailedRetryCounter, maxAdFailedRetryCount, adFailedRetryDelay, "Reward ");
}
