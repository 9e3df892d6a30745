/*
 * Checks that a BannerClearance component moves a widget below a banner ad that covers it and
 * restores it once the banner hides. One test runs the whole cycle on a headless host, with real
 * canvas geometry measured in screen pixels. The host must run before the banner's rectangle is
 * read, because that read requires a banner on screen.
 */
using System.Numerics;
using Quillby.Ads;
using Quillby.Engine;
using Quillby.Game.Tests.Ads;

namespace Quillby.Game.Tests.Layout;

public sealed class BannerClearanceTests : AdsTest
{
    private static RectTransform Element(Transform canvas, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var obj = Surface.Widget(name, canvas, anchor, anchor, position, size, anchor);
        obj.AddComponent<BannerClearance>();
        return obj.RectTransform!;
    }

    private static Rect OnScreen(RectTransform rect) => Surface.ScreenRect(rect.SceneObject);

    [Fact]
    public void What_lies_under_the_banner_comes_down_below_it_from_wherever_another_layout_puts_it_and_goes_back_when_it_hides()
    {
        var canvas = SceneObject.WithRect("Menu");
        canvas.AddComponent<Canvas>();
        var title = Element(canvas.Transform, "Title", new Vector2(0.5f, 1), new Vector2(0, -10), new Vector2(600, 100));
        var corner = Element(canvas.Transform, "Corner", new Vector2(0, 1), new Vector2(10, -10), new Vector2(100, 100));
        var ads = NewController(a =>
        {
            BannerAndInterstitial(a);
            a.bannerAdPosition = AdPosition.Top;
        });
        Host.Run(4);
        var banner = ads.BannerScreenRect!.Value;

        Assert.Equal(banner.Y - 12, OnScreen(title).YMax, 2);
        // Only the title shares the banner's horizontal span, so the corner widget keeps its place
        // although it is just as close to the top edge.
        Assert.Equal(new Vector2(10, -10), corner.AnchoredPosition); // beside the banner: left where it is

        title.AnchoredPosition = new Vector2(0, -400); // a narrow layout's place, clear of the banner
        Host.Step();
        Assert.Equal(new Vector2(0, -400), title.AnchoredPosition);
        title.AnchoredPosition = new Vector2(40, -20); // and one under it
        Host.Step();
        Assert.Equal(40, title.AnchoredPosition.X);
        Assert.Equal(banner.Y - 12, OnScreen(title).YMax, 2);

        ads.HideBannerAd();
        Host.Step();
        Assert.Null(ads.BannerScreenRect);
        // The place restored is the last one assigned from outside, (40, -20), neither the first
        // (0, -10) nor the lowered one.
        Assert.Equal(new Vector2(40, -20), title.AnchoredPosition);
    }
}
