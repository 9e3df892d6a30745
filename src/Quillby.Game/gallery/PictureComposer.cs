using System.Numerics;
using Quillby.Engine;
using SkiaSharp;

/// <summary>
/// The picture as the child coloured it, drawn on the CPU at the picture's own texels per unit: paper, each part with
/// its paint kept inside the part's shape (as the painted-sprite shader blends it, outline hidden as after colouring),
/// the line art, and the toys that were coloured, in sorting-layer order on white.
/// </summary>
public static class PictureComposer
{
    public const int ThumbnailSide = 256;

    private static readonly SKSamplingOptions Smooth = new(SKFilterMode.Linear, SKMipmapMode.Linear);

    /// <summary>The picture with the paint that <paramref name="painting"/>'s parts hold now, read back from the graphics card.</summary>
    public static SKBitmap Compose(LoadedPicture picture, SpritePaint painting, IReadOnlySet<int> toys) =>
        Compose(picture, [.. painting.Paintables.Select(p => p.bufferTex is { IsReleased: false } b ? new PixelImage(b.Width, b.Height, Graphics.ReadPixels(b)) : null)], toys);

    /// <param name="paint">One read-back per paintable part (top row first), in <see cref="PictureParts"/> order; null where a part has none.</param>
    /// <param name="toys">The accessory indices whose toys are drawn.</param>
    public static SKBitmap Compose(LoadedPicture picture, IReadOnlyList<PixelImage?> paint, IReadOnlySet<int> toys)
    {
        var entries = Entries(picture, paint, toys);
        var bounds = Bounds(entries);
        var ppu = picture.Data.PixelsPerUnit;
        var width = Math.Max(1, (int)MathF.Ceiling(bounds.Width * ppu));
        var height = Math.Max(1, (int)MathF.Ceiling(bounds.Height * ppu));
        var result = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var canvas = new SKCanvas(result);
        canvas.Clear(SKColors.White);
        foreach (var e in entries.OrderBy(e => e.Layer).ThenBy(e => e.Order).ThenBy(e => e.Sequence))
        {
            // Areas are y up, from Top (lowest) to Bottom (highest); the image's rows go down.
            var a = e.Area;
            var destination = SKRect.Create((a.Left - bounds.Left) * ppu, (bounds.Bottom - a.Bottom) * ppu, a.Width * ppu, a.Height * ppu);
            using var art = ToBitmap(e.Owner.ReadArt(e.Sprite.Sprite));
            using var layer = e.Sprite is PicturePart ? Painted(art, e.Paint) : null;
            using var image = SKImage.FromBitmap(layer ?? art);
            canvas.DrawImage(image, destination, Smooth);
        }
        return result;
    }

    /// <summary>The middle and size, in the picture's units (y up), of what <see cref="Compose"/> draws.</summary>
    public static (Vector2 Centre, Vector2 Size) Area(LoadedPicture picture, IReadOnlySet<int> toys)
    {
        var bounds = Bounds(Entries(picture, [], toys));
        return (new Vector2(bounds.MidX, bounds.MidY), new Vector2(bounds.Width, bounds.Height));
    }

    private static SKRect Bounds(List<Entry> entries) => entries.Select(e => e.Area).Aggregate(Union);

    /// <summary>A copy whose longer side is <see cref="ThumbnailSide"/>.</summary>
    public static SKBitmap Thumbnail(SKBitmap picture)
    {
        var scale = ThumbnailSide / (float)Math.Max(picture.Width, picture.Height);
        var info = new SKImageInfo(Math.Max(1, (int)MathF.Round(picture.Width * scale)), Math.Max(1, (int)MathF.Round(picture.Height * scale)),
            SKColorType.Rgba8888, SKAlphaType.Premul);
        var thumbnail = new SKBitmap(info);
        using var canvas = new SKCanvas(thumbnail);
        using var image = SKImage.FromBitmap(picture);
        canvas.DrawImage(image, SKRect.Create(info.Width, info.Height), Smooth);
        return thumbnail;
    }

    public static byte[] Png(SKBitmap bitmap)
    {
        using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    /// <summary>The part's own art with its paint over it, the paint's alpha weighted by the art's.</summary>
    private static SKBitmap Painted(SKBitmap art, PixelImage? paint)
    {
        var layer = new SKBitmap(new SKImageInfo(art.Width, art.Height, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var canvas = new SKCanvas(layer);
        canvas.Clear(SKColors.Transparent);
        var whole = SKRect.Create(art.Width, art.Height);
        using var artImage = SKImage.FromBitmap(art);
        if (paint is not null)
        {
            using var paintBitmap = ToBitmap(paint);
            using var paintImage = SKImage.FromBitmap(paintBitmap);
            canvas.DrawImage(paintImage, whole, Smooth);
            using var keepInside = new SKPaint { BlendMode = SKBlendMode.DstIn };
            canvas.DrawImage(artImage, whole, Smooth, keepInside);
        }
        using var under = new SKPaint { BlendMode = SKBlendMode.DstOver };
        canvas.DrawImage(artImage, whole, Smooth, under);
        return layer;
    }

    private static SKBitmap ToBitmap(PixelImage image)
    {
        var bitmap = new SKBitmap(new SKImageInfo(image.Width, image.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        image.Rgba.AsSpan().CopyTo(bitmap.GetPixelSpan());
        return bitmap;
    }

    private sealed record Entry(LoadedPicture Owner, PictureSprite Sprite, SKRect Area, int Layer, int Order, int Sequence, PixelImage? Paint);

    /// <summary>The picture's sprites and parts, then each drawn toy's, with their areas in the picture's units (y up).</summary>
    private static List<Entry> Entries(LoadedPicture picture, IReadOnlyList<PixelImage?> paint, IReadOnlySet<int> toys)
    {
        var entries = new List<Entry>();
        var parts = PictureParts.Of(picture);
        void Add(LoadedPicture owner, Vector2 offset)
        {
            foreach (var sprite in owner.Data.Sprites.Concat<PictureSprite>(owner.Data.Parts))
            {
                var index = sprite is PicturePart part ? parts.IndexOf(owner, part) : -1;
                var area = SKRect.Create(offset.X + sprite.Position[0] - sprite.Size[0] / 2, offset.Y + sprite.Position[1] - sprite.Size[1] / 2, sprite.Size[0], sprite.Size[1]);
                entries.Add(new Entry(owner, sprite, area, SortingLayers.IndexOf(sprite.Layer), sprite.Order, entries.Count, index >= 0 ? paint.ElementAtOrDefault(index) : null));
            }
        }
        Add(picture, Vector2.Zero);
        for (var i = 0; i < picture.Data.Accessories.Count; i++)
            if (toys.Contains(i) && picture.Toys.ElementAtOrDefault(i) is { } toy)
                Add(toy, picture.Data.Accessories[i].RestingPosition);
        return entries;
    }

    private static SKRect Union(SKRect a, SKRect b) => SKRect.Union(a, b);
}
