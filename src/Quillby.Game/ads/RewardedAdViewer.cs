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
    private readonly FullScreenAdSlot<RewardedAd> slot;

    public RewardedAdViewer() =>
        slot = new(this, new("Rewarded", "Reward ", RewardedAd.Load, () => useTestAd ? ADTestUnitId : _adUnitId,
            FirstDelay: 0, RetryNeedsNetwork: true, Closed: () => slot!.Load()));

    /// <summary>Raised when the player has earned the reward.</summary>
    public event Action? OnRewardEarned;

    internal bool IsAdLoaded => slot.Ad is not null && slot.State == AdLoadState.Loaded;

    protected override void OnFirstFrame() => StartLoadingAd();

    public void StartLoadingAd() => slot.StartLoading();

    /// <summary>True when the ad started to show; the reward comes later, if it is earned.</summary>
    public bool ShowRewardedAd()
    {
        Log.Info("Inside ShowRewardedAd");
        if (slot.State is AdLoadState.None or AdLoadState.Failed)
        {
            Log.Warning("Rewarded ad is not loaded yet. Loading Now!!");
            slot.Load();
            return false;
        }
        if (slot.State == AdLoadState.Loaded && slot.Ad is not null && slot.Ad.CanShowAd())
        {
            Log.Info("Showing rewarded ad.");
            slot.Ad.Show(OnUserEarnedReward);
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
}
