using System.Text.RegularExpressions;
using Library.Extensions;
using Quillby.Engine;

/// <summary>
/// The grown-up's own pictures: pages cut into pictures, each a folder "page-N" under the data folder's Storage/pages,
/// read by the same loader with the same rules as the shipped ones. They follow the shipped pictures in the
/// selection order, oldest first. A page is cut into a hidden folder beside the shelf's and moved into place whole,
/// so a cut that fails or is cancelled (or a game that ends mid-cut) never leaves half a picture on the shelf.
/// </summary>
public sealed partial class PageShelf(string folder)
{
    public const string FolderName = "pages";
    private const string Prefix = "page-";

    public string Folder { get; } = folder;

    /// <summary>The shelf of a data folder, where the storage manager keeps the gallery too.</summary>
    public static PageShelf In(string dataFolder) => new(Path.Combine(dataFolder, "Storage", FolderName));

    /// <summary>The shelf beside the running game's gallery.</summary>
    public static PageShelf Current => new(Path.Combine(StorageManager.ExternalLocation, FolderName));

    public static bool IsPageId(string id) => PageId().IsMatch(id);

    [GeneratedRegex("^page-[1-9][0-9]{0,11}$")]
    private static partial Regex PageId();

    /// <summary>The pages on the shelf, oldest first; a folder without its picture.json is no page.</summary>
    public IReadOnlyList<string> Ids()
    {
        try
        {
            return [.. Directory.EnumerateDirectories(Folder).Select(Path.GetFileName).OfType<string>()
                .Where(id => IsPageId(id) && File.Exists(Path.Combine(Folder, id, PictureLoader.FileName)))
                .OrderBy(Number)];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return []; }
    }

    public string FolderOf(string id) => Path.Combine(Folder, id);

    private static long Number(string id) => long.Parse(id[Prefix.Length..], System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The folder of a picture id: a shipped picture's in the pictures folder, a page's on the running game's shelf.</summary>
    public static string FolderOf(string picturesFolder, string id) =>
        IsPageId(id) && !Directory.Exists(Path.Combine(picturesFolder, id)) ? Current.FolderOf(id) : Path.Combine(picturesFolder, id);

    /// <summary>Cuts the page into a new picture on the shelf and returns its id.</summary>
    /// <exception cref="PageException">The page cannot become a picture, or the shelf cannot be written; the message is for the grown-up.</exception>
    /// <exception cref="OperationCanceledException">The cut was cancelled; the shelf is as it was.</exception>
    public string Add(string source, string assetsFolder, IProgress<float>? progress = null, CancellationToken cancel = default)
    {
        // Numbered by the time of adding, so a page removed and another added never share an id (the gallery keeps
        // the pictures coloured from the first, and the art cache what was drawn of it).
        var number = Math.Max(DateTimeOffset.UtcNow.ToUnixTimeSeconds(), Ids().Select(Number).DefaultIfEmpty(0).Max() + 1);
        var id = Prefix + number;
        var cutting = Path.Combine(Folder, $".{id}.cutting");
        try
        {
            Directory.CreateDirectory(Folder);
            if (Directory.Exists(cutting)) Directory.Delete(cutting, recursive: true);
            PageCutter.Cut(source, cutting, assetsFolder, progress, cancel);
            Directory.Move(cutting, FolderOf(id));
            return id;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (Directory.Exists(cutting)) Directory.Delete(cutting, recursive: true);
            throw new PageException($"The picture could not be kept ({PictureFiles.Reason(e)}). Make some room on the disk and try again.", e);
        }
    }

    /// <summary>Takes a page off the shelf; the pictures a child coloured from it stay in the gallery.</summary>
    public void Remove(string id)
    {
        if (!IsPageId(id)) throw new ArgumentException($"\"{id}\" is no page of the shelf", nameof(id));
        var path = FolderOf(id);
        // Its picture.json first, so a removal cut short leaves no page that half loads.
        File.Delete(Path.Combine(path, PictureLoader.FileName));
        Directory.Delete(path, recursive: true);
    }
}
