using System.Numerics;

namespace Quillby.Engine;

/// <summary>
/// The graphics card as the engine sees it: textures and render targets, clears, passes through a material,
/// plain copies, read-backs, and the sprites of a frame. All calls come from the host's main thread.
/// </summary>
public interface IGraphicsDevice : IDisposable
{
    RenderTargetPool Temporaries { get; }
    GraphicsStats Stats { get; }

    /// <summary>The target that <see cref="Clear"/> affects; null is the screen.</summary>
    RenderTarget? ActiveTarget { get; set; }

    void CreateTexture(Texture texture, ReadOnlySpan<byte> rgba);

    /// <summary>Replaces every texel of a live texture (a video frame), keeping its size and handle.</summary>
    void UpdateTexture(Texture texture, ReadOnlySpan<byte> rgba);
    void CreateRenderTarget(RenderTarget target);
    void ApplySampling(Texture texture);
    void Release(Texture texture);

    /// <summary>Clears the active target's colour (within <paramref name="region"/> when given).</summary>
    void Clear(Color color, TexelRect? region = null);

    /// <summary>One pass over the target (or its region) through the material, with the source bound as "_MainTex".</summary>
    void Blit(Texture source, RenderTarget target, Material material, TexelRect? region = null);

    /// <summary>Copies texels unchanged from one target of the same size to another (within the region when given).</summary>
    void Copy(RenderTarget source, RenderTarget target, TexelRect? region = null);

    /// <summary>Copies a rectangle of one target, unchanged, to a place in another of any size.</summary>
    void Copy(RenderTarget source, TexelRect from, RenderTarget target, int toX, int toY);

    /// <summary>The target's texels as RGBA bytes, rows from the top down like an image file.</summary>
    byte[] ReadPixels(RenderTarget target);

    void BeginFrame(in FrameView view);
    void DrawSprite(in SpriteDraw draw);

    /// <summary>Draws what follows through another view (null: the frame's camera again), clipped to a screen region when given.</summary>
    void SetView(Matrix4x4? viewProjection, TexelRect? clip);
    void EndFrame();

    /// <summary>False when the frame that just ended was the same as the one on show and was not drawn again.</summary>
    bool FrameDrawn { get; }

    /// <summary>Draws the next frame even if it is unchanged (for a screenshot of it).</summary>
    bool RedrawNext { get; set; }

    /// <summary>Draws every frame, changed or not (to measure what drawing costs).</summary>
    bool AlwaysRedraw { get; set; }

    /// <summary>Keeps the world's still opening aside where the backend can, to start later frames from it (on by default).</summary>
    bool KeepStillWorld { get; set; }
}

/// <summary>What a device has made and done, for tests, benchmarks and the leak checks.</summary>
public sealed class GraphicsStats
{
    public long Passes { get; internal set; }
    public long Copies { get; internal set; }
    public long Clears { get; internal set; }
    public long SpriteDraws { get; internal set; }

    /// <summary>Times the still opening of a frame was kept aside, and frames begun from it (see <see cref="GraphicsDevice"/>).</summary>
    public long ScreensKept { get; internal set; }
    public long FramesFromKept { get; internal set; }
    public int LiveTextures { get; internal set; }
    public int LiveRenderTargets { get; internal set; }

    /// <summary>Device memory held by live textures and render targets, in bytes.</summary>
    public long Bytes { get; internal set; }

    public override string ToString() =>
        $"{LiveTextures} textures, {LiveRenderTargets} render targets, {Bytes / (1024.0 * 1024.0):0.0} MiB; {Passes} passes, {Copies} copies, {Clears} clears";
}

/// <summary>The screen a frame is drawn to and the camera's view of the world.</summary>
public readonly record struct FrameView(int PixelWidth, int PixelHeight, Color Background, Matrix4x4 ViewProjection);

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
