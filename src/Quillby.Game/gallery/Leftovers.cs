using System.Text.RegularExpressions;
using Quillby.Engine;

/// <summary>
/// What a killed game leaves: half-written files (".partial") in the data folder and beside exports, and saved
/// pictures whose entry file was never written. Only what is older than <see cref="Age"/> is removed, so a save
/// that another copy of the game is making right now is left alone.
/// </summary>
public static partial class Leftovers
{
    public static readonly TimeSpan Age = TimeSpan.FromMinutes(10);

    /// <summary>The data folder's: every temporary file under it, and the gallery's orphans. At start, on a worker.</summary>
    public static void ClearData(string dataFolder, string galleryFolder)
    {
        if (!Directory.Exists(dataFolder)) return;
        var removed = 0;
        try
        {
            foreach (var path in Directory.EnumerateFiles(dataFolder, "*" + Path.GetExtension(AtomicFile.TemporaryPathFor("x")), SearchOption.AllDirectories))
                if (TryRemove(path)) removed++;
            removed += PictureGallery.RemoveOrphans(galleryFolder, Age);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { /* the next start tries again */ }
        if (removed > 0) Log.Info($"Removed {removed} file(s) that an interrupted save left in {dataFolder}");
    }

    /// <summary>An export folder's: only the game's own temporary files, named as an export writes them.</summary>
    public static void ClearExports(string folder)
    {
        if (!Directory.Exists(folder)) return;
        foreach (var path in Directory.EnumerateFiles(folder, ".*.partial"))
            if (ExportTemporary().IsMatch(Path.GetFileName(path))) TryRemove(path);
    }

    [GeneratedRegex(@"^\.Quillby - .*\.[0-9a-f]{32}\.(png|pdf)\.partial$")]
    private static partial Regex ExportTemporary();

    private static bool TryRemove(string path)
    {
        try
        {
            if (File.GetLastWriteTimeUtc(path) > DateTime.UtcNow - Age) return false;
            File.Delete(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }
}
