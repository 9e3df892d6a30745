using System.Numerics;

namespace Quillby.Engine.Tests;

/// <summary>
/// A device whose screen keeps the last frame draws a frame that changes a small part of the screen in that part
/// alone: where a sprite moved, or where the texels of its texture changed; anything else draws the frame whole.
/// </summary>
public sealed class RegionFrameTests : IDisposable
{
    private sealed class RegionDevice : NullGraphicsDevice
    {
        public List<string> Log { get; } = [];
        protected override bool KeepsLastFrame => true;
        protected override bool CanDrawRegion => true;
        protected override void OnBeginFrame(in FrameView view) => Log.Add("|");
        protected override void OnBeginFrameInRegion(in FrameView view, TexelRect region) => Log.Add($"| {region.X},{region.Y} {region.Width}x{region.Height}");
        protected override void OnSetView(Matrix4x4? viewProjection, TexelRect? clip) => Log.Add(clip is { } c ? $"view {c.X},{c.Y} {c.Width}x{c.Height}" : "view");
        protected override void OnDrawSprite(in SpriteDraw draw) => Log.Add(draw.Sprite.Name);
    }

    private readonly HeadlessHost host = new(HostOptions.ForTests() with { Graphics = () => new RegionDevice() });
    private readonly SpriteRenderer sky;
    private readonly SpriteRenderer cat;
    private readonly RenderTarget paint;

    public RegionFrameTests()
    {
        // 1920x1080 pixels over a view 10 units high: 108 pixels a unit, the origin at pixel (960, 540).
        new SceneObject("Main Camera") { Tag = Camera.MainTag }.AddComponent<Camera>(c => c.OrthographicSize = 5);
        sky = new SceneObject("Sky").AddComponent<SpriteRenderer>(r => r.Sprite = Named("Sky", new Texture(4, 4, new byte[64]), 20));
        // A unit square whose texture is a target of 4x4 texels, a quarter unit (27 pixels) each.
        paint = new RenderTarget(4, 4);
        cat = new SceneObject("Cat").AddComponent<SpriteRenderer>(r => r.Sprite = Named("Cat", paint, 1));
    }

    public void Dispose() => host.Dispose();

    private static Sprite Named(string name, Texture texture, float size) =>
        new(texture, new Rect(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f), texture.Width / size) { Name = name };

    private string Frame()
    {
        var device = (RegionDevice)host.Graphics;
        device.Log.Clear();
        host.Step();
        return string.Join(" ", device.Log);
    }

    [Fact]
    public void Changed_texels_and_a_moved_sprite_redraw_only_their_rectangle_of_the_screen()
    {
        Assert.Equal("| Sky Cat", Frame());
        Assert.Equal("", Frame());

        // Texel (1, 2) and one texel round it, for filtering: x from 0 to 3 quarters, y from 1 to 4, a pixel more each
        // side (and one for rounding).
        RenderTarget.Active = paint;
        Graphics.Clear(Color.White, new TexelRect(1, 2, 1, 1));
        RenderTarget.Active = null;
        Assert.Equal("| 905,512 84x83 Sky Cat", Frame());

        // Two changes before one frame: both in it.
        RenderTarget.Active = paint;
        Graphics.Clear(Color.White, new TexelRect(0, 0, 1, 1));
        Graphics.Clear(Color.White, new TexelRect(3, 3, 1, 1));
        RenderTarget.Active = null;
        Assert.Equal("| 905,485 110x110 Sky Cat", Frame());

        // Moved by a unit: where it was and where it is.
        cat.Transform.Position = new Vector3(1, 0, 0);
        Assert.Equal("| 905,485 218x110 Sky Cat", Frame());
        Assert.Equal(3, host.Graphics.Stats.RegionFrames);

        // An interface drawn in a view of its own is narrowed to the region too.
        var canvas = SceneObject.WithRect("Canvas");
        canvas.AddComponent<Canvas>();
        var button = SceneObject.WithRect("Button", canvas.Transform).AddComponent<Image>(i => i.Sprite = Named("Button", new Texture(4, 4, new byte[64]), 1));
        Frame();
        button.Color = new Color(1, 1, 0.9f);
        Assert.Equal("| 909,489 103x102 Sky Cat view 909,489 103x102 Button view 909,489 103x102", Frame());
    }

    public static TheoryData<string> WholeFrames() => ["sky tint", "cat hidden", "window size", "redraw asked", "sky's texture replaced"];

    [Theory]
    [MemberData(nameof(WholeFrames))]
    public void A_change_over_much_of_the_screen_or_to_what_is_drawn_draws_the_frame_whole(string change)
    {
        Frame();
        switch (change)
        {
            case "sky tint": sky.Color = new Color(0.9f, 0.9f, 1); break;
            case "cat hidden": cat.Enabled = false; break;
            case "window size": host.ResizeScreen(1280, 720); break;
            case "redraw asked": host.Graphics.RedrawNext = true; break;
            // A change without texels named (a new upload) covers the whole sprite: here the whole sky.
            case "sky's texture replaced": sky.Sprite!.Texture.SetPixels(new byte[64]); break;
        }
        Assert.Equal(change == "cat hidden" ? "| Sky" : "| Sky Cat", Frame());
    }
}
