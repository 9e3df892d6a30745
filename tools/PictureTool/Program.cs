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

const string Ink = PartCut.Ink;
const float LineWidth = 10;

if (args is ["check", var checkedFolder])
{
    var report = PictureChecker.Check(checkedFolder);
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
var folder = Path.TrimEndingDirectorySeparator(Path.GetFullPath(args[0]));
var id = Path.GetFileName(folder);
var masterPath = Path.Combine(folder, id + ".svg");
XNamespace svg = "http://www.w3.org/2000/svg";
var master = XDocument.Load(masterPath);
var root = master.Root!;
var viewBox = root.Attribute("viewBox")!.Value.Split(' ').Select(Number).ToArray();
var world = Number(root.Attribute("data-world-size")?.Value ?? "16");
var unit = world / viewBox[2];                       // world units per drawing unit
var origin = new SKPoint(viewBox[0] + viewBox[2] / 2, viewBox[1] + viewBox[3] / 2);
var cut = new PartCut(folder, unit, origin, LineWidth, Number(root.Attribute("data-point-spacing")?.Value ?? "1"),
    Number(root.Attribute("data-point-inset")?.Value ?? "0.3"));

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
    var entry = cut.Cut(part.Id, part.Name, part.Order, part.Fade, visible[part]);
    data.Parts.Add(entry);
    Console.WriteLine($"{part.Name}: {entry.Size.X:0.00} units square, {entry.ControlPoints.Count} control points");
}

var whole = parts.Select(p => p.Path).Aggregate(new SKPath(), (a, b) => a.Op(b, SKPathOp.Union)!);
var frame = PartCut.Square(whole.TightBounds, cut.Margin);
var lines = string.Concat(parts.OrderBy(p => p.Order).Select(p =>
    $"<path d=\"{visible[p].ToSvgPathData()}\" fill=\"none\" stroke=\"{Ink}\" stroke-width=\"{LineWidth}\" stroke-linejoin=\"round\"/>"));
var detailLines = details is null ? "" : details.ToString(SaveOptions.DisableFormatting).Replace($" xmlns=\"{svg}\"", "");
// A finer line art than the parts' (sharper close-ups at less paint-buffer memory) is the maker's choice; it is kept.
data.Sprites.Add(cut.Sprite("Paper", "paper.svg", frame, 0, $"<path d=\"{whole.ToSvgPathData()}\" fill=\"#ffffff\"{PartCut.FillRule(whole)}/>",
    spriteTexels.GetValueOrDefault("Paper")));
data.Sprites.Add(cut.Sprite("Lines", "lines.svg", frame, 100, lines + detailLines, spriteTexels.GetValueOrDefault("Lines")));
// The selection screen's thumbnail: the picture coloured in, on a round-cornered backdrop of its own.
if ((string?)root.Attribute("data-thumbnail-backdrop") is { } backdrop)
{
    var fills = string.Concat(parts.OrderBy(p => p.Order).Select(p => $"<path d=\"{visible[p].ToSvgPathData()}\" fill=\"{p.Colour}\"{PartCut.FillRule(visible[p])}/>"));
    var corner = Fmt(frame.Width / 8);
    cut.Write("thumbnail.svg", frame,
        $"<rect x=\"{Fmt(frame.Left)}\" y=\"{Fmt(frame.Top)}\" width=\"{Fmt(frame.Width)}\" height=\"{Fmt(frame.Height)}\" rx=\"{corner}\" fill=\"{backdrop}\"/>" +
        fills + lines + detailLines);
}
File.WriteAllText(jsonPath, JsonSerializer.Serialize(data, PictureData.Json) + "\n");
Console.WriteLine($"Wrote {jsonPath}");
return 0;

static string Fmt(float v) => PartCut.Fmt(v);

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
