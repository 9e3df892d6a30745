using Plumkit.Scripts;
using Quillby.Ads;
using Quillby.Engine;

namespace Quillby.Game.Tests.Ads;

/// <summary>The shipped scenes with the ads controller as the game places it, headless, with the network's record read at the end.</summary>
public sealed class GameRunTests : AdsTest
{
    private double? initialisedAt;

    public GameRunTests()
    {
        Host.Scenes.Register(new PaintScene(Path.Combine(TestAssets.Folder, "pictures")).Definition);
        Host.Scenes.Register("SelectionScreen", () => new SceneObject("Selection"));
    }

    private void RunFor(double seconds)
    {
        var end = Time.TimeSinceStart + seconds - 1e-3;
        while (Time.TimeSinceStart < end)
        {
            Host.Step();
            if (initialisedAt is null && AdsHandler.Instance?.IsInitialized == true) initialisedAt = Time.TimeSinceStart;
        }
    }

    private void PressHome()
    {
        var home = Host.Scenes.FindFirst<HUDScreen>()!.homeButton!;
        TapCentreOf(home.SceneObject);
    }

    [Fact]
    public void Paint_and_home_twice_every_request_is_child_directed_none_comes_before_the_start_and_interstitials_keep_their_gap()
    {
        for (var round = 1; round <= 2; round++)
        {
            Host.Scenes.Load(PaintScene.Name);
            RunFor(20);
            Assert.True(AdsHandler.Instance!.IsBannerAdShowing);
            PressHome();
            if (Layer.Shows.Count == round)
            {
                RunFor(FullScreenAd.CloseAfter);
                TapCentreOf(LayerWidget("Close"));
            }
            RunFor(1);
            Assert.Equal("SelectionScreen", Host.Scenes.ActiveScene.Name);
        }

        Assert.NotNull(initialisedAt);
        Assert.Contains(Record, r => r.Kind == AdKind.Banner);
        Assert.Contains(Record, r => r.Kind == AdKind.Interstitial);
        Assert.All(Record, r => Assert.Equal(ChildDirectedTag.True, r.ChildDirected));
        Assert.All(Record, r => Assert.True(r.Time >= initialisedAt, $"a {r.Kind} request at {r.Time} s came before the start at {initialisedAt} s"));
        var interstitials = Layer.Shows.Where(s => s.Kind == AdKind.Interstitial).ToList();
        Assert.Single(interstitials);
        Assert.All(interstitials.Zip(interstitials.Skip(1)), p => Assert.True(p.Second.Time - p.First.Time >= 90));
        Assert.Single(LinesAt(LogLevel.Warning), l => l.StartsWith("Interstitial Ad is NOT shown", StringComparison.Ordinal));
        Assert.DoesNotContain(Host.Captured.Entries, e => e.Level is LogLevel.Error or LogLevel.Exception);
    }

    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    public void The_banner_keeps_clear_of_every_button_and_panel_of_the_paint_scene(int width, int height)
    {
        Host.ResizeScreen(width, height);
        Host.Scenes.Load(PaintScene.Name);
        RunFor(5);
        var banner = Host.Scenes.FindFirst<BannerAdViewer>()!._bannerView!;
        Assert.True(banner.IsVisible);
        var overlay = Host.Scenes.FindFirst<HUDScreen>()!.SceneObject;
        var panels = overlay.GetComponentsInChildren<Image>(includeInactive: true)
            .Where(i => i.GetComponent<Button>() is not null || i.Name.EndsWith("Panel", StringComparison.Ordinal));
        foreach (var control in panels)
        {
            var rect = Surface.ScreenRect(control.SceneObject);
            if (control.Name.EndsWith("Panel", StringComparison.Ordinal)) // where it slides in to
                rect = rect with { X = width - rect.Width };
            Assert.False(rect.Overlaps(banner.ScreenRect), $"{control.Name} at {rect} lies under the banner at {banner.ScreenRect}");
        }
    }
}
