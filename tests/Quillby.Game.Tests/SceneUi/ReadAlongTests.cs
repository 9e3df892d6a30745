/*
 * Plays sounds on a headless host and checks which caption word is marked, and where the caption
 * band stands beside a part to colour. The first class writes a timings file into a temporary
 * assets folder, builds the captions on that folder, points them at an AudioSource and reads their
 * state as the host is stepped. Timings are matched to a sound by the clip's name, so the file and
 * the clip must be named alike. The second class uses a painting fixture and a part whose outline
 * lies under both usual places for the band. Both dispose of their host or fixture before deleting
 * the temporary folder.
 */
using Quillby.Engine;

namespace Quillby.Game.Tests.SceneUi;

/// <summary>The read-along captions: the words of a line, the one being said picked out by the sound's clock.</summary>
public sealed class ReadAlongTests : GameTest
{
    private readonly string assets = Path.Combine(Path.GetTempPath(), "quillby-readalong-" + Guid.NewGuid().ToString("N"));
    private readonly HeadlessHost host;
    private readonly AudioSource voice;
    private readonly ReadAlong captions;
    /// <summary>
    /// Three seconds of silence: 24000 mono samples at 8000 a second. The name has to equal that of
    /// the timings file written in the constructor.
    /// </summary>
    private readonly AudioClip line = new("line", new float[3 * 8000], 1, 8000);

    public ReadAlongTests()
    {
        Directory.CreateDirectory(Path.Combine(assets, "sounds", "narration"));
        // A row holds start, end and word, parted by tabs, in seconds from the start of the sound.
        // The gaps between the words and after the last one are deliberate room for the timing
        // checks.
        File.WriteAllText(Path.Combine(assets, "sounds", "narration", "line" + WordTimings.Extension),
            "0.100\t0.500\tHello,\n0.900\t1.300\tlittle\n2.000\t2.600\tkitten!\n");
        host = new HeadlessHost(HostOptions.ForTests(Path.Combine(assets, "home")) with { AssetsFolder = assets }, frameDuration: 0.05f);
        voice = new SceneObject("Voice").AddComponent<AudioSource>();
        captions = ReadAlong.Build(assets);
        captions.source = voice;
        host.Step();
    }

    protected override void TearDown()
    {
        // The host goes first, because its home folder lies inside the folder deleted next.
        host.Dispose();
        Directory.Delete(assets, recursive: true);
    }

    [Fact]
    public void The_highlighted_word_follows_the_lines_timings_on_the_engine_clock()
    {
        voice.PlayOneShot(line);
        // Read before the next step, so the differences below count from the moment the sound was
        // asked for.
        var start = host.Clock.Time;
        var changes = new List<(int Word, double At)>();
        // Runs half a second past the three-second sound, so the band is also seen to go away.
        while (host.Clock.Time - start < 3.5)
        {
            host.Step();
            var at = host.Clock.Time - start;
            // Notes a word when it differs from the last one noted; -1 means that the band shows
            // with no word marked yet.
            if (captions.IsShowing && (changes.Count == 0 || changes[^1].Word != captions.HighlightedWord)) changes.Add((captions.HighlightedWord, at));
            // -9 is this test's own mark for a hidden band, noted once after the captions have
            // shown.
            if (!captions.IsShowing && changes.Count > 0 && changes[^1].Word != -9) changes.Add((-9, at));
        }

        Assert.Equal([-1, 0, 1, 2, -9], changes.Select(c => c.Word));
        // Each change within a frame or two of the word's start; the band goes when the sound ends.
        double[] starts = [0, 0.1, 0.9, 2.0, 3.0];
        // Starts at 1, as the first entry has no start to be measured against. With frames of 0.05
        // s, 0.11 allows two frames and a little rounding: "little" must be marked between 0.9 and
        // 1.01 s.
        for (var i = 1; i < changes.Count; i++)
            Assert.InRange(changes[i].At, starts[i], starts[i] + 0.11);
        voice.PlayOneShot(line);
        // One second in lies within 0.9 to 1.3, so the middle word has the spoken colour and its
        // neighbours plain ink.
        host.Run(1.0);
        Assert.Equal(["Hello,", "little", "kitten!"], captions.Words.Select(w => w.Content));
        Assert.Equal([ReadAlong.Ink, ReadAlong.Spoken, ReadAlong.Ink], captions.Words.Select(w => w.Color));

        // A shorter line said over it, while its last word is marked, takes the band from its start.
        host.Run(1.1);
        // About 2.1 s into the line, inside the last word's 2.0 to 2.6.
        Assert.Equal(2, captions.HighlightedWord);
        File.WriteAllText(Path.Combine(assets, "sounds", "narration", "short" + WordTimings.Extension), "0.200\t0.600\tYes!\n");
        voice.PlayOneShot(new AudioClip("short", new float[8000], 1, 8000));
        host.Step();
        Assert.Equal(["Yes!"], captions.Words.Select(w => w.Content));
        // One frame is 0.05 s and "Yes!" starts at 0.2, so a mark here would be left over from the
        // longer line.
        Assert.Equal(-1, captions.HighlightedWord);
    }

    [Fact]
    public void Lines_without_timings_and_captions_switched_off_show_no_band()
    {
        voice.PlayOneShot(new AudioClip("untimed", new float[8000], 1, 8000));
        // Half of the one-second sound, so the band is missing while the sound still plays and not
        // because it ended.
        host.Run(0.5);
        Assert.False(captions.IsShowing);

        ReadAlong.Set(host, false);
        voice.PlayOneShot(line);
        host.Run(0.5);
        Assert.False(captions.IsShowing);
        ReadAlong.Set(host, true);
        // The three-second line is still playing, so one frame brings the band back without the
        // sound being started again.
        host.Step();
        Assert.True(captions.IsShowing);
    }
}

/// <summary>Where the caption band goes beside the part being coloured.</summary>
public sealed class ReadAlongPlacementTests : GameTest
{
    private readonly string words = Path.Combine(Path.GetTempPath(), "quillby-words-" + Guid.NewGuid().ToString("N"));
    private readonly Painting.PaintingFixture f = new();

    protected override void TearDown()
    {
        f.Dispose();
        // Delete throws on a missing folder, so the test has to have created it.
        Directory.Delete(words, recursive: true);
    }

    [Fact]
    public void The_band_leaves_the_bottom_and_the_top_when_the_parts_outline_lies_under_both_and_stands_in_a_corner()
    {
        f.Host.ResizeScreen(1920, 1080);
        Directory.CreateDirectory(words);
        File.WriteAllText(Path.Combine(words, "call" + WordTimings.Extension), "0.1\t0.4\tLet's\n0.4\t0.8\tcolour\n0.8\t1.0\tthe\n1.0\t1.5\tkitten's\n1.5\t2.0\thead!\n");
        var captions = ReadAlong.Build(words);
        captions.wordsFolder = words;
        var canvas = captions.GetComponent<Canvas>()!;
        var voice = new SceneObject("Voice").AddComponent<AudioSource>();
        captions.source = voice;
        var call = new AudioClip("call", new float[8000 * 3], 1, 8000);
        // Outline points where the middle of the bottom place and of the top place lie.
        var span = canvas.Size.X - captions.left - captions.right - PaintOverlay.PanelWidth;
        // Takes a height in canvas units at the middle of the free width, scales it to screen
        // pixels and turns it into a world point on the plane Z = 0.
        System.Numerics.Vector3 WorldAt(float y) =>
            f.Camera.ScreenToWorld(new System.Numerics.Vector3(new System.Numerics.Vector2(captions.left + span / 2, y) * canvas.ScaleFactor, 0)) with { Z = 0 };
        f.Build(Painting.PaintingFixture.Ear(WorldAt(captions.bottomMargin + 40), WorldAt(canvas.Size.Y - captions.topMargin - 40)));

        voice.PlayOneShot(call);
        f.Host.Step(2);
        Assert.True(captions.IsShowing);
        Assert.Equal(captions.bottomMargin, captions.Band.AnchoredPosition.Y); // no part yet: one row at the bottom
        var oneRow = captions.Band.SizeDelta;

        f.Activate("Ear");
        // The same words are played again with the part active, so a change in the band comes from
        // the part and not from the text.
        voice.PlayOneShot(call);
        f.Host.Step(2);
        Assert.Equal(0, captions.Covered(canvas, canvas.InterfaceRectOf(captions.Band)));
        // Narrower and taller than the single row: the same words now stand in several rows.
        Assert.True(captions.Band.SizeDelta.X < oneRow.X && captions.Band.SizeDelta.Y > oneRow.Y, $"{captions.Band.SizeDelta} against {oneRow}");
    }
}
