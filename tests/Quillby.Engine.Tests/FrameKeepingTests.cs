using System.Numerics;

namespace Quillby.Engine.Tests;

/// <summary>A device that keeps showing its last frame draws a frame again only when something in it changed.</summary>
public sealed class FrameKeepingTests : IDisposable
{
    private sealed class KeepingDevice : NullGraphicsDevice
    {
        public int FramesDrawn { get; private set; }
        protected override bool KeepsLastFrame => true;
        protected override void OnBeginFrame(in FrameView view) => FramesDrawn++;

        /// <summary>How each frame ended: presented, or left showing the one before.</summary>
        public List<string> Ends { get; } = [];
        protected override void OnEndFrame() => Ends.Add("presented");
        protected override void OnFrameUnchanged() => Ends.Add("unchanged");
    }

    private readonly HeadlessHost host = new(HostOptions.ForTests() with { Graphics = () => new KeepingDevice() });
    private readonly SpriteRenderer sprite;
    private readonly RenderTarget paint;
    private readonly Material material = new("painted-sprite");

    public FrameKeepingTests()
    {
        new SceneObject("Main Camera") { Tag = Camera.MainTag }.AddComponent<Camera>(c => c.OrthographicSize = 5);
        paint = new RenderTarget(8, 8);
        material.SetTexture("_OverlayTex", paint);
        material.SetFloat("_OverlayOpacity", 1);
        sprite = new SceneObject("Part").AddComponent<SpriteRenderer>(r =>
        {
            r.Sprite = Sprite.Create(new Texture(4, 4, new byte[64]), 4);
            r.Material = material;
        });
        var canvas = SceneObject.WithRect("Canvas");
        canvas.AddComponent<Canvas>();
        SceneObject.WithRect("Button", canvas.Transform).AddComponent<Image>();
    }

    public void Dispose() => host.Dispose();

    private KeepingDevice Device => (KeepingDevice)host.Graphics;

    /// <summary>Whether the next frame was drawn.</summary>
    private bool Frame()
    {
        var before = Device.FramesDrawn;
        host.Step();
        Assert.Equal(Device.FramesDrawn > before, host.Graphics.FrameDrawn);
        return host.Graphics.FrameDrawn;
    }

    public static TheoryData<string> Changes() =>
        ["moves", "tint", "material float", "same float again", "block", "texture drawn into", "texture released", "new sprite", "interface", "hidden"];

    [Theory]
    [MemberData(nameof(Changes))]
    public void An_unchanged_frame_is_not_drawn_again_and_any_change_to_what_it_shows_is(string change)
    {
        Assert.True(Frame());
        Assert.False(Frame());
        Assert.False(Frame());

        var image = host.Scenes.ActiveScene.Roots.Single(r => r.Name == "Canvas").Transform.Children[0].SceneObject.GetComponent<Image>()!;
        var redraws = true;
        switch (change)
        {
            case "moves": sprite.Transform.Position = new Vector3(0.5f, 0, 0); break;
            case "tint": sprite.Color = new Color(1, 0, 0); break;
            case "material float": material.SetFloat("_OverlayOpacity", 0.5f); break;
            case "same float again": material.SetFloat("_OverlayOpacity", 1); redraws = false; break;
            case "block":
                var block = new ParameterBlock();
                block.SetFloat("_BaseOpacity", 0.5f);
                sprite.SetPropertyBlock(block);
                break;
            case "texture drawn into": Graphics.Blit(paint, paint, new Material("paint")); break;
            case "texture released": paint.Release(); break;
            case "new sprite": new SceneObject("Late").AddComponent<SpriteRenderer>(r => r.Sprite = sprite.Sprite); break;
            case "interface": image.Color = new Color(0, 0, 1); break;
            case "hidden": sprite.Enabled = false; break;
        }
        Assert.Equal(redraws, Frame());
        Assert.False(Frame());
    }

    [Fact]
    public void A_frame_is_drawn_when_asked_always_when_measuring_and_never_again_while_nothing_changes()
    {
        Frame();
        host.Graphics.RedrawNext = true;
        Assert.True(Frame());
        Assert.False(Frame());

        host.Graphics.AlwaysRedraw = true;
        Assert.True(Frame());
        Assert.True(Frame());
        host.Graphics.AlwaysRedraw = false;

        Frame();
        Assert.DoesNotContain(true, Enumerable.Range(0, 600).Select(_ => Frame()).ToList());
    }

    [Fact]
    public void Each_frame_ends_presented_or_left_showing_the_last_one()
    {
        // A window presents a frame at its end; for an unchanged one it only takes in input.
        Frame();
        Frame();
        sprite.Color = new Color(1, 0, 0);
        Frame();
        Assert.Equal(["presented", "unchanged", "presented"], Device.Ends);
    }
}
