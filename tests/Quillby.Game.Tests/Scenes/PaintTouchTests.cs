/*
 * Drives the paint scene headless in a 1920 by 1080 window and judges each touch by the sounds it
 * makes, the brush colour or the state of the part touched. The constructor registers the scenes,
 * loads the paint scene and steps twice before building the player. A test then finds its target
 * on screen, through RectOf for interface graphics or ScreenOf for points in the world, and
 * presses there. One sound log serves the whole test, so clicks are counted as the difference from
 * a number read just before the touch.
 */
using System.Numerics;
using Quillby.Engine;
using Quillby.Game.Tests.Flow;

namespace Quillby.Game.Tests.Scenes;

/// <summary>Every touch in the paint scene answers: the buttons click, and crayons and toys take a tap anywhere in their slots.</summary>
public sealed class PaintTouchTests : GameTest
{
    private readonly StoryFixture.ClipLog sounds = new();
    private readonly HeadlessHost host;
    private readonly PaintPlayer player;

    public PaintTouchTests()
    {
        host = new HeadlessHost(HostOptions.ForTests() with { AssetsFolder = TestAssets.Folder, ScreenWidth = 1920, ScreenHeight = 1080, Audio = sounds });
        host.Scenes.Register(new PaintScene(Path.Combine(TestAssets.Folder, "pictures")).Definition);
        // An empty scene under this name gives a load of the selection scene something to find
        // without building the real one.
        host.Scenes.Register(SelectionScene.Name, () => { });
        host.Scenes.Load(PaintScene.Name);
        host.Step(2);
        player = new PaintPlayer(host);
    }

    protected override void TearDown() => host.Dispose();

    private Rect RectOf(string name)
    {
        // The tree is collected afresh at each call, so the graphic has to be on the interface at
        // that moment. Where several share the name, the last one collected is taken.
        var items = new List<InterfaceItem>();
        InterfaceTree.Collect(items);
        return items.FindLast(i => i.Graphic.Name == name).ScreenRect;
    }

    private void Tap(Vector2 at)
    {
        // Press and release each get a frame of their own, so the scene sees the pointer down
        // before it sees it up.
        host.Pointer.Press(at);
        host.Step();
        host.Pointer.Release();
        host.Step();
    }

    private int Clicks => sounds.Names.Count(n => n == "click");

    [Fact]
    public void Every_button_of_the_overlay_clicks()
    {
        var driver = host.Scenes.FindFirst<SpritePaint>()!;
        player.RunUntil(() => driver.isPainting, "the first part is handed over");
        player.StrokeThroughControlPoints(driver.ActivePaintable!); // something for undo to take back
        var heard = new List<(string, int)>();
        foreach (var button in new[] { "Undo", "Previous", "Next", "Replay", "Home" })
        {
            // Waiting before the count is read keeps anything heard during the wait from being
            // credited to this button.
            player.RunUntil(() => host.Scenes.FindFirst<HUDScreen>()?.redoButton?.Interactable == true, $"the step buttons before {button}");
            var before = Clicks;
            Tap(RectOf(button).Center);
            heard.Add((button, Clicks - before));
        }
        Assert.Equal([("Undo", 1), ("Previous", 1), ("Next", 1), ("Replay", 1), ("Home", 1)], heard);
    }

    [Fact]
    public void A_crayon_takes_a_tap_anywhere_in_its_slot_gaps_included()
    {
        var brush = host.Scenes.FindFirst<ColorSelectionScreen>()!.brush!;
        host.Run(1); // the panel is in
        var blue = RectOf("Blue");
        var green = RectOf("Green");
        // Signed, so that moving by a share of it leads towards green whichever crayon is higher.
        // With a pitch of 100, the first tap lands 49 from blue's centre and 51 from green's, just
        // on blue's side of the middle.
        var pitch = green.Center.Y - blue.Center.Y;
        Assert.InRange(Math.Abs(pitch), 96, 140); // the slot, a finger's width at 1080 pixels

        var taps = new[]
        {
            blue.Center + new Vector2(0, pitch * 0.49f),                  // in the gap towards green
            new Vector2(blue.XMax + 40, blue.Center.Y),                   // between the crayon's end and the panel's edge
            new Vector2(blue.X - pitch * 0.3f, blue.Center.Y - pitch * 0.45f), // beyond its tip, in the gap below
        };
        foreach (var at in taps)
        {
            // Green is chosen again in each round; otherwise blue left over from the round before
            // would pass for a hit.
            Tap(RectOf("Green").Center);
            Assert.Equal(Color.FromHex("#5FCF63"), brush.BrushColor);
            Tap(at);
            Assert.True(Color.FromHex("#4AA3FF") == brush.BrushColor, $"a tap at ({at.X:0}, {at.Y:0}) did not choose blue");
        }
    }

    [Fact]
    public void A_toy_is_picked_up_anywhere_in_its_slot_and_clicks_when_picked_up_and_dropped()
    {
        // Switching the panel on directly spares playing the story first, and the step after it
        // comes before the toy's rectangle is read.
        DragObjects.Instance!.m_Objects_Panel!.SetActive(true);
        host.Step();
        var toy = RectOf("Object_2");
        // Six tenths of the height from the centre is just past the edge: for a toy 100 high that
        // is 60 up, 10 beyond its top.
        var edge = new Vector2(toy.XMax + 60, toy.Center.Y + toy.Height * 0.6f); // beside the picture, in the gap above it
        var dropped = 0;
        DragHandler.OnHit += () => dropped++;
        var before = Clicks;

        // One stroke is the whole drag, from the slot's edge to the middle of the window, so it
        // should give one click for picking up and one for dropping.
        host.Stroke(edge, new Vector2(960, 540), steps: 8);

        Assert.Equal(1, dropped);
        Assert.Equal(2, DragHandler.ObjectNum);
        Assert.Equal(2, Clicks - before);
    }

    private Vector2 ScreenOf(Vector3 world)
    {
        // The camera returns three components; a pointer position needs just the first two.
        var s = Camera.Main!.WorldToScreen(world);
        return new Vector2(s.X, s.Y);
    }

    [Fact]
    public void A_tap_on_the_kitten_during_the_opening_makes_her_meow_and_wave()
    {
        var flow = PlayerFlow.Instance!;
        var head = flow.SpritePaint!.Paintables.Single(p => p.PaintableName == "Head");
        Assert.True(flow.IsOpening);
        // This tap must stay silent, which shows that the meow below depends on where she is
        // touched and not on any tap during the opening.
        Tap(new Vector2(200, 900)); // the sky beside her
        Assert.DoesNotContain("meow", sounds.Names);

        Tap(ScreenOf(head.PaintableRenderer.Bounds.Center));
        Tap(ScreenOf(head.PaintableRenderer.Bounds.Center)); // again while she waves: one wave at a time
        host.Step();
        Assert.Single(sounds.Names, n => n == "meow");
        // The comparison is by state name, so the animator state has to carry the same name as the
        // trigger that starts it.
        Assert.Equal(Animator.StringToHash(TouchAnswers.WaveTrigger), flow.Animator!.GetCurrentAnimatorStateInfo(0).ShortNameHash);
    }

    [Fact]
    public void A_touch_beside_the_part_to_colour_plays_a_soft_sound_and_pulses_its_glow()
    {
        var driver = host.Scenes.FindFirst<SpritePaint>()!;
        player.RunUntil(() => driver.isPainting, "the first part is handed over");
        var head = driver.ActivePaintable!;
        host.Run(1.5); // its glow is in
        var bounds = head.PaintableRenderer.Bounds;
        // A tenth of the half-size in from the corner: with extents of 2 by 2 the point lies 0.2
        // inside both edges. The assertion after it confirms that the part's shape does not reach
        // there.
        var corner = bounds.Max - new Vector3(bounds.Extents.X * 0.1f, bounds.Extents.Y * 0.1f, 0); // inside its square, outside its shape
        Assert.False(head.Contains(corner));

        // The centre comes first as the counter-case: a touch on the part itself must neither
        // pulse nor sound.
        Tap(ScreenOf(bounds.Center));
        Assert.False(head.IsPulsing);
        Assert.DoesNotContain("nudge", sounds.Names);

        // The pointer is held down from here until the glow has been sampled, so the pulse is seen
        // to run its course during a single touch.
        host.Pointer.Press(ScreenOf(corner));
        host.Step();
        Assert.True(head.IsPulsing);
        Assert.Single(sounds.Names, n => n == "nudge");
        var glow = new List<float>();
        // Samples are 0.05 s apart and go on 0.2 s past the pulse, so the lowest shows the dip and
        // the last shows the glow back at full.
        for (var t = 0f; t < Paintable.PulseSeconds + 0.2f; t += 0.05f)
        {
            host.Run(0.05);
            glow.Add(Painting.PaintingFixture.Opacity(head.PaintableRenderer, "_BorderOpacity"));
        }
        host.Pointer.Release();
        host.Step();
        Assert.True(glow.Min() < 0.5f, $"the glow dips to {glow.Min():0.00}");
        Assert.Equal(1f, glow[^1]);
        Assert.False(head.IsPulsing);
    }
}
