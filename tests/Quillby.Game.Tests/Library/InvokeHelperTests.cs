/*
 * Tests the per-type singleton slot and the delayed, conditional and repeated calls that run as
 * routines on a component. Time is driven by hand: Host.Step moves the host on by whole frames,
 * and Note records the frame number of each run. The expected frames follow from a step of a tenth
 * of a second, so a delay of 0.5 lands on frame 5. A routine depends on its component, so
 * destroying or deactivating the owner ends what is pending.
 */
using Library;
using Library.Extensions;
using Quillby.Engine;

namespace Quillby.Game.Tests.Utilities;

/// <summary>
/// Two singleton types let the tests show that one type's slot does not affect the other's.
/// </summary>
public sealed class Viewer : SingletonComponent<Viewer>;

public sealed class OtherViewer : SingletonComponent<OtherViewer>;

public sealed class InvokeHelperTests : LibraryHostTest
{
    private readonly List<long> runFrames = [];

    private Marker NewComponent() => new SceneObject("owner").AddComponent<Marker>();

    private void Note() => runFrames.Add(Time.FrameCount);

    [Fact]
    public void The_newest_instance_wins_and_destroying_any_instance_empties_the_slot()
    {
        var first = new SceneObject("first").AddComponent<Viewer>();
        Assert.Same(first, Viewer.Instance);
        Assert.Same(first.Transform, first.CachedTransform);

        var second = new SceneObject("second").AddComponent<Viewer>();
        var other = new SceneObject("other").AddComponent<OtherViewer>();
        Assert.Same(second, Viewer.Instance);
        Assert.Same(other, OtherViewer.Instance);

        // first is no longer the current instance, yet destroying it clears the slot while second
        // is still alive.
        first.SceneObject.Destroy();
        Host.Step(); // destruction handlers run at the end of the frame
        Assert.Null(Viewer.Instance);
        Assert.True(second.IsPresent());
        Assert.Same(other, OtherViewer.Instance);
    }

    [Fact]
    public void Singleton_invoke_runs_after_its_delay_and_not_once_its_component_is_gone()
    {
        var viewer = new SceneObject("viewer").AddComponent<Viewer>();
        viewer.Invoke(Note, 0.3f);
        viewer.Invoke(Note, 0.5f);
        Host.Step(3);
        Assert.Equal([3L], runFrames);

        // The 0.5 call is due in frame 5. Destroying the owner after frame 3 and stepping on to
        // frame 8 shows that it was dropped.
        viewer.SceneObject.Destroy();
        Host.Step(5);
        Assert.Equal([3L], runFrames);
    }

    /// <summary>
    /// Even a zero delay waits for a frame: nothing has run when Invoke returns, and the action
    /// runs in frame 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 1)]
    [InlineData(0.5f, 5)]
    public void Invoke_never_runs_inside_the_scheduling_call(float delay, long frame)
    {
        NewComponent().Invoke(Note, delay);
        Assert.Empty(runFrames);
        Host.Step(6);
        Assert.Equal([frame], runFrames);
    }

    [Fact]
    public void Invoke_without_an_action_just_ends()
    {
        var component = NewComponent();
        component.Invoke(null, 0f);
        Host.Step(2);
        Assert.Empty(LogAt(LogLevel.Error));
    }

    [Fact]
    public void A_pending_invoke_dies_when_its_object_is_deactivated()
    {
        var component = NewComponent();
        component.Invoke(Note, 0.2f);
        component.SceneObject.SetActive(false);
        // Reactivating does not bring the routine back; it was due in frame 2, well within the
        // five steps.
        component.SceneObject.SetActive(true);
        Host.Step(5);
        Assert.Empty(runFrames);
    }

    [Fact]
    public void WaitUntilAndInvoke_runs_in_the_first_frame_the_condition_holds()
    {
        var ready = false;
        NewComponent().WaitUntilAndInvoke(() => ready, Note);
        Host.Step(3);
        Assert.Empty(runFrames);
        // The condition turns true after frame 3, so the action runs in frame 4 and not again in
        // frames 5 and 6.
        ready = true;
        Host.Step(3);
        Assert.Equal([4L], runFrames);
    }

    [Fact]
    public void WaitUntilAndInvoke_stopped_by_its_handle_never_runs_and_waits_silently()
    {
        var ready = false;
        var component = NewComponent();
        var handle = component.WaitUntilAndInvoke(() => ready, Note);
        Host.Step(20);
        Assert.Empty(Host.Captured.Messages);

        component.StopRoutine(handle);
        ready = true;
        Host.Step(3);
        Assert.Empty(runFrames);
        // A stopped routine counts as done too, though its action never ran.
        Assert.True(handle.IsDone);
    }

    /// <summary>
    /// The count is of repeats after the first run, so 2 gives three runs. Thirty frames leave room
    /// for a surplus run to show.
    /// </summary>
    [Theory]
    [InlineData(0, new long[] { 5 }, new[] { "Times: 0" })]
    [InlineData(2, new long[] { 5, 10, 15 }, new[] { "Times: 2", "Times: 1", "Times: 0" })]
    public void InvokeContinuous_runs_times_plus_one_one_delay_apart_logging_each_count(int times, long[] frames, string[] logged)
    {
        NewComponent().InvokeContinuous(Note, 0.5f, times);
        Assert.Empty(runFrames);
        Host.Step(30);
        Assert.Equal(frames, runFrames);
        Assert.Equal(logged, LogAt(LogLevel.Information));
    }

    [Fact]
    public void InvokeContinuous_with_a_negative_count_repeats_until_its_component_is_destroyed()
    {
        var component = NewComponent();
        component.InvokeContinuous(Note, 0.2f, -1);
        Host.Step(10);
        Assert.Equal([2L, 4, 6, 8, 10], runFrames);
        Assert.All(LogAt(LogLevel.Information), m => Assert.Equal("Times: -1", m));
        // There are six messages for five runs because the count is logged at the start of a
        // round, before its delay: the sixth round has logged by frame 10 and is still waiting.
        Assert.Equal(6, LogAt(LogLevel.Information).Count());

        component.SceneObject.Destroy();
        Host.Step(10);
        Assert.Equal(5, runFrames.Count);
    }
}
