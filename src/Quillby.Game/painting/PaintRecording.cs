using System.Buffers.Binary;
using System.IO.Compression;
using System.Numerics;
using Quillby.Engine;

/// <summary>
/// Every stamp of a colouring session, kept compactly so that the picture's colouring can be replayed: for each stamp
/// the part, where in the part's own space, its colour, size, turn, strength, whether it erased, and when; and each
/// fill of a finished part's gaps, with its colour. Strokes that undo took back are dropped, so a replay ends on the
/// picture as the child left it.
/// </summary>
public sealed class PaintRecording
{
    public readonly record struct Stamp(int Part, Vector2 Position, Color Color, float Scale, float Rotation, float Opacity, bool Eraser, float Time, bool Fill = false);

    private static ReadOnlySpan<byte> Magic => "QTL1"u8;
    private const int MaxStamps = 4_000_000;

    private readonly StampBlocks stamps = new();
    private readonly List<int> strokeStarts = new(256);

    public IReadOnlyList<Stamp> Stamps => stamps;
    public int StrokeCount => strokeStarts.Count;

    /// <summary>Moves on with every change, so a keeper can tell whether there is anything new to save.</summary>
    public int Version { get; private set; }

    public void Add(in Stamp stamp, bool startsStroke)
    {
        if (startsStroke || strokeStarts.Count == 0) strokeStarts.Add(stamps.Count);
        stamps.Add(stamp);
        Version++;
    }

    /// <summary>Forgets the newest stroke, as undo took it back.</summary>
    public void RemoveLastStroke()
    {
        if (strokeStarts.Count == 0) return;
        var start = strokeStarts[^1];
        strokeStarts.RemoveAt(strokeStarts.Count - 1);
        stamps.Truncate(start);
        Version++;
    }

    /// <summary>
    /// Deflated records: a stamp's part, flags and time step, then its position; its colour, size, turn and strength
    /// only when they changed. A minute of busy colouring takes some tens of kilobytes.
    /// </summary>
    public byte[] ToBytes()
    {
        using var raw = new MemoryStream();
        raw.Write(Magic);
        Span<byte> buffer = stackalloc byte[32];
        BinaryPrimitives.WriteInt32LittleEndian(buffer, stamps.Count);
        raw.Write(buffer[..4]);
        var starts = new HashSet<int>(strokeStarts);
        Stamp? previous = null;
        for (var i = 0; i < stamps.Count; i++)
        {
            var s = stamps[i];
            var looksChanged = previous is not { } p || p.Color != s.Color || p.Scale != s.Scale || p.Rotation != s.Rotation || p.Opacity != s.Opacity;
            var flags = (byte)((s.Eraser ? 1 : 0) | (starts.Contains(i) ? 2 : 0) | (looksChanged ? 4 : 0) | (s.Fill ? 8 : 0));
            var n = 0;
            buffer[n++] = (byte)s.Part;
            buffer[n++] = flags;
            BinaryPrimitives.WriteSingleLittleEndian(buffer[n..], s.Time); n += 4;
            BinaryPrimitives.WriteSingleLittleEndian(buffer[n..], s.Position.X); n += 4;
            BinaryPrimitives.WriteSingleLittleEndian(buffer[n..], s.Position.Y); n += 4;
            if (looksChanged)
            {
                buffer[n++] = Byte(s.Color.R); buffer[n++] = Byte(s.Color.G); buffer[n++] = Byte(s.Color.B); buffer[n++] = Byte(s.Color.A);
                BinaryPrimitives.WriteSingleLittleEndian(buffer[n..], s.Scale); n += 4;
                BinaryPrimitives.WriteSingleLittleEndian(buffer[n..], s.Rotation); n += 4;
                buffer[n++] = Byte(s.Opacity);
            }
            raw.Write(buffer[..n]);
            previous = s;
        }
        using var packed = new MemoryStream();
        using (var deflate = new DeflateStream(packed, CompressionLevel.Optimal, leaveOpen: true)) raw.WriteTo(deflate);
        return packed.ToArray();
    }

    /// <exception cref="InvalidDataException">The bytes are not a whole recording: truncated, altered or of another kind.</exception>
    public static PaintRecording FromBytes(ReadOnlySpan<byte> bytes, int partCount)
    {
        byte[] raw;
        try
        {
            using var input = new MemoryStream(bytes.ToArray());
            using var deflate = new DeflateStream(input, CompressionMode.Decompress);
            using var output = new MemoryStream();
            // Bounded, so a hostile file cannot inflate without limit.
            var chunk = new byte[81920];
            int read;
            while ((read = deflate.Read(chunk)) > 0)
            {
                output.Write(chunk, 0, read);
                if (output.Length > 8 + (long)MaxStamps * 30) throw new InvalidDataException("The recording is larger than any colouring session");
            }
            raw = output.ToArray();
        }
        catch (Exception e) when (e is not InvalidDataException)
        {
            throw new InvalidDataException($"The recording cannot be unpacked: {e.Message}", e);
        }

        var r = new Reader(raw);
        if (!r.Take(4).SequenceEqual(Magic)) throw new InvalidDataException("This is not a colouring recording");
        var count = BinaryPrimitives.ReadInt32LittleEndian(r.Take(4));
        if (count < 0 || count > MaxStamps) throw new InvalidDataException($"A recording of {count} stamps is not believable");
        var recording = new PaintRecording();
        var (colour, scale, rotation, opacity) = (Color.White, 1f, 0f, 1f);
        for (var i = 0; i < count; i++)
        {
            int part = r.Take(1)[0];
            var flags = r.Take(1)[0];
            var time = r.Single();
            var position = new Vector2(r.Single(), r.Single());
            if ((flags & 4) != 0 || i == 0)
            {
                if ((flags & 4) == 0) throw new InvalidDataException("The recording's first stamp has no colour");
                var c = r.Take(4);
                colour = new Color(c[0] / 255f, c[1] / 255f, c[2] / 255f, c[3] / 255f);
                (scale, rotation, opacity) = (r.Single(), r.Single(), r.Take(1)[0] / 255f);
            }
            if (part >= partCount || !float.IsFinite(time) || !float.IsFinite(position.X) || !float.IsFinite(position.Y) || !(scale > 0) || !float.IsFinite(rotation))
                throw new InvalidDataException($"Stamp {i} of the recording is out of range");
            recording.Add(new Stamp(part, position, colour, scale, rotation, opacity, (flags & 1) != 0, time, (flags & 8) != 0), (flags & 2) != 0);
        }
        if (!r.AtEnd) throw new InvalidDataException("The recording has bytes after its last stamp");
        return recording;
    }

    /// <summary>
    /// Stamps in blocks of a fixed size: growing never copies what is kept, and the first block is there before the
    /// first stroke, so colouring allocates once per few thousand stamps rather than in every frame that doubles a list.
    /// </summary>
    private sealed class StampBlocks : IReadOnlyList<Stamp>
    {
        private const int BlockSize = 4096;
        private readonly List<Stamp[]> blocks = [new Stamp[BlockSize]];

        public int Count { get; private set; }

        public Stamp this[int index] => (uint)index < (uint)Count
            ? blocks[index / BlockSize][index % BlockSize]
            : throw new ArgumentOutOfRangeException(nameof(index));

        public void Add(in Stamp stamp)
        {
            if (Count == blocks.Count * BlockSize) blocks.Add(new Stamp[BlockSize]);
            blocks[Count / BlockSize][Count % BlockSize] = stamp;
            Count++;
        }

        /// <summary>Keeps the first <paramref name="count"/> stamps; the emptied blocks stay for the strokes to come.</summary>
        public void Truncate(int count) => Count = Math.Min(count, Count);

        public IEnumerator<Stamp> GetEnumerator()
        {
            for (var i = 0; i < Count; i++) yield return this[i];
        }

        System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
    }

    /// <summary>Colours keep 8 bits a channel, as the paint buffer does, so a replay lays the same texels.</summary>
    private static byte Byte(float v) => (byte)Math.Clamp(MathF.Round(v * 255f), 0, 255);

    private sealed class Reader(byte[] data)
    {
        private int at;

        public bool AtEnd => at == data.Length;

        public ReadOnlySpan<byte> Take(int n)
        {
            if (at + n > data.Length) throw new InvalidDataException("The recording ends in the middle of a stamp");
            var span = data.AsSpan(at, n);
            at += n;
            return span;
        }

        public float Single() => BinaryPrimitives.ReadSingleLittleEndian(Take(4));
    }
}
