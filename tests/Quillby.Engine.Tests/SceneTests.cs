/*
 * Checks how scenes replace one another: directly, in the background, after a failure, and with
 * objects kept across loads. RegisterProbeScene registers a scene whose Probe writes its lifecycle
 * events to the shared journal, so tests can compare the exact order of events across a change. A
 * load only takes effect when the host is stepped, and background tests first wait for the
 * preparation to get far enough.
 */
namespace Quillby.Engine.Tests;

public sealed class SceneTests : HostTest
{
    private readonly List<string> journal = [];

    /// <summary>
    /// Journal and label are set in the AddComponent callback, which runs before the component's
    /// "created" event; set afterwards, that entry would be lost.
    /// </summary>
    private void RegisterProbeScene(string name, Func<IProgress<float>, CancellationToken, Task>? prepare = null) =>
        Host.Scenes.Register(new SceneDefinition(name, () => new SceneObject($"{name}-root").AddComponent<Probe>(p =>
        {
            p.Journal = journal;
            p.Label = name;
        })) { Prepare = prepare });

    [Fact]
    public void Loading_replaces_the_scene_at_the_end_of_the_frame_and_announces_it()
    {
        RegisterProbeScene("A");
        RegisterProbeScene("B");
        var changes = new List<string>();
        Scenes.ActiveSceneChanged += (old, now) => changes.Add($"{old.Name}->{now.Name}");

        Scenes.Load("A");
        Assert.Equal("Empty", Scenes.ActiveScene.Name);
        Host.Step();
        Assert.Equal("A", Scenes.ActiveScene.Name);
        // No "A:first" yet: the scene was built at the end of this frame, so its own first frame
        // is the next one.
        Assert.Equal(["A:created", "A:enabled"], journal);

        Scenes.Load("B");
        Host.Step();
        Assert.Equal(["Empty->A", "A->B"], changes);
        Assert.Equal(["A:created", "A:enabled", "A:first", "A:frame", "A:disabled", "A:destroyed", "B:created", "B:enabled"], journal);
        Assert.Equal(["B-root"], Scenes.ActiveScene.Roots.Select(r => r.Name));
    }

    [Fact]
    public void A_new_scene_is_first_drawn_after_its_first_frame()
    {
        RegisterProbeScene("A");
        RegisterProbeScene("B");
        Host.Drawn += () => journal.Add("drawn");
        Scenes.Load("A");
        Host.Step(2);
        Scenes.Load("B");
        Host.Step(2);

        // Four frames but only two drawings: the frame in which a scene is replaced is not drawn,
        // neither for A nor for B.
        Assert.Equal(["A:created", "A:enabled", "A:first", "A:frame", "drawn",
                      "A:frame", "A:disabled", "A:destroyed", "B:created", "B:enabled", "B:first", "B:frame", "drawn"], journal);
    }

    [Fact]
    public void An_unregistered_scene_logs_its_name_and_keeps_the_current_scene()
    {
        RegisterProbeScene("A");
        Scenes.Load("A");
        Host.Step();

        Scenes.Load("Nowhere");
        var load = Scenes.LoadInBackground("Nowhere");
        Host.Step();

        Assert.Equal("A", Scenes.ActiveScene.Name);
        Assert.True(load is { IsDone: true, Failed: true });
        // Two messages, one for each way of loading.
        Assert.Equal(2, Host.Captured.MessagesAt(LogLevel.Error).Count(m => m.Contains("\"Nowhere\"") && m.Contains("not registered")));
    }

    [Fact]
    public void A_background_load_reports_progress_up_to_0_9_then_replaces_the_scene_by_itself()
    {
        // Holds the preparation open so that the state halfway can be checked without a race.
        var gate = new TaskCompletionSource();
        RegisterProbeScene("Paint", async (progress, _) =>
        {
            progress.Report(0.5f);
            await gate.Task;
        });

        var load = Scenes.LoadInBackground("Paint");
        SpinUntil(() => load.Progress > 0);
        Host.Step(3);
        // Preparation fills the first 0.9 of the progress, so a report of 0.5 shows as 0.45.
        Assert.Equal(0.45f, load.Progress, 3);
        Assert.False(load.IsDone);
        Assert.Equal("Empty", Scenes.ActiveScene.Name);

        gate.SetResult();
        // The preparation ends on another thread; stepping before it has completed would leave the
        // scene unchanged and fail the checks below.
        SpinUntil(() => load.Progress >= 0.45f && IsPrepared(load));
        Host.Step();
        Assert.True(load.IsDone);
        Assert.Equal(1f, load.Progress);
        Assert.Equal("Paint", Scenes.ActiveScene.Name);
    }

    [Fact]
    public void A_failing_preparation_keeps_the_current_scene_and_names_the_scene()
    {
        // Throws at once and returns no task; this too must end as a failed load and not escape to
        // the caller.
        RegisterProbeScene("Broken", (_, _) => throw new FileNotFoundException("kitten.svg"));
        var load = Scenes.LoadInBackground("Broken");
        SpinUntil(() => IsPrepared(load));
        Host.Step();
        Assert.True(load.Failed);
        Assert.Equal("Empty", Scenes.ActiveScene.Name);
        Assert.Contains(Host.Captured.MessagesAt(LogLevel.Error), m => m.Contains("\"Broken\"") && m.Contains("kitten.svg"));
    }

    [Fact]
    public void Objects_kept_across_loads_survive_with_their_children()
    {
        RegisterProbeScene("A");
        RegisterProbeScene("B");
        Scenes.Load("A");
        Host.Step();
        var music = new SceneObject("Music");
        var child = new SceneObject("Source", music.Transform);
        child.AddComponent<Probe>(p => { p.Journal = journal; p.Label = "music"; });
        // Given the child, it keeps the whole tree: the parent is what moves to the Kept scene.
        Scenes.KeepAcrossLoads(child);

        Scenes.Load("B");
        Host.Step();
        Assert.True(child.IsPresent());
        Assert.Same(Host.Scenes.Kept, music.Scene);
        // Scene B has a Probe as well, so kept objects are searched before the active scene's.
        Assert.Equal("music", Scenes.FindFirst<Probe>()!.Label);
        Assert.DoesNotContain("music:destroyed", journal);
    }

    /// <summary>
    /// Null until the preparation has begun. A preparation that failed counts as completed too,
    /// which the failure test relies on.
    /// </summary>
    private static bool IsPrepared(SceneLoad load) => load.Preparation is { IsCompleted: true };

    private static void SpinUntil(Func<bool> condition) =>
        Assert.True(SpinWait.SpinUntil(condition, TimeSpan.FromSeconds(5)), "the worker did not get there in time");
}
