/// <summary>What a palette button chooses.</summary>
public enum SelectableType
{
    MixedColor = 0,
    Eraser = 1,
    Color = 2,
}
