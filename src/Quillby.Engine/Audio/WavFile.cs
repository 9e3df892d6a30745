/*
 * Turns a WAVE stream into an AudioClip and writes 16-bit samples back out as one. Decode walks
 * the chunks in file order, keeps what the format chunk says in locals, and returns at the first
 * data chunk, so the format must come first. ToFloats then scales the raw bytes to floats, unless
 * only the length was asked for. Neither direction closes the stream, which stays the caller's.
 */
using System.Buffers.Binary;

namespace Quillby.Engine;

/// <summary>Reads and writes RIFF WAVE: integer PCM of 8, 16, 24 or 32 bits and 32-bit float.</summary>
internal static class WavFile
{
    private const ushort FormatPcm = 1;
    private const ushort FormatFloat = 3;
    private const ushort FormatExtensible = 0xFFFE;

    /// <param name="samples">False: the clip's length only, with no samples converted.</param>
    public static AudioClip Decode(string name, Stream stream, bool samples = true)
    {
        using var reader = new BinaryReader(stream, System.Text.Encoding.ASCII, leaveOpen: true);
        if (ReadTag(reader) != "RIFF") throw new InvalidDataException("no RIFF header");
        reader.ReadUInt32();
        if (ReadTag(reader) != "WAVE") throw new InvalidDataException("not a WAVE file");

        ushort format = 0, channels = 0, bits = 0;
        var rate = 0;
        while (stream.Position + 8 <= stream.Length)
        {
            var tag = ReadTag(reader);
            long size = reader.ReadUInt32();
            var start = stream.Position;
            // Writers that stream to a pipe leave the size unset; the data then runs to the end of the file.
            size = Math.Min(size, stream.Length - start);
            if (tag == "fmt ")
            {
                format = reader.ReadUInt16();
                channels = reader.ReadUInt16();
                rate = reader.ReadInt32();
                reader.ReadUInt32();
                reader.ReadUInt16();
                bits = reader.ReadUInt16();
                // The extension adds 2 + 2 + 4 bytes after the basic 16, then an identifier whose
                // first two bytes are the actual format code; hence at least 26.
                if (format == FormatExtensible && size >= 26)
                {
                    reader.ReadUInt16();
                    reader.ReadUInt16();
                    reader.ReadUInt32();
                    format = reader.ReadUInt16();
                }
            }
            else if (tag == "data")
            {
                // Zero channels means no format has been read, and would make the divisions below
                // fail.
                if (channels == 0) throw new InvalidDataException("the data chunk comes before the format chunk");
                // Whole frames only: 400 bytes of 16-bit stereo give 400 / 4 = 100. The inner
                // maximum avoids dividing by zero when bits is below 8.
                if (!samples) return AudioClip.LengthOnly(name, (int)(size / Math.Max(1, bits / 8 * channels)), channels, Math.Max(rate, 1));
                var bytes = reader.ReadBytes((int)size);
                return new AudioClip(name, ToFloats(bytes, format, bits, channels), channels, rate);
            }
            // Seeks from the chunk's start, so unread fields are skipped too. Chunks are padded to
            // even length: one of 17 bytes starting at 20 is followed by the next at 38.
            stream.Position = start + size + (size & 1);
        }
        throw new InvalidDataException("no data chunk");
    }

    private static float[] ToFloats(byte[] bytes, ushort format, ushort bits, int channels)
    {
        var width = bits / 8;
        if (!(format == FormatPcm && width is 1 or 2 or 3 or 4) && !(format == FormatFloat && width == 4))
            throw new InvalidDataException($"unsupported sample format {format} with {bits} bits");
        // Rounds down, dropping a cut-off last frame, so the samples always divide into the
        // channels as AudioClip demands.
        var frames = bytes.Length / (width * channels);
        var samples = new float[frames * channels];
        var span = bytes.AsSpan();
        for (var i = 0; i < samples.Length; i++)
        {
            var s = span.Slice(i * width, width);
            // 8-bit samples are unsigned around 128. For 24 bits, the bytes fill the top of an int
            // and the shift back down extends the sign: FF FF FF becomes -1.
            samples[i] = (format, width) switch
            {
                (FormatFloat, _) => BinaryPrimitives.ReadSingleLittleEndian(s),
                (_, 1) => (s[0] - 128) / 128f,
                (_, 2) => BinaryPrimitives.ReadInt16LittleEndian(s) / 32768f,
                (_, 3) => ((s[0] << 8 | s[1] << 16 | s[2] << 24) >> 8) / 8388608f,
                _ => BinaryPrimitives.ReadInt32LittleEndian(s) / 2147483648f,
            };
        }
        return samples;
    }

    /// <summary>Writes 16-bit PCM samples, interleaved, as a complete WAVE file.</summary>
    public static void Write(Stream stream, ReadOnlySpan<short> samples, int channels, int sampleRate)
    {
        using var w = new BinaryWriter(stream, System.Text.Encoding.ASCII, leaveOpen: true);
        var dataBytes = samples.Length * 2;
        w.Write("RIFF"u8);
        // The size after this field: 4 for the WAVE tag, 24 for the format chunk, 8 for the data
        // header, then the samples.
        w.Write(36 + dataBytes);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write(FormatPcm);
        w.Write((ushort)channels);
        w.Write(sampleRate);
        w.Write(sampleRate * channels * 2);
        w.Write((ushort)(channels * 2));
        w.Write((ushort)16);
        w.Write("data"u8);
        w.Write(dataBytes);
        foreach (var s in samples) w.Write(s);
    }

    private static string ReadTag(BinaryReader reader) => new(reader.ReadChars(4));
}
