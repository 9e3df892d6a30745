namespace Quillby.Engine;

/// <summary>
/// A device without pixels for headless hosts: it keeps every object and counts what would be drawn. Test devices
/// derive from it and override only what they watch.
/// </summary>
/// <param name="keepsLastFrame">Whether it tells unchanged frames from changed ones, as a window's device does.</param>
public class NullGraphicsDevice(bool keepsLastFrame = false) : GraphicsDevice
{
    protected override bool KeepsLastFrame => keepsLastFrame;

    public override bool NeedsGlyphs => KeepsLastFrame;

    protected override void OnCreateTexture(Texture texture, ReadOnlySpan<byte> rgba) { }
    protected override void OnUpdateTexture(Texture texture, ReadOnlySpan<byte> rgba) { }
    protected override void OnCreateRenderTarget(RenderTarget target) { }
    protected override void OnApplySampling(Texture texture) { }
    protected override void OnRelease(Texture texture) { }
    protected override void OnClear(RenderTarget? target, Color color, TexelRect? region) { }
    protected override void OnBlit(Texture source, RenderTarget target, Material material, TexelRect region) { }
    protected override void OnCopy(RenderTarget source, TexelRect from, RenderTarget target, int toX, int toY) { }
    protected override byte[] OnReadPixels(RenderTarget target) => new byte[target.Width * target.Height * 4];
    protected override void OnBeginFrame(in FrameView view) { }
    protected override void OnDrawSprite(in SpriteDraw draw) { }
    protected override void OnEndFrame() { }
}
