using Quillby.Engine;

namespace Quillby.Game.Tests.SceneUi;

/// <summary>The read-along captions: the words of a line, the one being said picked out by the sound's clock.</summary>
public sealed class ReadAlongTests : GameTest
{
    private readonly string assets = Path.Combine(Path.GetTempPath(), "quillby-readalong-" + Guid.NewGuid().ToString("N"));
    private readonly HeadlessHost host;
    private readonly AudioSource voice;
    private readonly ReadAlong captions;
    private readonly AudioClip line = new("line", new float[3 * 8000], 1, 8000);

    public ReadAlongTests()
    {
        Directory.CreateDirectory(Path.Combine(assets, "sounds", "narration"));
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
        host.Dispose();
        Directory.Delete(assets, recursive: true);
    }

    [Fact]
    public void The_highlighted_word_follows_the_lines_timings_on_the_engine_clock()
    {
        voice.PlayOneShot(line);
        var start = host.Clock.Time;
        var changes = new List<(int Word, double At)>();
        while (host.Clock.Time - start < 3.5)
        {
            host.Step();
            var at = host.Clock.Time - start;
            if (captions.IsShowing && (changes.Count == 0 || changes[^1].Word != captions.HighlightedWord)) changes.Add((captions.HighlightedWord, at));
            if (!captions.IsShowing && changes.Count > 0 && changes[^1].Word != -9) changes.Add((-9, at));
        }

        Assert.Equal([-1, 0, 1, 2, -9], changes.Select(c => c.Word));
        // Each change within a frame or two of the word's start; the band goes when the sound ends.
        double[] starts = [0, 0.1, 0.9, 2.0, 3.0];
        for (var i = 1; i < changes.Count; i++)
            Assert.InRange(changes[i].At, starts[i], starts[i] + 0.11);
        voice.PlayOneShot(line);
        host.Run(1.0);
        Assert.Equal(["Hello,", "little", "kitten!"], captions.Words.Select(w => w.Content));
        Assert.Equal([ReadAlong.Ink, ReadAlong.Spoken, ReadAlong.Ink], captions.Words.Select(w => w.Color));
    }

    [Fact]
    public void Lines_without_timings_and_captions_switched_off_show_no_band()
    {
        voice.PlayOneShot(new AudioClip("untimed", new float[8000], 1, 8000));
        host.Run(0.5);
        Assert.False(captions.IsShowing);

        ReadAlong.Set(host, false);
        voice.PlayOneShot(line);
        host.Run(0.5);
        Assert.False(captions.IsShowing);
        ReadAlong.Set(host, true);
        host.Step();
        Assert.True(captions.IsShowing);
    }
}
