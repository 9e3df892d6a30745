namespace Library.Extensions;

/// <summary>
/// Confines file names to their root: a name is relative, uses '/' (or the platform's separator), and never climbs
/// above the root with "..". The root itself is no file name, so an empty name, "." or "a/.." is refused too.
/// </summary>
internal static class StoragePath
{
    private static readonly char[] Separators = ['/', Path.DirectorySeparatorChar];

    /// <summary><paramref name="root"/> + <paramref name="name"/>, or null when the name would not lie strictly below the root.</summary>
    public static string? TryJoin(string root, string name) => IsBelowRoot(name) ? root + name : null;

    /// <summary><paramref name="root"/> + <paramref name="name"/>; an <see cref="ArgumentException"/> names a name that would leave the root.</summary>
    public static string Join(string root, string name) =>
        TryJoin(root, name) ?? throw new ArgumentException(Refusal(root, name), nameof(name));

    public static string Refusal(string root, string name) => $"\"{name}\" is not a file name inside the storage root {root}";

    /// <summary>
    /// Whether the absolute <paramref name="path"/>, as the file system resolves it, lies strictly inside the folder
    /// <paramref name="root"/>. A relative path is a name under a root, never a path against the working folder: the
    /// game may be started from inside its own storage.
    /// </summary>
    public static bool IsInside(string root, string path)
    {
        if (root.Contains("://", StringComparison.Ordinal) || !Path.IsPathRooted(path)) return false;
        var folder = Path.GetFullPath(root);
        if (!Path.EndsInDirectorySeparator(folder)) folder += Path.DirectorySeparatorChar;
        var full = Path.GetFullPath(path);
        return full.Length > folder.Length && full.StartsWith(folder, StringComparison.Ordinal);
    }

    private static bool IsBelowRoot(string name)
    {
        if (Path.IsPathRooted(name)) return false;
        var depth = 0;
        foreach (var step in name.Split(Separators))
        {
            if (step == "..") depth--;
            else if (step is not ("" or ".")) depth++;
            if (depth < 0) return false;
        }
        return depth > 0;
    }
}
