using System.Runtime.InteropServices;
using System.Security.Cryptography;
using SkiaSharp;

namespace Quillby.Engine;

/// <summary>One SVG file to rasterise at a size.</summary>
public readonly record struct RasterRequest(string Path, int Width, int Height);

/// <summary>A request that failed; the inner exception says why.</summary>
public sealed class RasterException(RasterRequest request, InvalidDataException cause) : Exception(cause.Message, cause)
{
    public RasterRequest Request { get; } = request;
    public InvalidDataException Cause { get; } = cause;
}

/// <summary>
/// Rasterises SVG art on worker threads and keeps the pixels as PNG files in a cache folder, named by the SVG file's
/// content and the size, so a later launch decodes small images instead of drawing the art again. An entry that does
/// not decode whole at its size is ignored and rebuilt; an edited SVG has another name and is rasterised afresh.
/// Safe to use from several threads and processes at once.
/// </summary>
public sealed class RasterCache(string? folder)
{
    // Part of every entry's name, so that entries made by an older rasteriser are never read.
    private const string Format = "r1";

    private int writeFailed;

    // Far above the PNG of the largest art a picture may have at its size.
    private const int MaxEntryBytes = 64 * 1024 * 1024;

    // Half the cores, at a lower priority: the frames shown meanwhile come first (a software renderer draws on every core).
    private static readonly ParallelOptions Workers = BackgroundWork.Options(Math.Max(1, Environment.ProcessorCount / 2));

    /// <summary>Rasterises every time and stores nothing.</summary>
    public static RasterCache None { get; } = new(null);

    public string? Folder => folder;

    /// <summary>The requests' pixels, in request order, made in parallel.</summary>
    /// <param name="done">Told the texels of each image once it is ready, one call at a time.</param>
    /// <exception cref="RasterException">A file is missing, unreadable or not an SVG image; the first such request in order.</exception>
    /// <param name="packed">
    /// Filled, where given, with each image's entry as read or written (a tenth of the pixels' size or less), for a
    /// caller that lets go of the pixels and may want them again; null where there is none (no cache, not written).
    /// </param>
    public PixelImage[] RasterizeAll(IReadOnlyList<RasterRequest> requests, Action<long>? done = null, byte[]?[]? packed = null)
    {
        var images = new PixelImage[requests.Count];
        var failures = new InvalidDataException?[requests.Count];
        var gate = new object();
        Parallel.For(0, requests.Count, Workers, i =>
        {
            try
            {
                images[i] = Rasterize(requests[i], out var png);
                if (packed is not null) packed[i] = png;
            }
            catch (InvalidDataException e)
            {
                failures[i] = e;
                return;
            }
            if (done is null) return;
            lock (gate) done((long)requests[i].Width * requests[i].Height);
        });
        for (var i = 0; i < failures.Length; i++)
            if (failures[i] is { } failure) throw new RasterException(requests[i], failure);
        return images;
    }

    /// <exception cref="InvalidDataException">The file is missing, unreadable or not an SVG image; the message names it.</exception>
    public PixelImage Rasterize(RasterRequest request) => Rasterize(request, out _);

    private PixelImage Rasterize(RasterRequest request, out byte[]? png)
    {
        // Analysed here, so that the main thread only uploads.
        var entry = EntryPath(request);
        png = entry is null ? null : ReadEntry(entry);
        if (png is not null && Decode(png, request.Width, request.Height) is { } cached) return cached.Analyse();
        var image = SvgRasterizer.Rasterize(request.Path, request.Width, request.Height);
        png = entry is null ? null : Write(entry, image);
        return image.Analyse();
    }

    private string? EntryPath(RasterRequest request)
    {
        if (folder is null) return null;
        byte[] content;
        try { content = BoundedFile.ReadAllBytes(request.Path, SvgRasterizer.MaxFileBytes); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Left to the rasteriser, which names the file in its error.
            return null;
        }
        var hash = Convert.ToHexStringLower(SHA256.HashData(content));
        return Path.Combine(folder, $"{hash}-{request.Width}x{request.Height}-{Format}.png");
    }

    private static byte[]? ReadEntry(string entry)
    {
        // Read whole, with a cap: the cache is the user's folder, and what lies there need not be ours.
        try { return BoundedFile.ReadAllBytes(entry, MaxEntryBytes); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>The pixels of a PNG of <paramref name="width"/> by <paramref name="height"/>; null when it is not that.</summary>
    public static PixelImage? Decode(byte[] png, int width, int height)
    {
        using var codec = SKCodec.Create(new MemoryStream(png));
        if (codec is null || codec.Info.Width != width || codec.Info.Height != height) return null;
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        return codec.GetPixels(info, out var rgba) == SKCodecResult.Success ? new PixelImage(width, height, rgba) : null;
    }

    /// <summary>Written beside its final name and moved there, so a reader never sees half an entry; the entry's bytes, or null when not written.</summary>
    private byte[]? Write(string entry, PixelImage image)
    {
        var temporary = $"{entry}.{Environment.ProcessId}.{Environment.CurrentManagedThreadId}.tmp";
        byte[] png;
        try
        {
            Directory.CreateDirectory(folder!);
            var info = new SKImageInfo(image.Width, image.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
            var pin = GCHandle.Alloc(image.Rgba, GCHandleType.Pinned);
            try
            {
                using var pixmap = new SKPixmap(info, pin.AddrOfPinnedObject());
                using var encoded = new MemoryStream();
                // The fastest compression: the entry is read far more often than written, and is small either way.
                if (!pixmap.Encode(encoded, new SKPngEncoderOptions(SKPngEncoderFilterFlags.AllFilters, 1)))
                    throw new IOException("the image could not be encoded");
                png = encoded.ToArray();
            }
            finally { pin.Free(); }
            File.WriteAllBytes(temporary, png);
            File.Move(temporary, entry, overwrite: true);
            return png;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(temporary);
            // Once is enough: the game runs on without the cache.
            if (Interlocked.Exchange(ref writeFailed, 1) == 0) Log.Warning($"Art cache not written in {folder} ({e.Message}); art is rasterised at each launch");
            return null;
        }
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { /* a leftover temporary file harms nothing */ }
    }
}
