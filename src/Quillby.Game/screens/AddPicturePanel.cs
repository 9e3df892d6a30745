using System.Numerics;
using Quillby.Engine;

/// <summary>
/// "Add a picture", for grown-ups (it opens behind the grown-ups' gate): big thumbnails of the newest drawings in
/// the pictures, downloads and home folders, any of which, or a file dropped onto the window, is cut into a new
/// picture on a worker, with a bar and a cancel button; a page that cannot be cut gets one friendly line saying what
/// to choose instead, and nothing else changes. The same panel lists the pages on the shelf to take one away.
/// </summary>
internal sealed class AddPicturePanel : Component
{
    public const float Thumb = 280f;
    public const float Gap = 40f;

    public MenuKit? kit;
    public PaintScene? pictures;
    public string assetsFolder = "";
    public Func<IReadOnlyList<string>> candidates = PageFiles.Candidates;

    /// <summary>Told when the shelf changed, so the selection row can show it.</summary>
    public Action? changed;

    private SceneObject? grid, working;
    private Text? title, line, hint;
    private Slider? bar;
    private Button? switchButton;
    private bool removing;
    private CancellationTokenSource? cancel;
    private Task? cut;
    // What the worker made, read once its task is complete.
    private string? added;
    private float progress;
    private readonly List<(Image Image, Task Drawn, Func<PixelImage?> Pixels)> waiting = [];

    public bool IsOpen => SceneObject.ActiveSelf;
    public bool IsCutting => cut is not null;

    /// <summary>The line the grown-up last read, for tests and logs.</summary>
    public string Said => $"{line?.Content} {hint?.Content}".Trim();

    /// <summary>Builds the panel (hidden) over the whole canvas.</summary>
    public static AddPicturePanel Create(MenuKit kit, PaintScene pictures, string assetsFolder, Action changed)
    {
        var root = SceneObject.WithRect("AddPicture", kit.Canvas.Transform);
        root.RectTransform!.Stretch();
        root.AddComponent<Image>(i => i.Color = new Color(1f, 0.97f, 0.92f, 0.98f));
        var panel = root.AddComponent<AddPicturePanel>(p =>
        {
            p.kit = kit;
            p.pictures = pictures;
            p.assetsFolder = assetsFolder;
            p.changed = changed;
        });
        panel.Build();
        root.SetActive(false);
        return panel;
    }

    private void Build()
    {
        var safe = MenuKit.SafeAreaIn(Transform).Transform;
        var top = new Vector2(0.5f, 1);
        title = MenuKit.Label(safe, "Add a picture", 80, new Vector2(0, -MenuKit.BannerBand - 60), new Vector2(1100, 120), top);
        line = MenuKit.Label(safe, "", 40, new Vector2(0, -MenuKit.BannerBand - 140), new Vector2(1500, 60), top);
        hint = MenuKit.Label(safe, "", 40, new Vector2(0, -MenuKit.BannerBand - 195), new Vector2(1500, 60), top);
        kit!.PictureButton("Close", safe, "close.svg", new Vector2(1, 1), new Vector2(-130, -130), 140).OnClick.AddListener(Close);
        switchButton = kit.WordButton("Switch", safe, "Remove pictures", new Vector2(0.5f, 0), new Vector2(0, 70), new Vector2(560, 120));
        switchButton.OnClick.AddListener(() => Show(!removing));
        grid = MenuKit.Element("Files", safe, new Vector2(0.5f, 0.5f), new Vector2(0, -110), new Vector2(4 * Thumb + 3 * Gap, 2 * Thumb + Gap));

        working = MenuKit.Element("Cutting", safe, new Vector2(0.5f, 0.5f), new Vector2(0, -60), new Vector2(900, 400));
        MenuKit.Label(working.Transform, "Cutting your picture into parts...", 52, new Vector2(0, 120), new Vector2(900, 100));
        var track = MenuKit.Element("Bar", working.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(760, 70));
        track.AddComponent<Image>(i => i.Color = Color.FromHex("#F1DCC0"));
        var fill = SceneObject.WithRect("Fill", track.Transform);
        var fillRect = fill.RectTransform!;
        (fillRect.AnchorMin, fillRect.AnchorMax, fillRect.SizeDelta, fillRect.Pivot) = (Vector2.Zero, new Vector2(0, 1), Vector2.Zero, new Vector2(0, 0.5f));
        fill.AddComponent<Image>(i => i.Color = Color.FromHex("#FF9A3C"));
        bar = track.AddComponent<Slider>(s => s.FillRect = fillRect);
        kit.WordButton("Cancel", working.Transform, "Cancel", new Vector2(0.5f, 0.5f), new Vector2(0, -140), new Vector2(360, 120)).OnClick.AddListener(Cancel);
        working.SetActive(false);
    }

    public void Open()
    {
        SceneObject.SetActive(true);
        Show(removing: false);
    }

    /// <summary>Closes the panel; while a page is being cut, the cross cancels the cut first, as the cancel button does.</summary>
    public void Close()
    {
        if (IsCutting)
        {
            Cancel();
            return;
        }
        SceneObject.SetActive(false);
    }

    /// <summary>Cuts a page into a new picture on a worker; the panel shows the bar until it is done.</summary>
    public void Cut(string path)
    {
        if (IsCutting || pictures?.Shelf is not { } shelf) return;
        if (!IsOpen) SceneObject.SetActive(true);
        ClearGrid();
        grid!.SetActive(false);
        switchButton!.SceneObject.SetActive(false);
        working!.SetActive(true);
        title!.Content = "Add a picture";
        Say(Path.GetFileName(path));
        progress = 0;
        cancel = new CancellationTokenSource();
        var token = cancel.Token;
        var assets = assetsFolder;
        var report = new Progress(value => Volatile.Write(ref progress, value));
        Log.Info($"Cutting {path} into a picture");
        added = null;
        cut = BackgroundWork.Run(() => added = shelf.Add(path, assets, report, token));
    }

    public void Cancel() => cancel?.Cancel();

    protected override void OnFrame()
    {
        if (Input.DroppedFiles.Count > 0 && IsOpen && !IsCutting) Cut(Input.DroppedFiles[0]);
        for (var i = waiting.Count - 1; i >= 0; i--)
        {
            var (image, drawn, made) = waiting[i];
            if (!drawn.IsCompleted) continue;
            waiting.RemoveAt(i);
            if (made() is { } pixels && image.IsPresent()) image.Sprite = kit!.Upload(pixels);
        }
        if (cut is null) return;
        bar!.Value = Volatile.Read(ref progress);
        if (!cut.IsCompleted) return;
        var done = cut;
        cut = null;
        cancel?.Dispose();
        cancel = null;
        working!.SetActive(false);
        if (done.IsCompletedSuccessfully)
        {
            Log.Info($"The page is on the shelf as {added}");
            pictures!.RefreshPages();
            changed?.Invoke();
            return;
        }
        Show(removing: false);
        var error = done.Exception?.InnerException;
        if (error is PageException page)
        {
            Log.Warning($"A page could not be added: {page.Message}{(page.InnerException is { } why ? $" ({why.Message})" : "")}");
            Say(page.Message);
        }
        else if (done.IsCanceled || error is OperationCanceledException) Say("Cancelled. Choose a picture, or drop one onto the window.");
        else
        {
            Log.Error($"Cutting a page failed: {error}");
            Say("That picture could not be cut. Choose another drawing.");
        }
    }

    /// <summary>The drawings to add, or the shelf's pages to take away, as big buttons.</summary>
    private void Show(bool removing)
    {
        this.removing = removing;
        ClearGrid();
        grid!.SetActive(true);
        working!.SetActive(false);
        switchButton!.SceneObject.SetActive(true);
        switchButton.GetComponentInChildren<Text>()!.Content = removing ? "Add pictures" : "Remove pictures";
        title!.Content = removing ? "Remove a picture" : "Add a picture";
        var ids = pictures?.Shelf?.Ids() ?? [];
        IReadOnlyList<string> entries = removing ? ids : candidates();
        Say(removing
            ? ids.Count == 0 ? "No pictures were added yet." : "Tap a picture to take it away. What was coloured from it stays in My pictures."
            : entries.Count == 0 ? "Drop a PNG, JPEG, WebP or SVG drawing onto the window." : "Tap a drawing, or drop one onto the window.");
        for (var i = 0; i < entries.Count; i++)
        {
            var entry = entries[i];
            var at = new Vector2((i % 4 - 1.5f) * (Thumb + Gap), (i < 4 ? 0.5f : -0.5f) * (Thumb + Gap));
            var obj = MenuKit.Element($"Entry_{i}", grid.Transform, new Vector2(0.5f, 0.5f), at, new Vector2(Thumb, Thumb));
            var image = obj.AddComponent<Image>(im =>
            {
                im.Sprite = kit!.Art("panel.svg", 256, 256);
                im.PreserveAspect = true;
            });
            var button = obj.AddComponent<Button>();
            if (removing)
            {
                var folder = pictures!.FolderOf(entry);
                Draw(image, () => PictureThumbnail.Render(folder, 256));
                button.OnClick.AddListener(() => Remove(entry));
            }
            else
            {
                Draw(image, () => Greys(PageImage.Read(entry, 256)));
                button.OnClick.AddListener(() => Cut(entry));
            }
        }
    }

    /// <summary>A line for the grown-up; its last sentence, what to do instead, on a line of its own.</summary>
    private void Say(string text)
    {
        var split = text.LastIndexOf(". ", StringComparison.Ordinal);
        (line!.Content, hint!.Content) = split < 0 ? (text, "") : (text[..(split + 1)], text[(split + 2)..]);
    }

    private void Remove(string id)
    {
        try
        {
            pictures?.Shelf?.Remove(id);
            Log.Info($"The page {id} is taken off the shelf");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The page {id} could not be taken away: {e.Message}");
        }
        pictures?.RefreshPages();
        changed?.Invoke();
    }

    private void ClearGrid()
    {
        waiting.Clear();
        if (grid is null) return;
        foreach (var child in grid.Transform.Children.ToList()) child.SceneObject.Destroy();
    }

    /// <summary>A button's picture, drawn on a worker; one that cannot be read keeps the plain panel.</summary>
    private void Draw(Image image, Func<PixelImage> draw)
    {
        PixelImage? pixels = null;
        var work = BackgroundWork.Run(() =>
        {
            try { pixels = draw(); }
            catch (Exception e) when (e is PageException or PictureLoadException) { }
        });
        waiting.Add((image, work, () => pixels));
    }

    /// <summary>A page's darkness as grey on white, the way it will look as line art.</summary>
    private static PixelImage Greys(PageImage page)
    {
        var rgba = new byte[page.Width * page.Height * 4];
        for (var i = 0; i < page.Ink.Length; i++)
        {
            var v = (byte)(255 - page.Ink[i]);
            (rgba[i * 4], rgba[i * 4 + 1], rgba[i * 4 + 2], rgba[i * 4 + 3]) = (v, v, v, 255);
        }
        return new PixelImage(page.Width, page.Height, rgba);
    }

    private sealed class Progress(Action<float> report) : IProgress<float>
    {
        public void Report(float value) => report(value);
    }
}
