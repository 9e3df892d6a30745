/*
 * Loads the Paint scene from the shipped assets and drives it headless, from the layout of its
 * buttons to a whole playthrough, memory use, random presses and recorded sound. The constructor
 * registers and loads the scene and takes two steps, so a test begins with its objects in place.
 * PaintPlayer steps the host until a condition holds and draws the strokes. The sound test builds
 * a second host of its own, as it needs a recording audio device.
 */
using System.Numerics;
using Quillby.Engine;

namespace Quillby.Game.Tests.Scenes;

/// <summary>The "Paint" scene as the game builds it from the shipped assets, headless.</summary>
public sealed class PaintSceneTests : GameTest
{
    private static readonly string Assets = TestAssets.Folder;
    private readonly HeadlessHost host;
    private readonly PaintPlayer player;

    public PaintSceneTests()
    {
        host = new HeadlessHost(HostOptions.ForTests() with { AssetsFolder = Assets });
        host.Scenes.Register(new PaintScene(Path.Combine(Assets, "pictures")).Definition);
        host.Scenes.Load(PaintScene.Name);
        // The tests look up scene objects and static instances straight away, so these frames must
        // have run first.
        host.Step(2);
        player = new PaintPlayer(host);
    }

    protected override void TearDown() => host.Dispose();

    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(1280, 720)]
    public void The_overlay_buttons_are_big_round_targets_and_the_palette_has_colours_an_eraser_and_a_rainbow(int width, int height)
    {
        host.ResizeScreen(width, height);
        var items = new List<InterfaceItem>();
        InterfaceTree.Collect(items);
        // The palette's swatches are buttons too and are left out here. The names are compared in
        // the order in which the interface tree yields them.
        var buttons = items.Where(i => i.Graphic.GetComponent<Button>() is not null && i.Graphic.GetComponent<SelectableColor>() is null).ToList();
        Assert.Equal(["Home", "Replay", "Previous", "Next", "Undo", "Colour"], buttons.Select(b => b.Graphic.Name));
        // At least 96 pixels on a 1080-pixel-high screen, in proportion on smaller ones.
        Assert.All(buttons, b => Assert.True(b.ScreenRect.Height >= 96f * height / 1080, $"{b.Graphic.Name} is {b.ScreenRect.Height} px"));
        // Checks the left and top edges of the screen.
        Assert.All(buttons, b => Assert.True(b.ScreenRect.X >= 0 && b.ScreenRect.YMax <= height, $"{b.Graphic.Name} is off screen"));

        // The toys, big enough for a small finger too, each showing its own picture.
        DragObjects.Instance!.m_Objects_Panel!.SetActive(true);
        // Gathered again now that the panel is active, so that the toys are in the list.
        InterfaceTree.Collect(items);
        var toys = items.Where(i => i.Graphic.GetComponent<DragHandler>() is not null).ToList();
        Assert.Equal(["Object_1", "Object_2", "Object_3"], toys.Select(t => t.Graphic.Name));
        Assert.Equal(["Fish", "Mouse", "Bell"], toys.Select(t => ((Image)t.Graphic).Sprite?.Name));
        // The limit follows the height: 96 pixels at 1080, 64 at 720.
        Assert.All(toys, t => Assert.True(t.ScreenRect.Height >= 96f * height / 1080, $"{t.Graphic.Name} is {t.ScreenRect.Height} px"));

        var palette = host.Scenes.FindFirst<ColorSelectionScreen>()!;
        var choices = palette.SceneObject.GetComponentsInChildren<SelectableColor>();
        Assert.True(choices.Count(c => c.SelectableType == SelectableType.Color) >= 8);
        Assert.Single(choices, c => c.SelectableType == SelectableType.Eraser);
        Assert.Single(choices, c => c.SelectableType == SelectableType.MixedColor);
    }

    [Fact]
    public void The_colour_panel_slides_in_and_the_kitten_story_starts()
    {
        host.Run(1);
        var panel = host.Scenes.FindFirst<ColorSelectionScreen>()!.SceneObject.RectTransform!;
        // An exact match: within the second the slide has to have ended, not merely come close.
        Assert.Equal(DragObjects.InX, panel.AnchoredPosition.X);
        Assert.NotNull(PlayerFlow.Instance);
        Assert.Equal(8, PlayerFlow.Instance.defaultCount);
        Assert.Equal(8 + 3 * 3, PlayerFlow.Instance.states.Count); // the story, then three toys of three parts
        // A step without a start clip would leave the child with no spoken call for it.
        Assert.All(PlayerFlow.Instance.states, s => Assert.NotNull(s.startClip));
        Assert.DoesNotContain(host.Captured.MessagesAt(LogLevel.Error), m => m.Length > 0);
    }

    [Fact]
    public void A_child_colours_the_kitten_then_drags_in_each_toy_colours_it_and_gets_the_panel_back()
    {
        var flowComplete = false;
        PlayerFlow.OnFlowComplete += () => flowComplete = true;
        var flow = PlayerFlow.Instance!;
        var driver = host.Scenes.FindFirst<SpritePaint>()!;
        var coloured = new List<string>();
        // Hooked up before any colouring, so the list holds the names in the order in which parts
        // are completed, through the story and the toys alike.
        foreach (var part in driver.Paintables)
            part.OnPaintingCompleteEvent += () => coloured.Add(part.PaintableName);
        var story = flow.states.Take(flow.defaultCount).ToList();
        foreach (var state in story) ColourPart(driver, state, coloured);
        player.RunUntil(() => flowComplete, "the story ends");

        Assert.Equal(story.Select(s => s.stateName), coloured);
        Assert.Contains("Started End flow-----", host.Captured.Messages);
        Assert.Equal(Animator.StringToHash("Dance"), flow.Animator!.GetCurrentAnimatorStateInfo(0).ShortNameHash);
        // The overlay of a finished part must be fully opaque at the end of the story, not left
        // partway through a fade.
        Assert.All(story, st => Assert.Equal(1f, Painting.PaintingFixture.Opacity(
            driver.Paintables.Single(p => p.PaintableName == st.stateName).PaintableRenderer, "_OverlayOpacity")));

        var panel = DragObjects.Instance!.m_Objects_Panel!;
        // Pairs a toy with the index of its first state; its three parts follow from there.
        var toys = new[] { ("Fish", flow.m_Object1_index), ("Mouse", flow.m_Object2_index), ("Bell", flow.m_Object3_index) };
        for (var n = 1; n <= 3; n++)
        {
            var (toy, first) = toys[n - 1];
            player.RunUntil(() => panel.ActiveSelf, $"the objects panel is in for toy {n}");
            host.Run(DragObjects.SlideSeconds);
            player.DragOut($"Object_{n}");
            // Dropping the toy picks its triggers by number, so the second toy must give
            // "Anim_Coloring_2" and "Animation_2".
            Assert.Equal($"Anim_Coloring_{n}", flow.Objects_Color_Trigger);
            Assert.Equal($"Animation_{n}", flow.Objects_Anim_Trigger);
            var parts = flow.states.Skip(first).Take(3).ToList();
            foreach (var state in parts) ColourPart(driver, state, coloured);
            // The returning panel marks the end of the toy's play and is also what the next round
            // waits for.
            player.RunUntil(() => panel.ActiveSelf, $"the objects panel comes back after the {toy}'s play");
            Assert.All(parts, st => Assert.True(st.Painted));
            var paper = driver.SceneObject.Transform.Find($"{toy}/Paper")!.SceneObject.GetComponent<SpriteRenderer>()!;
            Assert.Equal(1f, paper.Color.A);
        }
        // Compares the whole run with the flow's order: 17 names, so a part that was skipped,
        // repeated or completed out of turn fails here.
        Assert.Equal(flow.states.Select(s => s.stateName), coloured);
        Assert.DoesNotContain(host.Captured.Entries, e => e.Level is LogLevel.Error or LogLevel.Exception);
    }

    [Fact]
    public void Frames_allocate_nothing_while_a_child_rubs_over_a_part_and_while_the_scene_rests()
    {
        var driver = host.Scenes.FindFirst<SpritePaint>()!;
        player.RunUntil(() => driver.ActivePaintable is not null && driver.isPainting, "a part is handed over");
        var part = driver.ActivePaintable!;
        var camera = Camera.Main!;
        var centre = part.PaintableRenderer.Bounds.Center;
        // Half of the part's half-width, which keeps the rubbing near its middle.
        var radius = part.PaintableRenderer.Bounds.Extents.X * 0.5f;
        Vector2 At(int frame)
        {
            // The two axes turn at different rates, so the pointer wanders over an area and does
            // not retrace one circle.
            var p = camera.WorldToScreen(centre + new Vector3(MathF.Cos(frame * 0.2f), MathF.Sin(frame * 0.26f), 0) * radius);
            return new Vector2(p.X, p.Y);
        }
        long Allocated(int frames, Action<int> before)
        {
            // Counts the bytes allocated on this thread, which is the one that steps the host. The
            // callback runs inside the measured stretch, so it must not allocate either.
            var start = GC.GetAllocatedBytesForCurrentThread();
            for (var frame = 0; frame < frames; frame++)
            {
                before(frame);
                host.Step();
            }
            return GC.GetAllocatedBytesForCurrentThread() - start;
        }

        host.Pointer.Press(At(0));
        // A warm-up whose result is dropped: what is allocated once on first use must not count
        // against the steady frames.
        Allocated(30, frame => host.Pointer.MoveTo(At(frame)));
        // Goes on at frame 30, where the warm-up stopped, so the pointer makes no jump.
        Assert.Equal(0, Allocated(240, frame => host.Pointer.MoveTo(At(30 + frame))));
        // Proves that paint was laid down in the measured frames; a stroke that did nothing would
        // allocate nothing as well.
        Assert.True(driver.Recording.Stamps.Count > 240);

        host.Pointer.Release();
        // Time for what the release sets off to settle, followed by a warm-up of its own before
        // the resting frames are measured.
        host.Run(3);
        Allocated(30, _ => { });
        Assert.Equal(0, Allocated(240, _ => { }));
    }

    /// <summary>Waits for the state's part to be handed over, rubs through its control points and waits for it to be found coloured.</summary>
    private void ColourPart(SpritePaint driver, State state, List<string> coloured)
    {
        // Single throws when no part, or more than one, bears the state's name.
        var part = driver.Paintables.Single(p => p.PaintableName == state.stateName);
        player.RunUntil(() => driver.ActivePaintable == part && driver.isPainting, $"{part.PaintableName} is handed over");
        player.StrokeThroughControlPoints(part);
        // A part with a copy is reset as soon as its step closes, so its completion is caught as it is raised.
        var missed = part.borderPoints.Count(b => !b.HasBeenPainted);
        // The caller's list must already be fed by the parts' completion events, or this wait runs
        // out. The count of missed points serves the failure message.
        player.RunUntil(() => coloured.Contains(part.PaintableName), $"{part.PaintableName} is found coloured ({missed} points missed)");
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_child_pressing_everything_at_random_never_breaks_the_game(int seed)
    {
        // Taps and scribbles anywhere, the step, replay and crayon buttons included, at random moments.
        var random = new Random(seed);
        // The seed fixes the whole sequence, so a failing run can be repeated.
        for (var i = 0; i < 400; i++)
        {
            var at = new Vector2(random.Next(Engine.Screen.Width), random.Next(Engine.Screen.Height));
            host.Pointer.Press(at);
            host.Step(random.Next(1, 4));
            // The press lands on the screen, but the move may go up to 300 pixels from it and so
            // past the edge, which the game must bear as well.
            host.Pointer.MoveTo(at + new Vector2(random.Next(-300, 300), random.Next(-300, 300)));
            host.Step(random.Next(1, 3));
            host.Pointer.Release();
            host.Step(random.Next(1, 12));
        }
        // A press on Home may ask for the selection screen, which is not registered here; the
        // scene must then stay, and that one error is let through below.
        Assert.Equal(PaintScene.Name, host.Scenes.ActiveScene.Name);
        Assert.DoesNotContain(host.Captured.Entries, e => e.Level == LogLevel.Exception);
        Assert.DoesNotContain(host.Captured.MessagesAt(LogLevel.Error), m => !m.Contains("\"SelectionScreen\" is not registered"));
    }

    [Fact]
    public void The_opening_plays_music_and_narration_into_the_sound_output()
    {
        var wav = Path.Combine(host.Options.DataFolder, "opening.wav");
        Directory.CreateDirectory(host.Options.DataFolder);
        // Clears the static state left by the constructor's host before a second host builds the
        // same scene.
        GameStatics.Reset();
        var device = new WavRecordingAudioDevice(wav);
        // The host is disposed at the end of this block and the device after it, both before the
        // recording is read back.
        using (var recording = new HeadlessHost(HostOptions.ForTests() with { AssetsFolder = Assets, Audio = device }))
        {
            recording.Scenes.Register(new PaintScene(Path.Combine(Assets, "pictures")).Definition);
            recording.Scenes.Load(PaintScene.Name);
            recording.Run(8);
        }
        device.Dispose();

        var clip = AudioClip.Load(wav);
        // Eight seconds were run; 0.2 s either way is allowed.
        Assert.InRange(clip.Length, 7.8, 8.2);
        // The music plays from the start and the narration joins after a second: neither stretch is silent.
        Assert.True(Rms(clip, 0.2, 1.0) > 0.005, "no music at the start");
        // The first stretch has music alone, so the later one must be louder if a voice is added
        // to it.
        Assert.True(Rms(clip, 1.5, 4.0) > Rms(clip, 0.2, 1.0), "the narration is not heard over the music");
    }

    private static double Rms(AudioClip clip, double from, double to)
    {
        // Seconds become whole sample frames first and are then multiplied by the channels, so a
        // stretch begins on the first channel: 1.5 s of stereo at 8000 a second starts at sample
        // 24000.
        var a = (int)(from * clip.SampleRate) * clip.Channels;
        var b = (int)(to * clip.SampleRate) * clip.Channels;
        var sum = 0.0;
        for (var i = a; i < b; i++) sum += clip.Samples[i] * clip.Samples[i];
        // Dividing by the number of samples lets stretches of different length be compared. The
        // end has to lie after the start, or this divides by zero, and within the clip.
        return Math.Sqrt(sum / (b - a));
    }
}
