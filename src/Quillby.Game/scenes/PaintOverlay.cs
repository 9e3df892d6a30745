using System.Numerics;
using Quillby.Engine;

/// <summary>
/// The paint scene's interface, built top-down like the editor's hierarchy: the overlay canvas with its round
/// picture buttons (home and replay at the top left, previous and next at the bottom left), the colour panel of
/// crayons on the right (along the bottom, upright), and the objects panel with the toys in the same place, hidden
/// until the story is over.
/// A unit is 1/1080 of the screen's shorter side and every control is at least 96 units, big enough for a small
/// finger; the controls sit in the safe area, clear of notches, bars and the banner ad, and apart from each other on
/// any shape.
/// </summary>
public sealed class PaintOverlay
{
    public const float RoundButton = 150f;
    public const float PanelWidth = 400f;
    public const float PanelMargin = 16f;
    public const float CursorSize = 128f;
    public const float ToySize = 260f;
    public const float ToyPitch = 330f;

    private static readonly (string Name, string Hex)[] Crayons =
    [
        ("Red", "#FF5A5A"), ("Orange", "#FFA43A"), ("Yellow", "#FFE14A"), ("Green", "#5FCF63"),
        ("Blue", "#4AA3FF"), ("Purple", "#A36BFF"), ("Pink", "#FF8FC8"), ("Brown", "#A86B3C"),
    ];

    // The overlay's art and sounds, which a background load decodes ahead (Preload) so the scene's build only uploads.
    private static readonly (string Svg, int Width, int Height)[] ArtFiles =
    [
        ("home.svg", 256, 256), ("replay.svg", 256, 256), ("prev.svg", 256, 256), ("next.svg", 256, 256), ("undo.svg", 256, 256), ("colour.svg", 256, 256),
        ("crayon.svg", 320, 128), ("eraser.svg", 320, 128), ("rainbow.svg", 320, 128),
        ("crayon-up.svg", 128, 320), ("eraser-up.svg", 128, 320), ("rainbow-up.svg", 128, 320),
        ("cursor-crayon.svg", 128, 128), ("cursor-eraser.svg", 128, 128), ("star.svg", 128, 128),
    ];

    private const string Eraser = "Eraser";
    private const string Rainbow = "Rainbow";

    // Every palette entry says its name when chosen, the eraser and the rainbow too.
    private static IEnumerable<string> SoundFiles =>
        Crayons.Select(c => c.Name).Append(Eraser).Append(Rainbow).Select(VoiceOf).Concat(["effects/chime.ogg", "effects/celebration.ogg", ClickFile]);

    private const string ClickFile = "effects/click.ogg";

    private static string VoiceOf(string crayon) => $"narration/colour_{crayon.ToLowerInvariant()}.ogg";

    /// <summary>Decodes the overlay's art and sounds on the calling thread; what is missing is reported when the overlay is built.</summary>
    public static void Preload(AssetService assets, string assetsFolder)
    {
        SceneNeeds.Art(assets, Path.Combine(assetsFolder, "ui"), ArtFiles);
        SceneNeeds.Sounds(assets, SoundFiles.Select(sound => Path.Combine(assetsFolder, "sounds", sound)));
    }

    /// <summary>The overlay's art that <see cref="Preload"/> has decoded, for a background load to upload ahead of the build.</summary>
    public static IEnumerable<PixelImage> PreloadedArt(AssetService assets, string assetsFolder) =>
        ArtFiles.Select(a => InterfaceAssets.Decoded(assets, Path.Combine(assetsFolder, "ui", a.Svg), a.Width, a.Height)).OfType<PixelImage>();

    private readonly string uiFolder;
    private readonly string soundsFolder;
    private readonly PictureTextures art;

    /// <param name="picture">Its toys fill the objects panel; none when the picture could not be loaded.</param>
    public PaintOverlay(string assetsFolder, Brush brush, LoadedPicture? picture)
    {
        uiFolder = Path.Combine(assetsFolder, "ui");
        soundsFolder = Path.Combine(assetsFolder, "sounds");
        var canvas = MenuKit.ScreenCanvas(SceneObject.WithRect("Overlay"), sortingOrder: 0);
        art = canvas.AddComponent<PictureTextures>();
        var safe = MenuKit.SafeAreaIn(canvas.Transform);

        // Home and replay move as one, below the banner where it would cover them.
        var topButtons = SceneObject.WithRect("TopButtons", safe.Transform);
        topButtons.RectTransform!.Place(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), Vector2.Zero, new Vector2(40 + 2 * RoundButton + 24, 40 + RoundButton));
        topButtons.AddComponent<BannerClearance>();
        var home = RoundButtonAt(topButtons, "Home", "home.svg", new Vector2(0, 1), new Vector2(40, -40));
        var replay = RoundButtonAt(topButtons, "Replay", "replay.svg", new Vector2(0, 1), new Vector2(40 + RoundButton + 24, -40));
        // Previous, next and undo move as one, above the panels where they lie along the bottom.
        var stepButtons = SceneObject.WithRect("StepButtons", safe.Transform);
        stepButtons.RectTransform!.Place(Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(40 + 4 * RoundButton + 3 * 24 + 80, 40 + RoundButton));
        var prev = RoundButtonAt(stepButtons, "Previous", "prev.svg", new Vector2(0, 0), new Vector2(40, 40));
        var next = RoundButtonAt(stepButtons, "Next", "next.svg", new Vector2(0, 0), new Vector2(40 + RoundButton + 24, 40));
        var undo = RoundButtonAt(stepButtons, "Undo", "undo.svg", new Vector2(0, 0), new Vector2(40 + 2 * (RoundButton + 24) + 40, 40));
        undo.SceneObject.AddComponent<UndoButton>(u => u.button = undo);
        var click = BuildClick();
        foreach (var button in new[] { home, replay, prev, next, undo }) click.Listen(button);
        home.SceneObject.AddComponent<BackAction>();
        var colour = RoundButtonAt(stepButtons, "Colour", "colour.svg", new Vector2(0, 0), new Vector2(40 + 3 * (RoundButton + 24) + 80, 40));
        colour.SceneObject.AddComponent<ColourAction>();
        colour.SceneObject.AddComponent<MainAction>();

        var dockObject = SceneObject.WithRect("PanelDock", safe.Transform);
        dockObject.RectTransform!.Stretch();
        ColourPanel = Panel(dockObject, "ColorPanel");
        var (crayons, lying, standing) = BuildPalette(ColourPanel, brush);
        ObjectsPanel = Panel(dockObject, "ObjectsPanel");
        Toys = picture?.CreateAccessoryPictures(art) ?? [];
        ToyButtons = [.. Enumerable.Range(1, 3).Select(n => ToyButton(ObjectsPanel, n, Toys.ElementAtOrDefault(n - 1)))];
        foreach (var toy in ToyButtons) DoneMark(toy);
        ObjectsPanel.SetActive(false);
        var dock = dockObject.AddComponent<PanelDock>(d =>
        {
            d.colourPanel = ColourPanel.RectTransform;
            d.objectsPanel = ObjectsPanel.RectTransform;
            d.stepButtons = stepButtons.RectTransform;
            d.crayons = crayons;
            (d.lying, d.standingArt) = (lying, standing);
            d.toys = [.. ToyButtons.Select(t => t.RectTransform!)];
        });
        canvas.AddComponent<FrameBesidePanel>(f => { f.safeArea = safe.RectTransform; f.dock = dock; });

        BuildCursor(brush);
        BuildCelebration();
        ReadAlong.Build(assetsFolder);

        canvas.AddComponent<HUDScreen>(h =>
        {
            (h.homeButton, h.replayButton) = (home, replay);
            (h.undoButton, h.undo) = (prev, prev.SceneObject);
            (h.redoButton, h.redo) = (next, next.SceneObject);
        });
    }

    public SceneObject ColourPanel { get; }
    public SceneObject ObjectsPanel { get; }
    public List<Sprite> Toys { get; }
    public SceneObject[] ToyButtons { get; }

    private Button RoundButtonAt(SceneObject canvas, string name, string svg, Vector2 corner, Vector2 offset)
    {
        var obj = MenuKit.Element(name, canvas.Transform, corner, offset, new Vector2(RoundButton, RoundButton), pivot: corner);
        obj.AddComponent<Image>(i => i.Sprite = Art(svg, 256, 256));
        obj.AddComponent<RoundControl>();
        return obj.AddComponent<Button>();
    }

    /// <summary>A strip along the safe area's right edge, as tall as it less a margin; it starts outside and slides in to x = -200.</summary>
    private static SceneObject Panel(SceneObject safe, string name)
    {
        var panel = SceneObject.WithRect(name, safe.Transform);
        panel.RectTransform!.Place(new Vector2(1, 0), new Vector2(1, 1), new Vector2(0.5f, 0.5f), new Vector2(DragObjects.OutX, 0), new Vector2(PanelWidth, -PanelMargin));
        panel.AddComponent<Image>(i => i.Color = new Color(1f, 0.97f, 0.9f, 0.85f));
        panel.AddComponent<BannerClearance>();
        return panel;
    }

    /// <summary>
    /// Crayons, the eraser and the rainbow, one under the other, or standing side by side along the bottom; the chosen
    /// one sticks out of the panel. Returns the buttons with their lying and standing art, which the dock swaps.
    /// </summary>
    private (List<SelectableColor> Buttons, List<Sprite> Lying, List<Sprite> Standing) BuildPalette(SceneObject panel, Brush brush)
    {
        var crayon = Art("crayon.svg", 320, 128);
        var crayonStanding = Art("crayon-up.svg", 128, 320);
        var buttons = new List<SelectableColor>();
        var (lying, standing) = (new List<Sprite>(), new List<Sprite>());
        var voice = new SceneObject("Colour names").AddComponent<ColourNameVoice>();
        voice.source = voice.SceneObject.AddComponent<AudioSource>(s => { s.PlayOnAwake = false; s.Group = SoundVolumes.Voice; });
        var count = Crayons.Length + 2;
        SelectableColor Add(string name, Sprite sprite, Sprite upright, Color tint, SelectableType type)
        {
            var obj = SceneObject.WithRect(name, panel.Transform);
            PaletteSlots.Place(obj.RectTransform!, buttons.Count, count, standing: false, perRow: count, SelectableColor.DeselectedX);
            obj.AddComponent<Image>(i => { i.Sprite = sprite; i.Color = tint; });
            // The crayon's whole slot takes its taps, the gaps beside and between crayons too; the slot is the
            // crayon's child, so it slides with it. The dock lays it out again with the crayon.
            PaletteSlots.PlaceTapSlot(TapSlot(obj).RectTransform!, standing: false);
            voice.Listen(obj.AddComponent<Button>(), Sound(VoiceOf(name)));
            var selectable = obj.AddComponent<SelectableColor>(s => { s.selectableType = type; s.color = tint; });
            buttons.Add(selectable);
            lying.Add(sprite);
            standing.Add(upright);
            return selectable;
        }
        foreach (var (name, hex) in Crayons) Add(name, crayon, crayonStanding, Color.FromHex(hex), SelectableType.Color);
        Add(Eraser, Art("eraser.svg", 320, 128), Art("eraser-up.svg", 128, 320), Color.White, SelectableType.Eraser);
        Add(Rainbow, Art("rainbow.svg", 320, 128), Art("rainbow-up.svg", 128, 320), Color.White, SelectableType.MixedColor);

        panel.AddComponent<ColorSelectionScreen>(c =>
        {
            c.brush = brush;
            c.intiallySelected = buttons[0];
            c.mixedColorChangeTime = 0.6f;
            // The cycle never reaches the last entry, so red closes the rainbow twice.
            c.mixedColors = [.. Crayons.Take(6).Select(x => Color.FromHex(x.Hex)), Color.FromHex(Crayons[0].Hex)];
        });
        return (buttons, lying, standing);
    }

    /// <summary>The crayon cursor, on a canvas of its own above every other.</summary>
    private void BuildCursor(Brush brush)
    {
        var canvas = SceneObject.WithRect("Cursor");
        canvas.AddComponent<Canvas>(c => c.SortingOrder = 100);
        canvas.AddComponent<ShortSideScaler>();
        canvas.RectTransform!.Stretch();
        var pointer = SceneObject.WithRect("Crayon", canvas.Transform);
        pointer.RectTransform!.SizeDelta = new Vector2(CursorSize, CursorSize);
        var image = pointer.AddComponent<Image>();
        pointer.AddComponent<CrayonCursor>(c =>
        {
            c.image = image;
            c.brush = brush;
            c.crayon = Art("cursor-crayon.svg", 128, 128);
            c.eraser = Art("cursor-eraser.svg", 128, 128);
        });
    }

    /// <summary>The menus' click, for the overlay's buttons and the toys.</summary>
    private ButtonClick BuildClick()
    {
        var obj = new SceneObject("ButtonSound");
        var source = obj.AddComponent<AudioSource>(s => { s.PlayOnAwake = false; s.Group = SoundVolumes.Effects; s.Clip = Sound(ClickFile); });
        return obj.AddComponent<ButtonClick>(c => c.source = source);
    }

    /// <summary>The stars and chimes for a coloured part and a finished story.</summary>
    private void BuildCelebration()
    {
        var obj = new SceneObject("Celebration");
        var source = obj.AddComponent<AudioSource>(s => { s.PlayOnAwake = false; s.Group = SoundVolumes.Effects; });
        obj.AddComponent<Celebration>(c =>
        {
            c.star = Art("star.svg", 128, 128);
            c.source = source;
            c.chime = Sound("effects/chime.ogg");
            c.fanfare = Sound("effects/celebration.ogg");
        });
    }

    /// <summary>A sound of the game's own; a missing one leaves its moment silent, with a warning.</summary>
    private AudioClip? Sound(string relative)
    {
        var path = Path.Combine(soundsFolder, relative);
        try { return InterfaceAssets.Sound(path); }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            Log.Warning($"No sound {relative}: {e.Message}");
            return null;
        }
    }

    private static SceneObject ToyButton(SceneObject panel, int number, Sprite? picture)
    {
        var obj = SceneObject.WithRect($"Object_{number}", panel.Transform);
        obj.RectTransform!.Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, (2 - number) * ToyPitch), new Vector2(ToySize, ToySize));
        obj.AddComponent<Image>(i => { i.Sprite = picture; i.PreserveAspect = true; i.Color = picture is null ? Color.Clear : Color.White; });
        // The toy's whole slot, the panel's width by the pitch, takes the finger; it travels with the toy.
        TapSlot(obj).RectTransform!.Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(PanelWidth, ToyPitch));
        obj.AddComponent<DragHandler>();
        return obj;
    }

    /// <summary>A star in the toy button's corner, hidden until that toy is coloured; a press goes through it to the toy.</summary>
    private void DoneMark(SceneObject toy)
    {
        var mark = SceneObject.WithRect(DragObjects.DoneMark, toy.Transform);
        mark.RectTransform!.Place(new Vector2(1, 1), new Vector2(1, 1), new Vector2(1, 1), new Vector2(10, 10), new Vector2(96, 96));
        mark.AddComponent<Image>(i => { i.Sprite = Art("star.svg", 128, 128); i.Color = Color.FromHex("#FFE14A"); i.RaycastTarget = false; });
        mark.SetActive(false);
    }

    /// <summary>An invisible child that takes taps for its owner: a press on it finds the owner's button or drag handler above it.</summary>
    private static SceneObject TapSlot(SceneObject owner)
    {
        var slot = SceneObject.WithRect(PaletteSlots.TapSlotName, owner.Transform);
        slot.AddComponent<Image>(i => i.Color = Color.Clear);
        return slot;
    }

    private Sprite Art(string svg, int width, int height) => MenuKit.Art(art, uiFolder, svg, width, height);
}
