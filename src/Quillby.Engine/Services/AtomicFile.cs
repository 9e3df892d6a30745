namespace Quillby.Engine;

/// <summary>
/// Replaces a file's content all at once: the new content goes to a temporary file beside it, is flushed to disk, and
/// is renamed over the old file. A crash or a full disk during the write leaves the old content whole.
/// </summary>
public static class AtomicFile
{
    /// <summary>The temporary file that a write of <paramref name="path"/> goes through; a crash can leave it behind.</summary>
    public static string TemporaryPathFor(string path) => path + ".partial";

    public static void Write(string path, byte[] data) => Write(path, stream => stream.Write(data));

    /// <summary>Writes whatever <paramref name="writeContent"/> puts into the stream; if it throws, the old file stays as it was.</summary>
    public static void Write(string path, Action<Stream> writeContent)
    {
        var temp = TemporaryPathFor(path);
        try
        {
            // Create truncates what an earlier crash may have left in the temporary file.
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                writeContent(stream);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            // The write's own failure is what the caller needs to hear about, not a failed clean-up after it.
            try { File.Delete(temp); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            throw;
        }
    }
}
