using Quillby.Engine;

/// <summary>The picture-choosing screen. <see cref="Index"/> keeps the chosen picture for the rest of the run.</summary>
public sealed class SelectionScreen : Component
{
    public static int Index;
}
