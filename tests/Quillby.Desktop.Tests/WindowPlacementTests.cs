/*
 * Checks how a window's size, place and full-screen choice carry over from one launch to the next,
 * and what opens when the kept values do not fit. The launch tests let one headless host remember
 * a placement in its preferences, dispose it, and restore from another host over the same folder.
 * The screen size is passed in as plain numbers, so the machine's own display plays no part in the
 * results.
 */
using Quillby.Engine;
using Quillby.Engine.Desktop;

namespace Quillby.Desktop.Tests;

/// <summary>The window's size, place and full-screen choice across launches, read and kept through the preferences of two hosts in turn.</summary>
public sealed class WindowPlacementTests : IDisposable
{
    private static readonly (int Width, int Height) Screen = (1920, 1080);
    /// <summary>
    /// xUnit builds a new instance for each test case, so a case starts with nothing kept, while
    /// the launches inside it share this folder.
    /// </summary>
    private readonly string root = Path.Combine(Path.GetTempPath(), "quillby-window-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The first-launch cases start no host, so the folder may not exist, and deleting a
        // missing directory throws.
        if (Directory.Exists(root)) Directory.Delete(root, recursive: true);
    }

    private HeadlessHost Launch() => new(HostOptions.ForTests(root));

    [Fact]
    public void The_size_place_and_full_screen_choice_of_one_launch_open_the_next()
    {
        using (var first = Launch())
        {
            Assert.Equal(WindowPlacement.Default(Screen), WindowPlacement.Restore(first.Preferences, Screen));
            new WindowPlacement(1000, 1500, FullScreen: true, X: 40, Y: 30).Remember(first.Preferences);
        }
        using (var second = Launch())
        {
            // The taller screen lets the kept height through: 30 + 1500 stays within 2000 but
            // would pass 1080.
            Assert.Equal(new WindowPlacement(1000, 1500, true, 40, 30), WindowPlacement.Restore(second.Preferences, (1920, 2000)));
            new WindowPlacement(1280, 800, FullScreen: false, X: 0, Y: 0).Remember(second.Preferences);
        }
        using var third = Launch();
        Assert.Equal(new WindowPlacement(1280, 800, false, 0, 0), WindowPlacement.Restore(third.Preferences, Screen));
    }

    /// <summary>
    /// 1921 and 1081 are each one pixel past the screen, and adding the place of 10 to int.MaxValue
    /// would overflow an int.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(-800, 600)]
    [InlineData(800, -600)]
    [InlineData(100, 100)]
    [InlineData(1921, 1000)]
    [InlineData(1600, 1081)]
    [InlineData(int.MaxValue, int.MaxValue)]
    public void An_absurd_kept_size_opens_the_screen_fitted_window(int width, int height)
    {
        using (var first = Launch()) new WindowPlacement(width, height, FullScreen: false, X: 10, Y: 10).Remember(first.Preferences);
        using var second = Launch();
        Assert.Equal(WindowPlacement.Default(Screen), WindowPlacement.Restore(second.Preferences, Screen));
    }

    [Fact]
    public void A_kept_place_that_would_leave_the_window_off_screen_is_left_to_the_desktop()
    {
        // 1500 + 1280 = 2780 passes the right edge at 1920 and -20 lies above the top, so the size
        // returns without its place.
        using (var first = Launch()) new WindowPlacement(1280, 720, FullScreen: false, X: 1500, Y: -20).Remember(first.Preferences);
        using var second = Launch();
        Assert.Equal(new WindowPlacement(1280, 720, false), WindowPlacement.Restore(second.Preferences, Screen));
    }

    [Theory]
    [InlineData(1920, 1080, 1742, 979, false)] // 16:9, clear of the desktop's panels
    [InlineData(2560, 1080, 1742, 979, false)]
    [InlineData(1280, 1024, 1200, 675, false)]
    [InlineData(1080, 1920, 999, 1777, false)] // upright: 9:16
    [InlineData(1366, 768, 1187, 667, false)]
    [InlineData(1024, 768, 1024, 768, true)] // small: the whole screen
    [InlineData(1280, 700, 1280, 700, true)]
    public void A_first_launch_opens_the_largest_16_by_9_window_the_screen_holds_or_full_screen_on_a_small_one(int screenWidth, int screenHeight, int width, int height, bool fullScreen)
    {
        var placement = WindowPlacement.Default((screenWidth, screenHeight));
        Assert.Equal((width, height, fullScreen), (placement.Width, placement.Height, placement.FullScreen));
    }
}
