using System.Globalization;
using System.Text;
using Quillby.Engine;
using SkiaSharp;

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
        var made = WriteStorybook(PictureGallery.Folder, gallery, assetsFolder, folder, paper);
        Tell(made);
        return made.Path;
    }

    /// <summary>What writing a storybook came to: its file, or none; what to tell the grown-ups, and why it failed; what to warn of.</summary>
    public sealed record StorybookMade(string? Path, string? Message, Exception? Error, IReadOnlyList<string> Warnings);

    /// <summary>Says what came of a storybook, on the main thread.</summary>
    public static void Tell(StorybookMade made)
    {
        foreach (var warning in made.Warnings) Log.Warning(warning);
        if (made.Message is not { } message) return;
        if (made.Error is { } error) Failed(message, error);
        else Told(message);
    }

    /// <summary>
    /// The storybook written page by page, each picture read only for its page; safe on a worker (nothing is logged
    /// or shown here). Cancelled or failed, it leaves no file.
    /// </summary>
    public static StorybookMade WriteStorybook(string galleryFolder, IEnumerable<SavedPicture> gallery, string assetsFolder, string folder,
        Storybook.Paper paper, Action<int, int>? progress = null, CancellationToken cancel = default)
    {
        var finished = gallery.Where(s => s.Finished).OrderBy(s => s.Number).ToList();
        if (finished.Count == 0) return new StorybookMade(null, "The storybook is made of finished pictures: colour one to the end of its story first.", null, []);
        var narration = Narration.Read(assetsFolder);
        var warnings = new List<string>();
        var stories = new Dictionary<string, PictureData?>(StringComparer.Ordinal);
        var pageCount = 0;
        IEnumerable<Storybook.Page> Pages()
        {
            for (var i = 0; i < finished.Count; i++)
            {
                var saved = finished[i];
                if (!stories.TryGetValue(saved.PictureId, out var data))
                {
                    try { data = PictureLoader.ReadData(PageShelf.FolderOf(Path.Combine(assetsFolder, "pictures"), saved.PictureId)); }
                    catch (PictureLoadException e) { warnings.Add($"The storybook's pages of {saved.PictureId} have no words: {e.Message}"); }
                    stories[saved.PictureId] = data;
                }
                SKBitmap? picture = null;
                try { picture = PictureGallery.ReadImage(galleryFolder, saved.PngFile); }
                catch (InvalidDataException e) { warnings.Add($"The storybook leaves out picture {saved.Number}: {e.Message}"); }
                if (picture is not null)
                {
                    pageCount++;
                    yield return new Storybook.Page(data?.Name ?? "My picture", picture, data is null ? [] : narration.StoryOf(data, saved.Story.Toys));
                }
                progress?.Invoke(i + 1, finished.Count);
            }
        }
        try
        {
            var path = WriteNew(folder, StorybookName, ".pdf", s => Storybook.Write(s, Pages(), paper, Path.Combine(assetsFolder, Text.DefaultFont), cancel));
            return new StorybookMade(path, $"The storybook ({pageCount} {(pageCount == 1 ? "page" : "pages")}) is saved as {path}", null, warnings);
        }
        catch (OperationCanceledException)
        {
            return new StorybookMade(null, null, null, []);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new StorybookMade(null, $"The storybook could not be saved in {folder}", e, warnings);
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
