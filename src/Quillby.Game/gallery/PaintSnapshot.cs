using System.Buffers.Binary;
using System.IO.Compression;
using Quillby.Engine;

/// <summary>
/// The paint of every part as the graphics card held it, read back when the picture was kept: a continued picture
/// puts it back in one upload a part, where laying its stamps again takes about a millisecond each on a software GL.
/// Parts without paint take no room; the rest are deflated (mostly empty texels, so a picture's paint takes some
/// hundreds of kilobytes).
/// </summary>
public static class PaintSnapshot
{
    private static ReadOnlySpan<byte> Magic => "QPB1"u8;

    /// <summary>Larger than any part's paint buffer may be (a picture asks for at most 512 MiB in all).</summary>
    private const long MostTexels = 64L * 1024 * 1024;

    /// <param name="paint">One read-back per part in <see cref="PictureParts"/> order; null where a part has none.</param>
    public static byte[] ToBytes(IReadOnlyList<PixelImage?> paint)
    {
        using var output = new MemoryStream();
        output.Write(Magic);
        Span<byte> header = stackalloc byte[12];
        BinaryPrimitives.WriteInt32LittleEndian(header, paint.Count);
        output.Write(header[..4]);
        foreach (var part in paint)
        {
            var blank = part is null || part.Rgba.AsSpan().IndexOfAnyExcept((byte)0) < 0;
            BinaryPrimitives.WriteInt32LittleEndian(header, blank ? 0 : part!.Width);
            BinaryPrimitives.WriteInt32LittleEndian(header[4..], blank ? 0 : part!.Height);
            if (blank)
            {
                BinaryPrimitives.WriteInt32LittleEndian(header[8..], 0);
                output.Write(header);
                continue;
            }
            using var packed = new MemoryStream();
            using (var deflate = new DeflateStream(packed, CompressionLevel.Fastest, leaveOpen: true)) deflate.Write(part!.Rgba);
            BinaryPrimitives.WriteInt32LittleEndian(header[8..], (int)packed.Length);
            output.Write(header);
            packed.WriteTo(output);
        }
        return output.ToArray();
    }

    /// <summary>One image per part (null for a part without paint).</summary>
    /// <exception cref="InvalidDataException">The bytes are not a whole snapshot: truncated, altered or of another kind.</exception>
    public static IReadOnlyList<PixelImage?> FromBytes(byte[] bytes)
    {
        var span = bytes.AsSpan();
        if (span.Length < 8 || !span[..4].SequenceEqual(Magic)) throw new InvalidDataException("This is not a picture's paint");
        var count = BinaryPrimitives.ReadInt32LittleEndian(span[4..]);
        if (count is < 0 or > 256) throw new InvalidDataException($"Paint for {count} parts is not believable");
        var at = 8;
        var parts = new List<PixelImage?>(count);
        for (var i = 0; i < count; i++)
        {
            if (at + 12 > span.Length) throw new InvalidDataException("The paint ends in the middle of a part");
            var (width, height, length) = (BinaryPrimitives.ReadInt32LittleEndian(span[at..]), BinaryPrimitives.ReadInt32LittleEndian(span[(at + 4)..]),
                BinaryPrimitives.ReadInt32LittleEndian(span[(at + 8)..]));
            at += 12;
            if (width == 0 && height == 0 && length == 0)
            {
                parts.Add(null);
                continue;
            }
            if (width <= 0 || height <= 0 || (long)width * height > MostTexels || length <= 0 || length > span.Length - at)
                throw new InvalidDataException($"Part {i}'s paint is out of range");
            var rgba = new byte[width * height * 4];
            try
            {
                using var deflate = new DeflateStream(new MemoryStream(bytes, at, length), CompressionMode.Decompress);
                deflate.ReadExactly(rgba);
                if (deflate.ReadByte() >= 0) throw new InvalidDataException($"Part {i}'s paint is larger than it says");
            }
            catch (Exception e) when (e is not InvalidDataException)
            {
                throw new InvalidDataException($"Part {i}'s paint cannot be unpacked: {e.Message}", e);
            }
            parts.Add(new PixelImage(width, height, rgba));
            at += length;
        }
        if (at != span.Length) throw new InvalidDataException("The paint has bytes after its last part");
        return parts;
    }
}
