using Quillby.Engine;

/// <summary>
/// A small square picture of a picture for its selection button, drawn from its own art: the paper, the parts in soft
/// colours and the line art, fitted and centred. Runs anywhere (no GPU), so it can be made on a worker.
/// </summary>
public static class PictureThumbnail
{
    private static readonly Color[] Tints =
    [
        Color.FromHex("#FFD7A8"), Color.FromHex("#BFE3FF"), Color.FromHex("#FFC9DE"), Color.FromHex("#CDEFC4"),
        Color.FromHex("#FFF0A6"), Color.FromHex("#DCCBFF"),
    ];

    /// <exception cref="PictureLoadException">picture.json or one of its art files is missing or broken.</exception>
    public static PixelImage Render(string folder, int size)
    {
        var files = PictureLoader.Files(folder);
        var data = PictureLoader.ReadData(files);
        var drawn = data.Sprites.Select(s => (Sprite: s, Tint: Color.White))
            .Concat(data.Parts.Select((p, i) => ((PictureSprite)p, Tints[i % Tints.Length])))
            .OrderBy(e => SortingLayers.IndexOf(e.Item1.Layer)).ThenBy(e => e.Item1.Order)
            .ToList();
        var left = drawn.Min(e => e.Item1.Position.X - e.Item1.Size.X / 2);
        var right = drawn.Max(e => e.Item1.Position.X + e.Item1.Size.X / 2);
        var bottom = drawn.Min(e => e.Item1.Position.Y - e.Item1.Size.Y / 2);
        var top = drawn.Max(e => e.Item1.Position.Y + e.Item1.Size.Y / 2);
        // A margin keeps the drawing off the round edge of the button.
        var scale = size * 0.84f / Math.Max(right - left, top - bottom);
        var offsetX = (size - (right - left) * scale) / 2;
        var offsetY = (size - (top - bottom) * scale) / 2;

        var canvas = new byte[size * size * 4];
        foreach (var (sprite, tint) in drawn)
        {
            var w = Math.Max(1, (int)MathF.Round(sprite.Size.X * scale));
            var h = Math.Max(1, (int)MathF.Round(sprite.Size.Y * scale));
            var image = PictureArt.Rasterize(files, sprite.Sprite, "a sprite", w, h);
            var x = (int)MathF.Round(offsetX + (sprite.Position.X - sprite.Size.X / 2 - left) * scale);
            var y = (int)MathF.Round(offsetY + (top - sprite.Position.Y - sprite.Size.Y / 2) * scale);
            DrawOver(canvas, size, image, x, y, tint);
        }
        RoundOnWhite(canvas, size);
        return new PixelImage(size, size, canvas);
    }

    /// <summary>The picture on a white disc, for a round button: opaque inside the circle, clear outside.</summary>
    private static void RoundOnWhite(byte[] canvas, int size)
    {
        var r = size / 2f;
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                var i = (y * size + x) * 4;
                var inside = Math.Clamp(r - MathF.Sqrt((x + 0.5f - r) * (x + 0.5f - r) + (y + 0.5f - r) * (y + 0.5f - r)), 0f, 1f);
                var a = canvas[i + 3] / 255f;
                for (var c = 0; c < 3; c++) canvas[i + c] = (byte)MathF.Round(canvas[i + c] * a + 255 * (1 - a));
                canvas[i + 3] = (byte)MathF.Round(inside * 255);
            }
    }

    /// <summary>Straight-alpha "over" of a tinted image at (x, y), rows from the top, clipped to the canvas.</summary>
    private static void DrawOver(byte[] canvas, int size, PixelImage image, int x, int y, Color tint)
    {
        for (var row = 0; row < image.Height; row++)
        {
            var cy = y + row;
            if (cy < 0 || cy >= size) continue;
            for (var col = 0; col < image.Width; col++)
            {
                var cx = x + col;
                if (cx < 0 || cx >= size) continue;
                var s = (row * image.Width + col) * 4;
                var d = (cy * size + cx) * 4;
                var sa = image.Rgba[s + 3] / 255f;
                if (sa <= 0) continue;
                var da = canvas[d + 3] / 255f;
                var oa = sa + da * (1 - sa);
                for (var c = 0; c < 3; c++)
                {
                    var sc = image.Rgba[s + c] / 255f * (c == 0 ? tint.R : c == 1 ? tint.G : tint.B);
                    var dc = canvas[d + c] / 255f;
                    canvas[d + c] = (byte)MathF.Round((sc * sa + dc * da * (1 - sa)) / oa * 255);
                }
                canvas[d + 3] = (byte)MathF.Round(oa * 255);
            }
        }
    }
}
