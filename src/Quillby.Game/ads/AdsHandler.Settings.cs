using Quillby.Ads;
using Quillby.Engine;

namespace Plumkit.Scripts;

/// <summary>The advertising settings, as the editor sets them, and what the viewers read of the controller.</summary>
public sealed partial class AdsHandler
{
    public static AdsHandler? Instance { get; private set; }

    public bool IsInitialized { get; private set; }

    public bool isChildDirected = true;

    public bool hasBannerAds;
    public bool ShowBannerAtStart;
    public bool useBannerTestId = true;
    public string _bannerADUnitId = "";
    internal AdPosition bannerAdPosition = AdPosition.Bottom;
    public BannerAdSizeEnum bannerAdSize = BannerAdSizeEnum.Banner;
    public bool bannerAdCustomWidth;
    public int bannerAdWidth;

    public bool hasInterstitialAds;
    public bool useInterstitialTestId = true;
    public string _interstitialADUnitId = "";
    public float TimeBetweenInterstitialAdInSecs = 90;

    public string BannerADUnitId => useBannerTestId ? AdService.TestBannerUnit : _bannerADUnitId;

    public string InterstitialADUnitId => useInterstitialTestId ? AdService.TestInterstitialUnit : _interstitialADUnitId;

    public AdSize BannerAdSize
    {
        get
        {
            switch (bannerAdSize)
            {
                case BannerAdSizeEnum.Banner: return AdSize.Banner;
                case BannerAdSizeEnum.MediumRectangle: return AdSize.MediumRectangle;
                case BannerAdSizeEnum.LeaderBoard: return AdSize.Leaderboard;
                case BannerAdSizeEnum.AdaptiveBanner: return AdSize.AnchoredAdaptive(bannerAdCustomWidth ? bannerAdWidth : AdSize.FullWidth);
                default:
                    Log.Error("Ad Size Not Proper");
                    return AdSize.Banner;
            }
        }
    }

    /// <summary>True when the device has a route to the internet; warns each time it has none.</summary>
    internal static bool IsNetworkReachable()
    {
        if (App.InternetReachable) return true;
        Log.Warning("No Internet Connection");
        return false;
    }

    /// <summary>Forgets the running controller; the game's statics outlive a scene.</summary>
    internal static void ResetStatics() => Instance = null;
}
