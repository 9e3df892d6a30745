using Plumkit.Scripts;
using Quillby.Ads;
using Quillby.Engine;

/// <summary>
/// The ads controller as the game places it in its first scene: child-directed, a banner along the top edge (clear of
/// the paint scene's buttons and panels) shown as it loads, and interstitials at most one per 90 seconds. Later
/// scenes that place it again leave the first one running.
/// </summary>
public static class AdsPlacement
{
    public static AdsHandler Place() =>
        new SceneObject("AdsHandler").AddComponent<AdsHandler>(a =>
        {
            a.isChildDirected = true;
            a.hasBannerAds = true;
            a.ShowBannerAtStart = true;
            a.bannerAdPosition = AdPosition.Top;
            a.bannerAdSize = BannerAdSizeEnum.Banner;
            a.hasInterstitialAds = true;
            a.TimeBetweenInterstitialAdInSecs = 90;
        });
}
