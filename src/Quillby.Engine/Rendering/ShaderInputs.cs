namespace Quillby.Engine;

/// <summary>
/// The parameters a draw reads, looked up through their layers at the moment a shader asks rather than merged into
/// a new table per draw: a pass's bound source, then the renderer's block, then the material, then a default texture.
/// </summary>
public readonly struct ShaderInputs(Texture? boundMainTex, ShaderParameters? block, ShaderParameters material, Texture? defaultMainTex)
{
    public const string MainTex = "_MainTex";

    /// <summary>The inputs of a full-target pass: the source is "_MainTex" whatever the material says.</summary>
    public static ShaderInputs ForPass(Texture source, Material material) => new(source, null, material, null);

    /// <summary>The value a shader sees; one that nobody set reads as zero (or no texture).</summary>
    public ShaderValue this[string name]
    {
        get
        {
            if (boundMainTex is not null && name == MainTex) return ShaderValue.Of(boundMainTex);
            if (block is not null && block.TryGet(name, out var value)) return value;
            if (material.TryGet(name, out value)) return value;
            return defaultMainTex is not null && name == MainTex ? ShaderValue.Of(defaultMainTex) : default;
        }
    }
}
