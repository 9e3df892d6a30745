using System.Numerics;
using Quillby.Ads;
using Quillby.Engine;

/// <summary>
/// A short message for the grown-ups along the bottom of the screen, above everything, for a few seconds. It stays
/// across a change of scene, so a message raised while leaving a picture is still read on the next screen.
/// </summary>
public sealed class Notice : Component
{
    public const float ShownFor = 6f;

    public Text? text;

    /// <summary>The message on screen, if any.</summary>
    public static Notice? Current { get; private set; }

    public string Message => text?.Content ?? "";

    public static Notice Show(string message)
    {
        if (Current.IsPresent()) Current.SceneObject.Destroy();
        var canvas = SceneObject.WithRect("Notice");
        canvas.AddComponent<Canvas>(c => c.SortingOrder = 90);
        canvas.AddComponent<CanvasScaler>(s => s.ReferenceResolution = new Vector2(1920, 1080));
        var rect = canvas.RectTransform!;
        (rect.AnchorMin, rect.AnchorMax, rect.SizeDelta) = (Vector2.Zero, Vector2.One, Vector2.Zero);
        var band = SceneObject.WithRect("Band", canvas.Transform);
        var bandRect = band.RectTransform!;
        (bandRect.AnchorMin, bandRect.AnchorMax, bandRect.Pivot) = (new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0));
        (bandRect.AnchoredPosition, bandRect.SizeDelta) = (new Vector2(0, 40), new Vector2(1700, 120));
        band.AddComponent<Image>(i => { i.Color = new Color(0.2f, 0.2f, 0.3f, 0.9f); i.RaycastTarget = false; });
        var label = SceneObject.WithRect("Message", band.Transform);
        (label.RectTransform!.AnchorMin, label.RectTransform.AnchorMax, label.RectTransform.SizeDelta) = (Vector2.Zero, Vector2.One, Vector2.Zero);
        var line = label.AddComponent<Text>(t => { t.Content = message; t.FontSize = 40; t.Color = Color.White; });
        Scenes.KeepAcrossLoads(canvas);
        Current = canvas.AddComponent<Notice>(n => n.text = line);
        return Current;
    }

    protected override void OnFirstFrame() => StartRoutine(Hide());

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
