namespace Quillby.Engine;

/// <summary>
/// Mixes the voices of a device into interleaved stereo at the output rate, resampling each clip linearly.
/// Shared by the devices that produce samples themselves (speakers, recording); public for backends outside the engine.
/// </summary>
public sealed class AudioMixer
{
    private readonly Dictionary<int, Voice> voices = [];
    private int nextId = 1;

    public AudioMixer(int outputRate)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(outputRate, 1);
        OutputRate = outputRate;
    }

    public int OutputRate { get; }
    public int VoiceCount => voices.Count;

    public int Start(AudioClip clip, bool loop, float volume, bool muted)
    {
        var id = nextId++;
        voices[id] = new Voice(clip) { Loop = loop, Volume = volume, Muted = muted };
        return id;
    }

    public void Stop(int id) => voices.Remove(id);

    public void Clear() => voices.Clear();

    public void SetVolume(int id, float volume)
    {
        if (voices.TryGetValue(id, out var v)) v.Volume = volume;
    }

    public void SetMuted(int id, bool muted)
    {
        if (voices.TryGetValue(id, out var v)) v.Muted = muted;
    }

    public void SetLoop(int id, bool loop)
    {
        if (voices.TryGetValue(id, out var v)) v.Loop = loop;
    }

    /// <summary>Overwrites <paramref name="stereo"/> (left, right, left, ...) with the next stretch of the mix.</summary>
    public void Render(Span<float> stereo)
    {
        stereo.Clear();
        var frames = stereo.Length / 2;
        List<int>? finished = null;
        foreach (var (id, v) in voices)
        {
            if (!v.Mix(stereo[..(frames * 2)], OutputRate)) (finished ??= []).Add(id);
        }
        if (finished is not null) foreach (var id in finished) voices.Remove(id);
        for (var i = 0; i < stereo.Length; i++) stereo[i] = Math.Clamp(stereo[i], -1f, 1f);
    }

    private sealed class Voice(AudioClip clip)
    {
        private double position; // in frames of the clip

        public bool Loop { get; set; }
        public float Volume { get; set; }
        public bool Muted { get; set; }

        /// <summary>Adds this voice to the mix; false once a clip that does not loop has ended.</summary>
        public bool Mix(Span<float> stereo, int outputRate)
        {
            var samples = clip.Samples;
            var channels = clip.Channels;
            // From the samples held, not the clip's length: a clip known by its length alone plays nothing.
            var length = samples.Length / channels;
            if (length == 0) return false;
            var step = clip.SampleRate / (double)outputRate;
            // A muted voice keeps its place, so unmuting resumes where the sound has got to.
            var gain = Muted ? 0f : Volume;
            for (var f = 0; f < stereo.Length / 2; f++)
            {
                if (position >= length)
                {
                    if (!Loop) return false;
                    position %= length;
                }
                var i0 = (int)position;
                var i1 = i0 + 1 < length ? i0 + 1 : Loop ? 0 : i0;
                var t = (float)(position - i0);
                var left = Lerp(samples[i0 * channels], samples[i1 * channels], t);
                var right = channels > 1 ? Lerp(samples[i0 * channels + 1], samples[i1 * channels + 1], t) : left;
                stereo[f * 2] += left * gain;
                stereo[f * 2 + 1] += right * gain;
                position += step;
            }
            return Loop || position < length;
        }

        private static float Lerp(float a, float b, float t) => a + (b - a) * t;
    }
}
