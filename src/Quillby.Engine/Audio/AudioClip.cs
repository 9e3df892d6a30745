using NVorbis;

namespace Quillby.Engine;

/// <summary>
/// Decoded sound: interleaved PCM samples in -1 to 1 with their channel count and rate.
/// Decoding is pure managed work, so clips may be loaded on worker threads.
/// </summary>
public sealed class AudioClip
{
    public AudioClip(string name, float[] samples, int channels, int sampleRate)
        : this(name, samples, channels, sampleRate, samples.Length / Math.Max(channels, 1))
    {
        if (samples.Length % channels != 0)
            throw new ArgumentException($"{samples.Length} samples do not divide into {channels} channels", nameof(samples));
    }

    private AudioClip(string name, float[] samples, int channels, int sampleRate, int frameCount)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(channels, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 1);
        Name = name;
        Samples = samples;
        Channels = channels;
        SampleRate = sampleRate;
        FrameCount = frameCount;
    }

    /// <summary>
    /// Whether <see cref="Load"/> decodes the samples. Off where no sound device will play them: a clip is then read
    /// for its length alone, which is all that the sources' time on the engine clock needs. Set before loading starts.
    /// </summary>
    public static bool DecodesSamples { get; set; } = true;

    /// <summary>A clip known by its length only, with no samples to play.</summary>
    public static AudioClip LengthOnly(string name, int frameCount, int channels, int sampleRate) =>
        new(name, [], channels, sampleRate, Math.Max(0, frameCount));

    public string Name { get; }

    /// <summary>Interleaved by channel: frame i holds Samples[i * Channels] to Samples[i * Channels + Channels - 1].</summary>
    public float[] Samples { get; }

    public int Channels { get; }
    public int SampleRate { get; }
    public int FrameCount { get; }

    /// <summary>Length in seconds.</summary>
    public float Length => FrameCount / (float)SampleRate;

    /// <summary>Several minutes of music; a sound file beyond it is not one of the game's.</summary>
    public const int MaxFileBytes = 32 << 20;

    /// <summary>Reads an OGG Vorbis or WAV file, told apart by its first bytes; the clip is named after the file.</summary>
    /// <exception cref="InvalidDataException">The file is neither, or is damaged; the message names the file.</exception>
    public static AudioClip Load(string path) => Load(path, DecodesSamples);

    /// <summary>As <see cref="Load(string)"/>, decoding the samples or reading the length alone as asked.</summary>
    internal static AudioClip Load(string path, bool decodeSamples)
    {
        var name = Path.GetFileNameWithoutExtension(path);
        using var stream = new MemoryStream(BoundedFile.ReadAllBytes(path, MaxFileBytes));
        Span<byte> magic = stackalloc byte[4];
        var read = stream.ReadAtLeast(magic, 4, throwOnEndOfStream: false);
        stream.Position = 0;
        try
        {
            if (read == 4 && magic.SequenceEqual("OggS"u8)) return decodeSamples ? DecodeOgg(name, stream) : OggLength(name, stream);
            if (read == 4 && magic.SequenceEqual("RIFF"u8)) return WavFile.Decode(name, stream, decodeSamples);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new InvalidDataException($"{path}: the sound could not be decoded ({e.Message})", e);
        }
        throw new InvalidDataException($"{path}: not an OGG Vorbis or WAV file");
    }

    /// <summary>The length from the last page's position, as the decoder reads it, without decoding a packet.</summary>
    private static AudioClip OggLength(string name, Stream stream)
    {
        using var reader = new VorbisReader(stream, closeOnDispose: false);
        return LengthOnly(name, (int)Math.Min(reader.TotalSamples, int.MaxValue), reader.Channels, reader.SampleRate);
    }

    private static AudioClip DecodeOgg(string name, Stream stream)
    {
        using var reader = new VorbisReader(stream, closeOnDispose: false);
        var channels = reader.Channels;
        // The total is read from the last page and may be off: grown only once it is full and more comes, and
        // trimmed at the end (a clip decodes into one array of its size when the total is right).
        var samples = new float[Math.Max(channels * 4096, reader.TotalSamples * channels)];
        var count = 0;
        float[]? more = null;
        while (true)
        {
            if (count == samples.Length)
            {
                more ??= new float[channels * 4096];
                var extra = reader.ReadSamples(more);
                if (extra <= 0) break;
                Array.Resize(ref samples, samples.Length * 2);
                more.AsSpan(0, extra).CopyTo(samples.AsSpan(count));
                count += extra;
                continue;
            }
            var n = reader.ReadSamples(samples.AsSpan(count));
            if (n <= 0) break;
            count += n;
        }
        count -= count % channels;
        Array.Resize(ref samples, count);
        return new AudioClip(name, samples, channels, reader.SampleRate);
    }

    public override string ToString() => $"{Name} (AudioClip)";
}
