/*
 * Drives a SelectionScreen built by hand on a bare host, with a "Paint" scene that does nothing
 * but count its builds. Choose selects an object by name and calls the click handler, which sets
 * the static Index, shows the panel and starts the load. The load's preparation reports one value
 * and then waits on a task the test holds, so each test decides when loading ends or fails. Frames
 * are stepped by hand, while the preparation runs on a worker in real time.
 */
using Quillby.Engine;

namespace Quillby.Game.Tests.Screens;

/// <summary>The selection screen: picture numbers from button names, the loading panel's texts and bar, and the row built from the catalogue.</summary>
public sealed class SelectionTests : GameTest
{
    private readonly HeadlessHost host;
    private readonly SelectionScreen screen;
    private readonly TaskCompletionSource finish = new();
    /// <summary>
    /// Read when the preparation runs, so a test sets it before choosing a picture.
    /// </summary>
    private float reported;
    private int paintBuilds;
    private readonly List<int> preparedAhead = [];

    public SelectionTests()
    {
        host = new HeadlessHost();
        host.Scenes.Register(new SceneDefinition("Paint", () => paintBuilds++)
        {
            Prepare = async (progress, _) =>
            {
                progress.Report(reported);
                await finish.Task;
            },
        });
        new SceneObject("EventSystem").AddComponent<EventSystem>();
        var panel = new SceneObject("Loading");
        panel.SetActive(false);
        var canvas = SceneObject.WithRect("Canvas");
        canvas.AddComponent<Canvas>();
        screen = canvas.AddComponent<SelectionScreen>(s =>
        {
            s.m_LoadingScreen = panel;
            s.m_Loading_Slider = SceneObject.WithRect("Bar", canvas.Transform).AddComponent<Slider>();
            s.m_percentText = SceneObject.WithRect("Percent", canvas.Transform).AddComponent<Text>();
            // Records the index as it stands at the call, which shows that the number was set
            // before the decoding was asked for.
            s.PrepareAhead = () => preparedAhead.Add(SelectionScreen.Index);
        });
    }

    protected override void TearDown()
    {
        // A test may already have finished or failed this task, and SetResult would then throw;
        // otherwise it frees a preparation still waiting.
        finish.TrySetResult();
        host.Dispose();
    }

    private void Choose(string buttonName)
    {
        // The click handler takes no argument: it learns the button's name from the selected
        // object, so selection comes first.
        EventSystem.Current!.SetSelected(new SceneObject(buttonName));
        screen.onButtonClick();
    }

    [Theory]
    [InlineData("Picture_0", 0)]
    [InlineData("Picture_12", 12)]
    [InlineData("Thumb_3_big", 3)]
    public void The_chosen_number_comes_from_the_button_name_after_the_underscore(string button, int index)
    {
        // Starts at 7, which no row expects, so a click that left the index alone would fail.
        SelectionScreen.Index = 7;
        Choose(button);
        Assert.Equal(index, SelectionScreen.Index);
        Assert.True(screen.m_LoadingScreen!.ActiveSelf);
        // The picture's decoding starts at the tap, not after the panel's wait.
        Assert.Equal([index], preparedAhead);
    }

    [Fact]
    public void A_second_picture_tapped_while_the_first_loads_changes_nothing()
    {
        Choose("Picture_0");
        // One second is inside the panel's two-second wait, so the second tap comes before the
        // load itself has begun.
        host.Run(1);
        Choose("Picture_1");
        Assert.Equal(0, SelectionScreen.Index);
        Assert.Equal([0], preparedAhead);
    }

    [Fact]
    public void A_load_that_fails_hides_the_panel_and_lets_the_child_choose_again()
    {
        Choose("Picture_0");
        // Just past the two-second wait, so the failure meets a load that is under way.
        host.Run(2.1);
        finish.SetException(new IOException("the disk is gone"));
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // The failure crosses from a worker in real time, so the loop sleeps between steps; five
        // seconds on a real clock keep a panel that never hides from hanging the test.
        while (screen.m_LoadingScreen!.ActiveSelf && clock.Elapsed.TotalSeconds < 5)
        {
            Thread.Sleep(1);
            host.Step();
        }

        Assert.False(screen.m_LoadingScreen.ActiveSelf);
        Assert.Contains(host.Captured.MessagesAt(LogLevel.Error), m => m.Contains("the disk is gone"));
        Choose("Picture_1");
        Assert.Equal(1, SelectionScreen.Index);
    }

    [Theory]
    [InlineData("Picture")]
    [InlineData("Picture_")]
    [InlineData("Picture_two")]
    [InlineData("Picture_-1")]
    public void A_button_not_named_prefix_number_logs_its_name_and_stays(string button)
    {
        // A value of 1 tells a kept index from a fallback to 0 and from the -1 in the last row.
        SelectionScreen.Index = 1;
        Choose(button);
        // Three seconds outlast the two-second wait, so a load wrongly begun would have had time
        // to show.
        host.Run(3);

        Assert.Equal(1, SelectionScreen.Index);
        Assert.False(screen.m_LoadingScreen!.ActiveSelf);
        Assert.Single(host.Captured.MessagesAt(LogLevel.Error), m => m.Contains($"\"{button}\""));
        Assert.Equal(0, paintBuilds);
        Assert.Empty(preparedAhead);
    }

    [Fact]
    public void The_panel_shows_0_percent_for_two_seconds_then_the_digits_and_the_bar_follow_the_load()
    {
        reported = 0.45f;
        Choose("Picture_1");
        Choose("Picture_1");   // a second tap while loading
        var texts = new List<(double Time, string Text, float Bar)>();
        void Frame()
        {
            host.Step();
            texts.Add((host.Clock.Time, screen.m_percentText!.Content, screen.m_Loading_Slider!.Value));
        }
        while (host.Clock.Time < 2.05) Frame();
        // The load is prepared on a worker, which reports in its own time.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (texts[^1].Text != "45%" && clock.Elapsed.TotalSeconds < 5)
        {
            Thread.Sleep(1);
            Frame();
        }

        // The bounds 1.95 and 2.05 leave out the frames around the change at two seconds. The
        // waiting text has a space, "0 %", and the progress text has none, so a reported 0.45
        // reads "45%" and sets the bar to 0.45.
        Assert.All(texts.Where(t => t.Time < 1.95), t => Assert.Equal("0 %", t.Text));
        Assert.All(texts.Where(t => t.Time > 2.05), t => Assert.Matches("^[0-9]+%$", t.Text));
        Assert.Equal(("45%", 0.45f), (texts[^1].Text, texts[^1].Bar));
        finish.SetResult();
        clock.Restart();
        while (paintBuilds == 0 && clock.Elapsed.TotalSeconds < 5)
        {
            Thread.Sleep(1);
            host.Step();
        }
        // Three further steps give the second tap's load a chance to build again; the count must
        // still be 1.
        host.Step(3);
        Assert.Equal(1, paintBuilds);
    }
}
