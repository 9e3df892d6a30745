using System.Numerics;

namespace Quillby.Engine;

public enum ShaderValueKind { Float, Vector, Matrix, Texture }

/// <summary>One named shader parameter's value.</summary>
public readonly record struct ShaderValue(ShaderValueKind Kind, Vector4 Vector, Matrix4x4 Matrix, Texture? Texture)
{
    public float Float => Vector.X;

    public static ShaderValue Of(float f) => new(ShaderValueKind.Float, new Vector4(f, 0, 0, 0), default, null);
    public static ShaderValue Of(Vector4 v) => new(ShaderValueKind.Vector, v, default, null);
    public static ShaderValue Of(Matrix4x4 m) => new(ShaderValueKind.Matrix, default, m, null);
    public static ShaderValue Of(Texture? t) => new(ShaderValueKind.Texture, default, default, t);
}

/// <summary>
/// Named shader parameters: floats, 4-vectors (colours among them), matrices and textures.
/// Reading a parameter that was never set gives zero (or no texture), as shaders see unset uniforms.
/// </summary>
public abstract class ShaderParameters
{
    private readonly Dictionary<string, ShaderValue> values = new(StringComparer.Ordinal);

    public IReadOnlyDictionary<string, ShaderValue> Values => values;

    public bool HasProperty(string name) => values.ContainsKey(name);

    internal bool TryGet(string name, out ShaderValue value) => values.TryGetValue(name, out value);

    // Enumerated without boxing, for the frame's own checks.
    internal Dictionary<string, ShaderValue>.ValueCollection AllValues => values.Values;

    /// <summary>A texture among the parameters that was released, or none; drawing must not sample it.</summary>
    internal Texture? FirstReleasedTexture()
    {
        foreach (var v in values.Values)
            if (v.Texture is { IsReleased: true } t) return t;
        return null;
    }

    /// <summary>Counts the changes of value; setting the value a parameter already has is none.</summary>
    internal int Version { get; private set; }

    /// <summary>The sum of the parameters' textures' content versions, which only grows as any of them changes.</summary>
    internal int TextureVersions()
    {
        var sum = 0;
        foreach (var v in values.Values)
            if (v.Texture is { } t) sum += t.ContentVersion;
        return sum;
    }

    public void SetFloat(string name, float value) => Set(name, ShaderValue.Of(value));
    public void SetVector(string name, Vector4 value) => Set(name, ShaderValue.Of(value));
    public void SetColor(string name, Color value) => Set(name, ShaderValue.Of(new Vector4(value.R, value.G, value.B, value.A)));
    public void SetMatrix(string name, Matrix4x4 value) => Set(name, ShaderValue.Of(value));
    public void SetTexture(string name, Texture? value) => Set(name, ShaderValue.Of(value));

    private void Set(string name, ShaderValue value)
    {
        if (values.TryGetValue(name, out var old) && old == value) return;
        values[name] = value;
        Version++;
    }

    public float GetFloat(string name) => values.TryGetValue(name, out var v) ? v.Vector.X : 0f;
    public Vector4 GetVector(string name) => values.TryGetValue(name, out var v) ? v.Vector : Vector4.Zero;

    public Color GetColor(string name)
    {
        var v = GetVector(name);
        return new Color(v.X, v.Y, v.Z, v.W);
    }

    public Matrix4x4 GetMatrix(string name) => values.TryGetValue(name, out var v) ? v.Matrix : default;
    public Texture? GetTexture(string name) => values.TryGetValue(name, out var v) ? v.Texture : null;

    public void Clear()
    {
        if (values.Count == 0) return;
        values.Clear();
        Version++;
    }

    private protected void CopyFrom(ShaderParameters other)
    {
        if (SameValues(other)) return;
        values.Clear();
        foreach (var (k, v) in other.values) values[k] = v;
        Version++;
    }

    private bool SameValues(ShaderParameters other)
    {
        if (values.Count != other.values.Count) return false;
        foreach (var (k, v) in other.values)
            if (!values.TryGetValue(k, out var mine) || mine != v) return false;
        return true;
    }
}

/// <summary>A shader (by the name of its files under assets/shaders) and the parameters it draws with.</summary>
public sealed class Material(string shader) : ShaderParameters
{
    /// <summary>The shader's name: assets/shaders/NAME.frag, with NAME.vert or the common vertex shader.</summary>
    public string Shader { get; } = shader;

    /// <summary>
    /// The float parameters that weigh the layers the shader draws (0 hides a layer); when all are zero for a
    /// renderer, it shows nothing and is not drawn. Empty for shaders that always show their texture.
    /// </summary>
    public IReadOnlyList<string> LayerOpacities { get; init; } = [];

    /// <summary>
    /// The textures (one or two) that bound what the shader draws: where all of them are transparent it leaves the
    /// pixel as it was, so only their visible cells need drawing. They must be sampled over the sprite's texture range.
    /// Empty: the shader may change any pixel of the sprite's rectangle.
    /// </summary>
    public IReadOnlyList<string> CoverageTextures { get; init; } = [];

    public override string ToString() => $"Material ({Shader})";
}

/// <summary>Parameters that one renderer lays over its material's, so many renderers share one material.</summary>
public sealed class ParameterBlock : ShaderParameters
{
    public bool IsEmpty => Values.Count == 0;

    internal void CopyValuesFrom(ShaderParameters other) => CopyFrom(other);
}
