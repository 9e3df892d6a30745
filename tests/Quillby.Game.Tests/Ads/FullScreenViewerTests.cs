using Plumkit.Modules.Ads;
using Quillby.Ads;
using Quillby.Engine;

namespace Quillby.Game.Tests.Ads;

/// <summary>Where the two full-screen viewers, which share one loading life, still differ.</summary>
public sealed class FullScreenViewerTests : AdsTest
{
    [Theory]
    [InlineData(AdKind.Interstitial, 2.0)]
    [InlineData(AdKind.Rewarded, 0.0)]
    public void Each_viewer_asks_for_its_first_ad_after_its_own_delay(AdKind kind, double delay)
    {
        NewController();
        Host.Run(3); // consent and the service's start
        var viewer = new SceneObject("Viewer");
        var askedAt = Time.TimeSinceStart;
        if (kind == AdKind.Interstitial) viewer.AddComponent<InterstitialAdViewer>().StartLoadingAd();
        else viewer.AddComponent<RewardedAdViewer>(); // it starts loading on its first frame
        Host.Run(4);
        var request = Assert.Single(Record, r => r.Kind == kind);
        // A few frames go to the first-frame pass and the wait for the service.
        Assert.InRange(request.Time - askedAt, delay, delay + 0.35);
    }

    [Fact]
    public void Offline_the_interstitials_delayed_load_still_asks_for_an_ad()
    {
        // The rewarded viewer's retries wait for the network instead (see RewardedTests).
        NewController();
        Host.Run(3);
        Host.App.InternetReachable = false;
        new SceneObject("Viewer").AddComponent<InterstitialAdViewer>().LoadInterstitialAd(1);
        Host.Run(2);
        Assert.Single(Record, r => r.Kind == AdKind.Interstitial);
    }
}
