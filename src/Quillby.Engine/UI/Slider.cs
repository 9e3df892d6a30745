namespace Quillby.Engine;

/// <summary>A bar that shows a value from 0 to 1 by stretching its fill rectangle from the left.</summary>
public sealed class Slider : Component
{
    private float value;

    public RectTransform? FillRect { get; set; }

    public float Value
    {
        get => value;
        set
        {
            this.value = Math.Clamp(value, 0f, 1f);
            if (FillRect is not null) FillRect.AnchorMax = FillRect.AnchorMax with { X = this.value };
        }
    }
}
