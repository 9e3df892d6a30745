namespace Quillby.Engine;

/// <summary>A visible interface element: it draws inside its rectangle and, when a raycast target, receives the pointer.</summary>
public abstract class Graphic : Component
{
    public Color Color { get; set; } = Color.White;

    /// <summary>Whether the pointer can land on this element; decoration can let presses through.</summary>
    public bool RaycastTarget { get; set; } = true;

    public RectTransform? Rect => SceneObject.RectTransform;
}

/// <summary>A sprite (or a plain colour when it has none) stretched over its rectangle.</summary>
public sealed class Image : Graphic
{
    public Sprite? Sprite { get; set; }

    /// <summary>Fits the sprite inside the rectangle keeping its proportions, centred.</summary>
    public bool PreserveAspect { get; set; }
}

public enum TextAlignment { Left, Center, Right }

/// <summary>A line of text in the shipped interface font, centred vertically in its rectangle.</summary>
public sealed class Text : Graphic
{
    public const string DefaultFont = "fonts/Comfortaa-Bold.ttf";

    public string Content { get; set; } = "";
    public float FontSize { get; set; } = 48;
    public TextAlignment Alignment { get; set; } = TextAlignment.Center;

    public Text() => RaycastTarget = false;
}
