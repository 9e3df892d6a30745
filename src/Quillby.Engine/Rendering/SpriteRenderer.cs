using System.Numerics;

namespace Quillby.Engine;

/// <summary>
/// Draws a sprite at its object's placement through a material (the plain sprite material when none is set),
/// with an optional parameter block laid over the material's parameters. Drawn by sorting layer, then order in layer.
/// </summary>
public sealed class SpriteRenderer : Component
{
    private readonly ParameterBlock block = new();

    public Sprite? Sprite { get; set; }
    public Material? Material { get; set; }
    public Color Color { get; set; } = Color.White;
    public string SortingLayerName { get; set; } = SortingLayers.Default;
    public int SortingOrder { get; set; }

    public int SortingLayerIndex => SortingLayers.IndexOf(SortingLayerName);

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
