/*
 * Checks the sound a whole run produces, by recording it to a WAV file and reading that back.
 * Record sets up a source, steps the host for the wanted time and returns the recording as a
 * stereo clip; the tests then compare stretches of its left channel with the source clips or with
 * constant levels. Sounds begin at the start of the recording, so a time in the run maps directly
 * to a sample position.
 */
namespace Quillby.Engine.Tests.Audio;

public sealed class WavRecordingTests
{
    /// <summary>
    /// Equal to the rate of the sound assets, so their samples can be compared one by one.
    /// </summary>
    private const int Rate = 22050;
    private const int FrameSamples = Rate / 10; // one engine frame of 0.1 s

    /// <summary>Runs a host that records into a WAV file for <paramref name="seconds"/>, and reads the file back.</summary>
    private static AudioClip Record(double seconds, Action<AudioSource> start, Action<HeadlessHost, AudioSource>? during = null)
    {
        // Declared outside the block below, so the recorder is closed before the file is loaded,
        // and the folder goes only after that.
        using var temp = new TempFolder();
        var path = temp.File("recording.wav");
        using (var recorder = new WavRecordingAudioDevice(path, Rate))
        using (var host = new HeadlessHost(HostOptions.ForTests() with { Audio = recorder }))
        {
            var source = new SceneObject("Speaker").AddComponent<AudioSource>();
            start(source);
            // The margin keeps rounding in the summed frame times from adding a frame: 3 s is 30
            // steps.
            while (host.Clock.Time < seconds - 1e-6)
            {
                host.Step();
                // Called after the step, so a change made here is first heard in the next frame.
                during?.Invoke(host, source);
            }
            Assert.Equal(seconds, recorder.Duration, 6);
        }
        return AudioClip.Load(path);
    }

    /// <summary>
    /// Samples lie left, right, left, right, so frame i has its left sample at i × 2.
    /// </summary>
    private static float[] Left(AudioClip clip, int from, int count) =>
        Enumerable.Range(from, count).Select(i => clip.Samples[i * 2]).ToArray();

    [Fact]
    public void A_narration_line_is_recorded_as_played_and_the_rest_of_the_run_is_silent()
    {
        var line = AudioClip.Load(SoundFixtures.Asset("sounds/narration/kitten_head_end.ogg"));

        var recording = Record(3.0, s => s.PlayOneShot(line));

        Assert.Equal(2, recording.Channels);
        Assert.Equal(3 * Rate, recording.FrameCount);
        // Same rate, full volume: the recording is the clip itself, to 16-bit precision.
        var played = Left(recording, 0, line.FrameCount);
        // 16-bit steps are about 0.00003, so 0.001 leaves room for rounding but not for a shift or
        // a wrong volume.
        Assert.True(played.Zip(line.Samples).Max(p => Math.Abs(p.First - p.Second)) < 1e-3f);
        Assert.True(Rms(played) > 0.05, "the recorded narration is silent");
        Assert.All(recording.Samples.Skip(line.FrameCount * 2), s => Assert.Equal(0f, s));
    }

    [Fact]
    public void Layered_sounds_add_up_with_their_volumes_and_a_muted_stretch_is_silent_but_keeps_its_time()
    {
        var recording = Record(1.5,
            s =>
            {
                s.Volume = 0.5f;
                s.Clip = SoundFixtures.Level(1.0f, 0.5f);
                s.Play();
                s.PlayOneShot(SoundFixtures.Level(0.5f, 0.5f));
            },
            (host, s) =>
            {
                // Six frames are recorded by now, so frames 6 and 7, counted from 0, are the
                // silent ones. The clip still ends after frame 9; had muting paused it, it would
                // run on to frame 11.
                if (host.Clock.FrameCount == 6) s.Mute = true;
                if (host.Clock.FrameCount == 8) s.Mute = false;
            });

        // Per engine frame: both sounds, then the clip alone, muted for two frames, then nothing.
        float[] expected = [0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.25f, 0f, 0f, 0.25f, 0.25f, 0f, 0f, 0f, 0f, 0f];
        // Each sound gives 0.5 × 0.5 = 0.25: together 0.5 for the five frames of the one-shot,
        // then 0.25 for the clip alone.
        for (var frame = 0; frame < expected.Length; frame++)
        {
            // The middle of each frame's stretch, away from where one frame's sound meets the next.
            var stretch = Left(recording, frame * FrameSamples + 10, FrameSamples - 20);
            Assert.All(stretch, v => Assert.Equal(expected[frame], v, 0.001f));
        }
    }

    [Fact]
    public void A_looping_sound_joins_its_end_to_its_start()
    {
        var rub = AudioClip.Load(SoundFixtures.Asset("sounds/effects/colouring.ogg"));

        var recording = Record(2.0, s => { s.Clip = rub; s.Loop = true; s.Play(); });

        // At about 0.8 s a pass, 2 s holds two whole passes and half of a third. A gap or lost
        // sample at the join would shift the second pass and break the match.
        var secondPass = Left(recording, rub.FrameCount, rub.FrameCount);
        Assert.True(secondPass.Zip(rub.Samples).Max(p => Math.Abs(p.First - p.Second)) < 1e-3f);
        Assert.True(Rms(Left(recording, 2 * rub.FrameCount, 2 * Rate - 2 * rub.FrameCount)) > 0.01);
    }

    /// <summary>
    /// Root mean square, a measure of loudness over the whole stretch; it throws on an empty array.
    /// </summary>
    private static double Rms(float[] samples) => Math.Sqrt(samples.Average(s => (double)s * s));
}
