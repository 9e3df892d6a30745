namespace Quillby.Engine;

public enum RenderTargetFormat { Rgba32 }

/// <summary>
/// A texture that passes draw into: 32-bit RGBA, no depth buffer, point filtering and clamped addressing unless changed.
/// Its texels are undefined until it is cleared or drawn into.
/// </summary>
public sealed class RenderTarget : Texture
{
    public RenderTarget(int width, int height, RenderTargetFormat format = RenderTargetFormat.Rgba32)
        : base(width, height, FilterMode.Point, WrapMode.Clamp)
    {
        Format = format;
        Device.CreateRenderTarget(this);
    }

    public RenderTargetFormat Format { get; }

    /// <summary>A target of clear texels, sampled by nearest texel at clamped edges; one staged ahead by a background load when there is one of the size.</summary>
    public static RenderTarget CreateClear(int width, int height) =>
        EngineHost.Current.StagedTextures.TakeTarget(width, height) ?? NewClear(width, height);

    internal static RenderTarget NewClear(int width, int height)
    {
        var target = new RenderTarget(width, height);
        Graphics.ClearTarget(target, Color.Clear);
        return target;
    }

    /// <summary>True while the target is lent out by the pool of temporary targets.</summary>
    public bool IsTemporary { get; internal set; }

    /// <summary>The target that clears go to; null is the screen.</summary>
    public static RenderTarget? Active
    {
        get => EngineHost.Current.Graphics.ActiveTarget;
        set => EngineHost.Current.Graphics.ActiveTarget = value;
    }

    /// <summary>Borrows a target of this size and format from the pool; give it back with <see cref="ReleaseTemporary"/>.</summary>
    public static RenderTarget GetTemporary(int width, int height, RenderTargetFormat format = RenderTargetFormat.Rgba32) =>
        EngineHost.Current.Graphics.Temporaries.Get(width, height, format);

    public static void ReleaseTemporary(RenderTarget target) => EngineHost.Current.Graphics.Temporaries.Return(target);
}
