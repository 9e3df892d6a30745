using System.Globalization;
using System.Numerics;
using System.Text.Json;
using System.Xml.Linq;
using SkiaSharp;

// Cuts a picture's master drawing (NAME.svg in the picture folder) into what the game loads: a tight square SVG per
// paintable part (only the part's visible area, white), its outline (a soft highlight under the line), the paper
// under the whole picture, the line art over it, and control points along each part's visible outline, a little
// inside it, about one brush width apart. Writes them beside the drawing and updates picture.json, keeping what it
// does not make (camera, background, story, objects, clips). With data-thumbnail-backdrop on the drawing it also
// writes thumbnail.svg, the picture coloured in with each part's data-colour, for the selection screen.
// "check" reports what would keep a picture from shipping.
//
//   dotnet run --project tools/PictureTool -- assets/pictures/kitten
//   dotnet run --project tools/PictureTool -- check assets/pictures/kitten

const string Ink = "#3b2a3f";
const float LineWidth = 10;
const string Glow = "#ffc94d";
const float GlowWidth = 26;
const float Margin = GlowWidth / 2 + 4;

if (args is ["check", var checkedFolder])
{
    var report = PictureChecker.Check(Path.GetFullPath(checkedFolder));
    foreach (var problem in report.Problems) Console.Error.WriteLine(problem);
    Console.WriteLine(report.Problems.Count == 0
        ? $"{checkedFolder}: ready to ship; plays for about {report.EstimatedMinutes:0.0} minutes, paint buffers {report.PaintBufferMiB:0.0} MiB"
        : $"{checkedFolder}: {report.Problems.Count} problem(s)");
    return report.Problems.Count == 0 ? 0 : 1;
}
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: PictureTool PICTURE_FOLDER (holding FOLDER_NAME.svg) | PictureTool check PICTURE_FOLDER");
    return 2;
}
var folder = Path.GetFullPath(args[0]);
var id = Path.GetFileName(folder.TrimEnd('/'));
var masterPath = Path.Combine(folder, id + ".svg");
XNamespace svg = "http://www.w3.org/2000/svg";
var master = XDocument.Load(masterPath);
var root = master.Root!;
var viewBox = root.Attribute("viewBox")!.Value.Split(' ').Select(Number).ToArray();
var world = Number(root.Attribute("data-world-size")?.Value ?? "16");
var unit = world / viewBox[2];                       // world units per drawing unit
var origin = new SKPoint(viewBox[0] + viewBox[2] / 2, viewBox[1] + viewBox[3] / 2);
var spacing = Number(root.Attribute("data-point-spacing")?.Value ?? "1") / unit;
var inset = Number(root.Attribute("data-point-inset")?.Value ?? "0.3") / unit;

var parts = root.Elements(svg + "g").Single(g => (string?)g.Attribute("id") == "parts").Elements()
    .Select(e => new Part((string)e.Attribute("id")!, (string)e.Attribute("data-name")!, (int)e.Attribute("data-order")!,
        (bool?)e.Attribute("data-fade") ?? false, PathOf(e), (string?)e.Attribute("data-colour") ?? "#ffffff"))
    .ToList();
var details = root.Elements(svg + "g").SingleOrDefault(g => (string?)g.Attribute("id") == "details");

var jsonPath = Path.Combine(folder, PictureLoader.FileName);
var data = File.Exists(jsonPath)
    ? JsonSerializer.Deserialize<PictureData>(File.ReadAllText(jsonPath), PictureData.Json)!
    : new PictureData { Id = id, Name = char.ToUpperInvariant(id[0]) + id[1..] };
data.Parts.Clear();
// A finer line art than the parts' (sharper close-ups at less paint-buffer memory) is the maker's choice; keep it.
var spriteTexels = data.Sprites.ToDictionary(s => s.Name, s => s.PixelsPerUnit);
data.Sprites.Clear();
Directory.CreateDirectory(Path.Combine(folder, "parts"));

var visible = new Dictionary<Part, SKPath>();
foreach (var part in parts)
{
    var above = parts.Where(p => p.Order > part.Order).Select(p => p.Path).Aggregate(new SKPath(), (a, b) => a.Op(b, SKPathOp.Union)!);
    visible[part] = part.Path.Op(above, SKPathOp.Difference)!;
}

foreach (var part in parts)
{
    var shape = visible[part];
    var box = Square(shape.TightBounds, Margin);
    var d = shape.ToSvgPathData();
    Write($"parts/{part.Id}.svg", box, $"<path d=\"{d}\" fill=\"#ffffff\"{FillRule(shape)}/>");
    Write($"parts/{part.Id}-outline.svg", box,
        $"<path d=\"{d}\" fill=\"none\" stroke=\"{Glow}\" stroke-opacity=\"0.85\" stroke-width=\"{GlowWidth}\" stroke-linejoin=\"round\"/>" +
        $"<path d=\"{d}\" fill=\"none\" stroke=\"{Ink}\" stroke-width=\"{LineWidth}\" stroke-linejoin=\"round\"/>");
    var points = ControlPoints(shape).Select(p => ToWorld(p)).ToList();
    data.Parts.Add(new PicturePart
    {
        Name = part.Name,
        Sprite = $"parts/{part.Id}.svg",
        Outline = $"parts/{part.Id}-outline.svg",
        Position = ToWorld(new SKPoint(box.MidX, box.MidY)),
        Size = new Vector2(Round(box.Width * unit), Round(box.Height * unit)),
        Order = part.Order,
        FadeEffect = part.Fade,
        ControlPoints = points,
    });
    Console.WriteLine($"{part.Name}: {box.Width * unit:0.00} units square, {points.Count} control points");
}

var whole = parts.Select(p => p.Path).Aggregate(new SKPath(), (a, b) => a.Op(b, SKPathOp.Union)!);
var frame = Square(whole.TightBounds, Margin);
Write("paper.svg", frame, $"<path d=\"{whole.ToSvgPathData()}\" fill=\"#ffffff\"{FillRule(whole)}/>");
var lines = string.Concat(parts.OrderBy(p => p.Order).Select(p =>
    $"<path d=\"{visible[p].ToSvgPathData()}\" fill=\"none\" stroke=\"{Ink}\" stroke-width=\"{LineWidth}\" stroke-linejoin=\"round\"/>"));
var detailLines = details is null ? "" : details.ToString(SaveOptions.DisableFormatting).Replace($" xmlns=\"{svg}\"", "");
Write("lines.svg", frame, lines + detailLines);
// The selection screen's thumbnail: the picture coloured in, on a round-cornered backdrop of its own.
if ((string?)root.Attribute("data-thumbnail-backdrop") is { } backdrop)
{
    var fills = string.Concat(parts.OrderBy(p => p.Order).Select(p => $"<path d=\"{visible[p].ToSvgPathData()}\" fill=\"{p.Colour}\"{FillRule(visible[p])}/>"));
    var corner = Fmt(frame.Width / 8);
    Write("thumbnail.svg", frame,
        $"<rect x=\"{Fmt(frame.Left)}\" y=\"{Fmt(frame.Top)}\" width=\"{Fmt(frame.Width)}\" height=\"{Fmt(frame.Height)}\" rx=\"{corner}\" fill=\"{backdrop}\"/>" +
        fills + lines + detailLines);
}
var frameSprite = (string name, string file, int order) => new PictureSprite
{
    Name = name, Sprite = file, Position = ToWorld(new SKPoint(frame.MidX, frame.MidY)),
    Size = new Vector2(Round(frame.Width * unit), Round(frame.Height * unit)), Order = order, PixelsPerUnit = spriteTexels.GetValueOrDefault(name),
};
data.Sprites.Add(frameSprite("Paper", "paper.svg", 0));
data.Sprites.Add(frameSprite("Lines", "lines.svg", 100));
File.WriteAllText(jsonPath, JsonSerializer.Serialize(data, PictureData.Json) + "\n");
Console.WriteLine($"Wrote {jsonPath}");
return 0;

// Points along every contour of the part's visible outline, moved inwards; a point that would leave the part is skipped.
List<SKPoint> ControlPoints(SKPath shape)
{
    var result = new List<SKPoint>();
    using var measure = new SKPathMeasure(shape, forceClosed: true);
    do
    {
        var length = measure.Length;
        if (length < spacing) continue;
        var count = (int)MathF.Round(length / spacing);
        for (var i = 0; i < count; i++)
        {
            if (!measure.GetPositionAndTangent(i * length / count, out var at, out var tangent)) continue;
            var normal = new SKPoint(-tangent.Y, tangent.X);
            if (!shape.Contains(at.X + normal.X * 2, at.Y + normal.Y * 2)) normal = new SKPoint(-normal.X, -normal.Y);
            var p = new SKPoint(at.X + normal.X * inset, at.Y + normal.Y * inset);
            if (shape.Contains(p.X, p.Y) && ClearOfEdge(shape, p, inset * 0.6f)) result.Add(p);
        }
    } while (measure.NextContour());
    return result;
}

static bool ClearOfEdge(SKPath shape, SKPoint p, float radius)
{
    for (var a = 0; a < 16; a++)
    {
        var angle = a * MathF.PI / 8;
        if (!shape.Contains(p.X + MathF.Cos(angle) * radius, p.Y + MathF.Sin(angle) * radius)) return false;
    }
    return true;
}

Vector2 ToWorld(SKPoint p) => new(Round((p.X - origin.X) * unit), Round((origin.Y - p.Y) * unit));

static float Round(float v) => MathF.Round(v, 3);

// A part with another drawn inside it comes out of the path operations with a hole that only the even-odd rule keeps open.
static string FillRule(SKPath path) => path.FillType is SKPathFillType.EvenOdd or SKPathFillType.InverseEvenOdd ? " fill-rule=\"evenodd\"" : "";

static SKRect Square(SKRect r, float margin)
{
    var side = MathF.Ceiling(Math.Max(r.Width, r.Height) + 2 * margin);
    return SKRect.Create(r.MidX - side / 2, r.MidY - side / 2, side, side);
}

void Write(string file, SKRect box, string content) =>
    File.WriteAllText(Path.Combine(folder, file),
        $"<svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"{Fmt(box.Left)} {Fmt(box.Top)} {Fmt(box.Width)} {Fmt(box.Height)}\">{content}</svg>\n");

static string Fmt(float v) => v.ToString("0.###", CultureInfo.InvariantCulture);

static float Number(string s) => float.Parse(s, CultureInfo.InvariantCulture);

static SKPath PathOf(XElement e)
{
    float A(string name) => Number((string)e.Attribute(name)!);
    var builder = new SKPathBuilder();
    switch (e.Name.LocalName)
    {
        case "path":
            return SKPath.ParseSvgPathData((string)e.Attribute("d")!);
        case "ellipse":
            builder.AddOval(SKRect.Create(A("cx") - A("rx"), A("cy") - A("ry"), 2 * A("rx"), 2 * A("ry")), SKPathDirection.Clockwise);
            return builder.Detach();
        case "circle":
            builder.AddCircle(A("cx"), A("cy"), A("r"), SKPathDirection.Clockwise);
            return builder.Detach();
        default:
            throw new InvalidDataException($"Part \"{e.Attribute("id")}\" is a <{e.Name.LocalName}>; parts are paths, ellipses or circles");
    }
}

internal sealed record Part(string Id, string Name, int Order, bool Fade, SKPath Path, string Colour);
