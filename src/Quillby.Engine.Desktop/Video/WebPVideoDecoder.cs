/*
 * Opens an animated WebP through SkiaSharp and hands out its frames by playback time. Open checks
 * the file and passes the stream one duration per frame, which the constructor turns into start
 * times before starting a worker. The worker queues decoded frames stamped with their starts, and
 * TakeFrame removes those that are due and returns the newest. Pixel buffers travel back to the
 * worker through a bag, while a semaphore bounds how far it runs ahead.
 */
using System.Collections.Concurrent;
using System.Runtime.InteropServices;
using SkiaSharp;

namespace Quillby.Engine.Desktop;

/// <summary>
/// Plays animated WebP files as video with SkiaSharp's codec: no outside program and no extra library, and every
/// frame keeps its own duration. A worker decodes a few frames ahead; the main thread only uploads.
/// </summary>
public sealed class WebPVideoDecoder : IVideoDecoder
{
    public IVideoStream Open(string path, bool loop)
    {
        if (!File.Exists(path)) throw new FileNotFoundException($"{path}: no such file", path);
        SKCodec? codec;
        try { codec = SKCodec.Create(path); }
        catch (Exception e) when (e is DllNotFoundException or TypeInitializationException)
        {
            throw new InvalidDataException($"{path}: the image decoder is not available ({e.Message})", e);
        }
        if (codec is null) throw new InvalidDataException($"{path}: not an animated image this decoder reads");
        if (codec.FrameCount == 0 && codec.Info.Width > 0)
            return new Stream(codec, [100], loop); // a still picture shows for a tenth of a second
        // Raising durations to at least 1 ms keeps start times strictly increasing and a looping
        // pass longer than zero.
        return new Stream(codec, [.. codec.FrameInfo.Select(f => Math.Max(f.Duration, 1))], loop);
    }

    private sealed class Stream : IVideoStream
    {
        private const int Ahead = 3;

        private readonly SKCodec codec;
        private readonly double[] starts;
        private readonly bool loop;
        private readonly ConcurrentQueue<(double Start, byte[] Rgba)> decoded = new();
        private readonly ConcurrentBag<byte[]> free = [];
        /// <summary>
        /// Counts free places in the queue: the worker takes one before decoding, and TakeFrame
        /// gives one back per frame removed.
        /// </summary>
        private readonly SemaphoreSlim room = new(Ahead, Ahead);
        private readonly CancellationTokenSource stop = new();
        private readonly Task worker;
        /// <summary>
        /// The buffer the caller got last. It stays out of the free bag until a newer frame
        /// replaces it, so the worker cannot overwrite it while it is shown.
        /// </summary>
        private byte[]? lent;
        private string? failure;

        public Stream(SKCodec codec, int[] durationsMs, bool loop)
        {
            this.codec = codec;
            this.loop = loop;
            Width = codec.Info.Width;
            Height = codec.Info.Height;
            starts = new double[durationsMs.Length];
            // Durations of 100, 50 and 200 ms give starts of 0, 0.1 and 0.15 s, and a Duration of
            // 0.35 s.
            for (var i = 1; i < starts.Length; i++) starts[i] = starts[i - 1] + durationsMs[i - 1] / 1000.0;
            Duration = starts[^1] + durationsMs[^1] / 1000.0;
            // Started last, because Decode reads the size, starts and Duration set above.
            worker = Task.Run(Decode);
        }

        public int Width { get; }
        public int Height { get; }
        public double Duration { get; }

        public byte[]? TakeFrame(double time)
        {
            if (failure is { } reason)
            {
                failure = null;
                Log.Warning(reason);
            }
            byte[]? newest = null;
            // At time 0.2 with starts 0, 0.1 and 0.15 queued, the first two buffers are recycled
            // and the third is returned.
            while (decoded.TryPeek(out var next) && next.Start <= time && decoded.TryDequeue(out next))
            {
                if (newest is not null) free.Add(newest);
                newest = next.Rgba;
                room.Release();
            }
            if (newest is null) return null;
            if (lent is not null) free.Add(lent);
            lent = newest;
            return newest;
        }

        /// <summary>Decodes every frame in order, each over the one before, since a frame may only hold what changed.</summary>
        private void Decode()
        {
            var info = new SKImageInfo(Width, Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
            var canvas = new byte[info.BytesSize];
            var handle = GCHandle.Alloc(canvas, GCHandleType.Pinned);
            try
            {
                for (var pass = 0; pass == 0 || loop; pass++)
                    for (var i = 0; i < starts.Length; i++)
                    {
                        room.Wait(stop.Token);
                        // The canvas still holds frame i - 1, which the codec builds on; -1 makes
                        // each pass begin without a prior frame.
                        var result = codec.GetPixels(info, handle.AddrOfPinnedObject(), new SKCodecOptions(i, i == 0 ? -1 : i - 1));
                        if (result is not (SKCodecResult.Success or SKCodecResult.IncompleteInput))
                        {
                            failure = $"The video stops at frame {i + 1}: the decoder answered {result}";
                            return;
                        }
                        var frame = free.TryTake(out var reused) ? reused : new byte[canvas.Length];
                        canvas.CopyTo(frame, 0);
                        // Starts run on across passes: with a Duration of 0.35, the frame at 0.1
                        // is due at 0.45 in the second pass.
                        decoded.Enqueue((pass * Duration + starts[i], frame));
                    }
            }
            catch (OperationCanceledException) { }
            finally { handle.Free(); }
        }

        public void Dispose()
        {
            stop.Cancel();
            // The worker leaves at its next wait; the codec goes once it has.
            worker.ContinueWith(_ =>
            {
                codec.Dispose();
                room.Dispose();
                stop.Dispose();
            }, TaskScheduler.Default);
        }
    }
}
