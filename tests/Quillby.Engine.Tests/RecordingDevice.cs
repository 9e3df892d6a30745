namespace Quillby.Engine.Tests;

/// <summary>A device without pixels that notes the name of every sprite it is asked to draw, in order.</summary>
public sealed class RecordingDevice : NullGraphicsDevice
{
    public List<string> Drawn { get; } = [];

    protected override void OnDrawSprite(in SpriteDraw draw) => Drawn.Add(draw.Sprite.Name);
    protected override void OnBeginFrame(in FrameView view) => Drawn.Clear();
}
