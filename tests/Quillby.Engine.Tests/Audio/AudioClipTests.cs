/*
 * Checks that AudioClip.Load reads Ogg and WAV files into the right length, format and sample
 * values, and rejects damaged ones by name. The Ogg files come from the repository's assets; WAV
 * files are built byte by byte in WriteWav, so a test can choose the encoding and bend the header.
 * Both kinds are also loaded without decoding, which must keep the length but hold no samples.
 */
namespace Quillby.Engine.Tests.Audio;

public sealed class AudioClipTests : IDisposable
{
    private readonly TempFolder temp = new();

    public void Dispose() => temp.Dispose();

    // Lengths as sox reports them for the generated files.
    [Theory]
    [InlineData("music/background.ogg", 30.72)]
    [InlineData("sounds/effects/colouring.ogg", 0.8)]
    [InlineData("sounds/effects/click.ogg", 0.05)]
    [InlineData("sounds/narration/kitten_head_end.ogg", 0.801)]
    public void Ogg_files_decode_to_their_length_and_real_samples(string file, double seconds)
    {
        var clip = AudioClip.Load(SoundFixtures.Asset(file));

        Assert.Equal(seconds, clip.Length, 0.001);
        Assert.Equal(1, clip.Channels);
        Assert.Equal(22050, clip.SampleRate);
        Assert.Equal(Path.GetFileNameWithoutExtension(file), clip.Name);
        Assert.True(clip.Samples.Max(Math.Abs) > 0.1f, "the decoded sound is silent");
        // Lossy decoding can overshoot full scale a little, hence the margin of 0.01.
        Assert.All(clip.Samples, s => Assert.InRange(s, -1.01f, 1.01f));
    }

    [Theory]
    [InlineData("music/background.ogg")]
    [InlineData("sounds/narration/kitten_head_end.ogg")]
    [InlineData("stereo.wav")]
    public void Without_decoding_a_clip_has_the_decoded_length_and_no_samples_and_mixes_to_silence(string file)
    {
        short[] frames = [1000, -1000, 2000, -2000, 3000, -3000];
        // Six values in two channels make three frames. Only the WAV case writes a file; the
        // others use the assets.
        var path = file.EndsWith(".wav") ? WriteWav(1, 16, channels: 2, rate: 100, frames.SelectMany(s => BitConverter.GetBytes(s)).ToArray()) : SoundFixtures.Asset(file);
        var decoded = AudioClip.Load(path);
        // Not through the process-wide switch, which tests running beside this one would see.
        var lengthOnly = AudioClip.Load(path, decodeSamples: false);

        // The frame count can't be worked out from the samples here, since there are none, yet it
        // must equal the decoded one.
        Assert.Empty(lengthOnly.Samples);
        Assert.Equal((decoded.FrameCount, decoded.Channels, decoded.SampleRate), (lengthOnly.FrameCount, lengthOnly.Channels, lengthOnly.SampleRate));
        var mixer = new AudioMixer(22050);
        // The mixer gets a clip that has frames but an empty sample array, so it must not index
        // into it.
        mixer.Start(lengthOnly, loop: true, volume: 1, muted: false);
        var stereo = new float[512];
        mixer.Render(stereo);
        Assert.All(stereo, s => Assert.Equal(0f, s));
    }

    /// <summary>
    /// Integer samples are little-endian: 0.5 × 32768 = 16384 = 0x4000, stored as 00 40, and -0.25
    /// gives 0xE000. Eight-bit samples are unsigned around 128: (192 - 128) / 128 = 0.5 and (96 -
    /// 128) / 128 = -0.25. Tag 3 is floating point.
    /// </summary>
    public static TheoryData<ushort, int, byte[]> Encodings => new()
    {
        // format tag, bits, the samples 0.5 and -0.25 (two frames of one channel) as stored
        { 1, 8, [192, 96] },
        { 1, 16, [0x00, 0x40, 0x00, 0xE0] },
        { 1, 24, [0x00, 0x00, 0x40, 0x00, 0x00, 0xE0] },
        { 1, 32, [0, 0, 0, 0x40, 0, 0, 0, 0xE0] },
        { 3, 32, [.. BitConverter.GetBytes(0.5f), .. BitConverter.GetBytes(-0.25f)] },
    };

    [Theory]
    [MemberData(nameof(Encodings))]
    public void Wav_sample_formats_decode_to_the_same_values(ushort format, int bits, byte[] data)
    {
        var path = WriteWav(format, bits, channels: 1, rate: 8000, data);

        var clip = AudioClip.Load(path);

        // Both values are exact in every listed encoding, so no tolerance is needed.
        Assert.Equal(new[] { 0.5f, -0.25f }, clip.Samples);
        Assert.Equal(2 / 8000f, clip.Length);
    }

    [Fact]
    public void Wav_skips_odd_sized_chunks_reads_stereo_and_an_unset_data_size_to_the_end()
    {
        short[] frames = [1000, -1000, 2000, -2000, 3000, -3000];
        var data = frames.SelectMany(s => BitConverter.GetBytes(s)).ToArray();
        var path = WriteWav(1, 16, channels: 2, rate: 100, data, extraChunk: true, dataSize: uint.MaxValue);

        var clip = AudioClip.Load(path);

        Assert.Equal(2, clip.Channels);
        Assert.Equal(3, clip.FrameCount);
        Assert.Equal(0.03f, clip.Length, 5);
        // Samples are interleaved, so index 5 is the right channel of the third and last frame.
        Assert.Equal(-3000 / 32768f, clip.Samples[5]);
    }

    [Theory]
    [InlineData("not sound at all")]
    [InlineData("OggS but nothing after")]
    [InlineData("RIFF\u0004\0\0\0WAVE")]
    public void Damaged_or_foreign_files_fail_with_the_file_named(string content)
    {
        // The name ends in .ogg for all the contents, the RIFF one included.
        var path = temp.File("broken.ogg");
        File.WriteAllText(path, content);

        var e = Assert.Throws<InvalidDataException>(() => AudioClip.Load(path));
        Assert.StartsWith(path, e.Message);
    }

    /// <summary>
    /// Writes a minimal WAV file and returns its path; the writer is closed by the time the caller
    /// gets it. The name is fixed, so a second call in one test overwrites the first file.
    /// </summary>
    private string WriteWav(ushort format, int bits, int channels, int rate, byte[] data, bool extraChunk = false, uint? dataSize = null)
    {
        var path = temp.File("fixture.wav");
        using var w = new BinaryWriter(File.Create(path));
        w.Write("RIFF"u8);
        // The overall size stays 0, so these tests also need a reader that does not rely on it.
        w.Write(0u);
        w.Write("WAVE"u8);
        if (extraChunk)
        {
            w.Write("LIST"u8);
            // The size leaves out the pad byte. A reader that skips just three bytes lands on the
            // pad and misses the "fmt " chunk.
            w.Write(3u);
            w.Write("abc\0"u8); // three bytes and the pad byte
        }
        w.Write("fmt "u8);
        w.Write(16u);
        w.Write(format);
        w.Write((ushort)channels);
        w.Write(rate);
        w.Write(rate * channels * bits / 8);
        w.Write((ushort)(channels * bits / 8));
        w.Write((ushort)bits);
        w.Write("data"u8);
        w.Write(dataSize ?? (uint)data.Length);
        w.Write(data);
        return path;
    }
}
