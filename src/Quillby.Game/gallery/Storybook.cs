using SkiaSharp;

/// <summary>
/// The finished pictures as a printable book: one PDF page for each, its name at the top, the picture as large as
/// the page allows, and its story's words beneath, on A4 or US Letter.
/// </summary>
public static class Storybook
{
    public sealed record Page(string Title, SKBitmap Picture, IReadOnlyList<string> Lines);

    public enum Paper { A4, Letter }

    /// <summary>Page sizes in points (1/72 inch).</summary>
    public static SKSize SizeOf(Paper paper) => paper == Paper.Letter ? new SKSize(612, 792) : new SKSize(595, 842);

    /// <summary>
    /// Letter where the locale's paper is (LC_ALL, else LC_PAPER, else LANG, as the C library reads them), A4
    /// everywhere else.
    /// </summary>
    public static Paper PaperFor(Func<string, string?> environment)
    {
        var locale = new[] { "LC_ALL", "LC_PAPER", "LANG" }.Select(environment).FirstOrDefault(v => !string.IsNullOrEmpty(v)) ?? "";
        var region = locale.Split('.', '@')[0].Split('_') is [_, var r] ? r : "";
        return region is "US" or "CA" or "MX" or "PH" or "CL" or "CO" or "VE" or "PR" ? Paper.Letter : Paper.A4;
    }

    public static Paper PaperForUser() => PaperFor(Environment.GetEnvironmentVariable);

    private const float Margin = 48;
    private const float TitleSize = 30;
    private const float LineSize = 15;

    /// <summary>
    /// Writes the pages as they come, each picture let go as soon as its page is done, so a book of a thousand pages
    /// holds one picture at a time. A cancel stops it between pages.
    /// </summary>
    /// <exception cref="OperationCanceledException"><paramref name="cancel"/> was asked for; the output is unfinished.</exception>
    public static void Write(Stream output, IEnumerable<Page> pages, Paper paper, string fontFile, CancellationToken cancel = default)
    {
        var size = SizeOf(paper);
        using var typeface = SKTypeface.FromFile(fontFile) ?? SKTypeface.Default;
        using var document = SKDocument.CreatePdf(output, new SKDocumentPdfMetadata
        {
            Title = "My storybook",
            Creator = "Quillby",
            // Flat crayon colours and sharp lines print cleanly only without lossy compression.
            EncodingQuality = 101,
        });
        using var titleFont = new SKFont(typeface, TitleSize);
        using var lineFont = new SKFont(typeface, LineSize);
        using var ink = new SKPaint { Color = new SKColor(0x4a, 0x3a, 0x2a), IsAntialias = true };
        foreach (var page in pages)
        {
            using var picture = page.Picture;
            cancel.ThrowIfCancellationRequested();
            var canvas = document.BeginPage(size.Width, size.Height);
            var y = Margin + TitleSize;
            canvas.DrawText(page.Title, size.Width / 2, y, SKTextAlign.Center, titleFont, ink);
            y += 20;

            // The words take what they need at the foot of the page; the picture has the rest.
            var wrapped = page.Lines.SelectMany(l => Wrap(l, lineFont, size.Width - 2 * Margin)).ToList();
            var wordsHeight = wrapped.Count * LineSize * 1.5f;
            var box = SKRect.Create(Margin, y, size.Width - 2 * Margin, size.Height - Margin - wordsHeight - 16 - y);
            var scale = Math.Min(box.Width / picture.Width, box.Height / picture.Height);
            var place = SKRect.Create(box.MidX - picture.Width * scale / 2, box.Top, picture.Width * scale, picture.Height * scale);
            using (var image = SKImage.FromBitmap(picture))
                canvas.DrawImage(image, place, new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear));

            y = place.Bottom + 16 + LineSize * 1.2f;
            foreach (var line in wrapped)
            {
                canvas.DrawText(line, size.Width / 2, y, SKTextAlign.Center, lineFont, ink);
                y += LineSize * 1.5f;
            }
            document.EndPage();
        }
        document.Close();
    }

    /// <summary>Breaks a line between words so that no piece is wider than <paramref name="width"/>.</summary>
    private static IEnumerable<string> Wrap(string line, SKFont font, float width)
    {
        var current = "";
        foreach (var word in line.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = current.Length == 0 ? word : current + " " + word;
            if (current.Length > 0 && font.MeasureText(candidate) > width)
            {
                yield return current;
                current = word;
            }
            else current = candidate;
        }
        if (current.Length > 0) yield return current;
    }
}
