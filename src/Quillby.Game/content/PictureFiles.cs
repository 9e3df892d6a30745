using Quillby.Engine;

/// <summary>
/// The files a picture.json names, found where they must be: a relative name inside the picture's folder (sounds
/// inside the shared assets folder), links followed to see where they really lead. A name that breaks the rule is the
/// picture's fault and names the field that gave it.
/// </summary>
public sealed class PictureFiles(string jsonPath, string folder, string assetsFolder)
{
    public string JsonPath { get; } = jsonPath;
    public string Folder { get; } = folder;
    public string AssetsFolder { get; } = assetsFolder;

    /// <summary>The full path of a file the picture names in <paramref name="field"/>, inside its folder.</summary>
    /// <exception cref="PictureLoadException">The name is empty, absolute, climbs out with "..", holds control characters or links outside.</exception>
    public string InFolder(string name, string field) => Resolve(Folder, name, field, "the picture's folder");

    /// <summary>The full path of a sound or other shared file, inside the assets folder.</summary>
    /// <inheritdoc cref="InFolder"/>
    /// <remarks>
    /// The assets folder's own entries (sounds, ui, pictures) are the installation's, and may be links to where it keeps
    /// them; below them a link may not lead out.
    /// </remarks>
    public string InAssets(string name, string field)
    {
        var segments = name.Replace('\\', '/').Split('/', StringSplitOptions.RemoveEmptyEntries);
        if (segments.Length < 2 || segments[0] is "." or ".." || Path.IsPathRooted(name))
            return Resolve(AssetsFolder, name, field, "the assets folder");
        return Resolve(Path.Combine(AssetsFolder, segments[0]), string.Join('/', segments[1..]), field, "the assets folder");
    }

    /// <summary>The text of a file found by <see cref="InFolder"/>, at most <paramref name="maxBytes"/> long.</summary>
    /// <exception cref="PictureLoadException">The file is missing, unreadable, not a regular file or too large.</exception>
    public string ReadText(string path, int maxBytes, string field)
    {
        try { return BoundedFile.ReadAllText(path, maxBytes); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new PictureLoadException(path, path == JsonPath ? Reason(e) : $"{Reason(e)} (named by {field} in {JsonPath})", e);
        }
    }

    /// <summary>What went wrong with a file, without repeating its path (the error names it already).</summary>
    public static string Reason(Exception e) => e switch
    {
        FileNotFoundException or DirectoryNotFoundException => "the file is missing",
        // The bounded reader starts its messages with the path.
        _ when e.Message.IndexOf(": ", StringComparison.Ordinal) is var colon and > 0 && Path.IsPathRooted(e.Message[..colon]) => e.Message[(colon + 2)..],
        _ => e.Message,
    };

    private string Resolve(string root, string name, string field, string where)
    {
        if (string.IsNullOrWhiteSpace(name)) throw Fault(field, "names no file");
        if (name.Any(char.IsControl)) throw Fault(field, "names a file with control characters in its name");
        var segments = name.Replace('\\', '/').Split('/');
        if (Path.IsPathRooted(name) || segments.Contains("..") || name.Contains(':'))
            throw Fault(field, $"\"{name}\" points outside {where}");
        var full = Path.GetFullPath(Path.Combine(root, name));
        string real, realRoot;
        try { (real, realRoot) = (RealPath(full), RealPath(Path.GetFullPath(root))); }
        catch (IOException) { throw Fault(field, $"\"{name}\" leads through a loop of links"); }
        if (Path.TrimEndingDirectorySeparator(real) == Path.TrimEndingDirectorySeparator(realRoot)) throw Fault(field, $"\"{name}\" is {where} itself");
        if (!IsInside(real, realRoot)) throw Fault(field, $"\"{name}\" leads outside {where}");
        return full;
    }

    private PictureLoadException Fault(string field, string reason) => new(JsonPath, $"{field} {reason}");

    private static bool IsInside(string path, string root) =>
        path.StartsWith(Path.TrimEndingDirectorySeparator(root) + Path.DirectorySeparatorChar, StringComparison.Ordinal);

    /// <summary>The path with every link along it followed, so a link inside the folder cannot lead out of it.</summary>
    private static string RealPath(string full)
    {
        var root = Path.GetPathRoot(full)!;
        var current = root;
        foreach (var segment in full[root.Length..].Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries))
        {
            current = Path.Combine(current, segment);
            if (new FileInfo(current).LinkTarget is null) continue;
            current = new FileInfo(current).ResolveLinkTarget(returnFinalTarget: true)?.FullName ?? current;
        }
        return current;
    }
}
