using System.Globalization;
using System.Text;
using Quillby.Engine;

/// <summary>
/// Copies out of the game for the grown-ups: a saved picture as PNG, or the storybook as PDF, into the user's
/// pictures folder (the XDG pictures directory, else the home folder). A copy never replaces a file already there:
/// it takes the next free name, "Quillby - Kitten (2).png", and is written whole under a temporary name first.
/// </summary>
public static class PictureExport
{
    public const string Prefix = "Quillby - ";
    public const string StorybookName = "Quillby - My storybook";

    /// <summary>The pictures folder of the user running the game.</summary>
    public static string PicturesFolder() =>
        PicturesFolder(Environment.GetEnvironmentVariable, Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

    /// <summary>
    /// XDG_PICTURES_DIR from the environment or from user-dirs.dirs in the config folder, when it names a folder that
    /// is there; else <paramref name="home"/>.
    /// </summary>
    public static string PicturesFolder(Func<string, string?> environment, string home)
    {
        static string? Absolute(string? path) => !string.IsNullOrEmpty(path) && Path.IsPathRooted(path) ? path : null;
        var configured = Absolute(environment("XDG_PICTURES_DIR"));
        if (configured is null)
        {
            var config = Absolute(environment("XDG_CONFIG_HOME")) ?? Path.Combine(home, ".config");
            configured = FromUserDirs(Path.Combine(config, "user-dirs.dirs"), home);
        }
        return configured is not null && Directory.Exists(configured) ? configured : home;
    }

    /// <summary>A dozen short lines; the desktop writes no more.</summary>
    private const int MaxUserDirsBytes = 64 * 1024;

    /// <summary>The file's XDG_PICTURES_DIR="$HOME/…" or ="/…" line, as a path; null when there is none.</summary>
    private static string? FromUserDirs(string file, string home)
    {
        string[] lines;
        try { lines = BoundedFile.ReadAllText(file, MaxUserDirsBytes).Split('\n'); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
        foreach (var raw in lines)
        {
            var line = raw.Trim();
            if (!line.StartsWith("XDG_PICTURES_DIR=", StringComparison.Ordinal)) continue;
            var value = line["XDG_PICTURES_DIR=".Length..].Trim('"');
            if (value.StartsWith("$HOME", StringComparison.Ordinal)) return home + value["$HOME".Length..];
            return value.StartsWith('/') ? value : null;
        }
        return null;
    }

    /// <summary>A picture's name as it may stand in a file name on any desktop.</summary>
    public static string FileStem(string name)
    {
        var stem = new StringBuilder();
        foreach (var c in name) stem.Append(char.IsLetterOrDigit(c) || c is ' ' or '-' or '_' ? c : '_');
        var clean = stem.ToString().Trim();
        return clean.Length == 0 ? "Picture" : clean[..Math.Min(clean.Length, 64)];
    }

    /// <summary>Writes under the first of "stem.ext", "stem (2).ext", … that is free in <paramref name="folder"/>; returns its path.</summary>
    public static string WriteNew(string folder, string stem, string extension, Action<Stream> write)
    {
        var temporary = Path.Combine(folder, $".{stem}.{Guid.NewGuid():N}{extension}.partial");
        try
        {
            using (var stream = new FileStream(temporary, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                write(stream);
                stream.Flush(flushToDisk: true);
            }
            for (var n = 1; ; n++)
            {
                var candidate = Path.Combine(folder, n == 1 ? stem + extension : string.Create(CultureInfo.InvariantCulture, $"{stem} ({n}){extension}"));
                try
                {
                    // Never over a file: a name that is taken throws, and the next is tried.
                    File.Move(temporary, candidate, overwrite: false);
                    return candidate;
                }
                catch (IOException) when (File.Exists(candidate) || Directory.Exists(candidate)) { }
            }
        }
        finally
        {
            try { File.Delete(temporary); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }

    /// <summary>Copies the saved picture out; a notice says where it went, or why it could not.</summary>
    public static string? ExportPicture(SavedPicture saved, string pictureName, string folder)
    {
        try
        {
            var bytes = PictureGallery.ReadFile(saved.PngFile);
            var path = WriteNew(folder, Prefix + FileStem(pictureName), ".png", s => s.Write(bytes));
            Told($"The picture is saved as {path}");
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Failed($"The picture could not be saved in {folder}", e);
            return null;
        }
    }

    /// <summary>Writes the storybook of the finished pictures, oldest first, out; a notice says where it went.</summary>
    public static string? ExportStorybook(IEnumerable<SavedPicture> gallery, string assetsFolder, string folder, Storybook.Paper paper)
    {
        var finished = gallery.Where(s => s.Finished).OrderBy(s => s.Number).ToList();
        if (finished.Count == 0)
        {
            Told("The storybook is made of finished pictures: colour one to the end of its story first.");
            return null;
        }
        var narration = Narration.Read(assetsFolder);
        var pages = new List<Storybook.Page>();
        try
        {
            foreach (var saved in finished)
            {
                PictureData? data = null;
                try { data = PictureLoader.ReadData(PageShelf.FolderOf(Path.Combine(assetsFolder, "pictures"), saved.PictureId)); }
                catch (PictureLoadException e) { Log.Warning($"The storybook's page {saved.Number} has no words: {e.Message}"); }
                try { pages.Add(new Storybook.Page(data?.Name ?? "My picture", PictureGallery.ReadImage(saved.PngFile), data is null ? [] : narration.StoryOf(data, saved.Story.Toys))); }
                catch (InvalidDataException e) { Log.Warning($"The storybook leaves out picture {saved.Number}: {e.Message}"); }
            }
            var path = WriteNew(folder, StorybookName, ".pdf", s => Storybook.Write(s, pages, paper, Path.Combine(assetsFolder, Text.DefaultFont)));
            Told($"The storybook ({pages.Count} {(pages.Count == 1 ? "page" : "pages")}) is saved as {path}");
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Failed($"The storybook could not be saved in {folder}", e);
            return null;
        }
        finally
        {
            foreach (var page in pages) page.Picture.Dispose();
        }
    }

    private static void Told(string message)
    {
        Log.Info(message);
        Notice.Show(message);
    }

    /// <summary>The grown-ups read what happened in plain words; the system's own account (a temporary file's name among it) goes to the log.</summary>
    private static void Failed(string what, Exception e)
    {
        Log.Warning($"{what}: {e.Message}");
        Notice.Show($"{what}: {CannotWrite}");
    }

    public const string CannotWrite = "the folder cannot be written or the disk is full.";
}
