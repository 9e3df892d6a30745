/*
 * Turns the flat, back-to-front list that the layout computes into sprite draws on the graphics
 * device. Each frame reads that list once, frees the glyphs of departed texts, sets a projection
 * in screen units and walks the items, changing the view only where the clip changes. Images and
 * texts both end as a matrix that maps a sprite's bounds onto a screen rectangle; a text first
 * gets its sprite from a cache entry that owns the texture. Only clips and glyph sizes are
 * converted to target pixels.
 */
using System.Numerics;

namespace Quillby.Engine;

/// <summary>
/// Draws the canvases over the world, in screen pixels: images stretched over their rectangles (a plain white quad
/// tinted when they have no sprite), text rasterised once per change in the shipped font, and clipping by masks.
/// It keeps its items and glyphs between frames, and is used from the device's thread only.
/// </summary>
internal sealed class InterfaceRenderer(IGraphicsDevice device, InterfaceLayout layout, ScreenServices screenSize, AppServices app, Logger logger)
{
    private readonly List<InterfaceItem> items = [];
    private readonly Dictionary<Text, TextSprite> texts = [];
    private Sprite? white;

    public void Draw(int pixelWidth, int pixelHeight)
    {
        items.Clear();
        // Reading Items makes the layout place every element again, so it is read once here and
        // not inside the loop.
        var laidOut = layout.Items;
        for (var i = 0; i < laidOut.Count; i++) items.Add(laidOut[i]);
        // Runs before the early return, so the textures are freed even when no element is left to
        // draw.
        ReleaseGoneTexts(texts);
        if (items.Count == 0) return;
        var screen = new Vector2(screenSize.Width, screenSize.Height);
        var toPixels = new Vector2(pixelWidth / screen.X, pixelHeight / screen.Y);
        var projection = Matrix4x4.CreateOrthographicOffCenter(0, screen.X, 0, screen.Y, -1, 1);
        Rect? clip = null;
        device.SetView(projection, null);
        foreach (var item in items)
        {
            // A faded-out cover still costs a full-screen pass on a software renderer.
            if (item.Color.A <= 0) continue;
            // The local clip mirrors what the device was last given, so neighbours under one mask
            // share a view. Items skipped above must leave it untouched, or a later item would be
            // drawn under the wrong clip.
            if (item.Clip != clip)
            {
                clip = item.Clip;
                device.SetView(projection, clip is { } c ? ToTexels(c, toPixels) : null);
            }
            switch (item.Graphic)
            {
                case Image image:
                    var sprite = image.Sprite ?? (white ??= Sprite.Create(new Texture(1, 1, [255, 255, 255, 255]), 1));
                    if (sprite.Texture.IsReleased) continue;
                    var rect = image.PreserveAspect ? Fit(item.ScreenRect, sprite.Bounds.Size) : item.ScreenRect;
                    device.DrawSprite(new SpriteDraw(Place(sprite, rect), sprite, SceneRenderer.DefaultSpriteMaterial, null, item.Color));
                    break;
                case Text text when text.Content.Length > 0 && device.NeedsGlyphs:
                    var scale = Canvas.Of(text.SceneObject)?.ScaleFactor ?? 1f;
                    if (!texts.TryGetValue(text, out var glyphCache)) texts[text] = glyphCache = new TextSprite();
                    // Rasterised at the size shown on the target: 48 units at canvas scale 1.5 and
                    // 2 pixels per screen unit give 144.
                    var glyphs = glyphCache.For(app, logger, text, text.FontSize * scale * toPixels.Y);
                    if (glyphs is null) continue;
                    // Back to screen units. The text keeps this natural size instead of being
                    // fitted, so a long line runs past its rectangle.
                    var size = new Vector2(glyphs.Texture.Width, glyphs.Texture.Height) / toPixels;
                    var r = item.ScreenRect;
                    var x = text.Alignment switch
                    {
                        TextAlignment.Left => r.X,
                        TextAlignment.Right => r.XMax - size.X,
                        _ => r.Center.X - size.X / 2,
                    };
                    var placed = new Rect(x, r.Center.Y - size.Y / 2, size.X, size.Y);
                    device.DrawSprite(new SpriteDraw(Place(glyphs, placed), glyphs, SceneRenderer.DefaultSpriteMaterial, null, item.Color));
                    break;
            }
        }
        device.SetView(null, null);
    }

    /// <summary>Frees the glyphs of texts that left with their scene.</summary>
    private static void ReleaseGoneTexts(Dictionary<Text, TextSprite> texts)
    {
        // Created only once a text is gone, so an ordinary frame allocates no list.
        List<Text>? gone = null;
        foreach (var (text, glyphs) in texts)
        {
            if (text.IsPresent()) continue;
            glyphs.Release();
            (gone ??= []).Add(text);
        }
        if (gone is not null) foreach (var t in gone) texts.Remove(t);
    }

    /// <summary>Maps the sprite's own box onto a screen rectangle.</summary>
    private static Matrix4x4 Place(Sprite sprite, Rect rect)
    {
        var b = sprite.Bounds;
        var size = new Vector2(b.Size.X, b.Size.Y);
        // The floor keeps a sprite without width or height from dividing by zero.
        var scale = new Vector2(rect.Width, rect.Height) / Vector2.Max(size, new Vector2(1e-6f));
        // Applied left to right: the box's minimum corner goes to the origin, is scaled, then
        // moved. Bounds from -0.5 to 0.5 on a rectangle at X 10, 200 wide, land on 10 to 210.
        return Matrix4x4.CreateTranslation(-b.Min.X, -b.Min.Y, 0) * Matrix4x4.CreateScale(scale.X, scale.Y, 1) *
               Matrix4x4.CreateTranslation(rect.X, rect.Y, 0);
    }

    private static Rect Fit(Rect rect, Vector3 spriteSize)
    {
        if (spriteSize.X <= 0 || spriteSize.Y <= 0) return rect;
        // The tighter side decides: a 4 by 4 sprite in a 200 by 100 rectangle scales by 25, giving
        // 100 by 100 with 50 free on each side.
        var scale = MathF.Min(rect.Width / spriteSize.X, rect.Height / spriteSize.Y);
        var w = spriteSize.X * scale;
        var h = spriteSize.Y * scale;
        return new Rect(rect.Center.X - w / 2, rect.Center.Y - h / 2, w, h);
    }

    private static TexelRect ToTexels(Rect r, Vector2 toPixels) =>
        new((int)MathF.Floor(r.X * toPixels.X), (int)MathF.Floor(r.Y * toPixels.Y),
            (int)MathF.Ceiling(r.Width * toPixels.X), (int)MathF.Ceiling(r.Height * toPixels.Y));

    /// <summary>A text's rasterised glyphs, made again only when its content or size changes.</summary>
    private sealed class TextSprite
    {
        private string? content;
        private float size;
        private Sprite? sprite;
        private bool failed;

        public Sprite? For(AppServices app, Logger logger, Text text, float pixelSize)
        {
            // Compared with the size last rasterised, not last frame's, so slow growth adds up
            // until it reaches half a pixel and the glyphs are redrawn.
            if (sprite is not null && content == text.Content && MathF.Abs(size - pixelSize) < 0.5f && !sprite.Texture.IsReleased) return sprite;
            // After a failure only new content brings another try; a change of size does not.
            if (failed && content == text.Content) return null;
            sprite?.Texture.Release();
            // Recorded before the attempt, so a failure is remembered against this content.
            content = text.Content;
            size = pixelSize;
            try
            {
                var image = TextRasterizer.Rasterize(Path.Combine(app.AssetsFolder, Text.DefaultFont), content, pixelSize);
                sprite = Sprite.Create(image.ToTexture(), 1);
                failed = false;
            }
            catch (InvalidDataException e)
            {
                // Logged once per text, not every frame.
                logger.Error($"{text}: {e.Message}");
                // The previous texture was already released above, so its sprite must not be kept.
                sprite = null;
                failed = true;
            }
            return sprite;
        }

        public void Release() => sprite?.Texture.Release();
    }
}
