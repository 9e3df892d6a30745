using System.Numerics;
using Quillby.Engine;

/// <summary>
/// Shown in place of the story when the chosen picture cannot be loaded: the kitten, puzzled, saying it cannot
/// find that picture. It bobs gently so the screen does not look frozen; the overlay's home
/// button beside it takes the child back.
/// </summary>
public sealed class MissingPictureNotice : Component
{
    public const string Message = "I can't find that picture!";
    private const float BobUnits = 14f;

    public RectTransform? kitten;
    private Vector2 rest;

    /// <summary>The notice's own canvas, under the overlay's buttons, with the kitten in the middle and its words below.</summary>
    public static MissingPictureNotice Create(string assetsFolder)
    {
        var canvas = SceneObject.WithRect("MissingPicture");
        canvas.AddComponent<Canvas>(c => c.SortingOrder = -1);
        canvas.AddComponent<ShortSideScaler>();
        var art = canvas.AddComponent<PictureTextures>();
        var rect = canvas.RectTransform!;
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.SizeDelta = Vector2.Zero;

        var head = Centred(canvas, "Kitten", new Vector2(0, 90), new Vector2(480, 480));
        try
        {
            var image = SvgRasterizer.Rasterize(Path.Combine(assetsFolder, "ui", "kitten-puzzled.svg"), 512, 512);
            head.AddComponent<Image>(i => i.Sprite = Sprite.Create(art.Upload(image), 1));
        }
        catch (InvalidDataException e)
        {
            Log.Warning($"The puzzled kitten cannot be drawn: {e.Message}");
        }
        Centred(canvas, "Words", new Vector2(0, -250), new Vector2(1000, 120)).AddComponent<Text>(t =>
        {
            t.Content = Message;
            t.FontSize = 72;
            t.Color = new Color(0.23f, 0.16f, 0.25f);
        });
        return canvas.AddComponent<MissingPictureNotice>(n => n.kitten = head.RectTransform);
    }

    protected override void OnFirstFrame() => rest = kitten?.AnchoredPosition ?? Vector2.Zero;

    protected override void OnFrame()
    {
        if (kitten is not null) kitten.AnchoredPosition = rest + new Vector2(0, BobUnits * MathF.Sin(Time.TimeSinceStart * 2f));
    }

    private static SceneObject Centred(SceneObject canvas, string name, Vector2 position, Vector2 size)
    {
        var obj = SceneObject.WithRect(name, canvas.Transform);
        var rect = obj.RectTransform!;
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
        return obj;
    }
}
