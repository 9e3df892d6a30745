using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Quillby.Engine;

/// <summary>
/// Reads files that come from outside the game (pictures people share, a settings file anyone can edit) without
/// trusting what they are: a FIFO or socket put in a file's place is refused instead of blocking the read for ever,
/// and a device or a huge file (/dev/zero linked in) stops at a size cap instead of filling memory.
/// </summary>
public static class BoundedFile
{
    /// <exception cref="IOException">The file is missing, unreadable, not a regular file or larger than <paramref name="maxBytes"/>; the message says which.</exception>
    /// <exception cref="UnauthorizedAccessException">The file may not be read, or is a folder.</exception>
    public static byte[] ReadAllBytes(string path, int maxBytes)
    {
        if (path.Contains('\0')) throw new IOException("A file name holds a NUL character");
        using var stream = OpenRead(path);
        if (!stream.CanSeek) throw new IOException($"{path}: not a regular file");
        var buffer = new byte[Math.Min(maxBytes + 1L, Math.Max(stream.Length + 1, 4096))];
        var total = 0;
        while (true)
        {
            if (total == buffer.Length)
            {
                if (total > maxBytes) throw new IOException($"{path}: larger than {Describe(maxBytes)}");
                Array.Resize(ref buffer, (int)Math.Min(maxBytes + 1L, buffer.Length * 2L));
            }
            var n = stream.Read(buffer, total, buffer.Length - total);
            if (n == 0) break;
            total += n;
        }
        if (total > maxBytes) throw new IOException($"{path}: larger than {Describe(maxBytes)}");
        Array.Resize(ref buffer, total);
        return buffer;
    }

    /// <summary>
    /// A regular file of at most <paramref name="maxBytes"/>, open for reading a part of it (a header, an ending),
    /// with the same refusals as <see cref="ReadAllBytes"/>.
    /// </summary>
    /// <inheritdoc cref="ReadAllBytes" path="/exception"/>
    public static FileStream OpenRead(string path, long maxBytes)
    {
        if (path.Contains('\0')) throw new IOException("A file name holds a NUL character");
        var stream = OpenRead(path);
        if (stream.CanSeek && stream.Length <= maxBytes) return stream;
        var problem = stream.CanSeek ? $"{path}: larger than {Describe((int)Math.Min(maxBytes, int.MaxValue))}" : $"{path}: not a regular file";
        stream.Dispose();
        throw new IOException(problem);
    }

    /// <inheritdoc cref="ReadAllBytes"/>
    public static string ReadAllText(string path, int maxBytes) =>
        new StreamReader(new MemoryStream(ReadAllBytes(path, maxBytes)), detectEncodingFromByteOrderMarks: true).ReadToEnd();

    private static string Describe(int bytes) => bytes >= 1 << 20 ? $"{bytes / (1 << 20)} MiB" : $"{bytes / 1024} KiB";

    /// <summary>
    /// On Linux the file is opened without blocking, so a FIFO with no writer opens at once (and is then refused as
    /// not seekable) rather than waiting for a writer that never comes.
    /// </summary>
    private static FileStream OpenRead(string path)
    {
        if (!OperatingSystem.IsLinux()) return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1);
        if (Directory.Exists(path)) throw new UnauthorizedAccessException($"Access to the path '{path}' is denied: it is a folder.");
        const int ReadOnlyNonBlockingCloseOnExec = 0x0 | 0x800 | 0x80000;
        var fd = Open(path, ReadOnlyNonBlockingCloseOnExec);
        if (fd < 0)
        {
            var errno = Marshal.GetLastPInvokeError();
            if (errno is 2 or 20) throw new FileNotFoundException($"Could not find file '{path}'.", path);
            if (errno == 13) throw new UnauthorizedAccessException($"Access to the path '{path}' is denied.");
            throw new IOException($"{path} could not be opened ({Marshal.GetPInvokeErrorMessage(errno)})");
        }
        return new FileStream(new SafeFileHandle(fd, ownsHandle: true), FileAccess.Read, 1);
    }

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    private static extern int Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);
}
