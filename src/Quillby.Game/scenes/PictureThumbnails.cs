using Quillby.Engine;

/// <summary>
/// The selection buttons' pictures, drawn once per run from each catalogue picture's art. <see cref="Warm"/> draws
/// them on a worker while the child is on the home screen, so the selection screen opens without a wait.
/// </summary>
public sealed class PictureThumbnails
{
    public const int Size = 400;

    private readonly Dictionary<string, Lazy<PixelImage?>> drawn = [];
    private readonly System.Collections.Concurrent.ConcurrentDictionary<string, string> failures = new();
    private readonly string picturesFolder;

    public PictureThumbnails(string picturesFolder, IReadOnlyList<string> catalogue)
    {
        this.picturesFolder = picturesFolder;
        Catalogue = catalogue;
        foreach (var id in catalogue)
            drawn.TryAdd(id, new Lazy<PixelImage?>(() => Draw(id), LazyThreadSafetyMode.ExecutionAndPublication));
    }

    public IReadOnlyList<string> Catalogue { get; }

    public void Warm() => BackgroundWork.Run(() =>
    {
        foreach (var picture in drawn.Values) _ = picture.Value;
    });

    /// <summary>The picture's thumbnail, or null when its art cannot be read (a warning names the file).</summary>
    public PixelImage? Of(string id) => drawn.TryGetValue(id, out var picture) ? picture.Value : null;

    private PixelImage? Draw(string id)
    {
        try { return PictureThumbnail.Render(Path.Combine(picturesFolder, id), Size); }
        catch (PictureLoadException e)
        {
            // A worker has no host to log to; the selection screen warns when it builds the button.
            failures[id] = e.Message;
            return null;
        }
    }

    /// <summary>Why the picture has no thumbnail, once it has been asked for.</summary>
    public string? FailureOf(string id) => failures.TryGetValue(id, out var reason) ? reason : null;
}
