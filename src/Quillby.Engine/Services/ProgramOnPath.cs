namespace Quillby.Engine;

/// <summary>
/// Finds a program the game starts by its bare name on PATH alone. The runtime's own lookup tries the working folder
/// before PATH, so an executable of that name in the folder the game was started from would run instead; an empty or
/// relative PATH entry means the working folder too and is skipped.
/// </summary>
public static class ProgramOnPath
{
    /// <summary>The full path of the first executable file named <paramref name="name"/> in an absolute PATH folder; null when none.</summary>
    public static string? Find(string name, string? path)
    {
        if (name.Length == 0 || name.Contains('/') || name.Contains(Path.DirectorySeparatorChar)) return null;
        foreach (var folder in (path ?? "").Split(Path.PathSeparator))
        {
            if (!Path.IsPathFullyQualified(folder)) continue;
            var candidate = Path.Combine(folder, name);
            if (IsExecutableFile(candidate)) return candidate;
        }
        return null;
    }

    private static bool IsExecutableFile(string file)
    {
        if (!File.Exists(file)) return false;
        if (OperatingSystem.IsWindows()) return true;
        const UnixFileMode AnyExecute = UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute;
        return (File.GetUnixFileMode(file) & AnyExecute) != 0;
    }
}
