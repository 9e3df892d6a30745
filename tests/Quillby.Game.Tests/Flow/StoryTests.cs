/*
 * Plays a story on a headless host with a simulated clock and checks when each step starts, stops
 * and hands over its part. The constructor hooks the story's static events and writes them, most
 * with their time, into a shared log. Each test then runs frames until a condition holds and
 * compares that log with the sounds started, the camera and the paint driver. The log fills from
 * the start of the test, so one that asks about a later moment clears it first. The run helper
 * returns the seconds it took, which is how the waits are measured.
 */
using System.Numerics;
using Quillby.Engine;

namespace Quillby.Game.Tests.Flow;

public sealed class StoryTests : GameTest
{
    private readonly StoryFixture f = new();
    /// <summary>
    /// An entry is a name, usually followed by "@" and the clock's time to one decimal, so tests
    /// split at "@" to compare names alone. "vcam off" carries no time.
    /// </summary>
    private readonly List<string> events = [];

    public StoryTests()
    {
        State.OnStateComplete += () => events.Add($"complete@{f.Host.Clock.Time:0.0}");
        PlayerFlow.OnFlowComplete += () => events.Add($"flow@{f.Host.Clock.Time:0.0}");
        PlayerFlow.StartVirtualCamera += () => events.Add($"vcam on@{f.Host.Clock.Time:0.0}");
        PlayerFlow.StopVirtualCamera += () => events.Add("vcam off");
    }

    protected override void TearDown() => f.Dispose();

    /// <summary>
    /// Read from the next button alone, which stands here for the step buttons being usable.
    /// </summary>
    private bool StepsUsable => f.Hud.redoButton!.Interactable;
    private IEnumerable<string> Info => f.Host.Captured.MessagesAt(LogLevel.Information);

    [Fact]
    public void The_opening_waits_a_second_plays_its_sound_shows_the_default_objects_then_starts_state_0()
    {
        // Checked before a frame has run, so this is the camera as the scene sets it up and not
        // the end of a glide.
        Assert.Equal(StoryFixture.StoryFraming, f.Camera.Position);
        Assert.Equal(10, f.Camera.OrthographicSize); // 10 at the start, whatever the framing's zoom

        f.RunUntil(() => f.Sounds.Started.Count > 0);
        Assert.Equal(("start", 1.2), (f.Sounds.Started[0].Clip, Math.Round(f.Sounds.Started[0].At, 1)));
        Assert.False(f.Yarn.ActiveSelf);
        var shown = f.RunUntil(() => f.Yarn.ActiveSelf);
        Assert.InRange(shown, 0.8, 1.0); // the 0.8 s opening sound is waited out
        var firstState = f.RunUntil(() => f.Sounds.Names.Contains("head-open"));
        // The last argument is a number of decimals: the half second between the objects and the
        // first state has to match after rounding to tenths.
        Assert.Equal(0.5, firstState, 1);
        Assert.Equal(["vcam off"], events);
    }

    [Fact]
    public void A_state_glides_then_after_a_second_hands_its_part_over_and_makes_the_step_buttons_usable()
    {
        // The head's opening sound marks the moment its state starts, so the times below count
        // from here.
        f.RunUntil(() => f.Sounds.Names.Contains("head-open"));
        var started = f.Host.Clock.Time;
        // 0.8 s is long enough for the glide to arrive but short of the one-second wait, so the
        // camera is in place while the part is still withheld.
        f.Host.Run(0.8);
        Assert.Equal(new Vector3(0, 1, -10), f.Camera.Position);
        Assert.Equal(3, f.Camera.OrthographicSize);
        Assert.Null(f.Driver.ActivePaintable);
        Assert.False(StepsUsable);

        f.RunUntil(() => StepsUsable);
        Assert.Equal(1.0, f.Host.Clock.Time - started, 1);
        Assert.Same(f.PartNamed("head"), f.Driver.ActivePaintable);
        Assert.True(f.Driver.isPainting);
    }

    [Fact]
    public void Colouring_a_part_stops_its_state_then_starts_the_next_one_with_the_closing_sound_and_reaction_between()
    {
        f.RunUntil(() => StepsUsable);
        // The checks follow with no frame run between, so the completion is already logged and the
        // buttons are already off when the colouring returns.
        f.Colour("head");
        Assert.Equal(["vcam off", "complete"], events.Select(e => e.Split('@')[0]));
        // The flag at the end is False for a state that has not been stopped yet. The test that
        // goes back to the head after a stop sees True.
        Assert.Contains("OnPaintingComplete :head False", Info);
        Assert.Contains("OnStateComplete", Info);
        Assert.Contains("states[head].playAlong: True", Info);
        Assert.False(StepsUsable);

        // First stop with a trigger: a glide to the wide framing and one second, then the closing sound and the wave.
        var completedAt = double.Parse(events[1].Split('@')[1], System.Globalization.CultureInfo.InvariantCulture);
        // Runs only what is left of the 0.8 s, as colouring may itself have used time after the
        // completion. If that came at 4.0 and the clock shows 4.1, another 0.7 s is run.
        f.Host.Run(0.8 - (f.Host.Clock.Time - completedAt));
        Assert.Equal(StoryFixture.WideFraming, f.Camera.Position);
        Assert.Equal(10, f.Camera.OrthographicSize);
        f.RunUntil(() => f.Sounds.Names.Contains("head-close"));
        var closedAt = f.Host.Clock.Time;
        Assert.Equal(1.0, closedAt - completedAt, 1);

        // The kitten waves; the next state starts once the closing sound and half a second are over. The length
        // waited for is that of the animation playing when the trigger is set (idle here), so the wave runs on.
        f.Host.Step();
        Assert.Equal(Animator.StringToHash("Wave"), f.Flow.Animator!.GetCurrentAnimatorStateInfo(0).ShortNameHash);
        // The frame stepped above is added back, since the run counts from after it. The second
        // between the tail's start and its hand-over is taken off, which leaves the time from the
        // closing sound to the tail's start: 0.4 s of sound and 0.5 s of pause, with 0.25 s of
        // slack.
        var nextStart = f.RunUntil(() => f.Driver.ActivePaintable == f.PartNamed("tail")) + f.Host.FrameDuration - 1.0;
        Assert.InRange(nextStart, 0.4 + 0.5, 0.4 + 0.5 + 0.25);
        Assert.Single(f.Sounds.Names, n => n == "head-open");
    }

    [Fact]
    public void Only_the_first_stop_of_a_state_with_a_trigger_glides_to_the_wide_framing_and_a_stopped_state_no_longer_completes()
    {
        f.RunUntil(() => StepsUsable);
        f.Hud.redoButton!.OnClick.Invoke(); // next before colouring: the head state is stopped once
        // The largest camera size seen on the way tells whether the wide framing was visited: it
        // is 10 there, while the steps' own framings are smaller.
        Assert.Equal(10, f.LargestZoomUntil(() => StepsUsable && f.Driver.ActivePaintable == f.PartNamed("tail")));

        // Going back stops "tail", which has no trigger: no glide to the wide framing, no one-second wait; its
        // stop waits only its half second, then "head" starts with its glide and one second.
        f.Hud.undoButton!.OnClick.Invoke();
        var backAt = f.Host.Clock.Time;
        // The head's framing is 3, so a largest value of 4 is the tail's framing, where the glide
        // begins. A trip to the wide framing would have given 10.
        Assert.Equal(4, f.LargestZoomUntil(() => StepsUsable && f.Driver.ActivePaintable == f.PartNamed("head")));
        Assert.InRange(f.Host.Clock.Time - backAt, 1.5, 1.5 + 0.25);
        Assert.Single(f.Sounds.Names, n => n == "head-open");

        // "head" has a trigger, but it was stopped before: its second stop keeps the camera where it is.
        f.Hud.redoButton.OnClick.Invoke();
        Assert.Equal(4, f.LargestZoomUntil(() => StepsUsable && f.Driver.ActivePaintable == f.PartNamed("tail")));

        f.Hud.undoButton.OnClick.Invoke();
        f.RunUntil(() => StepsUsable && f.Driver.ActivePaintable == f.PartNamed("head"));
        // Emptied so that the last check speaks of this colouring alone: a head state that was
        // stopped before raises no completion when its part is coloured.
        events.Clear();
        f.Colour("head");
        Assert.Contains("OnPaintingComplete :head True", Info);
        Assert.Empty(events);
    }

    [Fact]
    public void A_stop_waits_for_the_wide_framing_then_the_playing_animation_then_the_sound_then_half_a_second()
    {
        f.RunUntil(() => StepsUsable);
        f.Flow.Animator!.SetTrigger("Dance");
        // One frame lets the animator take the trigger, so that the dance is what plays when the
        // stop later sets the wave.
        f.Host.Step();
        var stop = f.Flow.StopCurrentState();
        // Buttons and painting are off as soon as the stop is asked for, before another frame
        // runs.
        Assert.False(StepsUsable);
        Assert.False(f.Driver.isPainting);
        var took = f.RunUntil(() => stop.IsDone);
        // 1 s framing + the 2 s dance playing when the wave is triggered + 0.5 s; the 0.4 s sound is over by then.
        Assert.InRange(took, 3.5, 3.8);
    }

    [Fact]
    public void Stopping_a_state_during_its_start_wait_leaves_its_part_inactive()
    {
        f.RunUntil(() => f.Sounds.Names.Contains("head-open"));
        // Three frames in, the state is still within its one-second wait and has handed nothing
        // over.
        f.Host.Step(3);
        f.Flow.StopCurrentState();
        // Three seconds are well past the hand-over time, so a start that outlived its stop would
        // show up in the checks.
        f.Host.Run(3);
        Assert.Null(f.Driver.ActivePaintable);
        Assert.False(StepsUsable);
    }

    [Fact]
    public void Next_on_the_last_story_state_ends_the_story_once_with_the_end_animation()
    {
        f.RunUntil(() => StepsUsable);
        f.Hud.redoButton!.OnClick.Invoke();
        f.RunUntil(() => StepsUsable && f.Driver.ActivePaintable == f.PartNamed("tail"));
        f.Hud.redoButton.OnClick.Invoke();
        // A second press and a direct completion call ask for the end again while it is under way.
        // The single log line and the single flow event below show that they have no effect.
        f.Hud.redoButton.OnClick.Invoke();
        f.Flow.OnStateComplete();
        f.RunUntil(() => events.Any(e => e.StartsWith("flow")));

        Assert.Single(Info, m => m == "Started End flow-----");
        Assert.Equal(["vcam off", "vcam on"], events.Where(e => e.StartsWith("vcam")).Select(e => e.Split('@')[0]));
        Assert.Equal(SortingLayers.Default, f.Yarn.GetComponent<SpriteRenderer>()!.SortingLayerName);
        Assert.Equal(7, f.Yarn.GetComponent<SpriteRenderer>()!.SortingOrder);
        Assert.Equal(StoryFixture.StoryFraming, f.Camera.Position);
        // The end returns to the position of the opening but to size 6, where the opening began at
        // 10.
        Assert.Equal(6, f.Camera.OrthographicSize);
        // Time for a second flow event to arrive, if one were on its way.
        f.Host.Run(5);
        Assert.Single(events, e => e.StartsWith("flow"));
    }

    [Fact]
    public void A_whole_story_plays_from_the_opening_to_the_end_with_each_part_coloured()
    {
        f.RunUntil(() => StepsUsable);
        f.Colour("head");
        // The part is checked as well as the buttons, so the wait ends at the tail's own
        // hand-over.
        f.RunUntil(() => StepsUsable && f.Driver.ActivePaintable == f.PartNamed("tail"));
        f.Colour("tail");
        f.RunUntil(() => events.Any(e => e.StartsWith("flow")));

        Assert.Equal(["vcam off", "complete", "complete", "vcam on", "flow"], events.Select(e => e.Split('@')[0]));
        // The end animation's trigger takes effect in the frame after the flow event.
        f.Host.Step();
        Assert.Equal(Animator.StringToHash("Dance"), f.Flow.Animator!.GetCurrentAnimatorStateInfo(0).ShortNameHash);
        // An exact list: the tail has no sounds of its own in this story, and the head's are
        // played once.
        Assert.Equal(["start", "head-open", "head-close"], f.Sounds.Names);
        // The paint stays on the coloured parts; only their outlines went.
        Assert.Equal(1f, Painting.PaintingFixture.Opacity(f.PartNamed("head").PaintableRenderer, "_OverlayOpacity"));
        Assert.Equal(0f, Painting.PaintingFixture.Opacity(f.PartNamed("head").PaintableRenderer, "_BorderOpacity"));
    }

    [Fact]
    public void After_the_story_an_object_state_runs_and_its_animation_ends_with_the_objects_panel_back()
    {
        f.RunUntil(() => StepsUsable);
        f.Hud.redoButton!.OnClick.Invoke();
        f.RunUntil(() => StepsUsable && f.Driver.ActivePaintable == f.PartNamed("tail"));
        f.Hud.redoButton.OnClick.Invoke();
        // The object state is started only after the story has reported its end.
        f.RunUntil(() => events.Any(e => e.StartsWith("flow")));

        f.Flow.Objects_Color_Trigger = "Wave";
        f.Flow.Objects_Anim_Trigger = "Animation_1";
        // Both triggers are set before this call. The object's state is at index 2, after head and
        // tail, which is why that entry is checked as painted below.
        f.Flow.playStateID(f.Flow.m_Object1_index);
        f.RunUntil(() => f.Driver.ActivePaintable == f.PartNamed("ball"));
        Assert.True(f.Panels.m_ColorPanel!.ActiveSelf);
        f.Colour("ball");
        f.RunUntil(() => f.Panels.m_Objects_Panel!.ActiveSelf);

        Assert.True(f.Flow.states[2].Painted);
        Assert.True(AnimationEvents.endAnimation);
        Assert.False(f.Panels.m_ColorPanel.ActiveSelf);
        Assert.Equal(["vcam off", "vcam on", "vcam off", "vcam on"], events.Where(e => e.StartsWith("vcam")).Select(e => e.Split('@')[0]));
    }

    [Theory]
    [InlineData("whiskers")]   // no part of that name
    [InlineData("head")]       // a part of that name that cannot be set up
    public void A_state_without_a_usable_part_logs_its_name_and_runs_as_a_step_without_a_part(string stateName)
    {
        // The constructor's fixture goes first, so that only the altered one is alive during this
        // test.
        f.Dispose();
        // The head loses its sprite in both cases. "whiskers" then fails because no part has the
        // name, "head" because its part cannot be set up.
        using var g = new StoryFixture(alterKitten: kitten => kitten.Transform.Find("head")!.SceneObject.GetComponent<SpriteRenderer>()!.Sprite = null);
        g.States[0].stateName = stateName;

        g.RunUntil(() => g.Hud.redoButton!.Interactable);
        Assert.Contains(g.Host.Captured.MessagesAt(LogLevel.Error), m => m.Contains($"State \"{stateName}\""));
        Assert.Null(g.Driver.ActivePaintable);
        Assert.False(g.Driver.isPainting);
        g.Hud.redoButton!.OnClick.Invoke();
        // A step without a part must not block the story: the next button still leads to the tail,
        // which gets its part as usual.
        g.RunUntil(() => g.Driver.ActivePaintable == g.PartNamed("tail") && g.Hud.redoButton.Interactable);
    }
}
