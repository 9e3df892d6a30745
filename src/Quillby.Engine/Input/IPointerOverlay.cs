namespace Quillby.Engine;

/// <summary>
/// A layer drawn over the whole game, such as a full-screen ad or a form, that sees the pointer before the game does
/// and may keep it: while it does, the game's interface, colliders and painting see no pointer at all.
/// </summary>
public interface IPointerOverlay
{
    /// <summary>Reads this frame's pointer; true keeps it from the game.</summary>
    bool TakePointer(InputState input);
}
