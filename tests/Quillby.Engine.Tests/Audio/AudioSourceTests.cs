/*
 * Checks when an AudioSource starts, changes and ends its voices, seen from the device's side. The
 * source runs on the host's frame clock, and SpyAudioDevice records the calls it makes without
 * playing or timing anything. Most tests start sounds, step frames and compare the spy's live
 * voices, in the order they started, with the expected names, volumes or flags. A voice's first
 * frame counts as time 0, so a sound of 0.3 s started before frame 1 ends in frame 4.
 */
namespace Quillby.Engine.Tests.Audio;

public sealed class AudioSourceTests : IDisposable
{
    private readonly SpyAudioDevice device = new();
    private readonly HeadlessHost host;

    public AudioSourceTests() => host = new HeadlessHost(HostOptions.ForTests() with { Audio = device });

    public void Dispose() => host.Dispose();

    private static AudioSource NewSource(Action<AudioSource>? init = null) => new SceneObject("Speaker").AddComponent(init);

    /// <summary>Frames stepped until the source falls silent.</summary>
    private int FramesUntilSilent(AudioSource source, HeadlessHost? on = null)
    {
        var frames = 0;
        // The limit makes a source that never ends fail its test with a count of 1000 instead of
        // looping forever.
        while (source.IsPlaying && frames < 1000)
        {
            (on ?? host).Step();
            frames++;
        }
        return frames;
    }

    [Theory]
    [InlineData("sounds/narration/kitten_head_end.ogg")]
    [InlineData("sounds/effects/click.ogg")]
    [InlineData("music/background.ogg")]
    public void A_clip_ends_on_the_engine_clock_with_no_device(string file)
    {
        using var silent = new HeadlessHost();
        var clip = AudioClip.Load(SoundFixtures.Asset(file));
        var source = NewSource(s => s.Clip = clip);

        source.Play();

        // The first frame is the sound's time 0; it is over in the frame its length is reached.
        Assert.Equal((int)Math.Ceiling(clip.Length / 0.1 - 1e-6) + 1, FramesUntilSilent(source, silent));
    }

    [Fact]
    public void One_shots_layer_over_the_clip_and_keep_the_source_playing_until_the_last_ends()
    {
        var source = NewSource(s => s.Clip = SoundFixtures.Level(0.3f, name: "clip"));
        source.Play();
        source.PlayOneShot(SoundFixtures.Level(0.6f, name: "long"));
        host.Step(2);
        source.PlayOneShot(SoundFixtures.Level(0.2f, name: "short"));
        source.Play(); // restarts the clip alone

        var stopped = new List<(string Clip, long Frame)>();
        // Set after the restart, so the stop of the first "clip" voice is not in the list.
        device.Stopped = (clip, frame) => stopped.Add((clip, frame));
        Assert.Equal(5, FramesUntilSilent(source));

        Assert.Equal(["clip", "long", "short", "clip"], device.Started.Select(v => v.Clip.Name));
        // "long" has its time 0 in frame 1 and lasts six frames, ending in frame 7. "short" and
        // the restarted clip have theirs in frame 3 and end two and three frames later, in 5 and
        // 6. Two frames were stepped before, which leaves the 5 counted above.
        Assert.Equal([("short", 5L), ("clip", 6L), ("long", 7L)], stopped);
        Assert.Empty(device.Live);
    }

    [Fact]
    public void A_looping_clip_plays_until_stopped_or_until_the_loop_is_switched_off()
    {
        var source = NewSource(s => { s.Clip = SoundFixtures.Level(0.25f); s.Loop = true; });
        source.Play();
        host.Step(20);
        Assert.True(source.IsPlaying);
        // Twenty frames are eight passes of 0.25 s, yet there is one voice: the source leaves the
        // repeating to the device.
        Assert.True(Assert.Single(device.Live).Loop);

        source.Loop = false; // the pass under way still finishes
        Assert.False(Assert.Single(device.Live).Loop);
        // At most one pass of 0.25 s is left, which three frames cover.
        Assert.InRange(FramesUntilSilent(source), 1, 3);
        Assert.Empty(device.Live);

        source.Loop = true;
        source.Play();
        host.Step(5);
        source.Stop();
        Assert.False(source.IsPlaying);
        Assert.Empty(device.Live);
    }

    [Fact]
    public void A_muted_source_keeps_playing_silently_and_ends_on_time()
    {
        var source = NewSource(s => { s.Clip = SoundFixtures.Level(0.5f); s.Mute = true; s.Volume = 0.5f; });
        source.Play();
        source.PlayOneShot(SoundFixtures.Level(0.3f), 0.5f);
        Assert.All(device.Live, v => Assert.True(v.Muted));
        // Muting is a flag of its own and leaves the volumes alone; the one-shot has 0.5 × 0.5 =
        // 0.25.
        Assert.Equal([0.5f, 0.25f], device.Live.Select(v => v.Volume));

        host.Step(2);
        Assert.True(source.IsPlaying);
        source.Mute = false;
        // Out of range on purpose: it is held to 1, and the playing one-shot is rescaled to 1 ×
        // 0.5.
        source.Volume = 3f;
        Assert.Equal(1f, source.Volume);
        Assert.All(device.Live, v => Assert.False(v.Muted));
        Assert.Equal([1f, 0.5f], device.Live.Select(v => v.Volume));

        // The 0.5 s clip ends in frame 6, and two frames have passed, so the muted time counted in
        // full.
        Assert.Equal(4, FramesUntilSilent(source));
    }

    [Fact]
    public void A_group_volume_scales_its_sources_as_they_start_and_while_they_play_and_leaves_others_alone()
    {
        AudioGroup.SetVolume("Voice", 0.4f);
        var voice = NewSource(s => { s.Clip = SoundFixtures.Level(1f); s.Volume = 0.5f; s.Group = "Voice"; });
        var music = NewSource(s => { s.Clip = SoundFixtures.Level(1f); s.Group = "Music"; });
        var plain = NewSource(s => s.Clip = SoundFixtures.Level(1f));
        voice.Play();
        voice.PlayOneShot(SoundFixtures.Level(1f), 0.5f);
        music.Play();
        plain.Play();
        // Source volume × one-shot volume × group volume: 0.5 × 0.4 = 0.2 for the clip and 0.5 ×
        // 0.5 × 0.4 = 0.1 for the one-shot.
        Assert.Equal([0.2f, 0.1f, 1f, 1f], device.Live.Select(v => v.Volume));

        AudioGroup.SetVolume("Voice", 0f);
        // Held to 1, as the unchanged music volume shows below.
        AudioGroup.SetVolume("Music", 2f);
        host.Step();
        Assert.Equal([0f, 0f, 1f, 1f], device.Live.Select(v => v.Volume));
        Assert.True(voice.IsPlaying); // silent, not stopped

        AudioGroup.SetVolume("Music", 0.25f);
        host.Step();
        voice.Volume = 1f;
        Assert.Equal([0f, 0f, 0.25f, 1f], device.Live.Select(v => v.Volume));
    }

    [Fact]
    public void A_disabled_source_plays_nothing_and_disabling_silences_it()
    {
        var source = NewSource(s => s.Clip = SoundFixtures.Level(1f));
        source.Play();
        source.PlayOneShot(SoundFixtures.Level(1f));
        source.Enabled = false;
        Assert.False(source.IsPlaying);
        Assert.Empty(device.Live);

        source.Play();
        Assert.False(source.IsPlaying);
        Assert.Contains(host.Captured.Messages, m => m.Contains("cannot play level while the source is disabled"));
    }

    [Fact]
    public void Play_on_awake_plays_when_enabled_and_a_new_clip_replaces_the_playing_one()
    {
        var obj = new SceneObject("Music");
        // Inactive before the source is added, so PlayOnAwake has to wait for the activation.
        obj.SetActive(false);
        var source = obj.AddComponent<AudioSource>(s => { s.Clip = SoundFixtures.Level(1f, name: "first"); s.PlayOnAwake = true; });
        Assert.False(source.IsPlaying);
        obj.SetActive(true);
        Assert.True(source.IsPlaying);

        source.PlayOneShot(SoundFixtures.Level(1f, name: "effect"));
        // Changing the clip stops the old clip's voice but not the one-shot, and the new clip
        // stays silent until Play.
        source.Clip = SoundFixtures.Level(1f, name: "second");
        Assert.Equal("effect", Assert.Single(device.Live).Clip.Name);
        source.Play();
        Assert.Equal(["effect", "second"], device.Live.Select(v => v.Clip.Name));
    }
}

/// <summary>Remembers every voice a source asks for, and which are still live.</summary>
internal sealed class SpyAudioDevice : IAudioDevice
{
    /// <summary>
    /// The setters change the same object that Started and Live hand out, so a test sees a voice's
    /// present state, not the one it started with.
    /// </summary>
    public sealed record Voice(int Id, AudioClip Clip)
    {
        public bool Loop { get; set; }
        public float Volume { get; set; }
        public bool Muted { get; set; }
    }

    private readonly Dictionary<int, Voice> live = [];

    public List<Voice> Started { get; } = [];
    /// <summary>
    /// Worked out afresh on each read, in starting order, which lets tests compare volumes by
    /// position.
    /// </summary>
    public IEnumerable<Voice> Live => Started.Where(v => live.ContainsKey(v.Id));
    public Action<string, long>? Stopped { get; set; }

    public int StartVoice(AudioClip clip, bool loop, float volume, bool muted)
    {
        var v = new Voice(Started.Count + 1, clip) { Loop = loop, Volume = volume, Muted = muted };
        Started.Add(v);
        live[v.Id] = v;
        return v.Id;
    }

    public void StopVoice(int voice)
    {
        // Stopping a voice that is already gone does nothing, so each voice is reported once.
        if (live.Remove(voice, out var v)) Stopped?.Invoke(v.Clip.Name, Time.FrameCount);
    }

    /// <summary>
    /// The lookup throws for a voice that has stopped, so a source that still adjusts one fails its
    /// test.
    /// </summary>
    public void SetVolume(int voice, float volume) => live[voice].Volume = volume;
    public void SetMuted(int voice, bool muted) => live[voice].Muted = muted;
    public void SetLoop(int voice, bool loop) => live[voice].Loop = loop;
    /// <summary>
    /// Does nothing, so a voice can only end when the source stops it.
    /// </summary>
    public void Advance(float deltaTime) { }
}
