using System.Numerics;

namespace Quillby.Engine;

/// <summary>One sprite of a frame: where it is, what it shows, and the parameters it draws with.</summary>
public readonly record struct SpriteDraw(Matrix4x4 Model, Sprite Sprite, Material Material, ParameterBlock? Block, Color Tint)
{
    /// <summary>The block's parameters over the material's; "_MainTex" is the sprite's texture unless either sets it.</summary>
    public ShaderInputs Inputs => new(null, Block, Material, Sprite.Texture);

    /// <summary>
    /// The parts of the sprite's texture worth drawing, or null to draw its whole rectangle: where any of the textures
    /// that bound what the material draws (<see cref="Material.CoverageTextures"/>) shows. The sprite must show its
    /// whole texture and each of them be of its size, so that one cell is the same texture range in all.
    /// </summary>
    public TexelRect[]? VisibleRegions
    {
        get
        {
            if (Material.CoverageTextures is not { Count: > 0 and <= 2 } names || !ShowsWholeTexture) return null;
            var inputs = Inputs;
            Texture? first = null, second = null;
            for (var i = 0; i < names.Count; i++)
            {
                // An unset or released texture samples as transparent, so it widens nothing.
                if (inputs[names[i]].Texture is not { IsReleased: false } t) continue;
                if (t.Width != Sprite.Texture.Width || t.Height != Sprite.Texture.Height) return null;
                if (first is null) first = t;
                else second = t;
            }
            return first is null ? [] : first.VisibleRegionsWith(second);
        }
    }

    /// <summary>Covers what lies under it completely, so the device can write without blending.</summary>
    public bool IsOpaque =>
        Tint.A >= 1f && Material.Shader == SceneRenderer.DefaultSpriteMaterial.Shader && ShowsWholeTexture &&
        ReferenceEquals(Inputs[ShaderInputs.MainTex].Texture, Sprite.Texture) && Sprite.Texture.IsOpaque;

    /// <summary>
    /// About how many screens of pixels drawing this costs under <paramref name="viewProjection"/>: the share of the
    /// screen its box covers on it, times the share of its texture that it draws.
    /// </summary>
    internal float ScreenShare(in Matrix4x4 viewProjection)
    {
        var transform = Model * viewProjection;
        var b = Sprite.Bounds;
        var (min, max) = (new Vector2(float.MaxValue), new Vector2(float.MinValue));
        foreach (var corner in (ReadOnlySpan<Vector2>)[new(b.Min.X, b.Min.Y), new(b.Max.X, b.Min.Y), new(b.Min.X, b.Max.Y), new(b.Max.X, b.Max.Y)])
        {
            var p = Vector2.Transform(corner, transform);
            (min, max) = (Vector2.Min(min, p), Vector2.Max(max, p));
        }
        // The screen runs from -1 to 1 on both axes.
        var size = Vector2.Clamp(max, -Vector2.One, Vector2.One) - Vector2.Clamp(min, -Vector2.One, Vector2.One);
        var share = Math.Max(size.X, 0) * Math.Max(size.Y, 0) / 4;
        if (share == 0 || VisibleRegions is not { } regions) return share;
        long texels = 0;
        foreach (var r in regions) texels += (long)r.Width * r.Height;
        return share * texels / ((float)Sprite.Texture.Width * Sprite.Texture.Height);
    }

    private bool ShowsWholeTexture => Sprite.TextureRect == new Rect(0, 0, Sprite.Texture.Width, Sprite.Texture.Height);
}
