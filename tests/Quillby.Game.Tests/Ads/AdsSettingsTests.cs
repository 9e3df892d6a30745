/*
 * Checks how the ads controller turns its settings into a banner size and ad unit ids, and how it
 * reports a missing connection. Each test places a controller through the base class and reads its
 * properties without stepping a frame, so the answers come from the fields and the screen as they
 * are at that moment.
 */
using Plumkit.Scripts;
using Quillby.Ads;
using Quillby.Engine;

namespace Quillby.Game.Tests.Ads;

public sealed class AdsSettingsTests : AdsTest
{
    /// <summary>
    /// Settings 1 and 3 fall back to 320 x 50 and log an error. For setting 5, 1920 / 1.5 gives a
    /// width of 1280, which the custom width of 500 replaces while the height stays 50.
    /// </summary>
    [Theory]
    [InlineData(0, false, 320, 50, false)]
    [InlineData(2, false, 300, 250, false)]
    [InlineData(4, false, 728, 90, false)]
    [InlineData(1, false, 320, 50, true)]
    [InlineData(3, false, 320, 50, true)]
    [InlineData(5, false, 1280, 50, false)] // the full width of a 1920-pixel screen at 1.5 pixels per unit
    [InlineData(5, true, 500, 50, false)]
    public void Banner_size_by_setting(int setting, bool customWidth, int width, int height, bool complaint)
    {
        var ads = NewController(a =>
        {
            a.bannerAdSize = (BannerAdSizeEnum)setting;
            a.bannerAdCustomWidth = customWidth;
            a.bannerAdWidth = 500;
        });
        var size = ads.BannerAdSize;
        Assert.Equal((width, height), (size.Width, size.Height));
        Assert.Equal(complaint ? ["Ad Size Not Proper"] : [], LinesAt(LogLevel.Error));
    }

    [Fact]
    public void The_adaptive_banner_takes_the_orientation_at_the_time_it_is_asked()
    {
        var ads = NewController(a => a.bannerAdSize = BannerAdSizeEnum.AdaptiveBanner);
        // The screen turns upright after the controller is made, so a size worked out at creation
        // would fail here.
        Host.ResizeScreen(720, 1280);
        Assert.Equal(new AdSize(720, 60, IsAdaptive: true), ads.BannerAdSize);
    }

    [Fact]
    public void The_test_switches_at_their_defaults_use_the_published_test_units_whatever_the_own_units_hold()
    {
        var ads = NewController(a => { a._bannerADUnitId = "own/banner"; a._interstitialADUnitId = "own/interstitial"; });
        Assert.Equal((AdService.TestBannerUnit, AdService.TestInterstitialUnit), (ads.BannerADUnitId, ads.InterstitialADUnitId));
        // Both switches change on a live controller, and the next read must already give its own
        // units.
        ads.useBannerTestId = ads.useInterstitialTestId = false;
        Assert.Equal(("own/banner", "own/interstitial"), (ads.BannerADUnitId, ads.InterstitialADUnitId));
    }

    [Fact]
    public void Reachability_warns_each_time_it_is_asked_without_a_connection()
    {
        Assert.True(AdsHandler.IsNetworkReachable());
        // The base class starts the device online, so the connection is dropped here by hand.
        Host.App.InternetReachable = false;
        Assert.False(AdsHandler.IsNetworkReachable());
        Assert.False(AdsHandler.IsNetworkReachable());
        Assert.Equal(["No Internet Connection", "No Internet Connection"], LinesAt(LogLevel.Warning));
    }
}
