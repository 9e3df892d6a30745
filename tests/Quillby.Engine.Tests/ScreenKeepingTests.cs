using System.Numerics;

namespace Quillby.Engine.Tests;

/// <summary>
/// A device that can copy the screen aside keeps the world's still opening and begins later frames from it,
/// drawing only what follows; anything that would make the copy show other pixels draws the frame whole.
/// </summary>
public sealed class ScreenKeepingTests : IDisposable
{
    private sealed class KeepingDevice : NullGraphicsDevice
    {
        public List<string> Log { get; } = [];
        protected override bool KeepsLastFrame => true;
        protected override bool CanKeepScreen => true;
        protected override void OnBeginFrame(in FrameView view) => Log.Add("|");
        protected override void OnBeginFrameFromKept(in FrameView view) => Log.Add("| kept");
        protected override bool OnKeepScreen()
        {
            Log.Add("keep");
            return true;
        }
        protected override void OnDrawSprite(in SpriteDraw draw) => Log.Add(draw.Sprite.Name);
    }

    private readonly HeadlessHost host = new(HostOptions.ForTests() with { Graphics = () => new KeepingDevice() });
    private readonly SpriteRenderer sky;
    private readonly SpriteRenderer cat;
    private readonly Image button;
    private int frame;

    public ScreenKeepingTests()
    {
        new SceneObject("Main Camera") { Tag = Camera.MainTag }.AddComponent<Camera>(c => c.OrthographicSize = 5);
        // The sky covers the whole 16:9 view (17.8 x 10 units); the cat is one unit square.
        sky = Renderer("Sky", 20);
        cat = Renderer("Cat", 1);
        var canvas = SceneObject.WithRect("Canvas");
        canvas.AddComponent<Canvas>();
        button = SceneObject.WithRect("Button", canvas.Transform).AddComponent<Image>(i => i.Sprite = Named("Button", 1));
    }

    public void Dispose() => host.Dispose();

    private static Sprite Named(string name, float size) =>
        new(new Texture(4, 4, Enumerable.Repeat((byte)255, 64).ToArray()), new Rect(0, 0, 4, 4), new Vector2(0.5f, 0.5f), 4 / size) { Name = name };

    private static SpriteRenderer Renderer(string name, float size) =>
        new SceneObject(name).AddComponent<SpriteRenderer>(r => r.Sprite = Named(name, size));

    /// <summary>What the device did in the next frame, with the interface changed (as a touch would) so that it is drawn.</summary>
    private string Frame(int width = 1920, int height = 1080)
    {
        var device = (KeepingDevice)host.Graphics;
        device.Log.Clear();
        button.Color = ++frame % 2 == 0 ? Color.White : new Color(1, 1, 0.9f);
        if ((width, height) != (host.Screen.Width, host.Screen.Height)) host.ResizeScreen(width, height);
        host.Step();
        return string.Join(" ", device.Log);
    }

    [Fact]
    public void A_world_still_for_two_frames_is_kept_and_later_frames_draw_only_what_follows_it()
    {
        Assert.Equal("| Sky Cat Button", Frame());
        Assert.Equal("| Sky Cat Button", Frame());
        Assert.Equal("| Sky Cat keep Button", Frame());
        Assert.Equal("| kept Button", Frame());
        Assert.Equal("| kept Button", Frame());
        Assert.Equal(1, host.Graphics.Stats.ScreensKept);
        Assert.Equal(2, host.Graphics.Stats.FramesFromKept);

        // A cat that keeps moving, as a part does while it is painted: the sky under it stays kept.
        cat.Transform.Position = new Vector3(1, 0, 0);
        Assert.Equal("| Sky keep Cat Button", Frame());
        cat.Transform.Position = new Vector3(2, 0, 0);
        Assert.Equal("| kept Cat Button", Frame());

        // Still again: so small a cat is not worth another copy of the screen.
        for (var i = 0; i < 3; i++) Assert.Equal("| kept Cat Button", Frame());
        Assert.Equal(2, host.Graphics.Stats.ScreensKept);

        // Grown over the whole screen, it is: the kept screen takes it in.
        cat.Transform.LocalScale = new Vector3(20, 20, 1);
        cat.Transform.Position = Vector3.Zero;
        Assert.Equal("| kept Cat Button", Frame());
        Assert.Equal("| kept Cat Button", Frame());
        Assert.Equal("| kept Cat keep Button", Frame());
        Assert.Equal("| kept Button", Frame());
    }

    public static TheoryData<string> Changes() => ["sky tint", "sky texture", "sky hidden", "window size", "keeping off"];

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_to_what_the_kept_screen_shows_draws_the_frame_whole(string change)
    {
        for (var i = 0; i < 3; i++) Frame();
        Assert.Equal("| kept Button", Frame());
        var (width, height) = (1920, 1080);
        switch (change)
        {
            case "sky tint": sky.Color = new Color(0.9f, 0.9f, 1); break;
            case "sky texture": sky.Sprite!.Texture.SetPixels(new byte[64]); break;
            case "sky hidden": sky.Enabled = false; break;
            case "window size": (width, height) = (1280, 720); break;
            case "keeping off": host.Graphics.KeepStillWorld = false; break;
        }
        var whole = change == "sky hidden" ? "| Cat Button" : "| Sky Cat Button";
        Assert.Equal(whole, Frame(width, height));
        Assert.Equal(whole, Frame(width, height));
    }

    [Fact]
    public void A_world_that_costs_less_than_a_screen_or_changes_every_other_frame_is_never_kept()
    {
        sky.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1);
        for (var i = 0; i < 4; i++) Assert.Equal("| Sky Cat Button", Frame());

        sky.Transform.LocalScale = Vector3.One;
        for (var i = 0; i < 6; i++)
        {
            // A video at half the frame rate: each picture shows for two frames.
            if (i % 2 == 0) sky.Color = i % 4 == 0 ? Color.White : new Color(1, 1, 0.95f);
            Assert.Equal("| Sky Cat Button", Frame());
        }
        Assert.Equal(0, host.Graphics.Stats.ScreensKept);
    }
}
