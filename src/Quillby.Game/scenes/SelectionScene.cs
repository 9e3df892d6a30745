using System.Numerics;
using Quillby.Engine;

/// <summary>
/// The scene "SelectionScreen": a row of round picture buttons, one per catalogue picture and named Picture_N in
/// catalogue order, that glides sideways; home and settings at the top; and the loading panel with its bar, its
/// percentage and a hopping paw, hidden until a picture is chosen. A picture whose art cannot be read keeps its
/// place, greyed, so the numbers of the others stay right.
/// </summary>
public sealed class SelectionScene(string assetsFolder, PictureThumbnails thumbnails)
{
    public const string Name = "SelectionScreen";
    public const string ButtonPrefix = "Picture_";
    public const float PictureSize = 420f;
    public const float Gap = 60f;
    public const float ScrollForce = 2400f;

    public SceneDefinition Definition => new(Name, Build);

    private void Build()
    {
        var kit = new MenuKit(assetsFolder, Color.FromHex("#FFF6E8"));
        var canvas = kit.Canvas.Transform;
        var top = new Vector2(0.5f, 1);
        var centre = new Vector2(0.5f, 0.5f);
        var title = MenuKit.Label(canvas, "Choose a picture", 96, new Vector2(0, -120), new Vector2(1200, 160), top);
        var home = kit.PictureButton("Home", canvas, "home.svg", new Vector2(0, 1), new Vector2(140, -130));
        var settings = kit.PictureButton("Settings", canvas, "settings.svg", new Vector2(1, 1), new Vector2(-140, -130));
        MenuKit.KeepClearOfBanner(title.SceneObject, home.SceneObject, settings.SceneObject);
        var gallery = kit.PictureButton("MyPictures", canvas, "gallery.svg", new Vector2(0.5f, 0), new Vector2(0, 120), 160);

        var viewport = MenuKit.Element("Row", canvas, centre, new Vector2(0, -60), new Vector2(1500, PictureSize + 80));
        viewport.AddComponent<RectMask>();
        var count = thumbnails.Catalogue.Count;
        var width = Math.Max(1500, count * (PictureSize + Gap) + Gap);
        // Few pictures sit in the middle; many start at the left and glide.
        var content = MenuKit.Element("Pictures", viewport.Transform, new Vector2(0, 0.5f), new Vector2(0, 0), new Vector2(width, PictureSize + 80), new Vector2(0, 0.5f));
        var scroll = viewport.AddComponent<ScrollView>(s =>
        {
            s.Viewport = viewport.RectTransform;
            s.Content = content.RectTransform;
        });
        var rowStart = (width - count * (PictureSize + Gap) + Gap) / 2;
        var buttons = new List<Button>();
        for (var i = 0; i < count; i++)
        {
            var id = thumbnails.Catalogue[i];
            var obj = MenuKit.Element(ButtonPrefix + i, content.Transform, new Vector2(0, 0.5f),
                new Vector2(rowStart + i * (PictureSize + Gap) + PictureSize / 2, 0), new Vector2(PictureSize, PictureSize));
            var picture = thumbnails.Of(id);
            obj.AddComponent<Image>(im => im.Sprite = picture is null ? kit.Art("panel.svg", 256, 256) : kit.Upload(picture));
            var button = obj.AddComponent<Button>();
            if (picture is null)
            {
                Log.Warning($"The picture \"{id}\" cannot be chosen: {thumbnails.FailureOf(id)}");
                button.Interactable = false;
            }
            buttons.Add(button);
        }
        var left = kit.PictureButton("ScrollLeft", canvas, "prev.svg", new Vector2(0, 0.5f), new Vector2(110, -60), 140);
        var right = kit.PictureButton("ScrollRight", canvas, "next.svg", new Vector2(1, 0.5f), new Vector2(-110, -60), 140);

        var (loadingPanel, bar, percent) = LoadingPanel(kit, canvas);
        var (animator, cover) = kit.FadeCover();
        var screen = kit.Canvas.AddComponent<SelectionScreen>(s =>
        {
            s.m_ButtonSound = kit.ClickSound();
            s.m_TransitionAnimator = animator;
            s.m_Transition = cover;
            s.m_buttonScroll = scroll;
            s.m_LoadingScreen = loadingPanel;
            s.m_Loading_Slider = bar;
            s.m_percentText = percent;
        });
        foreach (var b in buttons) b.OnClick.AddListener(screen.onButtonClick);
        home.OnClick.AddListener(screen.gotoHomeScreen);
        settings.OnClick.AddListener(screen.gotoSettingsScreen);
        gallery.OnClick.AddListener(screen.gotoGallery);
        left.OnClick.AddListener(() => screen.forceScroll(ScrollForce));
        right.OnClick.AddListener(() => screen.forceScroll(-ScrollForce));
    }

    /// <summary>A friendly wait: a few words, the bar, the percentage, and a paw hopping along as the load goes on.</summary>
    private static (SceneObject Panel, Slider Bar, Text Percent) LoadingPanel(MenuKit kit, Transform canvas)
    {
        var panel = SceneObject.WithRect("LoadingScreen", canvas);
        MenuKit.Stretch(panel.RectTransform!);
        panel.AddComponent<Image>(i => i.Color = new Color(1f, 0.96f, 0.9f, 0.96f));
        var centre = new Vector2(0.5f, 0.5f);
        MenuKit.Label(panel.Transform, "Getting your picture ready...", 80, new Vector2(0, 220), new Vector2(1600, 140), centre);
        var track = MenuKit.Element("Bar", panel.Transform, centre, new Vector2(0, -20), new Vector2(1000, 70));
        track.AddComponent<Image>(i => i.Color = Color.FromHex("#F1DCC0"));
        var fill = SceneObject.WithRect("Fill", track.Transform);
        var fillRect = fill.RectTransform!;
        fillRect.AnchorMin = Vector2.Zero;
        fillRect.AnchorMax = new Vector2(0, 1);
        fillRect.SizeDelta = Vector2.Zero;
        fillRect.Pivot = new Vector2(0, 0.5f);
        fill.AddComponent<Image>(i => i.Color = Color.FromHex("#FF9A3C"));
        var bar = track.AddComponent<Slider>(s => s.FillRect = fillRect);
        var paw = MenuKit.Element("Paw", track.Transform, new Vector2(0.5f, 1), Vector2.Zero, new Vector2(100, 100), new Vector2(0.5f, 0));
        paw.AddComponent<Image>(i => i.Sprite = kit.Art("paw.svg", 128, 128));
        paw.AddComponent<LoadingPaw>(p => { p.bar = bar; p.width = 1000; });
        var percent = MenuKit.Label(panel.Transform, "0 %", 72, new Vector2(0, -150), new Vector2(400, 120), centre);
        panel.SetActive(false);
        return (panel, bar, percent);
    }
}
