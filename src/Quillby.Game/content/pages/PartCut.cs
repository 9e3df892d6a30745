using System.Globalization;
using System.Numerics;
using SkiaSharp;

/// <summary>
/// Cuts one paintable part out of a drawing, for the shipped pictures' tool and for pages a grown-up adds alike: a
/// tight square SVG of the part's shape (white), its outline (a soft highlight under the line), and control points
/// along every contour of the shape, a little inside it, about one brush width apart.
/// </summary>
/// <param name="folder">The picture's folder, which the SVGs are written into.</param>
/// <param name="unit">World units per drawing unit.</param>
/// <param name="origin">The drawing point that is the picture's origin (y down in the drawing, up in the world).</param>
/// <param name="lineWidth">The outline's line, in drawing units.</param>
/// <param name="spacing">Control points' distance apart, in world units.</param>
/// <param name="inset">How far inside the edge control points lie, in world units.</param>
/// <param name="thin">
/// Where the shape is too narrow for a point that far in, try one nearer the edge. A drawn part's narrow places are
/// slivers under the line of the part over it; a page's are its own points and spikes, which must be coloured too.
/// </param>
public sealed class PartCut(string folder, float unit, SKPoint origin, float lineWidth, float spacing = 1, float inset = 0.3f, bool thin = false)
{
    public const string Ink = "#3b2a3f";
    public const string Glow = "#ffc94d";

    private readonly float glowWidth = lineWidth * 2.6f;

    /// <summary>Space around a part's shape in its square, in drawing units: room for the outline's glow.</summary>
    public float Margin => glowWidth / 2 + 0.4f * lineWidth;

    public float Unit => unit;

    /// <summary>Writes parts/ID.svg and parts/ID-outline.svg and returns the part's entry.</summary>
    public PicturePart Cut(string id, string name, int order, bool fade, SKPath shape)
    {
        var box = Square(shape.TightBounds, Margin);
        var d = shape.ToSvgPathData();
        Write($"parts/{id}.svg", box, $"<path d=\"{d}\" fill=\"#ffffff\"{FillRule(shape)}/>");
        Write($"parts/{id}-outline.svg", box,
            $"<path d=\"{d}\" fill=\"none\" stroke=\"{Glow}\" stroke-opacity=\"0.85\" stroke-width=\"{Fmt(glowWidth)}\" stroke-linejoin=\"round\"/>" +
            $"<path d=\"{d}\" fill=\"none\" stroke=\"{Ink}\" stroke-width=\"{Fmt(lineWidth)}\" stroke-linejoin=\"round\"/>");
        return new PicturePart
        {
            Name = name,
            Sprite = $"parts/{id}.svg",
            Outline = $"parts/{id}-outline.svg",
            Position = ToWorld(new SKPoint(box.MidX, box.MidY)),
            Size = new Vector2(Round(box.Width * unit), Round(box.Height * unit)),
            Order = order,
            FadeEffect = fade,
            ControlPoints = [.. ControlPoints(shape).Select(ToWorld)],
        };
    }

    /// <summary>A plain sprite drawn over <paramref name="frame"/> (drawing units), its SVG written with <paramref name="content"/>.</summary>
    public PictureSprite Sprite(string name, string file, SKRect frame, int order, string content, float? pixelsPerUnit = null)
    {
        Write(file, frame, content);
        return new PictureSprite
        {
            Name = name, Sprite = file, Position = ToWorld(new SKPoint(frame.MidX, frame.MidY)),
            Size = new Vector2(Round(frame.Width * unit), Round(frame.Height * unit)), Order = order, PixelsPerUnit = pixelsPerUnit,
        };
    }

    /// <summary>Points along every contour of the shape, moved inwards; a point that would leave the shape is skipped.</summary>
    public List<SKPoint> ControlPoints(SKPath shape)
    {
        var (step, depth) = (spacing / unit, inset / unit);
        var result = new List<SKPoint>();
        using var measure = new SKPathMeasure(shape, forceClosed: true);
        do
        {
            var length = measure.Length;
            if (length < step) continue;
            var count = (int)MathF.Round(length / step);
            for (var i = 0; i < count; i++)
            {
                if (!measure.GetPositionAndTangent(i * length / count, out var at, out var tangent)) continue;
                var normal = new SKPoint(-tangent.Y, tangent.X);
                if (!shape.Contains(at.X + normal.X * 2, at.Y + normal.Y * 2)) normal = new SKPoint(-normal.X, -normal.Y);
                for (var d = depth; d >= depth / (thin ? 2 : 1); d /= 2)
                {
                    var p = new SKPoint(at.X + normal.X * d, at.Y + normal.Y * d);
                    if (!shape.Contains(p.X, p.Y) || !ClearOfEdge(shape, p, d * 0.6f)) continue;
                    result.Add(p);
                    break;
                }
            }
        } while (measure.NextContour());
        return result;
    }

    private static bool ClearOfEdge(SKPath shape, SKPoint p, float radius)
    {
        for (var a = 0; a < 16; a++)
        {
            var angle = a * MathF.PI / 8;
            if (!shape.Contains(p.X + MathF.Cos(angle) * radius, p.Y + MathF.Sin(angle) * radius)) return false;
        }
        return true;
    }

    public Vector2 ToWorld(SKPoint p) => new(Round((p.X - origin.X) * unit), Round((origin.Y - p.Y) * unit));

    private static float Round(float v) => MathF.Round(v, 3);

    /// <summary>A part with another drawn inside it has a hole that only the even-odd rule keeps open.</summary>
    public static string FillRule(SKPath path) => path.FillType is SKPathFillType.EvenOdd or SKPathFillType.InverseEvenOdd ? " fill-rule=\"evenodd\"" : "";

    public static SKRect Square(SKRect r, float margin)
    {
        var side = MathF.Ceiling(Math.Max(r.Width, r.Height) + 2 * margin);
        return SKRect.Create(r.MidX - side / 2, r.MidY - side / 2, side, side);
    }

    public void Write(string file, SKRect box, string content)
    {
        var path = Path.Combine(folder, file);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path,
            $"<svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"{Fmt(box.Left)} {Fmt(box.Top)} {Fmt(box.Width)} {Fmt(box.Height)}\">{content}</svg>\n");
    }

    public static string Fmt(float v) => v.ToString("0.###", CultureInfo.InvariantCulture);
}
