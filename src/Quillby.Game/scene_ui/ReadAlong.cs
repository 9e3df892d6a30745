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
/// the word being said picked out in colour on a yellow mark, timed by the sound's own clock. The band stands clear of
/// the part being coloured: below it, above it or beside it in the picture's view, smaller where the room is small.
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

    /// <summary>Room left between the band and the part being coloured, for its glow.</summary>
    public const float Clearance = 24f;

    /// <summary>The band's size moves in steps of this share, so that it does not redraw its words every frame as the camera glides.</summary>
    private const float ScaleStep = 0.05f;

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
    private float[] widths = [];
    private Layout? oneRow, twoRows, layout;
    private float layoutScale = 1f;
    private int place = -1;
    private bool placeDue;
    private readonly Dictionary<Paintable, Rect> shapeBounds = [];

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
        placeDue = true;
    }

    protected override void OnCreated() => EngineHost.Current.CallBeforeDraw(this, PlaceBeforeDraw);

    protected override void OnDestroyed() => EngineHost.Current.StopCallingBeforeDraw(this);

    /// <summary>Placed as the frame is drawn, against the part handed over and the camera moved in this frame.</summary>
    private void PlaceBeforeDraw()
    {
        if (!placeDue) return;
        placeDue = false;
        Place();
    }

    private WordTimings? TimingsOf(AudioClip clip)
    {
        if (!timings.TryGetValue(clip.Name, out var words))
            timings[clip.Name] = words = WordTimings.Read(Path.Combine(wordsFolder, clip.Name + WordTimings.Extension));
        return words;
    }

    /// <summary>Where the words stand in one way of setting the line: the band's size, each word's place and the font size.</summary>
    private sealed record Layout(Vector2 Size, Vector2[] Places, float FontSize);

    private void Show(AudioClip clip, WordTimings words)
    {
        shown = clip;
        foreach (var t in texts) t.SceneObject.Destroy();
        texts.Clear();
        band.SceneObject.SetActive(true);
        var font = Path.Combine(EngineHost.Current.App.AssetsFolder, Text.DefaultFont);
        var space = Measure(font, " ", FontSize);
        widths = [.. words.Words.Select(w => Measure(font, w.Text, FontSize))];
        // A long line is made smaller to fit, never split; a line that would cover the part in one row may take two,
        // half as wide, to stand in a corner beside it.
        oneRow = Lay(widths, space, widths.Length, BandWidth());
        twoRows = widths.Length > 1 ? Lay(widths, space, Balance(widths, space), 0.55f * BandWidth()) : oneRow;
        for (var i = 0; i < widths.Length; i++)
        {
            var obj = SceneObject.WithRect($"Word{i}", band);
            var r = obj.RectTransform!;
            r.AnchorMin = r.AnchorMax = r.Pivot = new Vector2(0, 0.5f);
            texts.Add(obj.AddComponent<Text>(t =>
            {
                t.Content = words.Words[i].Text;
                t.Alignment = TextAlignment.Left;
                t.Color = Ink;
            }));
        }
        layout = null;
        place = -1;
        HighlightedWord = -1;
        Apply(oneRow, 1f);
        Highlight(-1);
    }

    /// <summary>The words in rows of <paramref name="perRow"/> first words, then the rest, scaled to fit the width.</summary>
    private static Layout Lay(float[] widths, float space, int firstRow, float maxWidth)
    {
        float RowWidth(int from, int to)
        {
            var w = 0f;
            for (var i = from; i < to; i++) w += widths[i] + (i > from ? space : 0);
            return w;
        }
        var rows = firstRow < widths.Length ? 2 : 1;
        var widest = MathF.Max(RowWidth(0, firstRow), RowWidth(firstRow, widths.Length));
        var scale = Math.Min(1f, (maxWidth - 2 * Padding) / Math.Max(1f, widest));
        var rowHeight = BandHeight * scale * (rows == 1 ? 1 : 0.8f);
        var places = new Vector2[widths.Length];
        var x = Padding;
        for (var i = 0; i < widths.Length; i++)
        {
            if (i == firstRow) x = Padding;
            var y = rows == 1 ? 0 : i < firstRow ? rowHeight / 2 : -rowHeight / 2;
            places[i] = new Vector2(x, y);
            x += (widths[i] + space) * scale;
        }
        return new Layout(new Vector2(widest * scale + 2 * Padding, Math.Max(rowHeight * rows, BandHeight * 0.75f)), places, FontSize * scale);
    }

    /// <summary>How many words go in the first of two rows so that the rows are as even as can be.</summary>
    private static int Balance(float[] widths, float space)
    {
        var total = widths.Sum() + space * (widths.Length - 1);
        var (best, first, run) = (1, float.MaxValue, 0f);
        for (var k = 1; k < widths.Length; k++)
        {
            run += widths[k - 1] + (k > 1 ? space : 0);
            var longer = MathF.Max(run, total - run - space);
            if (longer < first) (best, first) = (k, longer);
        }
        return best;
    }

    private void Apply(Layout chosen, float scale)
    {
        if (layout == chosen && layoutScale == scale) return;
        (layout, layoutScale) = (chosen, scale);
        var font = chosen.FontSize * scale;
        for (var i = 0; i < texts.Count; i++)
        {
            var r = texts[i].SceneObject.RectTransform!;
            r.AnchoredPosition = chosen.Places[i] * scale;
            r.SizeDelta = new Vector2(widths[i] * font / FontSize + 4, font * 1.6f);
            texts[i].FontSize = font;
        }
        if (HighlightedWord >= 0) Highlight(HighlightedWord);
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
        mark.SizeDelta = new Vector2(word.SizeDelta.X + 20, word.SizeDelta.Y * 0.85f);
    }

    private void Hide()
    {
        placeDue = false;
        if (!band.SceneObject.ActiveSelf) return;
        band.SceneObject.SetActive(false);
        shown = null;
        HighlightedWord = -1;
    }

    /// <summary>
    /// Puts the band where it can be largest without touching the part being coloured: below it, above it (one row or
    /// two) or in a column beside it, within the picture's view. With no part, one row at the bottom. It keeps its
    /// place until another lets it be clearly larger, so that it does not hop about as the camera glides.
    /// </summary>
    private void Place()
    {
        var canvas = GetComponent<Canvas>()!;
        var view = new Rect(left, bottomMargin, BandWidth(), Math.Max(0f, canvas.Size.Y - topMargin - bottomMargin));
        painter = painter.IsPresent() ? painter : Scenes.FindFirst<SpritePaint>();
        Span<(Rect Room, Vector2 Align)> rooms = stackalloc (Rect, Vector2)[4];
        var count = 0;
        if (PartBounds(canvas) is { } part)
        {
            // Align: 0.5 centres the band in its room; 0 and 1 put it at the room's left or bottom, right or top.
            rooms[count++] = (Rect.FromMinMax(view.Min, new Vector2(view.XMax, part.Y)), new Vector2(0.5f, 0));
            rooms[count++] = (Rect.FromMinMax(new Vector2(view.X, part.YMax), view.Max), new Vector2(0.5f, 1));
            rooms[count++] = (Rect.FromMinMax(view.Min, new Vector2(part.X, view.YMax)), new Vector2(0, 0));
            rooms[count++] = (Rect.FromMinMax(new Vector2(part.XMax, view.Y), view.Max), new Vector2(1, 0));
        }
        else rooms[count++] = (view, new Vector2(0.5f, 0));

        var (best, bestScale) = (-1, 0f);
        var currentScale = 0f;
        Layout[] layouts = [oneRow!, twoRows!];
        for (var i = 0; i < 2 * count; i++)
        {
            var (room, lay) = (rooms[i / 2].Room, layouts[i % 2]);
            if (room.Width <= 0 || room.Height <= 0) continue;
            var scale = MathF.Floor(Math.Min(1f, Math.Min(room.Width / lay.Size.X, room.Height / lay.Size.Y)) / ScaleStep + 1e-3f) * ScaleStep;
            if (i == place) currentScale = scale;
            if (scale > bestScale + 1e-4f) (best, bestScale) = (i, scale);
        }
        if (best < 0)
        {
            // The part fills the view: no words rather than words over it.
            band.SceneObject.SetActive(false);
            return;
        }
        if (place >= 0 && currentScale > 0 && currentScale >= bestScale - 2 * ScaleStep) (best, bestScale) = (place, currentScale);
        place = best;
        band.SceneObject.SetActive(true);
        var (at, align) = rooms[best / 2];
        var chosen = layouts[best % 2];
        Apply(chosen, bestScale);
        var size = chosen.Size * bestScale;
        band.AnchorMin = band.AnchorMax = band.Pivot = Vector2.Zero;
        band.AnchoredPosition = at.Min + (at.Size - size) * align;
        band.SizeDelta = size;
    }

    /// <summary>Where the part being coloured and its outline show in this canvas, with room for its glow; none when no part is.</summary>
    private Rect? PartBounds(Canvas canvas)
    {
        if (painter?.ActivePaintable is not { } part || !part.IsPresent() || Camera.Main is not { } camera) return null;
        if (!shapeBounds.TryGetValue(part, out var local)) shapeBounds[part] = local = ShapeBounds(part);
        var (min, max) = (new Vector2(float.MaxValue), new Vector2(float.MinValue));
        foreach (var corner in (ReadOnlySpan<Vector2>)[local.Min, local.Max, new(local.X, local.YMax), new(local.XMax, local.Y)])
        {
            var screen = camera.WorldToScreen(part.PaintableRenderer.Transform.TransformPoint(new Vector3(corner, 0))) / canvas.ScaleFactor;
            (min, max) = (Vector2.Min(min, new Vector2(screen.X, screen.Y)), Vector2.Max(max, new Vector2(screen.X, screen.Y)));
        }
        // The outline's points as well: they lie on the part's edge, where its glow shows.
        foreach (var point in part.borderPoints)
        {
            var screen = camera.WorldToScreen(point.point) / canvas.ScaleFactor;
            (min, max) = (Vector2.Min(min, new Vector2(screen.X, screen.Y)), Vector2.Max(max, new Vector2(screen.X, screen.Y)));
        }
        return Rect.FromMinMax(min - new Vector2(Clearance), max + new Vector2(Clearance));
    }

    /// <summary>The part's drawn texels, in its sprite's own units; its whole square where its shape is not known.</summary>
    private static Rect ShapeBounds(Paintable part)
    {
        var bounds = part.PaintableSprite.Bounds;
        var square = Rect.FromMinMax(new Vector2(bounds.Min.X, bounds.Min.Y), new Vector2(bounds.Max.X, bounds.Max.Y));
        if (part.shape is not { } shape) return square;
        int x0 = shape.Width, x1 = -1, y0 = shape.Height, y1 = -1;
        for (var y = 0; y < shape.Height; y++)
            for (var x = 0; x < shape.Width; x++)
                if (shape.Rgba[(y * shape.Width + x) * 4 + 3] > 0) (x0, x1, y0, y1) = (Math.Min(x0, x), Math.Max(x1, x), Math.Min(y0, y), Math.Max(y1, y));
        if (x1 < 0) return square;
        // Rows go down the image and up the world.
        return Rect.FromMinMax(
            square.Min + square.Size * new Vector2(x0 / (float)shape.Width, 1 - (y1 + 1) / (float)shape.Height),
            square.Min + square.Size * new Vector2((x1 + 1) / (float)shape.Width, 1 - y0 / (float)shape.Height));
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
