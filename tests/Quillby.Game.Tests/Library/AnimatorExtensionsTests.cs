/*
 * Checks that IsPlaying follows the state the asked layer is in now, by name or by hash, before
 * and after a trigger moves one layer on.
 */
using Library.Extensions;
using Quillby.Engine;

namespace Quillby.Game.Tests.Utilities;

public sealed class AnimatorExtensionsTests : LibraryHostTest
{
    [Fact]
    public void IsPlaying_compares_the_current_state_of_the_layer_by_name_or_hash()
    {
        var controller = new AnimatorController("kitten").AddTrigger("Wave");
        var body = controller.AddLayer();
        body.AddState("Idle").Transitions.Add(new AnimatorTransition("Waving", new AnimatorCondition("Wave")));
        body.AddState("Waving");
        controller.AddLayer("Face").AddState("Blink");
        var animator = new SceneObject("kitten").AddComponent<Animator>(a => a.Controller = controller);

        Assert.True(animator.IsPlaying("Idle", 0));
        Assert.True(animator.IsPlaying(Animator.StringToHash("Blink"), 1));
        // Blink is a state of layer 1, so asking layer 0 for it must fail.
        Assert.False(animator.IsPlaying("Blink", 0));

        animator.SetTrigger("Wave");
        // The move to Waving is looked for only after this step.
        Host.Step();
        Assert.True(animator.IsPlaying("Waving", 0));
        Assert.False(animator.IsPlaying("Idle", 0));
    }
}
