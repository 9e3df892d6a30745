using System.Text;
using Quillby.Engine;
using SkiaSharp;
using Svg.Skia;

/// <summary>
/// A colouring page a grown-up brings (PNG, JPEG, WebP or SVG), read as untrusted: the file is size-capped, an SVG
/// must pass the pictures' own rules before the SVG library sees it, and a raster's size is read from its header so
/// that a small file claiming a huge image is refused before anything is decoded. The page comes out as darkness
/// (0 paper to 255 ink, an alpha channel counting as paper where it is clear) at a working size.
/// </summary>
public sealed class PageImage
{
    /// <summary>Long side the page is cut at: enough for a child's finger on a window, small enough to cut in a moment.</summary>
    public const int WorkingSide = 1024;

    public const int MaxRasterBytes = 64 << 20;

    /// <summary>A page scanned at 600 dpi is about 35 million pixels; beyond this a file is not a page.</summary>
    public const long MaxDecodedPixels = 40_000_000;

    public static readonly string[] Extensions = [".png", ".jpg", ".jpeg", ".webp", ".svg"];

    private PageImage(int width, int height, byte[] ink)
    {
        Width = width;
        Height = height;
        Ink = ink;
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>Darkness per pixel, rows from the top.</summary>
    public byte[] Ink { get; }

    public static bool IsPageFile(string path) => Extensions.Contains(Path.GetExtension(path).ToLowerInvariant());

    /// <exception cref="PageException">The file is missing, too large, not an image of a kind a page can be, or breaks a rule; the message says which in words for a grown-up.</exception>
    public static PageImage Read(string path, int workingSide = WorkingSide)
    {
        if (!IsPageFile(path)) throw new PageException("That file is not a picture. Choose a PNG, JPEG, WebP or SVG drawing.");
        var svg = Path.GetExtension(path).Equals(".svg", StringComparison.OrdinalIgnoreCase);
        byte[] bytes;
        try { bytes = BoundedFile.ReadAllBytes(path, svg ? PictureLoader.MaxSvgBytes : MaxRasterBytes); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new PageException($"That file cannot be read ({PictureFiles.Reason(e)}). Choose another drawing.", e);
        }
        using var bitmap = svg ? DrawSvg(Encoding.UTF8.GetString(bytes), workingSide) : Decode(bytes, workingSide);
        return FromBitmap(bitmap);
    }

    /// <summary>A page from pixels already in memory (straight-alpha RGBA), as it would be read from a file of that size.</summary>
    public static PageImage FromPixels(PixelImage image, int workingSide = WorkingSide)
    {
        using var full = new SKBitmap(new SKImageInfo(image.Width, image.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        image.Rgba.CopyTo(full.GetPixelSpan());
        using var scaled = Scale(full, workingSide);
        return FromBitmap(scaled);
    }

    private static SKBitmap Decode(byte[] bytes, int workingSide)
    {
        using var data = SKData.CreateCopy(bytes);
        using var codec = SKCodec.Create(data) ?? throw new PageException("That file is not a picture this game can read. Choose a PNG, JPEG, WebP or SVG drawing.");
        var info = codec.Info;
        if (info.Width <= 0 || info.Height <= 0 || (long)info.Width * info.Height > MaxDecodedPixels)
            throw new PageException($"That picture is {info.Width} x {info.Height} pixels, too large for a page. Choose a smaller scan.");
        using var full = new SKBitmap(new SKImageInfo(info.Width, info.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        var result = codec.GetPixels(full.Info, full.GetPixels());
        if (result is not (SKCodecResult.Success or SKCodecResult.IncompleteInput))
            throw new PageException("That picture is damaged and cannot be read. Choose another drawing.");
        return Scale(full, workingSide);
    }

    private static SKBitmap Scale(SKBitmap full, int workingSide)
    {
        var scale = Math.Min(1f, workingSide / (float)Math.Max(full.Width, full.Height));
        var (w, h) = (Math.Max(1, (int)MathF.Round(full.Width * scale)), Math.Max(1, (int)MathF.Round(full.Height * scale)));
        var scaled = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        full.ScalePixels(scaled, new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear));
        return scaled;
    }

    private static SKBitmap DrawSvg(string text, int workingSide)
    {
        try { SvgSafety.Check(text); }
        // The reason (a link, a size) is for the log; the grown-up needs what to choose instead.
        catch (InvalidDataException e) { throw new PageException("That SVG drawing cannot be used safely. Choose a PNG or a plain SVG line drawing.", e); }
        SKPicture? picture;
        using var svg = new SKSvg();
        // The SVG library throws more kinds than it documents on files it cannot make sense of.
        try { picture = svg.FromSvg(text); }
        catch (Exception e) when (e is System.Xml.XmlException or FormatException or ArgumentException or InvalidOperationException
                                      or NullReferenceException or IndexOutOfRangeException or InvalidCastException or NotSupportedException)
        {
            throw new PageException("That drawing is damaged and cannot be read. Choose another drawing.", e);
        }
        var bounds = picture?.CullRect ?? SKRect.Empty;
        if (picture is null || bounds.Width <= 0 || bounds.Height <= 0) throw new PageException("That drawing is empty. Choose a page with lines on it.");
        var scale = workingSide / Math.Max(bounds.Width, bounds.Height);
        var bitmap = new SKBitmap(new SKImageInfo(Math.Max(1, (int)MathF.Round(bounds.Width * scale)), Math.Max(1, (int)MathF.Round(bounds.Height * scale)),
            SKColorType.Rgba8888, SKAlphaType.Unpremul));
        using var canvas = new SKCanvas(bitmap);
        canvas.Clear(SKColors.Transparent);
        canvas.Scale(scale);
        canvas.Translate(-bounds.Left, -bounds.Top);
        canvas.DrawPicture(picture);
        return bitmap;
    }

    private static PageImage FromBitmap(SKBitmap bitmap)
    {
        var rgba = bitmap.GetPixelSpan();
        var ink = new byte[bitmap.Width * bitmap.Height];
        for (var i = 0; i < ink.Length; i++)
        {
            var (r, g, b, a) = (rgba[i * 4], rgba[i * 4 + 1], rgba[i * 4 + 2], rgba[i * 4 + 3]);
            // Over white paper: a clear pixel is paper whatever its colour.
            var darkness = 255 - (299 * r + 587 * g + 114 * b) / 1000;
            ink[i] = (byte)(darkness * a / 255);
        }
        return new PageImage(bitmap.Width, bitmap.Height, ink);
    }
}

/// <summary>Why a page cannot become a picture, in a line for the grown-up who chose it.</summary>
public sealed class PageException(string message, Exception? inner = null) : Exception(message, inner);
