using System.Numerics;
using Quillby.Engine;

/// <summary>
/// What the menu scenes share, built top-down like the editor's hierarchy: the camera, the canvas (an interface unit
/// is 1/1080 of the screen's shorter side) with its safe area, which holds everything a child reads or presses, the
/// art, round picture buttons and word buttons, labels, the click sound, and the cover that fades in when a screen
/// leaves (its animator's "Exit" bool makes it fully opaque) and out when one opens.
/// </summary>
internal sealed class MenuKit
{
    public const float RoundButton = 180f;
    /// <summary>The band along the top edge, between the corner buttons, that a banner ad may take; titles start below it.</summary>
    public const float BannerBand = 100f;
    public const float ArrowSize = 140f;
    /// <summary>From the safe area's side edge to a row of pictures: the margin, a scroll arrow and a gap.</summary>
    public const float RowInset = 40 + ArrowSize + 30;
    /// <summary>The strip along the bottom that the gallery's button (and, upright, the arrows) keep to themselves.</summary>
    public const float BottomBand = 240f;
    /// <summary>A title's width and, on each side, a top button with its margins: narrower, the title goes under them.</summary>
    public const float TitleBetweenButtons = 900 + 2 * (40 + RoundButton + 20);
    public static readonly Color Ink = Color.FromHex("#3B2A3F");

    private static readonly AnimatorController Fade = FadeController();

    private readonly string assetsFolder;
    private readonly PictureTextures art;

    public MenuKit(string assetsFolder, Color background, bool withMusic = true)
    {
        this.assetsFolder = assetsFolder;
        var camera = new SceneObject("Main Camera") { Tag = Camera.MainTag };
        camera.Transform.Position = new Vector3(0, 0, -10);
        camera.AddComponent<Camera>(c =>
        {
            c.OrthographicSize = 5;
            c.BackgroundColor = background;
        });
        Canvas = ScreenCanvas(SceneObject.WithRect("Canvas"));
        art = Canvas.AddComponent<PictureTextures>();
        Layout = Canvas.AddComponent<NarrowLayout>();
        Safe = SafeAreaIn(Canvas.Transform);
        new SceneObject("EventSystem").AddComponent<EventSystem>();
        // The splash has its own jingle; the music starts with the first screen after it.
        if (withMusic) MusicPlayer.Build(assetsFolder);
        BreakReminder.Ensure();
    }

    /// <summary>
    /// Loads into <paramref name="assets"/> what a menu scene's build asks for: its <paramref name="art"/> (SVGs of
    /// the interface folder), the click sound, the music where the scene brings it, and the rest screen's.
    /// </summary>
    public static void Needs(AssetService assets, string assetsFolder, IEnumerable<(string Svg, int Width, int Height)> art, bool withMusic = true)
    {
        SceneNeeds.Art(assets, Path.Combine(assetsFolder, "ui"), art);
        SceneNeeds.Sounds(assets, withMusic ? [ClickPath(assetsFolder), Path.Combine(assetsFolder, MusicPlayer.MusicFile)] : [ClickPath(assetsFolder)]);
        BreakReminder.Needs(assets, assetsFolder);
    }

    /// <summary>The art every picture grid shows: its arrows, either way round.</summary>
    public static readonly (string Svg, int Width, int Height)[] GridArt =
        [("prev.svg", 256, 256), ("next.svg", 256, 256), ("up.svg", 256, 256), ("down.svg", 256, 256)];

    private static string ClickPath(string assetsFolder) => Path.Combine(assetsFolder, "sounds", "effects", "click.ogg");

    public SceneObject Canvas { get; }

    /// <summary>The safe area of the canvas: a notch or a rounded corner never covers what lies in it.</summary>
    public SceneObject Safe { get; }

    /// <summary>Where elements take another place when the safe area is narrow.</summary>
    public NarrowLayout Layout { get; }

    /// <summary>Makes <paramref name="obj"/> a canvas over the whole screen whose interface unit is 1/1080 of its shorter side.</summary>
    public static SceneObject ScreenCanvas(SceneObject obj, int? sortingOrder = null)
    {
        obj.AddComponent<Canvas>(c => { if (sortingOrder is { } order) c.SortingOrder = order; });
        obj.AddComponent<ShortSideScaler>();
        obj.RectTransform!.Stretch();
        return obj;
    }

    /// <summary>A stretched child of a full-screen element, fitted to the safe area.</summary>
    public static SceneObject SafeAreaIn(Transform fullScreen)
    {
        var safe = SceneObject.WithRect("SafeArea", fullScreen);
        safe.RectTransform!.Stretch();
        safe.AddComponent<SafeArea>();
        return safe;
    }

    /// <summary>
    /// A veil over the whole screen for a wait (hidden until shown), and the safe area on it where the wait's words,
    /// bar and buttons go.
    /// </summary>
    public static (SceneObject Panel, Transform Safe) WaitCover(string name, Transform canvas, Color veil)
    {
        var panel = SceneObject.WithRect(name, canvas);
        panel.RectTransform!.Stretch();
        panel.AddComponent<Image>(i => i.Color = veil);
        return (panel, SafeAreaIn(panel.Transform).Transform);
    }

    /// <summary>An SVG of the interface art, drawn once per run and uploaded for this scene.</summary>
    public Sprite Art(string file, int width, int height) => Art(art, Path.Combine(assetsFolder, "ui"), file, width, height);

    /// <summary>An SVG from <paramref name="uiFolder"/>, drawn once per run and uploaded through <paramref name="textures"/>.</summary>
    public static Sprite Art(PictureTextures textures, string uiFolder, string file, int width, int height) =>
        Sprite.Create(textures.Upload(InterfaceAssets.Image(Path.Combine(uiFolder, file), width, height)), 1);

    public Sprite Upload(PixelImage image) => Sprite.Create(art.Upload(image), 1);

    public static SceneObject Element(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var obj = SceneObject.WithRect(name, parent);
        obj.RectTransform!.Place(anchor, anchor, pivot ?? new Vector2(0.5f, 0.5f), position, size);
        return obj;
    }

    public Button PictureButton(string name, Transform parent, string svg, Vector2 anchor, Vector2 position, float size = RoundButton)
    {
        var obj = Element(name, parent, anchor, position, new Vector2(size, size));
        obj.AddComponent<Image>(i => i.Sprite = Art(svg, 256, 256));
        obj.AddComponent<RoundControl>();
        return obj.AddComponent<Button>();
    }

    /// <summary>
    /// A scroll area of pictures with its two arrows, laid out for the window's shape by a <see cref="PictureGrid"/>
    /// below <paramref name="title"/>; the pictures go into the content, which the grid places and fades.
    /// </summary>
    public (SceneObject Viewport, Transform Content, ScrollView Scroll, Button Back, Button Forward) PictureGrid(
        Transform parent, RectTransform title, float cellSize, float gap)
    {
        var viewport = Element("Row", parent, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(cellSize, cellSize));
        viewport.AddComponent<RectMask>();
        var content = Element("Pictures", viewport.Transform, new Vector2(0, 1), Vector2.Zero, Vector2.Zero, new Vector2(0, 1));
        var scroll = viewport.AddComponent<ScrollView>(s =>
        {
            s.Viewport = viewport.RectTransform;
            s.Content = content.RectTransform;
        });
        var back = PictureButton("ScrollLeft", parent, "prev.svg", Vector2.Zero, Vector2.Zero, ArrowSize);
        var forward = PictureButton("ScrollRight", parent, "next.svg", Vector2.Zero, Vector2.Zero, ArrowSize);
        // After the scroll view, so that its fades follow the scroll of the same frame.
        viewport.AddComponent<PictureGrid>(g =>
        {
            (g.scroll, g.cellSize, g.gap) = (scroll, cellSize, gap);
            (g.above, g.rowInset, g.bottomBand) = (title, RowInset, BottomBand);
            (g.back, g.forward) = (back.SceneObject.RectTransform, forward.SceneObject.RectTransform);
            (g.backImage, g.forwardImage) = (back.GetComponent<Image>(), forward.GetComponent<Image>());
            (g.left, g.right, g.up, g.down) = (Art("prev.svg", 256, 256), Art("next.svg", 256, 256), Art("up.svg", 256, 256), Art("down.svg", 256, 256));
            g.arrowSize = ArrowSize;
        });
        return (viewport, content.Transform, scroll, back, forward);
    }

    /// <summary>A rounded panel with a word on it, wide enough for a child's finger.</summary>
    public Button WordButton(string name, Transform parent, string word, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var obj = Element(name, parent, anchor, position, size);
        obj.AddComponent<Image>(i => i.Sprite = Art("panel.svg", 256, 256));
        Label(obj.Transform, word, 56, Vector2.Zero, size);
        return obj.AddComponent<Button>();
    }

    /// <summary>A progress bar: a track, and a fill from its left edge that its slider's value stretches.</summary>
    public static Slider Bar(Transform parent, Vector2 position, Vector2 size, Color track, Color fill)
    {
        var bar = Element("Bar", parent, new Vector2(0.5f, 0.5f), position, size);
        bar.AddComponent<Image>(i => i.Color = track);
        var filled = SceneObject.WithRect("Fill", bar.Transform);
        var fillRect = filled.RectTransform!;
        fillRect.Place(Vector2.Zero, new Vector2(0, 1), new Vector2(0, 0.5f), Vector2.Zero, Vector2.Zero);
        filled.AddComponent<Image>(i => i.Color = fill);
        return bar.AddComponent<Slider>(s => s.FillRect = fillRect);
    }

    public static Text Label(Transform parent, string content, float fontSize, Vector2 position, Vector2 size, Vector2? anchor = null,
        string name = "Label", Color? colour = null)
    {
        var obj = Element(name, parent, anchor ?? new Vector2(0.5f, 0.5f), position, size);
        return obj.AddComponent<Text>(t =>
        {
            t.Content = content;
            t.FontSize = fontSize;
            t.Color = colour ?? Ink;
        });
    }

    public AudioSource ClickSound()
    {
        var obj = new SceneObject("ButtonSound");
        var source = obj.AddComponent<AudioSource>(s => s.Group = SoundVolumes.Effects);
        obj.AddComponent<ButtonClick>(c => c.source = source);
        try { source.Clip = InterfaceAssets.Sound(ClickPath(assetsFolder)); }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            Log.Warning($"The buttons click silently: {e.Message}");
        }
        return source;
    }

    /// <summary>The cover over everything, last in the canvas; it lets the pointer through.</summary>
    public (Animator Animator, SceneObject Cover) FadeCover()
    {
        var cover = SceneObject.WithRect("Transition", Canvas.Transform);
        cover.RectTransform!.Stretch();
        cover.AddComponent<Image>(i =>
        {
            i.Color = Color.White;
            i.RaycastTarget = false;
        });
        return (cover.AddComponent<Animator>(a => a.Controller = Fade), cover);
    }

    /// <summary>The screen's component on <paramref name="on"/>, given the click sound and the fade cover, which comes last in the canvas.</summary>
    public T Screen<T>(SceneObject on, Action<T>? configure = null) where T : MenuScreen, new()
    {
        var (animator, cover) = FadeCover();
        return on.AddComponent<T>(s =>
        {
            s.m_ButtonSound = ClickSound();
            (s.m_TransitionAnimator, s.m_Transition) = (animator, cover);
            configure?.Invoke(s);
        });
    }

    /// <summary>Opens by fading the cover out; "Exit" fades it back in, ending on a key of exactly 1.</summary>
    private static AnimatorController FadeController()
    {
        var controller = new AnimatorController("ScreenFade").AddBool(ScreenFade.ExitParameter);
        var layer = controller.AddLayer();
        var enter = layer.AddState("Enter", new AnimationClip("FadeIn", tracks: [AnimationTrack.Alpha("", (0f, 1f), (0.35f, 0f))]));
        var shown = layer.AddState("Shown", new AnimationClip("Shown", tracks: [AnimationTrack.Alpha("", (0f, 0f))]));
        var exit = layer.AddState("Exit", new AnimationClip("FadeOut", tracks: [AnimationTrack.Alpha("", (0f, 0f), (0.4f, 1f))]));
        enter.Transitions.Add(AnimatorTransition.AtEnd(shown.Name));
        enter.Transitions.Add(new AnimatorTransition(exit.Name, new AnimatorCondition(ScreenFade.ExitParameter)));
        shown.Transitions.Add(new AnimatorTransition(exit.Name, new AnimatorCondition(ScreenFade.ExitParameter)));
        return controller;
    }

    /// <summary>What sits along the top edge moves down where the banner ad would cover it.</summary>
    public static void KeepClearOfBanner(params SceneObject[] elements)
    {
        foreach (var e in elements) e.AddComponent<BannerClearance>();
    }
}
