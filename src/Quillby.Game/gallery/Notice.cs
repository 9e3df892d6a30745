using System.Numerics;
using Quillby.Ads;
using Quillby.Engine;

/// <summary>
/// A short message for the grown-ups along the bottom of the safe area, above everything, for a few seconds. Its words
/// are broken into lines that fit the band at the window's shape (again whenever the shape changes), and the band
/// grows to hold them. It stays across a change of scene, so a message raised while leaving a picture is still read on
/// the next screen.
/// </summary>
public sealed class Notice : Component
{
    public const float ShownFor = 6f;
    public const float FontSize = 40f;
    public const float LineHeight = 52f;
    /// <summary>Round the band, and inside it round the words, in interface units.</summary>
    public const float Margin = 40f, Padding = 24f;

    public RectTransform? band;

    private string message = "";
    private readonly List<Text> lines = [];
    private float laidOutFor = -1;

    /// <summary>The message on screen, if any.</summary>
    public static Notice? Current { get; private set; }

    public string Message => message;

    /// <summary>The lines the message is shown in.</summary>
    public IReadOnlyList<Text> Lines => lines;

    public static Notice Show(string message)
    {
        if (Current.IsPresent()) Current.SceneObject.Destroy();
        var canvas = MenuKit.ScreenCanvas(SceneObject.WithRect("Notice"), sortingOrder: 90);
        var safe = MenuKit.SafeAreaIn(canvas.Transform);
        var band = SceneObject.WithRect("Band", safe.Transform);
        var bandRect = band.RectTransform!.Place(Vector2.Zero, new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, Margin), new Vector2(-2 * Margin, LineHeight + 2 * Padding));
        band.AddComponent<Image>(i => { i.Color = new Color(0.2f, 0.2f, 0.3f, 0.9f); i.RaycastTarget = false; });
        Scenes.KeepAcrossLoads(canvas);
        Current = canvas.AddComponent<Notice>(n => (n.message, n.band) = (message, bandRect));
        Current.LayOut();
        return Current;
    }

    protected override void OnFirstFrame() => StartRoutine(Hide());

    protected override void OnFrame() => LayOut();

    /// <summary>Breaks the message into lines as wide as the band allows, when its width has changed.</summary>
    private void LayOut()
    {
        if (band is null || Canvas.Of(band.SceneObject) is not { } canvas) return;
        var width = canvas.InterfaceRectOf(band).Width - 2 * Padding;
        if (MathF.Abs(width - laidOutFor) < 0.5f) return;
        laidOutFor = width;
        foreach (var line in lines) line.SceneObject.Destroy();
        lines.Clear();
        var broken = TextLines.Break(message, width, s => TextLines.Measure(s, FontSize));
        band.SizeDelta = new Vector2(band.SizeDelta.X, broken.Count * LineHeight + 2 * Padding);
        for (var i = 0; i < broken.Count; i++)
        {
            var label = SceneObject.WithRect("Message", band);
            label.RectTransform!.Place(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -Padding - i * LineHeight), new Vector2(-2 * Padding, LineHeight));
            lines.Add(label.AddComponent<Text>(t => { t.Content = broken[i]; t.FontSize = FontSize; t.Color = Color.White; }));
        }
    }

    private IEnumerator<Wait> Hide()
    {
        // Counted only while it can be read: a full-screen ad or a form over the game hides it (leaving a picture
        // whose saving failed can bring the interstitial).
        for (var shown = 0f; shown < ShownFor; shown += Covered ? 0 : Time.DeltaTime) yield return Wait.NextFrame;
        SceneObject.Destroy();
    }

    private AdLayer? layer;

    private bool Covered => (layer.IsPresent() ? layer : layer = Scenes.FindFirst<AdLayer>()) is { CoversGame: true };

    protected override void OnDestroyed()
    {
        if (Current == this) Current = null;
    }

    internal static void ResetStatics() => Current = null;
}
