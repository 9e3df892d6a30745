using System.Numerics;
using Quillby.Ads;
using Quillby.Engine;

namespace Quillby.Game.Tests.Screens;

/// <summary>The whole game without a pointer: from the home screen through a picture's story and one toy.</summary>
public sealed class PlayWithoutPointerTests : GameTest
{
    /// <summary>The scanning pace of the switch test, quicker than a child's so the test runs in moments.</summary>
    private const float TestPace = 0.3f;

    private GameWorld? world;

    protected override void TearDown() => world?.Dispose();

    private HeadlessHost Host => world!.Host;
    private FocusNavigator Focus => Host.Focus;

    private NoPointer? player;

    private void Hold(Way way, bool down) => player!.Hold(down);
    private void Choose(Way way) => player!.Choose();
    private void Back(Way way) => player!.Back("Home");
    private void MoveTo(Way way, string name) => player!.MoveTo(name);

    /// <summary>Holds the choose control on the colour action until the part is found coloured.</summary>
    private void ColourByHolding(Way way, SpritePaint driver, Paintable part)
    {
        var coloured = false;
        part.OnPaintingCompleteEvent += () => coloured = true;
        world!.RunUntil(() => driver.ActivePaintable == part && driver.isPainting, $"{part.PaintableName} is handed over", 60);
        if (way == Way.Switch) MoveTo(way, "Colour");
        Assert.Equal("Colour", Focus.Focused?.Name);
        Hold(way, true);
        world.RunUntil(() => coloured, $"{part.PaintableName} is coloured by holding", 60);
        Hold(way, false);
    }

    [Theory]
    [InlineData(Way.Keys)]
    [InlineData(Way.Gamepad)]
    [InlineData(Way.Switch)]
    public void A_picture_from_the_home_screen_to_its_end_and_one_toy(Way way)
    {
        world = new GameWorld(["kitten", "kitten2"]);
        player = new NoPointer(world, way);
        var said = new HashSet<string>();
        if (way == Way.Switch)
        {
            Host.Focus.ScanPace = TestPace;
            ScanVoice.Ensure(Host);
            var voice = Host.Scenes.Kept.Roots.Single(r => r.Name == "ScanVoice").GetComponent<ScanVoice>()!;
            Host.Drawn += () => { if (voice.LastSaid is { } name) said.Add(name); };
        }
        var landedOn = new List<string>();
        Host.Drawn += () =>
        {
            if (Focus.RingShown && Focus.Focused is { } f && (!f.ActiveInHierarchy || f.GetComponent<Button>() is { Interactable: false }))
                landedOn.Add($"{f.Name} in {world.Scene}");
        };
        Host.Scenes.Load(HomeScene.Name);
        Host.Run(0.5);
        // Enter, Enter from launch: home opens on play, the selection screen on its first picture.
        Choose(way);
        world.RunUntil(() => world.Scene == SelectionScene.Name, "the home screen fades out");
        Host.Run(0.5);
        // The switch's ring has moved on meanwhile, and comes round to it again.
        if (way != Way.Switch) Assert.Equal("Picture_0", Focus.Focused?.Name);
        MoveTo(way, "Picture_0");
        Choose(way);
        world.RunUntil(() => world.Scene == PaintScene.Name, "the paint scene loads", 60);
        Host.Step(2);
        if (way != Way.Switch) Assert.Equal("Colour", Focus.Focused?.Name);

        var flow = PlayerFlow.Instance!;
        var driver = world.Find<SpritePaint>();
        var storyOver = false;
        PlayerFlow.OnFlowComplete += () => storyOver = true;
        Paintable PartOf(State step) => driver.Paintables.Single(p => p.PaintableName == step.stateName);
        foreach (var step in flow.states.Take(flow.defaultCount)) ColourByHolding(way, driver, PartOf(step));
        world.RunUntil(() => storyOver, "the story ends", 60);
        // Each part was rubbed in one held stroke, through the painting driver's own path: the recording has them all,
        // each followed by the fill of its gaps.
        var filled = driver.Recording.Stamps.Where(s => s.Fill).Select(s => s.Part).Distinct().Count();
        Assert.Equal(flow.defaultCount, filled);
        Assert.Equal(flow.defaultCount + filled, driver.Recording.StrokeCount);

        var panel = DragObjects.Instance!.m_Objects_Panel!;
        world.RunUntil(() => panel.ActiveSelf, "the objects panel is in", 60);
        Host.Run(DragObjects.SlideSeconds);
        AnimationEvents.endAnimation = false;
        MoveTo(way, "Object_1");
        Choose(way);
        Assert.Equal("Anim_Coloring_1", flow.Objects_Color_Trigger);
        MoveTo(way, "Colour");
        foreach (var step in flow.states.Skip(flow.m_Object1_index).Take(flow.m_Object2_index - flow.m_Object1_index))
            ColourByHolding(way, driver, PartOf(step));
        world.RunUntil(() => AnimationEvents.endAnimation && panel.ActiveSelf, "the toy is played with", 60);
        Assert.All(flow.states.Skip(flow.m_Object1_index).Take(flow.m_Object2_index - flow.m_Object1_index), s => Assert.True(s.Painted, $"{s.stateName} was not coloured"));

        // Back where the screen has a way back: the paint scene's home, past the interstitial it offers, then the
        // selection screen's.
        Back(way);
        world.RunUntil(() => world.Scene == SelectionScene.Name, "back to the selection screen");
        var layer = world.Find<AdLayer>();
        SceneObject? Interstitial() => layer.Transform.Children.Select(c => c.SceneObject).SingleOrDefault(o => o.Name == nameof(AdKind.Interstitial) && !o.IsDestroyed);
        world.RunUntil(() => Interstitial() is not null, "the interstitial shows");
        var ad = Interstitial()!;
        Host.Run(FullScreenAd.CloseAfter);
        Choose(way);
        Assert.True(ad.IsDestroyed, "the interstitial closed");
        Assert.Equal(SelectionScene.Name, world.Scene);
        Host.Run(0.5);
        Back(way);
        world.RunUntil(() => world.Scene == HomeScene.Name, "back to the home screen");
        Assert.Empty(landedOn);
        // The ring's controls are said as it reaches them: play, a picture, the colour action, a crayon, a toy, home.
        if (way == Way.Switch) Assert.Superset(new HashSet<string> { "taptoplay", "picture", "colour", "colour_red", "toy", "home" }, said);
        Assert.Empty(world.Messages(LogLevel.Error));
    }

    [Fact]
    public void The_stick_steers_a_finger_that_paints_while_a_part_can_be_coloured_and_moves_the_focus_otherwise()
    {
        world = new GameWorld(["kitten"]);
        world.Open(PaintScene.Name);
        var driver = world.Find<SpritePaint>();
        world.RunUntil(() => driver.isPainting && driver.ActivePaintable.IsPresent(), "the first part is handed over");
        Host.Tap(Key.Down); // the ring shows, on the colour action
        Assert.Equal("Colour", Focus.Focused?.Name);

        var strokes = driver.Recording.StrokeCount;
        Host.Pointer.Stick = new Vector2(0.3f, 0.8f);
        Host.Run(0.6);
        Host.Pointer.Stick = Vector2.Zero;
        Host.Step(2);
        Assert.Equal("Colour", Focus.Focused?.Name);
        Assert.Equal(strokes + 1, driver.Recording.StrokeCount);
        var stamps = driver.Recording.Stamps.Skip(strokes).ToList();
        Assert.True(stamps.Count >= 4, $"{stamps.Count} stamps");
        // A big brush while the stick steers, the crayon's own again once it rests.
        Assert.All(stamps, s => Assert.Equal(2 * driver.Brush!.BrushScale, s.Scale));
        Assert.True(stamps[^1].Position.Y > stamps[0].Position.Y, "the finger went up the part, as the stick was pushed");

        // Between steps no part can be coloured, and the stick moves the ring again.
        driver.isPainting = false;
        Host.Step();
        Host.Pointer.Stick = new Vector2(-1, 0);
        Host.Step(2);
        Host.Pointer.Stick = Vector2.Zero;
        Host.Step();
        Assert.NotEqual("Colour", Focus.Focused?.Name);
        Assert.Equal(strokes + 1, driver.Recording.StrokeCount);
    }

    [Theory]
    [InlineData(2.5f, 2.5f)]
    [InlineData(0.2f, SwitchScanning.QuickestPace)]
    [InlineData(9f, SwitchScanning.SlowestPace)]
    [InlineData(null, null)]
    public void One_switch_play_is_a_kept_preference_with_a_pace_of_one_to_four_seconds(float? asked, float? pace)
    {
        world = new GameWorld(["kitten"]);
        SwitchScanning.Set(Host, asked);
        Assert.Equal(pace, Host.Focus.ScanPace);
        Assert.Equal(pace is not null, Host.Input.PointerIsSwitch);
        Host.Focus.ScanPace = null;
        GameScenes.Register(Host); // as at the next start
        Assert.Equal(pace, Host.Focus.ScanPace);
    }
}
