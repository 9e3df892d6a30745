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

    /// <summary>
    /// Whether texts are rasterised for it: a device without pixels needs their glyphs only where it tells a changed
    /// frame from an unchanged one.
    /// </summary>
    bool NeedsGlyphs { get; }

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

    /// <summary>Frames drawn only in the rectangle that changed, the rest of the screen left as it was.</summary>
    public long RegionFrames { get; internal set; }
    public int LiveTextures { get; internal set; }
    public int LiveRenderTargets { get; internal set; }

    /// <summary>Device memory held by live textures and render targets, in bytes.</summary>
    public long Bytes { get; internal set; }

    public override string ToString() =>
        $"{LiveTextures} textures, {LiveRenderTargets} render targets, {Bytes / (1024.0 * 1024.0):0.0} MiB; {Passes} passes, {Copies} copies, {Clears} clears";
}

/// <summary>The screen a frame is drawn to and the camera's view of the world.</summary>
public readonly record struct FrameView(int PixelWidth, int PixelHeight, Color Background, Matrix4x4 ViewProjection);
