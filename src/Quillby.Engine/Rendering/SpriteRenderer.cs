using System.Numerics;

namespace Quillby.Engine;

/// <summary>
/// Draws a sprite at its object's placement through a material (the plain sprite material when none is set),
/// with an optional parameter block laid over the material's parameters. Drawn by sorting layer, then order in layer.
/// </summary>
public sealed class SpriteRenderer : Component
{
    private readonly ParameterBlock block = new();
    private string sortingLayerName = SortingLayers.Default;
    private int sortingLayerIndex = SortingLayers.IndexOf(SortingLayers.Default);
    private int sortingOrder;

    public Sprite? Sprite { get; set; }
    public Material? Material { get; set; }
    public Color Color { get; set; } = Color.White;

    public string SortingLayerName
    {
        get => sortingLayerName;
        set
        {
            sortingLayerName = value;
            sortingLayerIndex = SortingLayers.IndexOf(value);
            DrawingPositionChanged();
        }
    }

    public int SortingOrder
    {
        get => sortingOrder;
        set
        {
            sortingOrder = value;
            DrawingPositionChanged();
        }
    }

    public int SortingLayerIndex => sortingLayerIndex;

    /// <summary>Breaks ties in the drawing order: of two renderers in the same place, the one made first is drawn first.</summary>
    internal long CreationIndex { get; set; }

    /// <summary>
    /// False when drawing would change no pixel: no sprite, a transparent colour, or every layer its material weighs
    /// (see <see cref="Material.LayerOpacities"/>) at zero opacity.
    /// </summary>
    public bool ShowsAnything
    {
        get
        {
            if (Sprite is null || Sprite.Texture.IsReleased || Color.A <= 0f) return false;
            var material = Material ?? SceneRenderer.DefaultSpriteMaterial;
            var layers = material.LayerOpacities;
            if (layers.Count == 0) return true;
            for (var i = 0; i < layers.Count; i++)
            {
                var name = layers[i];
                var opacity = block.TryGet(name, out var value) ? value.Float : material.GetFloat(name);
                if (opacity > 0f) return true;
            }
            return false;
        }
    }

    /// <summary>The parameters drawn with, over the material's; read them with <see cref="GetPropertyBlock"/>.</summary>
    internal ParameterBlock Block => block;

    public bool HasPropertyBlock => !block.IsEmpty;

    /// <summary>Fills <paramref name="into"/> with a copy of this renderer's parameters (empty when none were set).</summary>
    public void GetPropertyBlock(ParameterBlock into) => into.CopyValuesFrom(block);

    /// <summary>Keeps a copy of <paramref name="values"/> as this renderer's parameters; null clears them.</summary>
    public void SetPropertyBlock(ParameterBlock? values)
    {
        if (values is null) block.Clear();
        else block.CopyValuesFrom(values);
    }

    private void DrawingPositionChanged()
    {
        if (IsAttached) Host.Components.Renderers.Invalidate();
    }

    /// <summary>The sprite's box in world space (axis-aligned around the placed corners).</summary>
    public Bounds Bounds
    {
        get
        {
            if (Sprite is null) return new Bounds(Transform.Position, Vector3.Zero);
            var b = Sprite.Bounds;
            var m = Transform.LocalToWorldMatrix;
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            foreach (var corner in (ReadOnlySpan<Vector3>)[b.Min, b.Max, new(b.Min.X, b.Max.Y, 0), new(b.Max.X, b.Min.Y, 0)])
            {
                var p = Vector3.Transform(corner, m);
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }
            return Bounds.FromMinMax(min, max);
        }
    }
}
