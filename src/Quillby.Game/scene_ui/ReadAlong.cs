using System.Globalization;
using System.Numerics;
using Quillby.Engine;

/// <summary>The words of one narration line and when each is said, in seconds into its sound.</summary>
public sealed class WordTimings(IReadOnlyList<WordTimings.Word> words)
{
    public readonly record struct Word(float Start, float End, string Text);

    /// <summary>Kept beside each sound as NAME.words: start, end and the word, a tab apart, one word a line.</summary>
    public const string Extension = ".words";

    public IReadOnlyList<Word> Words { get; } = words;

    /// <summary>The line's timings, or none when there is no file (a line without words) or it cannot be read (with a warning).</summary>
    public static WordTimings? Read(string path)
    {
        if (!File.Exists(path)) return null;
        var words = new List<Word>();
        try
        {
            foreach (var line in BoundedFile.ReadAllText(path, 64 << 10).Split('\n'))
            {
                var fields = line.TrimEnd('\r').Split('\t');
                if (fields.Length == 3 && float.TryParse(fields[0], CultureInfo.InvariantCulture, out var start) &&
                    float.TryParse(fields[1], CultureInfo.InvariantCulture, out var end) && fields[2].Length > 0)
                    words.Add(new Word(start, end, fields[2]));
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            Log.Warning($"The words of {path} cannot be read: {e.Message}");
            return null;
        }
        return words.Count > 0 ? new WordTimings(words) : null;
    }

    /// <summary>The word being said at the moment: the last one begun; -1 before the first.</summary>
    public int IndexAt(float seconds)
    {
        var index = -1;
        for (var i = 0; i < Words.Count && Words[i].Start <= seconds; i++) index = i;
        return index;
    }
}

/// <summary>
/// Read-along captions: while the story's voice says a line that has word timings, its words stand in a large band,
/// the word being said picked out in colour on a yellow mark, timed by the sound's own clock. The band sits at the
/// bottom of the picture's view or at its top, whichever covers less of the part being coloured's outline.
/// On unless a grown-up switches it off.
/// </summary>
public sealed class ReadAlong : Component
{
    /// <summary>1 shows the captions (the default), 0 hides them.</summary>
    public const string PreferenceKey = "ReadAlong";

    public const float FontSize = 64f;
    public const float BandHeight = 130f;
    public const float Padding = 30f;
    public static readonly Color Ink = Color.FromHex("#2B2B4A");
    public static readonly Color Spoken = Color.FromHex("#D0421B");
    public static readonly Color Mark = Color.FromHex("#FFE36E");

    /// <summary>Where the sounds' word files are: the narration folder.</summary>
    public string wordsFolder = "";

    /// <summary>The voice to follow; the story driver's when none is set.</summary>
    public AudioSource? source;

    /// <summary>The band's edges in the canvas: left, right (from the right edge) and the bottom and top margins.</summary>
    public float left = 40f, right = 40f, bottomMargin = 210f, topMargin = 210f;

    private readonly Dictionary<string, WordTimings?> timings = [];
    private readonly List<Text> texts = [];
    private RectTransform band = null!;
    private RectTransform mark = null!;
    private AudioClip? shown;
    private SpritePaint? painter;
    private float lineWidth;

    /// <summary>The index of the word picked out now; -1 when none is (before the first word, or no caption).</summary>
    public int HighlightedWord { get; private set; } = -1;

    /// <summary>The words on show, or none.</summary>
    public IReadOnlyList<Text> Words => texts;

    public bool IsShowing => band.SceneObject.ActiveSelf;

    public RectTransform Band => band;

    public static bool IsOn(PreferenceStore preferences) => preferences.GetInt(PreferenceKey, 1) != 0;

    /// <summary>Switches the captions on or off for every later line, and keeps the choice.</summary>
    public static void Set(EngineHost host, bool on)
    {
        host.Preferences.SetInt(PreferenceKey, on ? 1 : 0);
        host.Preferences.Save();
    }

    /// <summary>The band, on a canvas of its own over the picture and under the buttons' presses (it takes none).</summary>
    public static ReadAlong Build(string assetsFolder, Transform? canvasParent = null)
    {
        var canvas = SceneObject.WithRect("Captions", canvasParent);
        canvas.AddComponent<Canvas>(c => c.SortingOrder = 10);
        canvas.AddComponent<ShortSideScaler>();
        var rect = canvas.RectTransform!;
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.SizeDelta = Vector2.Zero;
        var band = SceneObject.WithRect("Band", canvas.Transform);
        band.AddComponent<Image>(i => { i.Color = new Color(1f, 1f, 1f, 0.9f); i.RaycastTarget = false; });
        var mark = SceneObject.WithRect("Mark", band.Transform);
        mark.AddComponent<Image>(i => { i.Color = Mark; i.RaycastTarget = false; });
        band.SetActive(false);
        return canvas.AddComponent<ReadAlong>(r =>
        {
            r.wordsFolder = Path.Combine(assetsFolder, "sounds", "narration");
            r.band = band.RectTransform!;
            r.mark = mark.RectTransform!;
        });
    }

    protected override void OnFrame()
    {
        var voice = source.IsPresent() ? source : PlayerFlow.Instance?.AudioSource;
        var playing = IsOn(EngineHost.Current.Preferences) && voice.IsPresent() ? voice.Latest : null;
        if (playing is not { } now || TimingsOf(now.Clip) is not { } words)
        {
            Hide();
            return;
        }
        if (now.Clip != shown) Show(now.Clip, words);
        var index = words.IndexAt(now.Position);
        if (index != HighlightedWord) Highlight(index);
        Place();
    }

    private WordTimings? TimingsOf(AudioClip clip)
    {
        if (!timings.TryGetValue(clip.Name, out var words))
            timings[clip.Name] = words = WordTimings.Read(Path.Combine(wordsFolder, clip.Name + WordTimings.Extension));
        return words;
    }

    private void Show(AudioClip clip, WordTimings words)
    {
        shown = clip;
        foreach (var t in texts) t.SceneObject.Destroy();
        texts.Clear();
        band.SceneObject.SetActive(true);
        var width = BandWidth();
        var font = Path.Combine(EngineHost.Current.App.AssetsFolder, Text.DefaultFont);
        var space = Measure(font, " ", FontSize);
        var widths = words.Words.Select(w => Measure(font, w.Text, FontSize)).ToList();
        var total = widths.Sum() + space * (widths.Count - 1);
        // A long line is made smaller to fit, never split: a child follows one row more easily.
        var scale = Math.Min(1f, (width - 2 * Padding) / Math.Max(1f, total));
        lineWidth = total * scale + 2 * Padding;
        var x = Padding;
        for (var i = 0; i < widths.Count; i++)
        {
            var obj = SceneObject.WithRect($"Word{i}", band);
            var r = obj.RectTransform!;
            r.AnchorMin = new Vector2(0, 0.5f);
            r.AnchorMax = new Vector2(0, 0.5f);
            r.Pivot = new Vector2(0, 0.5f);
            r.AnchoredPosition = new Vector2(x, 0);
            r.SizeDelta = new Vector2(widths[i] * scale + 4, BandHeight);
            texts.Add(obj.AddComponent<Text>(t =>
            {
                t.Content = words.Words[i].Text;
                t.FontSize = FontSize * scale;
                t.Alignment = TextAlignment.Left;
                t.Color = Ink;
            }));
            x += (widths[i] + space) * scale;
        }
        HighlightedWord = -2;
        Highlight(-1);
    }

    private void Highlight(int index)
    {
        for (var i = 0; i < texts.Count; i++) texts[i].Color = i == index ? Spoken : Ink;
        HighlightedWord = index;
        mark.SceneObject.SetActive(index >= 0);
        if (index < 0) return;
        var word = texts[index].SceneObject.RectTransform!;
        mark.AnchorMin = mark.AnchorMax = mark.Pivot = new Vector2(0, 0.5f);
        mark.AnchoredPosition = word.AnchoredPosition - new Vector2(10, 0);
        mark.SizeDelta = new Vector2(word.SizeDelta.X + 20, BandHeight - 30);
    }

    private void Hide()
    {
        if (!band.SceneObject.ActiveSelf) return;
        band.SceneObject.SetActive(false);
        shown = null;
        HighlightedWord = -1;
    }

    /// <summary>At the bottom of the view unless more of the part being coloured (its outline's points) lies under it than under the top.</summary>
    private void Place()
    {
        var canvas = GetComponent<Canvas>()!;
        var width = MathF.Min(lineWidth, BandWidth());
        var x = left + (BandWidth() - width) / 2;
        var bottom = new Rect(x, bottomMargin, width, BandHeight);
        var top = new Rect(x, canvas.Size.Y - topMargin - BandHeight, width, BandHeight);
        painter = painter.IsPresent() ? painter : Scenes.FindFirst<SpritePaint>();
        var at = Covered(canvas, bottom) > Covered(canvas, top) ? top : bottom;
        band.AnchorMin = band.AnchorMax = band.Pivot = Vector2.Zero;
        band.AnchoredPosition = at.Min;
        band.SizeDelta = at.Size;
    }

    /// <summary>How many of the active part's control points lie under the rectangle of this canvas.</summary>
    public int Covered(Canvas canvas, Rect rect)
    {
        if (painter?.ActivePaintable is not { } part || !part.IsPresent() || Camera.Main is not { } camera) return 0;
        var count = 0;
        foreach (var point in part.borderPoints)
        {
            var screen = camera.WorldToScreen(point.point) / canvas.ScaleFactor;
            if (rect.Contains(new Vector2(screen.X, screen.Y))) count++;
        }
        return count;
    }

    private float BandWidth() => Math.Max(200f, GetComponent<Canvas>()!.Size.X - left - right - PaintOverlay.PanelWidth);

    private static float Measure(string font, string text, float size)
    {
        try { return TextRasterizer.Measure(font, text, size); }
        catch (InvalidDataException) { return text.Length * size * 0.55f; }
    }
}
