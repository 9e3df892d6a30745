using System.Collections.Concurrent;
using Quillby.Engine;
using SkiaSharp;

/// <summary>
/// "My pictures": the saved pictures as a row of thumbnails, newest first, named Saved_N by their number. A tap shows
/// one large: a finished one with its time-lapse to play, an unfinished one with a big button that goes on colouring it
/// in the paint scene. Exporting or deleting it, and the storybook of all finished pictures, wait behind the grown-ups'
/// gate. A damaged saved picture is left out of the row with a warning.
/// The first page of the row is read and shown on the screen's first frame, the rest listed and checked a page at a
/// time on a worker; only the thumbnails in view and a page either side are decoded and held, so thousands of
/// pictures cost what a screenful does.
/// </summary>
public sealed class GalleryScreen : MenuScreen
{
    /// <summary>Entries checked and handed to the row at a time, and the thumbnails kept ready either side of the view.</summary>
    public const int PageSize = 12;
    /// <summary>A picture's place while its thumbnail is on its way.</summary>
    public static readonly Color Waiting = Color.FromHex("#E6DCF7");

    public const string ItemPrefix = "Saved_";
    public static readonly string[] EmptyLines = ["Your pictures will", "wait for you here.", "Let's colour one!"];

    public string assetsFolder = "";
    public SceneObject? m_Row;
    public Transform? m_RowContent;
    public Text? m_EmptyLabel;
    public SceneObject? m_Viewer;
    public Image? m_Large;
    public TimeLapseView? m_TimeLapse;
    /// <summary>The viewer's time-lapse button, and the continue button that takes its place for an unfinished picture.</summary>
    public SceneObject? m_Play;
    public SceneObject? m_Continue;
    /// <summary>Makes a saved picture's button in the row, with an <see cref="Image"/> that gets its thumbnail while near the view.</summary>
    public Func<Transform, SavedPicture, Button>? m_MakeItem;
    /// <summary>Lays the row out, and tells which of its pictures are in view.</summary>
    public PictureGrid? m_Grid;
    /// <summary>Where exports go; the user's pictures folder when not set.</summary>
    public string? m_ExportFolder;
    /// <summary>Shown while a storybook is written, with its bar.</summary>
    public SceneObject? m_BookProgress;
    public Slider? m_BookBar;

    private readonly List<Texture> shown = [];
    private bool leaving;
    private int continueAt = -1;

    private sealed class Item(SavedPicture saved, Button button)
    {
        public SavedPicture Saved { get; } = saved;
        public Button Button { get; } = button;
        public Image? Image { get; } = button.SceneObject.GetComponent<Image>();
        public Texture? Texture { get; set; }
        public bool Decoding { get; set; }
        public bool Gone { get; set; }
    }

    private sealed record ListedPage(int Generation, SavedPicture[] Pictures, string[] Problems, bool Last);
    private sealed record Thumbnail(Item Item, PixelImage? Image, string? Problem);

    private readonly List<SavedPicture> pictures = [];
    private readonly List<Item> items = [];
    private readonly HashSet<Item> held = [];
    private readonly List<Item> letGo = [];
    private readonly ConcurrentQueue<ListedPage> listed = new();
    private readonly ConcurrentQueue<Thumbnail> decoded = new();
    private CancellationTokenSource? listing;
    private FoldedWarnings? skipped;
    private int generation;

    private Task<PictureExport.StorybookMade>? book;
    private CancellationTokenSource? stopBook;
    private int bookPagesDone, bookPages;

    /// <summary>The pictures listed and found whole so far, newest first.</summary>
    public IReadOnlyList<SavedPicture> Pictures => pictures;

    /// <summary>Whether the whole gallery has been listed (the row may still be waiting for thumbnails).</summary>
    public bool IsListed { get; private set; }
    public SavedPicture? Open { get; private set; }

    protected override void OnCreated()
    {
        if (m_TimeLapse is null) return;
        m_TimeLapse.Failed += ShowSaved;
        // The saved image stays while the picture is read, so the screen is never empty.
        m_TimeLapse.Started += () => m_Large?.SceneObject.SetActive(false);
    }

    protected override void OnFirstFrame() => ShowRow();

    /// <summary>Lists the gallery again and rebuilds the row: the first page now, the rest from a worker page by page.</summary>
    public void ShowRow()
    {
        listing?.Cancel();
        var generation = ++this.generation;
        foreach (var item in items) Remove(item);
        items.Clear();
        pictures.Clear();
        IsListed = false;
        skipped = new FoldedWarnings(EngineHost.Current.Logger, "Saved pictures skipped: ", said: 10);
        var folder = PictureGallery.Folder;
        List<int> numbers;
        try { numbers = PictureGallery.Numbers(folder); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The saved pictures cannot be listed: {e.Message}");
            numbers = [];
        }
        var firstPage = ListPage(folder, numbers, 0, generation);
        Take(firstPage);
        // Its thumbnails too, so the row is never empty while there are pictures.
        foreach (var item in items)
        {
            item.Decoding = true;
            Place(DecodeNow(folder, item));
        }
        if (firstPage.Last) return;
        var cancel = listing = new CancellationTokenSource();
        BackgroundWork.Run(() =>
        {
            for (var start = PageSize; !cancel.IsCancellationRequested; start += PageSize)
            {
                var page = ListPage(folder, numbers, start, generation);
                listed.Enqueue(page);
                if (page.Last) return;
            }
        });
    }

    /// <summary>The entries of one page and whether each is whole; safe on a worker.</summary>
    private static ListedPage ListPage(string folder, List<int> numbers, int start, int generation)
    {
        var problems = new List<string>();
        var page = new List<SavedPicture>();
        for (var i = start; i < Math.Min(start + PageSize, numbers.Count); i++)
        {
            if (PictureGallery.Entry(folder, numbers[i], problems) is not { } saved) continue;
            if (PictureGallery.DamageOf(folder, saved) is { } reason) problems.Add(PictureGallery.SkippedLine(saved, reason));
            else page.Add(saved);
        }
        return new ListedPage(generation, [.. page], [.. problems], start + PageSize >= numbers.Count);
    }

    /// <summary>A listed page's pictures join the end of the row, as places waiting for their thumbnails.</summary>
    private void Take(ListedPage page)
    {
        if (page.Generation != generation) return;
        foreach (var problem in page.Problems) skipped?.Warning(problem);
        foreach (var saved in page.Pictures)
        {
            if (m_MakeItem?.Invoke(m_RowContent!, saved) is not { } button) continue;
            button.OnClick.AddListener(() => Choose(saved));
            var item = new Item(saved, button);
            if (item.Image is { } image) image.Color = Waiting;
            items.Add(item);
            pictures.Add(saved);
        }
        if (page.Last)
        {
            skipped?.Close();
            IsListed = true;
        }
        m_EmptyLabel?.SceneObject.SetActive(IsListed && pictures.Count == 0);
    }

    protected override void OnFrame()
    {
        while (listed.TryDequeue(out var page)) Take(page);
        while (decoded.TryDequeue(out var thumbnail)) Place(thumbnail);
        FollowStorybook();
        if (m_Row is not { ActiveSelf: true } || items.Count == 0) return;
        var (first, last) = m_Grid?.VisibleRange ?? (0, items.Count - 1);
        if (last < first) (first, last) = (0, 0);
        (first, last) = (Math.Max(0, first - PageSize), Math.Min(items.Count - 1, last + PageSize));
        letGo.Clear();
        foreach (var item in held)
        {
            var index = IndexOf(item, first, last);
            if (index < first || index > last) letGo.Add(item);
        }
        foreach (var item in letGo) Release(item);
        for (var i = first; i <= last; i++)
        {
            var item = items[i];
            if (item.Texture is not null || item.Decoding) continue;
            item.Decoding = true;
            var folder = PictureGallery.Folder;
            BackgroundWork.Run(() => decoded.Enqueue(DecodeNow(folder, item)));
        }
    }

    /// <summary>Where the item lies in the row, looked for in the window first; -1 when it is gone.</summary>
    private int IndexOf(Item item, int first, int last)
    {
        for (var i = first; i <= last; i++)
            if (items[i] == item) return i;
        return -1;
    }

    private static Thumbnail DecodeNow(string folder, Item item)
    {
        try { return new Thumbnail(item, Pixels(PictureGallery.ReadThumbnail(folder, item.Saved)), null); }
        catch (InvalidDataException e) { return new Thumbnail(item, null, e.Message); }
    }

    /// <summary>A decoded thumbnail into its place; a picture whose thumbnail broke since it was listed leaves the row.</summary>
    private void Place(Thumbnail thumbnail)
    {
        var item = thumbnail.Item;
        item.Decoding = false;
        if (item.Gone) return;
        if (thumbnail.Image is null)
        {
            Log.Warning($"The saved picture {item.Saved.Number} is left out: {thumbnail.Problem}");
            LeaveRow(item);
            return;
        }
        if (item.Texture is not null || item.Image is not { } image) return;
        item.Texture = thumbnail.Image.ToTexture();
        (image.Sprite, image.Color) = (Sprite.Create(item.Texture, 1), Color.White);
        held.Add(item);
    }

    /// <summary>A thumbnail far from the view is let go; its place stays, waiting, for when it glides back.</summary>
    private void Release(Item item)
    {
        held.Remove(item);
        item.Texture?.Release();
        item.Texture = null;
        if (item.Image is { } image) (image.Sprite, image.Color) = (null, Waiting);
    }

    private void Remove(Item item)
    {
        Release(item);
        item.Gone = true;
        item.Button.SceneObject.Destroy();
    }

    /// <summary>The grid closes the row up over the place; nothing is listed again.</summary>
    private void LeaveRow(SavedPicture saved)
    {
        if (items.FindIndex(i => i.Saved == saved) is >= 0 and var index) LeaveRow(items[index]);
    }

    private void LeaveRow(Item item)
    {
        Remove(item);
        var index = items.IndexOf(item);
        if (index < 0) return;
        items.RemoveAt(index);
        pictures.RemoveAt(index);
        m_EmptyLabel?.SceneObject.SetActive(IsListed && pictures.Count == 0);
    }

    /// <summary>
    /// Shows a picture large. An unfinished one of a picture still shipped gets the big continue button in place of
    /// the time-lapse's, so the child goes on colouring it with one more tap while export and delete stay in reach of
    /// the grown-ups for every page.
    /// </summary>
    public void Choose(SavedPicture saved)
    {
        if (leaving) return;
        continueAt = saved.Finished ? -1 : PictureCatalogue.Read(Path.Combine(assetsFolder, "pictures")).ToList().IndexOf(saved.PictureId);
        Show(saved);
        if (Open != saved) continueAt = -1;
        m_Continue?.SetActive(continueAt >= 0);
        m_Play?.SetActive(continueAt < 0);
    }

    /// <summary>Goes on colouring the open unfinished picture in the paint scene.</summary>
    public void ContinueOpen()
    {
        if (leaving || Open is not { } saved || continueAt < 0) return;
        m_ButtonSound?.Play();
        leaving = true;
        (SelectionScreen.Index, ContinuedPicture.Next) = (continueAt, saved);
        StartRoutine(ScreenFade.Fading(m_TransitionAnimator, m_Transition, PaintScene.Name));
    }

    /// <summary>Shows one picture large, as it was saved.</summary>
    public void Show(SavedPicture saved)
    {
        m_ButtonSound?.Play();
        SKBitmap bitmap;
        try { bitmap = PictureGallery.ReadImage(saved.PngFile); }
        catch (InvalidDataException e)
        {
            Log.Warning($"The saved picture {saved.Number} cannot be shown: {e.Message}");
            return;
        }
        ReleaseShown();
        var texture = Pixels(bitmap).ToTexture();
        shown.Add(texture);
        Open = saved;
        if (m_Large is not null) m_Large.Sprite = Sprite.Create(texture, 1);
        ShowSaved();
        m_Row?.SetActive(false);
        m_Viewer?.SetActive(true);
    }

    public void PlayTimeLapse()
    {
        m_ButtonSound?.Play();
        if (Open is null || m_TimeLapse is null) return;
        m_TimeLapse.Play(Open);
    }

    /// <summary>Back to the saved image, for a time-lapse that could not play.</summary>
    private void ShowSaved()
    {
        m_TimeLapse?.Stop();
        m_Large?.SceneObject.SetActive(true);
    }

    public void CloseViewer()
    {
        m_ButtonSound?.Play();
        ShowSaved();
        ReleaseShown();
        Open = null;
        m_Viewer?.SetActive(false);
        m_Row?.SetActive(true);
    }

    public void ExportOpen()
    {
        m_ButtonSound?.Play();
        if (Open is not { } saved) return;
        GrownUpsGate.Open(() => PictureExport.ExportPicture(saved, NameOf(saved), ExportFolder));
    }

    public void DeleteOpen()
    {
        m_ButtonSound?.Play();
        if (Open is not { } saved) return;
        GrownUpsGate.Open(() =>
        {
            try { PictureGallery.Delete(saved); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"The saved picture {saved.Number} could not be deleted: {e.Message}");
                Notice.Show("This picture could not be deleted: the disk cannot be written.");
                return;
            }
            CloseViewer();
            LeaveRow(saved);
        });
    }

    public void MakeStorybook()
    {
        m_ButtonSound?.Play();
        if (book is not null) return;
        GrownUpsGate.Open(StartStorybook);
    }

    /// <summary>
    /// Writes the book on a worker, page by page, from the whole gallery (also the pages not listed yet); the bar
    /// follows it and the child can go on looking.
    /// </summary>
    private void StartStorybook()
    {
        var (galleryFolder, assets, exports, paper) = (PictureGallery.Folder, assetsFolder, ExportFolder, Storybook.PaperForUser());
        var stop = stopBook = new CancellationTokenSource();
        (bookPagesDone, bookPages) = (0, 0);
        // The row has named any damaged entry already; the book only leaves it out.
        book = Task.Factory.StartNew(() => PictureExport.WriteStorybook(galleryFolder, PictureGallery.Entries(galleryFolder, []), assets, exports, paper,
            (done, of) =>
            {
                Volatile.Write(ref bookPages, of);
                Volatile.Write(ref bookPagesDone, done);
            }, stop.Token), stop.Token, TaskCreationOptions.DenyChildAttach, BackgroundWork.Scheduler);
        if (m_BookBar is not null) m_BookBar.Value = 0;
        m_BookProgress?.SetActive(true);
    }

    public void StopStorybook()
    {
        m_ButtonSound?.Play();
        stopBook?.Cancel();
    }

    private void FollowStorybook()
    {
        if (book is null) return;
        var of = Volatile.Read(ref bookPages);
        if (m_BookBar is not null && of > 0) m_BookBar.Value = Volatile.Read(ref bookPagesDone) / (float)of;
        if (!book.IsCompleted) return;
#pragma warning disable RS0030 // read once it is complete: no wait
        var made = book.IsCompletedSuccessfully ? book.Result : null;
#pragma warning restore RS0030
        if (book.IsFaulted) Log.Warning($"The storybook could not be made: {book.Exception?.GetBaseException().Message}");
        else if (made is null || (made.Path is null && made.Message is null)) Log.Info("The storybook was stopped before it was finished; nothing is kept");
        else PictureExport.Tell(made);
        book = null;
        stopBook?.Dispose();
        stopBook = null;
        m_BookProgress?.SetActive(false);
    }

    public void GoBack()
    {
        if (leaving) return;
        leaving = true;
        m_ButtonSound?.Play();
        StartRoutine(ScreenFade.Fading(m_TransitionAnimator, m_Transition, SelectionScene.Name));
    }

    private string ExportFolder => m_ExportFolder ?? PictureExport.PicturesFolder();

    private string NameOf(SavedPicture saved)
    {
        try { return PictureLoader.ReadData(PageShelf.FolderOf(Path.Combine(assetsFolder, "pictures"), saved.PictureId)).Name; }
        catch (PictureLoadException) { return "My picture"; }
    }

    /// <summary>A saved image's pixels; the bitmap is disposed.</summary>
    internal static PixelImage Pixels(SKBitmap bitmap)
    {
        using (bitmap)
        {
            // Saved pictures are drawn on white, so their colours need no unpremultiplying.
            return new PixelImage(bitmap.Width, bitmap.Height, bitmap.GetPixelSpan().ToArray());
        }
    }

    private void ReleaseShown()
    {
        foreach (var t in shown) t.Release();
        shown.Clear();
    }

    protected override void OnDestroyed()
    {
        listing?.Cancel();
        stopBook?.Cancel();
        ReleaseShown();
        foreach (var item in items) Release(item);
    }
}
