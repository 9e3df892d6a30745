namespace Quillby.Engine.Tests;

/// <summary>A device without pixels that notes the name of every sprite it is asked to draw, in order.</summary>
public sealed class RecordingDevice : GraphicsDevice
{
    public List<string> Drawn { get; } = [];

    protected override void OnDrawSprite(in SpriteDraw draw) => Drawn.Add(draw.Sprite.Name);
    protected override void OnBeginFrame(in FrameView view) => Drawn.Clear();
    protected override void OnCreateTexture(Texture texture, ReadOnlySpan<byte> rgba) { }
    protected override void OnUpdateTexture(Texture texture, ReadOnlySpan<byte> rgba) { }
    protected override void OnCreateRenderTarget(RenderTarget target) { }
    protected override void OnApplySampling(Texture texture) { }
    protected override void OnRelease(Texture texture) { }
    protected override void OnClear(RenderTarget? target, Color color, TexelRect? region) { }
    protected override void OnBlit(Texture source, RenderTarget target, Material material, TexelRect region) { }
    protected override void OnCopy(RenderTarget source, TexelRect from, RenderTarget target, int toX, int toY) { }
    protected override byte[] OnReadPixels(RenderTarget target) => new byte[target.Width * target.Height * 4];
    protected override void OnEndFrame() { }
}
