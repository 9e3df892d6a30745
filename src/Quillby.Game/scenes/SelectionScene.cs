using System.Numerics;
using Quillby.Engine;
using SkiaSharp;

/// <summary>
/// The scene "SelectionScreen": round picture buttons, one per catalogue picture and named Picture_N in catalogue
/// order, in a row that glides sideways or, upright, a grid of two columns that glides up and down; home and
/// settings at the top; and the loading panel with its bar, its
/// percentage and a hopping paw, hidden until a picture is chosen. A picture whose art cannot be read keeps its
/// place, greyed, so the numbers of the others stay right. A picture coloured before shows as the child left it and
/// goes on from there; a small fresh-page button in its corner (FreshPage_N) starts it again on a blank page.
/// </summary>
/// <param name="prepareAhead">Starts the chosen picture's decoding at the tap; none in a game without the paint scene.</param>
/// <param name="pictures">The paint scene's pictures, whose shelf a grown-up adds pages to; none without a shelf.</param>
public sealed class SelectionScene(string assetsFolder, PictureThumbnails thumbnails, Action? prepareAhead = null, PaintScene? pictures = null)
{
    public const string Name = "SelectionScreen";
    public const string ButtonPrefix = "Picture_";
    public const string FreshPagePrefix = "FreshPage_";
    public const float FreshPageSize = 130f;
    public const float PictureSize = 420f;
    public const float Gap = 60f;
    public const float ScrollForce = 2400f;
    private const string PageKey = "saved:";

    public SceneDefinition Definition => new(Name, Build)
    {
        Needs = assets => MenuKit.Needs(assets, assetsFolder, Art),
        Next = [SettingsScene.Name, GalleryScene.Name],
    };

    private static readonly (string, int, int)[] Art =
    [
        ("home.svg", 256, 256), ("settings.svg", 256, 256), ("gallery.svg", 256, 256), ("panel.svg", 256, 256),
        ("replay.svg", 256, 256), ("add-picture.svg", 256, 256), ("close.svg", 256, 256), ("paw.svg", 128, 128), .. MenuKit.GridArt,
    ];

    private void Build()
    {
        // The shelf as it is now: pages added or taken away since the last visit are in the row, or gone from it.
        pictures?.RefreshPages();
        var kit = new MenuKit(assetsFolder, Color.FromHex("#FFF6E8"));
        var safe = kit.Safe.Transform;
        var top = new Vector2(0.5f, 1);
        var centre = new Vector2(0.5f, 0.5f);
        // On a narrow screen the title does not fit between the top buttons; it goes under them, and the row lower.
        // The narrow layout moves the title's place, the banner's clearance the title in it, so the two never undo each other.
        var place = MenuKit.Element("Title", safe, top, new Vector2(0, -MenuKit.BannerBand - 70), new Vector2(900, 140));
        kit.Layout.Add(place, new Vector2(0, -300), below: MenuKit.TitleBetweenButtons);
        var title = MenuKit.Label(place.Transform, "Choose a picture", 96, Vector2.Zero, new Vector2(900, 140));
        var home = kit.PictureButton("Home", safe, "home.svg", new Vector2(0, 1), new Vector2(130, -130));
        var settings = kit.PictureButton("Settings", safe, "settings.svg", new Vector2(1, 1), new Vector2(-130, -130));
        MenuKit.KeepClearOfBanner(title.SceneObject, home.SceneObject, settings.SceneObject);
        // In the corner beside the row's end, which the row never reaches, however it is laid out.
        var gallery = kit.PictureButton("MyPictures", safe, "gallery.svg", new Vector2(1, 0), new Vector2(-130, 120), 160);

        // The pictures in a row or a grid that the grid lays out for the window's shape, between the title and the bottom.
        var (viewport, content, scroll, left, right) = kit.PictureGrid(safe, place.RectTransform!, PictureSize, Gap);
        var count = thumbnails.Catalogue.Count;
        var buttons = new List<Button>();
        var freshPages = new Dictionary<int, Button>();
        var pages = ContinuedPicture.NewestPages();
        var toContinue = new Dictionary<int, SavedPicture>();
        var placeholder = kit.Art("panel.svg", 256, 256);
        var images = new List<Image>();
        var later = new List<string?>();
        var pageOf = new Dictionary<string, SavedPicture>(StringComparer.Ordinal);
        for (var i = 0; i < count; i++)
        {
            var id = thumbnails.Catalogue[i];
            var obj = MenuKit.Element(ButtonPrefix + i, content, new Vector2(0, 1), Vector2.Zero, new Vector2(PictureSize, PictureSize));
            // The first few are drawn ahead and shown at once; the others are drawn as they come near the view.
            var kept = i < PictureThumbnails.KeptAhead;
            var picture = kept ? thumbnails.Of(id) : null;
            var page = kept && picture is null ? null : pages.GetValueOrDefault(id);
            var coloured = kept && page is not null ? ChildsColours(page) : null;
            var image = obj.AddComponent<Image>(im => im.Sprite = picture is null ? placeholder : kit.Upload(coloured ?? picture));
            images.Add(image);
            later.Add(kept ? null : page is null ? id : PageKey + page.Number);
            if (!kept && page is not null) pageOf[PageKey + page.Number] = page;
            var button = obj.AddComponent<Button>();
            obj.AddComponent<RoundControl>();
            if (kept && picture is null)
            {
                Log.Warning($"The picture \"{id}\" cannot be chosen: {thumbnails.FailureOf(id)}");
                button.Interactable = false;
            }
            else if (!buttons.Exists(b => b.Interactable)) obj.AddComponent<MainAction>();
            buttons.Add(button);
            if (page is null) continue;
            toContinue[i] = page;
            // Beside the picture, not over what the child coloured; the replay arrow, as in the paint scene.
            var fresh = kit.PictureButton(FreshPagePrefix + i, obj.Transform, "replay.svg", new Vector2(1, 0), new Vector2(-FreshPageSize / 2 + 20, FreshPageSize / 2 - 20), FreshPageSize);
            freshPages[i] = fresh;
        }
        var warned = new HashSet<string>();
        viewport.AddComponent<RowThumbnails>(r =>
        {
            (r.grid, r.images, r.keys, r.placeholder) = (viewport.GetComponent<PictureGrid>(), images, later, placeholder);
            r.draw = key =>
            {
                var page = pageOf.GetValueOrDefault(key);
                var id = page?.PictureId ?? key;
                var picture = thumbnails.Of(id);
                if (picture is null) return (null, thumbnails.FailureOf(id));
                return (page is null ? picture : ChildsColours(page) ?? picture, null);
            };
            r.failed = (i, problem) =>
            {
                var id = thumbnails.Catalogue[i];
                if (warned.Add(id)) Log.Warning($"The picture \"{id}\" cannot be chosen: {problem}");
                buttons[i].Interactable = false;
                if (freshPages.TryGetValue(i, out var fresh)) fresh.SceneObject.SetActive(false);
            };
        });

        var (loadingPanel, bar, percent) = LoadingPanel(kit, kit.Canvas.Transform);
        var screen = kit.Screen<SelectionScreen>(kit.Canvas, s =>
        {
            s.m_buttonScroll = scroll;
            (s.m_LoadingScreen, s.m_Loading_Slider, s.m_percentText) = (loadingPanel, bar, percent);
            s.PrepareAhead = prepareAhead;
            s.ContinueOf = i => toContinue.GetValueOrDefault(i);
        });
        foreach (var b in buttons) b.OnClick.AddListener(screen.onButtonClick);
        foreach (var b in freshPages.Values) b.OnClick.AddListener(screen.onFreshPageClick);
        home.OnClick.AddListener(screen.gotoHomeScreen);
        home.SceneObject.AddComponent<BackAction>();
        settings.OnClick.AddListener(screen.gotoSettingsScreen);
        gallery.OnClick.AddListener(screen.gotoGallery);
        if (pictures?.Shelf is not null)
        {
            // In the corner opposite "My pictures": the grown-ups' way to add a colouring page of their own.
            var add = kit.PictureButton("AddPicture", safe, "add-picture.svg", new Vector2(0, 0), new Vector2(130, 120), 160);
            var panel = AddPicturePanel.Create(kit, pictures, assetsFolder, () => Scenes.Load(Name));
            add.OnClick.AddListener(() => GrownUpsGate.Open(panel.Open));
            kit.Canvas.AddComponent<PageDrop>(d => d.panel = panel);
        }
        left.OnClick.AddListener(() => screen.forceScroll(ScrollForce));
        right.OnClick.AddListener(() => screen.forceScroll(-ScrollForce));
    }

    /// <summary>
    /// The page's thumbnail as the child coloured it, on a round card like the other pictures'; none (with a warning)
    /// when it cannot be read.
    /// </summary>
    private static PixelImage? ChildsColours(SavedPicture page)
    {
        SKBitmap saved;
        try { saved = PictureGallery.ReadImage(page.ThumbnailFile); }
        catch (InvalidDataException e)
        {
            Log.Warning($"The saved picture {page.Number} shows as a fresh page here: {e.Message}");
            return null;
        }
        using (saved)
        {
            const int side = PictureThumbnails.Size;
            using var card = new SKBitmap(new SKImageInfo(side, side, SKColorType.Rgba8888, SKAlphaType.Premul));
            using (var canvas = new SKCanvas(card))
            {
                canvas.Clear(SKColors.Transparent);
                using var white = new SKPaint { Color = SKColors.White, IsAntialias = true };
                canvas.DrawCircle(side / 2f, side / 2f, side / 2f, white);
                // The square inside the circle, a little in from it.
                var room = side * 0.74f;
                var scale = room / Math.Max(saved.Width, saved.Height);
                var (w, h) = (saved.Width * scale, saved.Height * scale);
                using var image = SKImage.FromBitmap(saved);
                canvas.DrawImage(image, SKRect.Create((side - w) / 2, (side - h) / 2, w, h), new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear));
            }
            return new PixelImage(side, side, Unpremultiplied(card));
        }
    }

    /// <summary>The card's pixels with straight alpha, as textures take them; only the circle's rim is see-through.</summary>
    private static byte[] Unpremultiplied(SKBitmap card)
    {
        using var straight = new SKBitmap(new SKImageInfo(card.Width, card.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        card.CopyTo(straight, SKColorType.Rgba8888);
        return straight.GetPixelSpan().ToArray();
    }

    /// <summary>
    /// A friendly wait: a few words, the bar, the percentage, and a paw hopping along as the load goes on. The veil
    /// covers the whole screen; what it shows lies in the safe area, narrow enough for an upright screen.
    /// </summary>
    private static (SceneObject Panel, Slider Bar, Text Percent) LoadingPanel(MenuKit kit, Transform canvas)
    {
        var (panel, safe) = MenuKit.WaitCover("LoadingScreen", canvas, new Color(1f, 0.96f, 0.9f, 0.96f));
        var centre = new Vector2(0.5f, 0.5f);
        MenuKit.Label(safe, "Getting your picture ready...", 56, new Vector2(0, 220), new Vector2(860, 120), centre);
        var bar = MenuKit.Bar(safe, new Vector2(0, -20), new Vector2(760, 70), Color.FromHex("#F1DCC0"), Color.FromHex("#FF9A3C"));
        var track = bar.SceneObject;
        var paw = MenuKit.Element("Paw", track.Transform, new Vector2(0.5f, 1), Vector2.Zero, new Vector2(100, 100), new Vector2(0.5f, 0));
        paw.AddComponent<Image>(i => i.Sprite = kit.Art("paw.svg", 128, 128));
        paw.AddComponent<LoadingPaw>(p => { p.bar = bar; p.width = 760; });
        var percent = MenuKit.Label(safe, "0 %", 72, new Vector2(0, -150), new Vector2(400, 120), centre);
        panel.SetActive(false);
        return (panel, bar, percent);
    }
}
