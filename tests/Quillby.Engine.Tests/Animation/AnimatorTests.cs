/*
 * Checks how an Animator moves between the states of its controller in response to triggers, bools
 * and the end of a clip. The tests set parameters on a kitten from NewKitten, step the host by 0.1
 * s a frame and read the state back by its name hash. Parameters only take effect in the animation
 * stage of a step, so a state read before the next step is still the old one. A new state shows
 * normalized time 0 on the frame it starts, and that time is counted in clip lengths, so it passes
 * 1 in a loop.
 */
using System.Numerics;

namespace Quillby.Engine.Tests.Animation;

public sealed class AnimatorTests : HostTest
{
    // Idle loops for 2 s; Wave (1 s) comes from any state on its trigger and returns to Idle at its end;
    // Sleep (a 0.5 s loop) holds while the bool is true.
    private const string ControllerJson = """
        {
          "triggers": ["Anim_Coloring_1"],
          "bools": { "Sleepy": false },
          "default": "Idle",
          "states": [
            { "name": "Idle", "clip": "idle" },
            { "name": "Wave", "clip": "wave", "then": "Idle" },
            { "name": "Sleep", "clip": "sleep", "transitions": [ { "to": "Idle", "when": ["!Sleepy"] } ] }
          ],
          "any": [
            { "to": "Wave", "when": ["Anim_Coloring_1"] },
            { "to": "Sleep", "when": ["Sleepy"] }
          ]
        }
        """;

    /// <summary>
    /// The lengths differ so that a length read back tells which state is playing.
    /// </summary>
    private static readonly Dictionary<string, AnimationClip> Clips = new()
    {
        ["idle"] = new AnimationClip("idle", 2f, loop: true),
        ["wave"] = new AnimationClip("wave", 1f),
        ["sleep"] = new AnimationClip("sleep", 0.5f, loop: true),
    };

    private Animator NewKitten(AnimatorController? controller = null)
    {
        var root = new SceneObject("Kitten");
        return root.AddComponent<Animator>(a => a.Controller = controller ?? AnimatorController.Parse(ControllerJson, "kitten", n => Clips.GetValueOrDefault(n)));
    }

    /// <summary>
    /// Hashes cannot be turned back into names, so the known names are hashed and compared. Single
    /// throws when none matches, so this only suits states with these three names.
    /// </summary>
    private static string StateOf(Animator a) =>
        new[] { "Idle", "Wave", "Sleep" }.Single(n => Animator.StringToHash(n) == a.GetCurrentAnimatorStateInfo(0).ShortNameHash);

    [Fact]
    public void A_trigger_takes_effect_in_the_animation_stage_so_a_length_read_right_after_is_the_playing_states()
    {
        var kitten = NewKitten();
        var lengths = new List<(float Before, float After)>();
        // The probe acts during frame 3, ahead of that frame's animation stage. Both readings are
        // therefore Idle's 2 s, and Wave's 1 s is only seen once the step is over.
        var probe = kitten.SceneObject.AddComponent<Probe>(p => p.OnFrameDo = _ =>
        {
            if (Time.FrameCount != 3) return;
            var before = kitten.GetCurrentAnimatorStateInfo(0).Length;
            kitten.SetTrigger("Anim_Coloring_1");
            lengths.Add((before, kitten.GetCurrentAnimatorStateInfo(0).Length));
        });

        Host.Step(3);
        Assert.Equal([(2f, 2f)], lengths);
        Assert.Equal("Wave", StateOf(kitten));
        Assert.Equal(new AnimatorStateInfo(Animator.StringToHash("Wave"), 1f, 0f), kitten.GetCurrentAnimatorStateInfo(0));

        // Taken by the transition: Wave plays once, returns to Idle at its end and stays there.
        Host.Step(9);
        Assert.Equal("Wave", StateOf(kitten));
        Assert.Equal(0.9f, kitten.GetCurrentAnimatorStateInfo(0).NormalizedTime, 4);
        // The tenth frame after the start reaches 1.0 s, the end of Wave, and already shows Idle.
        Host.Step();
        Assert.Equal("Idle", StateOf(kitten));
        Host.Step(30);
        Assert.Equal("Idle", StateOf(kitten));
        // Idle restarted at 0 on its return, so 30 frames are 3 s, or 1.5 of its 2 s loops.
        Assert.Equal(1.5f, kitten.GetCurrentAnimatorStateInfo(0).NormalizedTime, 4);

        // From any state, the trigger starts Wave over even while Wave plays.
        kitten.SetTrigger("Anim_Coloring_1");
        // The first of the five steps starts Wave at 0 and the other four bring it to 0.4.
        Host.Step(5);
        Assert.Equal(0.4f, kitten.GetCurrentAnimatorStateInfo(0).NormalizedTime, 4);
        kitten.SetTrigger("Anim_Coloring_1");
        Host.Step();
        Assert.Equal(new AnimatorStateInfo(Animator.StringToHash("Wave"), 1f, 0f), kitten.GetCurrentAnimatorStateInfo(0));
    }

    [Fact]
    public void A_trigger_with_no_way_out_of_the_current_state_waits_until_one_opens()
    {
        // Idle has no clip here, and Back is only tested in Wave, so a trigger set in Idle can
        // outlive the first transition.
        var controller = AnimatorController.Parse("""
            { "triggers": ["Go", "Back"],
              "states": [ { "name": "Idle", "transitions": [ { "to": "Wave", "when": ["Go"] } ] },
                          { "name": "Wave", "clip": "wave", "transitions": [ { "to": "Idle", "when": ["Back"] } ] } ] }
            """, "plain", n => Clips.GetValueOrDefault(n));
        var kitten = NewKitten(controller);
        Host.Step();
        kitten.SetTrigger("Back"); // nothing leads anywhere on Back from Idle: it stays set
        kitten.SetTrigger("Go");
        Host.Step();
        Assert.Equal("Wave", StateOf(kitten));
        // Back, still set from before, is used one frame later: a step takes one transition, not a
        // chain of them.
        Host.Step();
        Assert.Equal("Idle", StateOf(kitten));
        // Both triggers are spent by now; if Go were still set, the kitten would go to Wave again.
        Host.Step(3);
        Assert.Equal("Idle", StateOf(kitten));
    }

    [Fact]
    public void A_bool_holds_its_state_without_restarting_it_and_releasing_it_leads_back()
    {
        var kitten = NewKitten();
        Host.Step();
        kitten.SetBool("Sleepy", true);
        Host.Step();
        Assert.Equal("Sleep", StateOf(kitten));
        Host.Step(3);
        // The any-state condition is true on each of these frames. Restarting Sleep would keep the
        // time at 0, but 0.3 s of its 0.5 s loop gives 0.6.
        Assert.Equal(0.6f, kitten.GetCurrentAnimatorStateInfo(0).NormalizedTime, 4);
        Assert.True(kitten.GetBool("Sleepy"));

        kitten.SetBool("Sleepy", false);
        Host.Step();
        Assert.Equal("Idle", StateOf(kitten));
    }

    [Fact]
    public void Unknown_and_mistyped_parameters_warn_once_and_blank_triggers_are_ignored()
    {
        var kitten = NewKitten();
        // Three rounds show that each problem is logged once and not once a call.
        for (var i = 0; i < 3; i++)
        {
            kitten.SetTrigger("Dance");
            kitten.SetBool("Anim_Coloring_1", true);
            kitten.SetTrigger("  ");
            kitten.SetTrigger("");
        }
        Host.Step();

        Assert.Equal([
            "Kitten (Animator): parameter 'Dance' does not exist in controller 'kitten'",
            "Kitten (Animator): parameter 'Anim_Coloring_1' is a trigger, not a bool",
        ], Host.Captured.MessagesAt(LogLevel.Warning));
        // Setting the trigger as if it were a bool must not fire it, or Wave would be playing.
        Assert.Equal("Idle", StateOf(kitten));
    }

    [Fact]
    public void A_controller_that_does_not_fit_together_is_reported_and_plays_nothing()
    {
        // A controller built in code is accepted as it is; the broken link is only reported when
        // an Animator has to play it.
        var controller = new AnimatorController("broken").AddTrigger("Go");
        controller.AddLayer().AddState("Idle").Transitions.Add(new AnimatorTransition("Nowhere", new AnimatorCondition("Go")));

        var kitten = NewKitten(controller);
        Host.Step();

        Assert.Equal(["Kitten (Animator): controller 'broken' cannot play: a transition from Idle leads to 'Nowhere', which layer 'Base Layer' does not have"],
            Host.Captured.MessagesAt(LogLevel.Error));
        // With nothing playing, the state info is the default value and reading it does not throw.
        Assert.Equal(default, kitten.GetCurrentAnimatorStateInfo(0));
    }

    [Fact]
    public void Name_hashes_are_stable_and_tell_names_apart()
    {
        // Exact values are pinned so that a different hash function fails here. The casts need
        // unchecked because these constants are larger than int.MaxValue.
        Assert.Equal(unchecked((int)0x811C9DC5), Animator.StringToHash(""));
        Assert.Equal(Animator.StringToHash("Idle"), new AnimatorState("Idle").ShortNameHash);
        Assert.Equal(unchecked((int)0xE40C292C), Animator.StringToHash("a"));
        Assert.NotEqual(Animator.StringToHash("Anim_Coloring_1"), Animator.StringToHash("Anim_Coloring_2"));
    }

    [Fact]
    public void Layers_play_side_by_side()
    {
        var controller = AnimatorController.Parse("""
            { "triggers": ["Blink"],
              "layers": [ { "name": "Body", "states": [ { "name": "Idle", "clip": "idle" } ] },
                          { "name": "Face", "states": [ { "name": "Open" }, { "name": "Wave", "clip": "wave", "then": "Open" } ],
                            "any": [ { "to": "Wave", "when": ["Blink"] } ] } ] }
            """, "layers", n => Clips.GetValueOrDefault(n));
        var kitten = NewKitten(controller);
        // Set before the first step, so Face goes from Open to Wave within that step, while Body,
        // which has no transitions, stays in Idle.
        kitten.SetTrigger("Blink");
        Host.Step();

        Assert.Equal(2, kitten.LayerCount);
        Assert.Equal(Animator.StringToHash("Idle"), kitten.GetCurrentAnimatorStateInfo(0).ShortNameHash);
        Assert.Equal(new AnimatorStateInfo(Animator.StringToHash("Wave"), 1f, 0f), kitten.GetCurrentAnimatorStateInfo(1));
        // Layers count from 0, so 2 is one past the end: it gives the default value and a warning,
        // not an exception.
        Assert.Equal(default, kitten.GetCurrentAnimatorStateInfo(2));
        Assert.Contains("Kitten (Animator): there is no layer 2; the controller has 2", Host.Captured.MessagesAt(LogLevel.Warning));
    }
}
