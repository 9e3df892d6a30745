using Plumkit.Scripts;
using Quillby.Ads;
using Quillby.Engine;

/// <summary>
/// The ads controller as the game places it in the splash scene, and again in the paint scene for a run that opens
/// there: child-directed, a banner along the top edge shown as it loads (the screens keep their controls clear of it),
/// and interstitials at most one per 90 seconds. A later scene's controller removes itself and leaves the first one
/// running.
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
