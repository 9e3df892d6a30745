namespace Quillby.Engine;

/// <summary>Engine components that the host moves on once per frame, after tweens, in stage order.</summary>
internal enum FrameStage { Animation = 0, Audio = 1 }

internal interface IFrameAdvanced
{
    FrameStage Stage { get; }

    void Advance(float deltaTime);
}
