/*
 * Plays a shipped picture from its story through its three toys while a caption shows, and looks
 * for the band lying over the part to colour. PaintPlayer does the colouring and dragging on the
 * test's thread, stepping the host as it goes. A handler on the host's Drawn event checks the
 * frames and gathers faults and counts in locals shared with the test body. These are judged at
 * the end, so one run reports every fault it gathered.
 */
using System.Numerics;
using Quillby.Engine;
using Xunit.Abstractions;

namespace Quillby.Game.Tests.Scenes;

/// <summary>Read-along captions over every shipped picture's story: the words never lie on the part being coloured.</summary>
public sealed class CaptionPlacementTests(ITestOutputHelper output) : GameTest
{
    private readonly string words = Path.Combine(Path.GetTempPath(), "quillby-captions-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Null until the test body opens its picture, so TearDown has to allow for a failure before
    /// that.
    /// </summary>
    private HeadlessHost? host;

    protected override void TearDown()
    {
        host?.Dispose();
        Directory.Delete(words, recursive: true);
    }

    [Theory]
    [MemberData(nameof(TestAssets.Pictures), MemberType = typeof(TestAssets))]
    public void The_caption_stands_clear_of_the_part_being_coloured_in_every_step_of_the_story_and_the_toys(string id)
    {
        host = PaintPlayer.OnPicture(id);

        // A long line said over and over, so that a caption shows through every step of every picture.
        Directory.CreateDirectory(words);
        string[] line = ["Now", "let's", "colour", "the", "little", "kitten's", "fluffy", "tail", "together!"];
        // Word i runs from 0.3 * i for 0.3 s: "colour", at index 2, from 0.6 to 0.9. The invariant
        // format keeps the decimal point whatever the machine's language.
        File.WriteAllLines(Path.Combine(words, "long" + WordTimings.Extension), line.Select((w, i) => FormattableString.Invariant($"{0.3 * i:0.0}\t{0.3 * i + 0.3:0.0}\t{w}")));
        var captions = host.Scenes.FindFirst<ReadAlong>()!;
        captions.wordsFolder = words;
        // 3000 samples at 1000 a second make 3 s, a little over the nine words' 2.7 s, and the
        // loop starts the line over.
        var voice = new SceneObject("Voice").AddComponent<AudioSource>(v => { v.Clip = new AudioClip("long", new float[3000], 1, 1000); v.Loop = true; });
        voice.Play();
        captions.source = voice;

        var player = new PaintPlayer(host);
        var flow = PlayerFlow.Instance!;
        var driver = host.Scenes.FindFirst<SpritePaint>()!;
        var canvas = captions.GetComponent<Canvas>()!;
        var (frames, shown, smallest) = (0, 0, 1f);
        var faults = new List<string>();
        host.Drawn += () =>
        {
            // Frames with no part waiting to be painted are left out of both counts.
            if (driver.ActivePaintable is not { } part || !part.IsPresent() || !driver.isPainting) return;
            frames++;
            if (!captions.IsShowing) return;
            shown++;
            // Starts from 1, so it drops only when the words are drawn below their normal size.
            smallest = MathF.Min(smallest, captions.Words[0].FontSize / ReadAlong.FontSize);
            // Every point of the band, a few pixels apart, is off the part's drawn shape.
            var band = canvas.ScreenRectOf(captions.Band);
            var camera = Camera.Main!;
            // Samples the band on a 6-pixel grid. Each point is moved to the part's own depth
            // before the test, and the first hit ends the frame's check, so a frame adds one fault
            // at most.
            for (var y = band.Y; y <= band.YMax; y += 6)
                for (var x = band.X; x <= band.XMax; x += 6)
                    if (part.Contains(camera.ScreenToWorld(new Vector3(x, y, 0)) with { Z = part.Transform.Position.Z }))
                    {
                        faults.Add($"{part.PaintableName} at frame {host.Clock.FrameCount}: the band {band} covers ({x:0}, {y:0})");
                        return;
                    }
        };

        Paintable PartOf(State step) => driver.Paintables.Single(p => p.PaintableName == step.stateName);
        var storyOver = false;
        PlayerFlow.OnFlowComplete += () => storyOver = true;
        foreach (var step in flow.states.Take(flow.defaultCount)) player.Colour(driver, PartOf(step));
        player.RunUntil(() => storyOver, "the story ends");
        // The state count closes the list, so the last toy's parts are also found as the next
        // entry less its own.
        int[] firsts = [flow.m_Object1_index, flow.m_Object2_index, flow.m_Object3_index, flow.states.Count];
        var panel = DragObjects.Instance!.m_Objects_Panel!;
        for (var toy = 0; toy < 3; toy++)
        {
            player.RunUntil(() => panel.ActiveSelf, $"the objects panel is in for toy {toy + 1}");
            // Lets the panel finish sliding in, as the drag starts from where the picture is on
            // screen.
            host.Run(DragObjects.SlideSeconds);
            // Cleared before the drag, or the flag left set by the story or the previous toy would
            // end the wait below too early.
            AnimationEvents.endAnimation = false;
            player.DragOut($"Object_{toy + 1}");
            foreach (var step in flow.states.Skip(firsts[toy]).Take(firsts[toy + 1] - firsts[toy])) player.Colour(driver, PartOf(step));
            player.RunUntil(() => AnimationEvents.endAnimation && panel.ActiveSelf, $"toy {toy + 1} is played with");
        }

        output.WriteLine($"{id}: a caption in {shown} of {frames} frames with a part to colour, its words at {smallest:0.00} of their size at the smallest");
        foreach (var f in faults) output.WriteLine(f);
        Assert.Empty(faults);
        // Guards against an empty pass: with hardly any captions there would be no faults either.
        // Of 1000 frames, more than 750 must show one.
        Assert.True(shown > frames * 3 / 4, $"a caption in only {shown} of {frames} frames");
    }
}
