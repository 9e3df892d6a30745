using System.Numerics;
using Quillby.Engine;

/// <summary>
/// The paint scene's interface, built top-down like the editor's hierarchy: the overlay canvas with its round
/// picture buttons (home and replay at the top left, previous and next at the bottom left), the colour panel of
/// crayons on the right, and the objects panel with the toys in the same place, hidden until the story is over.
/// Sizes are in units of a 1920x1080 screen; every button is at least 120 units, big enough for a small finger.
/// </summary>
public sealed class PaintOverlay
{
    public const float RoundButton = 150f;
    public const float PanelWidth = 400f;

    private static readonly (string Name, string Hex)[] Crayons =
    [
        ("Red", "#FF5A5A"), ("Orange", "#FFA43A"), ("Yellow", "#FFE14A"), ("Green", "#5FCF63"),
        ("Blue", "#4AA3FF"), ("Purple", "#A36BFF"), ("Pink", "#FF8FC8"), ("Brown", "#A86B3C"),
    ];

    private readonly string uiFolder;
    private readonly PictureTextures art;

    /// <param name="picture">Its toys fill the objects panel; none when the picture could not be loaded.</param>
    public PaintOverlay(string assetsFolder, Brush brush, LoadedPicture? picture)
    {
        uiFolder = Path.Combine(assetsFolder, "ui");
        var canvas = SceneObject.WithRect("Overlay");
        canvas.AddComponent<Canvas>(c => c.SortingOrder = 0);
        canvas.AddComponent<CanvasScaler>(s =>
        {
            s.ReferenceResolution = new Vector2(1920, 1080);
            s.MatchWidthOrHeight = 0.5f;
        });
        art = canvas.AddComponent<PictureTextures>();
        Stretch(canvas.RectTransform!);

        var home = RoundButtonAt(canvas, "Home", "home.svg", new Vector2(0, 1), new Vector2(40, -40));
        var replay = RoundButtonAt(canvas, "Replay", "replay.svg", new Vector2(0, 1), new Vector2(40 + RoundButton + 24, -40));
        var prev = RoundButtonAt(canvas, "Previous", "prev.svg", new Vector2(0, 0), new Vector2(40, 40));
        var next = RoundButtonAt(canvas, "Next", "next.svg", new Vector2(0, 0), new Vector2(40 + RoundButton + 24, 40));

        ColourPanel = Panel(canvas, "ColorPanel");
        BuildPalette(ColourPanel, brush);
        ObjectsPanel = Panel(canvas, "ObjectsPanel");
        Toys = picture?.CreateAccessoryPictures(art) ?? [];
        ToyButtons = [.. Enumerable.Range(1, 3).Select(n => ToyButton(ObjectsPanel, n, Toys.ElementAtOrDefault(n - 1)))];
        ObjectsPanel.SetActive(false);

        canvas.AddComponent<HUDScreen>(h =>
        {
            h.homeButton = home;
            h.undoButton = prev;
            h.redoButton = next;
            h.replayButton = replay;
            h.undo = prev.SceneObject;
            h.redo = next.SceneObject;
        });
    }

    public SceneObject ColourPanel { get; }
    public SceneObject ObjectsPanel { get; }
    public List<Sprite> Toys { get; }
    public SceneObject[] ToyButtons { get; }

    private Button RoundButtonAt(SceneObject canvas, string name, string svg, Vector2 corner, Vector2 offset)
    {
        var obj = SceneObject.WithRect(name, canvas.Transform);
        Place(obj.RectTransform!, corner, corner, offset, new Vector2(RoundButton, RoundButton));
        obj.AddComponent<Image>(i => i.Sprite = Art(svg, 256, 256));
        return obj.AddComponent<Button>();
    }

    /// <summary>A strip along the right edge; it starts outside the screen and slides in to x = -200.</summary>
    private static SceneObject Panel(SceneObject canvas, string name)
    {
        var panel = SceneObject.WithRect(name, canvas.Transform);
        var rect = panel.RectTransform!;
        rect.AnchorMin = new Vector2(1, 0.5f);
        rect.AnchorMax = new Vector2(1, 0.5f);
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.SizeDelta = new Vector2(PanelWidth, 1040);
        rect.AnchoredPosition = new Vector2(DragObjects.OutX, 0);
        panel.AddComponent<Image>(i => i.Color = new Color(1f, 0.97f, 0.9f, 0.85f));
        return panel;
    }

    /// <summary>Crayons, the eraser and the rainbow, one under the other; the chosen one sticks out to the left.</summary>
    private void BuildPalette(SceneObject panel, Brush brush)
    {
        var crayon = Art("crayon.svg", 320, 128);
        var buttons = new List<SelectableColor>();
        SelectableColor Add(string name, Sprite sprite, Color tint, SelectableType type)
        {
            var obj = SceneObject.WithRect(name, panel.Transform);
            // The pivot is the crayon's right end, so its anchored x (250 chosen, 350 not) says how far in it sits.
            Place(obj.RectTransform!, new Vector2(0, 1), new Vector2(1, 0.5f),
                new Vector2(SelectableColor.DeselectedX, -62 - buttons.Count * 98), new Vector2(300, 90));
            obj.AddComponent<Image>(i => { i.Sprite = sprite; i.Color = tint; });
            obj.AddComponent<Button>();
            var selectable = obj.AddComponent<SelectableColor>(s => { s.selectableType = type; s.color = tint; });
            buttons.Add(selectable);
            return selectable;
        }
        foreach (var (name, hex) in Crayons) Add(name, crayon, Color.FromHex(hex), SelectableType.Color);
        Add("Eraser", Art("eraser.svg", 320, 128), Color.White, SelectableType.Eraser);
        Add("Rainbow", Art("rainbow.svg", 320, 128), Color.White, SelectableType.MixedColor);

        panel.AddComponent<ColorSelectionScreen>(c =>
        {
            c.brush = brush;
            c.intiallySelected = buttons[0];
            c.mixedColorChangeTime = 0.6f;
            // The cycle never reaches the last entry, so red closes the rainbow twice.
            c.mixedColors = [.. Crayons.Take(6).Select(x => Color.FromHex(x.Hex)), Color.FromHex(Crayons[0].Hex)];
        });
    }

    private static SceneObject ToyButton(SceneObject panel, int number, Sprite? picture)
    {
        var obj = SceneObject.WithRect($"Object_{number}", panel.Transform);
        Place(obj.RectTransform!, new Vector2(0.5f, 1), new Vector2(0.5f, 0.5f), new Vector2(0, -190 - (number - 1) * 330), new Vector2(260, 260));
        obj.AddComponent<Image>(i => { i.Sprite = picture; i.PreserveAspect = true; i.Color = picture is null ? Color.Clear : Color.White; });
        return obj;
    }

    private Sprite Art(string svg, int width, int height)
    {
        var texture = art.Upload(SvgRasterizer.Rasterize(Path.Combine(uiFolder, svg), width, height));
        return Sprite.Create(texture, 1);
    }

    private static void Place(RectTransform rect, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size)
    {
        rect.AnchorMin = anchor;
        rect.AnchorMax = anchor;
        rect.Pivot = pivot;
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
    }

    private static void Stretch(RectTransform rect)
    {
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.SizeDelta = Vector2.Zero;
    }
}
