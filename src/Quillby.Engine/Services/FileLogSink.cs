using System.Runtime.InteropServices;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace Quillby.Engine;

/// <summary>
/// Appends to a log file, opened once; the folder is created when missing. Each line goes to the file in one write
/// at its end, so two copies of the game on the same folders keep both their logs whole. A file past
/// <see cref="MaxBytes"/> is moved to ".1" (replacing the older one) and begun again, at opening and while running.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    public const long MaxBytes = 4 * 1024 * 1024;

    private readonly Lock gate = new();
    private FileStream stream;

    public FileLogSink(string path)
    {
        Path = path;
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path))!);
        stream = OpenAppending(path);
        if (stream.Length > MaxBytes) Rotate();
    }

    public string Path { get; }

    /// <summary>The older log that a rotation keeps.</summary>
    public static string RotatedPath(string path) => path + ".1";

    public void Write(LogEntry entry)
    {
        var line = Encoding.UTF8.GetBytes($"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} {entry.Level,-11} {entry.Message}\n");
        lock (gate)
        {
            stream.Write(line);
            // Another copy of the game may have written too: the file's own length is what counts.
            if (stream.Length > MaxBytes) Rotate();
        }
    }

    private void Rotate()
    {
        try
        {
            File.Move(Path, RotatedPath(Path), overwrite: true);
            var fresh = OpenAppending(Path);
            stream.Dispose();
            stream = fresh;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { /* it grows on until a rotation can be made */ }
    }

    public void Dispose()
    {
        lock (gate) stream.Dispose();
    }

    /// <summary>
    /// A stream that the system puts at the file's end on every write (O_APPEND), which the runtime's own append mode
    /// does not do; without a buffer, so a line is one write. A FIFO or device in the log's place is refused at once.
    /// </summary>
    private static FileStream OpenAppending(string path)
    {
        FileStream opened;
        if (!OperatingSystem.IsLinux()) opened = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite, 0);
        else
        {
            const int WriteOnlyCreateAppendNonBlockingCloseOnExec = 0x1 | 0x40 | 0x400 | 0x800 | 0x80000;
            var fd = Open(path, WriteOnlyCreateAppendNonBlockingCloseOnExec, 0x1a4 /* 0644 */);
            if (fd < 0) throw new IOException($"{path} could not be opened ({Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError())})");
            opened = new FileStream(new SafeFileHandle(fd, ownsHandle: true), FileAccess.Write, 0);
        }
        if (opened.CanSeek) return opened;
        opened.Dispose();
        throw new IOException($"{path} is not a regular file");
    }

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    private static extern int Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, int mode);
}
