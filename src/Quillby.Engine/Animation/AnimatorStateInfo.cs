namespace Quillby.Engine;

/// <summary>What a layer of an animator is playing, as of the last animation stage.</summary>
/// <param name="ShortNameHash"><see cref="Animator.StringToHash"/> of the state's name.</param>
/// <param name="Length">Seconds the state takes to play once.</param>
/// <param name="NormalizedTime">Plays so far: 0 at the start, 1 at the end, above 1 after it (or after loops).</param>
public readonly record struct AnimatorStateInfo(int ShortNameHash, float Length, float NormalizedTime);
