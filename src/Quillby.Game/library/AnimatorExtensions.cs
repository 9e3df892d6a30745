using Quillby.Engine;

namespace Library.Extensions;

/// <summary>Tests of the state an animator is in.</summary>
public static class AnimatorExtensions
{
    public static bool IsPlaying(this Animator animator, string stateName, int layerIndex) =>
        IsPlaying(animator, Animator.StringToHash(stateName), layerIndex);

    /// <summary>Whether the current state of the layer has this short-name hash.</summary>
    public static bool IsPlaying(this Animator animator, int stateHash, int layerIndex) =>
        animator.GetCurrentAnimatorStateInfo(layerIndex).ShortNameHash == stateHash;
}
