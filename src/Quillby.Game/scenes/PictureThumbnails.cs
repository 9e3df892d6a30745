using Quillby.Engine;

/// <summary>
/// The selection buttons' pictures, drawn from each catalogue picture's art, through the paint scene's asset service.
/// The first <see cref="KeptAhead"/> (a few screens' worth) are drawn once per run, on a worker while the child is on
/// the home screen (<see cref="Warm"/>), so the selection screen opens without a wait; the others are drawn when they
/// come near the view and not kept, so a catalogue of thousands costs what a few screens do.
/// </summary>
public sealed class PictureThumbnails
{
    public const int Size = 400;
    public const int KeptAhead = 24;

    private readonly System.Collections.Concurrent.ConcurrentDictionary<string, string> failures = new();
    private readonly PaintScene pictures;

    /// <summary>The thumbnails of the paint scene's pictures, the shelf's pages among them as they come and go.</summary>
    public PictureThumbnails(PaintScene pictures)
    {
        this.pictures = pictures;
    }

    public IReadOnlyList<string> Catalogue => pictures.Catalogue;

    public void Warm()
    {
        var catalogue = Catalogue.Take(KeptAhead).ToList();
        _ = pictures.Assets;
        BackgroundWork.Run(() =>
        {
            foreach (var id in catalogue) _ = Of(id);
        });
    }

    /// <summary>Whether the picture's thumbnail is kept for the run (and so quick to ask for once warmed).</summary>
    public bool IsKept(string id)
    {
        var catalogue = Catalogue;
        for (var i = 0; i < Math.Min(KeptAhead, catalogue.Count); i++)
            if (catalogue[i] == id) return true;
        return false;
    }

    /// <summary>
    /// The picture's thumbnail, or null when its art cannot be read (<see cref="FailureOf"/> says why); one not kept
    /// is drawn now, on the calling thread.
    /// </summary>
    public PixelImage? Of(string id) => IsKept(id) ? pictures.Assets.Load(new Thumbnail(id), () => Draw(id)) : Draw(id);

    /// <summary>Forgets a page taken off the shelf, so a page added later is drawn afresh.</summary>
    public void Forget(string id) => pictures.Assets.Forget(new Thumbnail(id));

    private sealed record Thumbnail(string Id);

    private PixelImage? Draw(string id)
    {
        try { return PictureThumbnail.Render(pictures.FolderOf(id), Size); }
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
