namespace Quillby.Engine;

/// <summary>Opens video files for a <see cref="VideoPlayer"/>; the desktop backend gives a real one.</summary>
public interface IVideoDecoder
{
    /// <exception cref="IOException">The file is missing or unreadable.</exception>
    /// <exception cref="InvalidDataException">The file is not a video this decoder reads.</exception>
    IVideoStream Open(string path, bool loop);
}

/// <summary>
/// One opened video. Frames are decoded ahead off the main thread; the player asks for the picture due at a time
/// (seconds since the start, counting every pass of a looping video) and uploads it on the main thread.
/// </summary>
public interface IVideoStream : IDisposable
{
    int Width { get; }
    int Height { get; }

    /// <summary>Seconds one pass lasts.</summary>
    double Duration { get; }

    /// <summary>
    /// The newest decoded frame due at or before <paramref name="time"/>, as RGBA rows from the top, or null when it
    /// is the one taken last time (or none is decoded yet). Frames due earlier are skipped, so a slow frame never slows
    /// the video down. The array is lent until the next call.
    /// </summary>
    byte[]? TakeFrame(double time);
}

/// <summary>A decoder without pictures: every existing file is a video of a fixed length, so headless games keep the timing.</summary>
public sealed class NullVideoDecoder(double duration = 4.0) : IVideoDecoder
{
    public IVideoStream Open(string path, bool loop)
    {
        if (!File.Exists(path)) throw new FileNotFoundException($"{path}: no such file", path);
        return new Stream(duration);
    }

    private sealed class Stream(double duration) : IVideoStream
    {
        public int Width => 1;
        public int Height => 1;
        public double Duration => duration;
        public byte[]? TakeFrame(double time) => null;
        public void Dispose() { }
    }
}
