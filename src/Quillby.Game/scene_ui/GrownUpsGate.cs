using System.Numerics;
using Quillby.Engine;

/// <summary>
/// A small question that a reader of eight or more answers at a glance and a pre-reader cannot: "Tap the number
/// seven", with four numbers to choose from, different each time. It stands before every way out of the game and
/// every grown-up action. The right number closes it and goes on; a wrong one, the cross or a tap beside the card
/// simply closes it. It covers the screen while open, so nothing beneath can be pressed by accident.
/// </summary>
public sealed class GrownUpsGate : Component
{
    public const int Choices = 4;
    public const float CardWidth = 1000f;
    public const float CardHeight = 560f;
    public const float NumberSize = 180f;

    private static readonly string[] Words = ["zero", "one", "two", "three", "four", "five", "six", "seven", "eight", "nine"];

    private Action? onPassed;
    private readonly List<Texture> textures = [];

    /// <summary>The open gate, if any: only one is asked at a time.</summary>
    public static GrownUpsGate? Current { get; private set; }

    /// <summary>The number to tap, and the numbers offered, in the order shown.</summary>
    public int Answer { get; private set; }
    public IReadOnlyList<int> Offered { get; private set; } = [];
    public string Question => $"Tap the number {Words[Answer]}";
    public IReadOnlyList<Button> NumberButtons { get; private set; } = [];
    public Button? CloseButton { get; private set; }

    /// <summary>Asks the question over the current scene; <paramref name="passed"/> runs only after the right answer.</summary>
    public static GrownUpsGate? Open(Action passed)
    {
        if (Current.IsPresent()) return null;
        var root = SceneObject.WithRect("GrownUpsGate");
        var gate = root.AddComponent<GrownUpsGate>(g => g.onPassed = passed);
        Current = gate;
        return gate;
    }

    protected override void OnCreated()
    {
        Answer = 1 + SharedRandom.Next(9);
        var offered = new List<int> { Answer };
        while (offered.Count < Choices)
        {
            var n = 1 + SharedRandom.Next(9);
            if (!offered.Contains(n)) offered.Insert(SharedRandom.Next(offered.Count + 1), n);
        }
        Offered = offered;
        Build();
    }

    protected override void OnDestroyed()
    {
        foreach (var t in textures) t.Release();
        textures.Clear();
        if (Current == this) Current = null;
    }

    private void Choose(int number)
    {
        Close();
        if (number == Answer) onPassed?.Invoke();
    }

    public void Close()
    {
        if (Current == this) Current = null;
        Destroy(SceneObject);
    }

    private void Build()
    {
        SceneObject.AddComponent<Canvas>(c => c.SortingOrder = 200);
        SceneObject.AddComponent<CanvasScaler>(s => s.ReferenceResolution = new Vector2(1920, 1080));
        Stretch(SceneObject.RectTransform!);

        // The dimmed screen behind the card catches every press; a tap on it closes the gate.
        var shade = Child(SceneObject, "Shade", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        shade.AddComponent<Image>(i => i.Color = new Color(0.1f, 0.08f, 0.15f, 0.6f));
        shade.AddComponent<Button>().OnClick.AddListener(Close);

        var card = Child(SceneObject, "Card", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(CardWidth, CardHeight));
        card.AddComponent<Image>(i => i.Sprite = Art("panel.svg", 512, 512));
        Label(card, "Title", "For grown-ups", new Vector2(0, 190), 56);
        Label(card, "Question", Question, new Vector2(0, 95), 64);

        var buttons = new List<Button>();
        var spacing = NumberSize + 40;
        for (var i = 0; i < Choices; i++)
        {
            var number = Offered[i];
            var x = (i - (Choices - 1) / 2f) * spacing;
            var obj = Child(card, $"Number_{number}", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(x, -110), new Vector2(NumberSize, NumberSize));
            obj.AddComponent<Image>(im => im.Sprite = Art("number.svg", 256, 256));
            var button = obj.AddComponent<Button>();
            button.OnClick.AddListener(() => Choose(number));
            Label(obj, "Digit", number.ToString(System.Globalization.CultureInfo.InvariantCulture), new Vector2(0, 6), 110, Color.White);
            buttons.Add(button);
        }
        NumberButtons = buttons;

        var close = Child(card, "Close", new Vector2(1, 1), new Vector2(1, 1), new Vector2(-20, -20), new Vector2(120, 120));
        close.AddComponent<Image>(im => im.Sprite = Art("close.svg", 256, 256));
        CloseButton = close.AddComponent<Button>();
        CloseButton.OnClick.AddListener(Close);
    }

    private static SceneObject Child(SceneObject parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 size)
    {
        var obj = SceneObject.WithRect(name, parent.Transform);
        var rect = obj.RectTransform!;
        (rect.AnchorMin, rect.AnchorMax, rect.AnchoredPosition, rect.SizeDelta) = (anchorMin, anchorMax, position, size);
        return obj;
    }

    private static void Label(SceneObject parent, string name, string content, Vector2 position, float size, Color? colour = null)
    {
        var obj = Child(parent, name, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), position, new Vector2(CardWidth - 80, size * 1.4f));
        obj.AddComponent<Text>(t =>
        {
            t.Content = content;
            t.FontSize = size;
            t.Color = colour ?? Color.FromHex("#4a3a2a");
        });
    }

    private Sprite? Art(string svg, int width, int height)
    {
        var path = Path.Combine(App.AssetsFolder, "ui", svg);
        try
        {
            var texture = SvgRasterizer.Rasterize(path, width, height).ToTexture();
            textures.Add(texture);
            return Sprite.Create(texture, 1);
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            Log.Warning($"The grown-ups' gate draws without {svg}: {e.Message}");
            return null;
        }
    }

    private static void Stretch(RectTransform rect) => (rect.AnchorMin, rect.AnchorMax, rect.SizeDelta) = (Vector2.Zero, Vector2.One, Vector2.Zero);

    /// <summary>The game's statics outlive a scene.</summary>
    internal static void ResetStatics() => Current = null;
}
