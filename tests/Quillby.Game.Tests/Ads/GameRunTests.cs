/*
 * Loads the real paint scene at several window sizes and checks that the loaded banner overlaps
 * none of its buttons or panels. The constructor registers the scenes before anything runs, and
 * RunFor then advances the host frame by frame until consent, service start and the banner's load
 * are done. Only then does the banner have a rectangle worth comparing.
 */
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
        // The millisecond taken off keeps a rounding error in the summed frame times from adding
        // one more frame.
        var end = Time.TimeSinceStart + seconds - 1e-3;
        while (Time.TimeSinceStart < end)
        {
            Host.Step();
            if (initialisedAt is null && AdsHandler.Instance?.IsInitialized == true) initialisedAt = Time.TimeSinceStart;
        }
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
        // Inactive objects are included, so a panel that is closed at the moment is checked as
        // well.
        var panels = overlay.GetComponentsInChildren<Image>(includeInactive: true)
            .Where(i => i.GetComponent<Button>() is not null || i.Name.EndsWith("Panel", StringComparison.Ordinal));
        foreach (var control in panels)
        {
            var rect = Surface.ScreenRect(control.SceneObject);
            // A panel may rest outside the window, where it could never meet the banner. Its
            // rectangle is therefore moved flush with the right edge: 300 wide in a 1280 window
            // gives X = 980.
            if (control.Name.EndsWith("Panel", StringComparison.Ordinal)) // where it slides in to
                rect = rect with { X = width - rect.Width };
            Assert.False(rect.Overlaps(banner.ScreenRect), $"{control.Name} at {rect} lies under the banner at {banner.ScreenRect}");
        }
    }
}
