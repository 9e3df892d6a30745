/*
 * Checks when routines start, resume and end. Most tests start the Steps iterator on a Probe, step
 * the host frame by frame, and compare the shared log, whose entries carry the frame they were
 * written in. That makes both the order within a pass and the exact frame part of each
 * expectation. The last test drives a RoutineScheduler by hand, with its own clock and failure
 * handler.
 */
namespace Quillby.Engine.Tests;

public sealed class RoutineTests : HostTest
{
    /// <summary>
    /// Entries read name, step, "@" and frame: "r1@3" is what r logged after its first wait, in
    /// frame 3.
    /// </summary>
    private readonly List<string> log = [];

    private Probe NewProbe(string name = "owner") => new SceneObject(name).AddComponent<Probe>();

    /// <summary>
    /// Logs once before the first wait and once after each, so n waits give n + 1 entries when the
    /// routine runs to its end. A missing last entry shows that it was stopped.
    /// </summary>
    private IEnumerator<Wait> Steps(string name, params Wait[] waits)
    {
        log.Add($"{name}0@{Time.FrameCount}");
        for (var i = 0; i < waits.Length; i++)
        {
            yield return waits[i];
            log.Add($"{name}{i + 1}@{Time.FrameCount}");
        }
    }

    [Fact]
    public void A_routine_runs_to_its_first_wait_inside_the_start_call()
    {
        var handle = NewProbe().StartRoutine(Steps("r", Wait.NextFrame));
        // Checked before any step: the entry can only come from the start call itself.
        Assert.Equal(["r0@0"], log);
        Assert.False(handle.IsDone);
        Host.Step();
        Assert.Equal(["r0@0", "r1@1"], log);
        Assert.True(handle.IsDone);
    }

    [Theory]
    [InlineData(0f, 1)]    // zero still waits for the next resumption
    [InlineData(0.05f, 1)]
    [InlineData(0.1f, 1)]
    [InlineData(1f, 10)]   // ten frames of 0.1 s make one second despite float sums
    [InlineData(1.01f, 11)]
    public void Seconds_count_frame_time_and_never_resume_in_the_scheduling_call(float seconds, int frame)
    {
        var probe = NewProbe();
        // Started from within a frame, not between two, to show that the pass of that same frame
        // does not already resume it.
        probe.OnFirstFrameDo = p => p.StartRoutine(Steps("r", Wait.Seconds(seconds)));
        Host.Step(); // the routine starts inside frame 1
        // Two frames more than needed, with the whole log compared, so a resumption too early, too
        // late or repeated fails. For 1.01 s the entry is due in frame 12, and stepping goes on to
        // frame 14.
        Host.Step(frame + 2);
        Assert.Equal(["r0@1", $"r1@{1 + frame}"], log);
    }

    [Fact]
    public void Until_and_while_test_their_condition_once_per_frame_from_the_next_frame()
    {
        var flag = true;
        var probe = NewProbe();
        probe.StartRoutine(Steps("u", Wait.Until(() => flag)));
        probe.StartRoutine(Steps("w", Wait.While(() => flag)));
        Host.Step();
        // The Until condition held from the start, yet "u1" comes only in frame 1: the start call
        // does not test it.
        Assert.Equal(["u0@0", "w0@0", "u1@1"], log);
        flag = false;
        Host.Step();
        Assert.Equal("w1@2", log[^1]);
    }

    [Fact]
    public void Waiting_on_a_handle_resumes_in_the_pass_where_the_other_routine_ends()
    {
        var probe = NewProbe();
        RoutineHandle? inner = null;
        IEnumerator<Wait> Outer()
        {
            inner = probe.StartRoutine(Steps("in", Wait.Seconds(0.2f)));
            yield return Wait.For(inner);
            log.Add($"out@{Time.FrameCount}");
        }
        probe.StartRoutine(Outer());
        Host.Step(3);
        // The inner routine's 0.2 s end in frame 2, and the outer one goes on in that same frame,
        // not in the next.
        Assert.Equal(["in0@0", "in1@2", "out@2"], log);

        // A handle that has already ended lets the waiter go on at the next frame.
        log.Clear();
        IEnumerator<Wait> Late()
        {
            yield return Wait.For(inner!);
            log.Add($"late@{Time.FrameCount}");
        }
        probe.StartRoutine(Late());
        Host.Step();
        Assert.Equal(["late@4"], log);
    }

    [Fact]
    public void Stopping_by_handle_ends_only_that_routine_and_releases_its_waiters()
    {
        var probe = NewProbe();
        var a = probe.StartRoutine(Steps("a", Wait.Seconds(5)));
        probe.StartRoutine(Steps("b", Wait.NextFrame, Wait.NextFrame));
        IEnumerator<Wait> Waiter()
        {
            yield return Wait.For(a);
            log.Add($"waiter@{Time.FrameCount}");
        }
        probe.StartRoutine(Waiter());
        Host.Step();
        // The waiter resumes inside this call, before the next step, which is why it logs frame 1
        // and not 2. "a1" never appears: a stopped routine does not run on to its next step.
        probe.StopRoutine(a);
        Host.Step(2);
        Assert.True(a.IsDone);
        Assert.Equal(["a0@0", "b0@0", "b1@1", "waiter@1", "b2@2"], log);
    }

    /// <summary>
    /// The flag tells whether the routine survives.
    /// </summary>
    public static TheoryData<string, bool> Endings => new()
    {
        { "destroy component", false },
        { "destroy object", false },
        { "deactivate object", false },
        { "deactivate parent", false },
        { "disable component", true },
    };

    [Theory]
    [MemberData(nameof(Endings))]
    public void A_routine_ends_with_its_component_or_object_but_survives_a_disabled_component(string ending, bool survives)
    {
        var parent = new SceneObject("parent");
        var obj = new SceneObject("obj", parent.Transform);
        var probe = obj.AddComponent<Probe>();
        var handle = probe.StartRoutine(Steps("r", Wait.NextFrame, Wait.NextFrame));
        Action end = ending switch
        {
            "destroy component" => probe.DestroyComponent,
            "destroy object" => obj.Destroy,
            "deactivate object" => () => obj.SetActive(false),
            "deactivate parent" => () => parent.SetActive(false),
            _ => () => probe.Enabled = false,
        };
        // Ends it before the first step, so a routine that does not survive has logged only "r0".
        end();
        Host.Step(3);
        Assert.Equal(!survives, handle.IsDone && log.Count == 1);
        // Three entries are the start and both waits, so a survivor ran to its end and was not
        // merely left pending.
        Assert.Equal(survives ? 3 : 1, log.Count);
    }

    [Fact]
    public void Routines_resume_in_start_order_and_one_started_in_the_pass_waits_for_the_next_frame()
    {
        var probe = NewProbe();
        IEnumerator<Wait> Spawner()
        {
            yield return Wait.NextFrame;
            probe.StartRoutine(Steps("late", Wait.Seconds(0)));
        }
        probe.StartRoutine(Steps("first", Wait.NextFrame));
        probe.StartRoutine(Spawner());
        probe.StartRoutine(Steps("third", Wait.NextFrame));
        Host.Step(2);
        // "late0" stands between "first1" and "third1" because the spawner's start call runs it at
        // once, in the middle of the pass. Its wait of zero seconds still lasts until frame 2,
        // although the pass of frame 1 is not over.
        Assert.Equal(["first0@0", "third0@0", "first1@1", "late0@1", "third1@1", "late1@2"], log);
    }

    [Fact]
    public void A_routine_that_throws_is_logged_and_ended_when_the_host_keeps_going()
    {
        // A host of its own, because the test needs handler exceptions logged and not rethrown out
        // of Step.
        using var host = new HeadlessHost(HostOptions.ForTests() with { RethrowHandlerExceptions = false });
        var probe = new SceneObject("o").AddComponent<Probe>();
        IEnumerator<Wait> Broken()
        {
            yield return Wait.NextFrame;
            throw new InvalidOperationException("boom");
        }
        var handle = probe.StartRoutine(Broken());
        // The routine throws in frame 1; the second frame shows that the host can still be
        // stepped.
        host.Step(2);
        Assert.True(handle.IsDone);
        Assert.Contains(host.Captured.MessagesAt(LogLevel.Error), m => m.Contains("boom"));
    }

    [Fact]
    public void A_scheduler_runs_on_the_clock_and_reports_to_the_handler_it_is_given()
    {
        var clock = new Clock();
        var failures = new List<string>();
        var scheduler = new RoutineScheduler(clock, Host.Logger, (c, e) => failures.Add($"{c.Name}: {e.Message}"));
        var owner = NewProbe();
        var waiting = scheduler.Start(owner, Waits());
        scheduler.Start(owner, Throws());

        // The host's frames move the host's clock only.
        Host.Step(20);
        Assert.Equal(["before"], log);
        clock.Advance(0.1f);
        // The clock must be advanced first, as resuming compares waits with its time. After 0.1 s
        // the next-frame wait is over and its routine throws into the handler, while the wait of
        // one second goes on.
        scheduler.ResumeAll();
        Assert.Equal(["owner: broken"], failures);
        Assert.Equal(["before"], log);
        // Ten more rounds bring the clock to 1.1 s, past the one second waited for.
        for (var i = 0; i < 10; i++)
        {
            clock.Advance(0.1f);
            scheduler.ResumeAll();
        }
        Assert.Equal(["before", "after"], log);
        Assert.True(waiting.IsDone);

        IEnumerator<Wait> Waits()
        {
            log.Add("before");
            yield return Wait.Seconds(1);
            log.Add("after");
        }

        static IEnumerator<Wait> Throws()
        {
            yield return Wait.NextFrame;
            throw new InvalidOperationException("broken");
        }
    }
}
