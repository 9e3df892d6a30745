namespace Quillby.Engine;

/// <summary>Fades an element and everything on it together: its alpha multiplies theirs.</summary>
public sealed class CanvasGroup : Component
{
    public float Alpha { get; set; } = 1f;
}
