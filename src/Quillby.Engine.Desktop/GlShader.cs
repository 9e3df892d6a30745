using System.Text.RegularExpressions;
using Raylib_cs;

namespace Quillby.Engine.Desktop;

/// <summary>
/// A compiled shader of assets/shaders and the uniforms its fragment stage declares. Every declared uniform is
/// written at each draw (with zero when the material does not set it), so no value leaks from one draw to the next.
/// </summary>
internal sealed partial class GlShader
{
    private GlShader(string name, Shader shader, IReadOnlyList<(string Type, string Name, int Location)> uniforms, int mvp)
    {
        Name = name;
        Shader = shader;
        Uniforms = uniforms;
        MvpLocation = mvp;
    }

    public string Name { get; }
    public Shader Shader { get; }
    public uint Id => Shader.Id;
    public IReadOnlyList<(string Type, string Name, int Location)> Uniforms { get; }
    public int MvpLocation { get; }

    /// <summary>Compiles NAME.frag with NAME.vert, or with common.vert when the shader has no vertex stage of its own.</summary>
    public static GlShader? Load(string folder, string name)
    {
        var fragmentPath = Path.Combine(folder, name + ".frag");
        var vertexPath = Path.Combine(folder, name + ".vert");
        if (!File.Exists(vertexPath)) vertexPath = Path.Combine(folder, "common.vert");
        string fragment, vertex;
        try
        {
            fragment = File.ReadAllText(fragmentPath);
            vertex = File.ReadAllText(vertexPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Shader \"{name}\" cannot be read: {e.Message}");
            return null;
        }

        var shader = Raylib.LoadShaderFromMemory(vertex, fragment);
        if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault())
        {
            Log.Error($"Shader \"{name}\" ({fragmentPath}) did not compile; see the GL messages above");
            return null;
        }
        var uniforms = new List<(string, string, int)>();
        foreach (Match m in UniformPattern().Matches(fragment))
        {
            var location = Raylib.GetShaderLocation(shader, m.Groups[2].Value);
            if (location >= 0) uniforms.Add((m.Groups[1].Value, m.Groups[2].Value, location));
        }
        return new GlShader(name, shader, uniforms, Raylib.GetShaderLocation(shader, "mvp"));
    }

    public void Unload() => Raylib.UnloadShader(Shader);

    [GeneratedRegex(@"^\s*uniform\s+(float|vec4|mat4|sampler2D)\s+(\w+)\s*;", RegexOptions.Multiline)]
    private static partial Regex UniformPattern();
}
