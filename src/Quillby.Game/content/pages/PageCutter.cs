using System.Numerics;
using System.Text.Json.Nodes;
using SkiaSharp;

/// <summary>
/// Turns a colouring page into a picture folder of the shipped pictures' format: its enclosed regions as parts (mask
/// sprite, outline, control points, framing), the page's own lines on top, white paper under it, and a story of its
/// parts, largest first and then from top to bottom, told with general lines while the kitten watches from a corner.
/// </summary>
public static class PageCutter
{
    /// <summary>The page's long side in world units, about the size of a shipped picture.</summary>
    public const float WorldSide = 13;

    /// <summary>What the parts' paint buffers may take together on the graphics card.</summary>
    public const long MaxPaintBufferBytes = 64L << 20;

    public const string KittenArt = "kitten.svg", Thumbnail = "thumbnail.svg";
    private const float KittenSide = 3.6f;
    private const float ShippedPixelsPerUnit = 64;

    /// <summary>The general lines, in assets/sounds/narration; a step's line goes round them.</summary>
    public static readonly string[] StepLines = ["page_part_1", "page_part_2", "page_part_3"];
    public const string IntroLine = "page_intro", EndLine = "page_end";
    private static readonly string[] Reactions = ["Wave", "Jump", "Purr"];
    private static readonly string[] KittenClips = ["idle", "wave", "jump", "purr", "dance"];

    private static readonly string[] Tints = ["#FFD7A8", "#BFE3FF", "#FFC9DE", "#CDEFC4", "#FFF0A6", "#DCCBFF"];

    /// <summary>Cuts the page read from <paramref name="source"/> into a new picture folder.</summary>
    /// <param name="folder">Where the picture is written; it must not exist yet.</param>
    /// <param name="assetsFolder">The game's assets, where the kitten's art and moves come from.</param>
    /// <exception cref="PageException">The page cannot become a picture; the message says why and what to choose instead.</exception>
    /// <exception cref="OperationCanceledException">The cut was cancelled; nothing is left behind.</exception>
    public static PictureData Cut(string source, string folder, string assetsFolder, IProgress<float>? progress = null, CancellationToken cancel = default)
    {
        var page = PageImage.Read(source);
        progress?.Report(0.2f);
        cancel.ThrowIfCancellationRequested();
        var name = Path.GetFileNameWithoutExtension(source);
        return Cut(page, folder, assetsFolder, string.IsNullOrWhiteSpace(name) ? "My picture" : char.ToUpperInvariant(name[0]) + name[1..], progress, cancel);
    }

    /// <inheritdoc cref="Cut(string, string, string, IProgress{float}?, CancellationToken)"/>
    public static PictureData Cut(PageImage page, string folder, string assetsFolder, string name, IProgress<float>? progress = null, CancellationToken cancel = default)
    {
        var regions = Regions(page);
        progress?.Report(0.5f);
        cancel.ThrowIfCancellationRequested();

        Directory.CreateDirectory(folder);
        try
        {
            var data = Write(page, regions, folder, assetsFolder, name, progress, cancel);
            progress?.Report(1);
            return data;
        }
        catch
        {
            Directory.Delete(folder, recursive: true);
            throw;
        }
    }

    /// <summary>The page's regions as a cut finds them: a part at least a finger and a bit across, specks under a third of a unit dropped.</summary>
    /// <exception cref="PageException">The page has no regions a child could colour.</exception>
    public static PageRegions Regions(PageImage page)
    {
        var longSide = Math.Max(page.Width, page.Height);
        var unitPixels = longSide / WorldSide;
        return new PageRegions(page, minPartArea: (int)(1.2f * unitPixels * 1.2f * unitPixels), speckArea: (int)(0.3f * unitPixels * 0.3f * unitPixels),
            gapRadius: Math.Max(1, longSide / 700));
    }

    private static PictureData Write(PageImage page, PageRegions regions, string folder, string assetsFolder, string name, IProgress<float>? progress,
        CancellationToken cancel)
    {
        var unit = WorldSide / Math.Max(page.Width, page.Height);
        var frame = SKRect.Create(0, 0, page.Width, page.Height);
        var cut = new PartCut(folder, unit, new SKPoint(frame.MidX, frame.MidY), lineWidth: 0.1f / unit, thin: true);
        var data = new PictureData { Id = Path.GetFileName(folder), Name = name, AddedPage = true };

        // The story's order: the largest part first, then the others from the top down.
        var ordered = regions.Parts.Take(1).Concat(regions.Parts.Skip(1).OrderBy(r => r.MinY).ThenBy(r => r.MinX)).ToList();
        var shapes = new List<SKPath>();
        var traced = new List<(SKPath Shape, PageRegions.Region Region)>();
        for (var k = 0; k < ordered.Count; k++)
        {
            cancel.ThrowIfCancellationRequested();
            var region = ordered[k];
            var shape = MaskOutline.Trace((x, y) => regions.IsIn(region, x, y), region.MinX - 1, region.MinY - 1, region.MaxX + 1, region.MaxY + 1);
            // A strip too thin to hold a control point (a frame's border) is too thin for a finger: it stays paper.
            if (cut.ControlPoints(shape).Count >= 3) traced.Add((shape, region));
            progress?.Report(0.5f + 0.2f * (k + 1) / ordered.Count);
        }
        if (traced.Count == 0)
            throw new PageException("The shapes on that page are too thin to colour. Choose a drawing with bigger shapes.");
        for (var i = 0; i < traced.Count; i++)
        {
            cancel.ThrowIfCancellationRequested();
            var shape = traced[i].Shape;
            shapes.Add(shape);
            var part = cut.Cut($"part-{i + 1}", $"Part {i + 1}", 1, fade: false, shape);
            // The simplified outline may cut a corner the region has not; a point must lie on the region itself.
            var region = traced[i].Region;
            part.ControlPoints.RemoveAll(p =>
            {
                var (x, y) = ((int)MathF.Floor(p.X / unit + frame.MidX), (int)MathF.Floor(frame.MidY - p.Y / unit));
                return !(regions.IsIn(region, x, y) && regions.IsIn(region, x - 1, y) && regions.IsIn(region, x + 1, y) && regions.IsIn(region, x, y - 1) && regions.IsIn(region, x, y + 1));
            });
            data.Parts.Add(part);
            data.States.Add(new PictureState
            {
                Name = part.Name,
                Trigger = Reactions[i % Reactions.Length],
                StartClip = $"sounds/narration/{StepLines[i % StepLines.Length]}.ogg",
                // The part with some of the page around it, never closer than the shipped pictures' closest framing.
                Camera = new CameraFraming { Position = part.Position, Size = Math.Clamp(part.Size.X * 0.75f, 3.8f, WorldSide * 0.6f) },
            });
            progress?.Report(0.7f + 0.2f * (i + 1) / traced.Count);
        }
        data.PixelsPerUnit = PixelsPerUnit(data);

        var texels = Math.Max(page.Width, page.Height) / WorldSide;
        data.Sprites.Add(cut.Sprite("Paper", "paper.svg", frame, 0, $"<rect x=\"0\" y=\"0\" width=\"{page.Width}\" height=\"{page.Height}\" fill=\"#ffffff\"/>", texels));
        var lines = $"<image x=\"0\" y=\"0\" width=\"{page.Width}\" height=\"{page.Height}\" href=\"data:image/png;base64,{LinesPng(page, regions.Threshold)}\"/>";
        data.Sprites.Add(cut.Sprite("Lines", "lines.svg", frame, 100, lines, texels));
        var fills = string.Concat(shapes.Select((s, i) => $"<path d=\"{s.ToSvgPathData()}\" fill=\"{Tints[i % Tints.Length]}\"{PartCut.FillRule(s)}/>"));
        cut.Write(Thumbnail, frame, $"<rect x=\"0\" y=\"0\" width=\"{page.Width}\" height=\"{page.Height}\" fill=\"#ffffff\"/>{fills}{lines}");

        AddKitten(data, folder, assetsFolder, page.Width * unit / 2, page.Height * unit / 2);
        File.WriteAllText(Path.Combine(folder, PictureLoader.FileName), System.Text.Json.JsonSerializer.Serialize(data, PictureData.Json) + "\n");
        return data;
    }

    /// <summary>The parts' texels per unit: the shipped pictures' where their paint buffers fit the budget, fewer where they would not.</summary>
    private static float PixelsPerUnit(PictureData data)
    {
        var ppu = ShippedPixelsPerUnit;
        data.PixelsPerUnit = ppu;
        while (ppu > 4 && PaintBufferBytes(data) > MaxPaintBufferBytes) data.PixelsPerUnit = ppu *= 0.95f;
        return MathF.Floor(ppu * 100) / 100;
    }

    public static long PaintBufferBytes(PictureData data) => PaintBuffers.BytesOf(data);

    /// <summary>The page's ink as dark lines on clear, faint scanner grey left out, at the working size.</summary>
    private static string LinesPng(PageImage page, int threshold)
    {
        using var bitmap = new SKBitmap(new SKImageInfo(page.Width, page.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        var pixels = bitmap.GetPixelSpan();
        for (var i = 0; i < page.Ink.Length; i++)
        {
            var a = Math.Clamp((page.Ink[i] - threshold / 2) * 255 / threshold, 0, 255);
            (pixels[i * 4], pixels[i * 4 + 1], pixels[i * 4 + 2], pixels[i * 4 + 3]) = (0x3b, 0x2a, 0x3f, (byte)a);
        }
        using var png = bitmap.Encode(SKEncodedImageFormat.Png, 100);
        return Convert.ToBase64String(png.AsSpan());
    }

    /// <summary>
    /// The kitten beside the page's lower right corner, with the shipped kitten's moves made small and moved there, so
    /// it can react to each part and dance at the end without moving the page.
    /// </summary>
    private static void AddKitten(PictureData data, string folder, string assetsFolder, float halfWidth, float halfHeight)
    {
        var kittenFolder = Path.Combine(assetsFolder, "pictures", "kitten");
        var art = File.ReadAllText(Path.Combine(kittenFolder, Thumbnail));
        // The thumbnail's backdrop is its first rectangle; the kitten stands without it.
        var backdrop = art.IndexOf("<rect", StringComparison.Ordinal);
        if (backdrop >= 0) art = art[..backdrop] + art[(art.IndexOf("/>", backdrop, StringComparison.Ordinal) + 2)..];
        File.WriteAllText(Path.Combine(folder, KittenArt), art);
        var at = new Vector2(halfWidth + KittenSide * 0.42f, -halfHeight + KittenSide * 0.45f);
        data.Sprites.Add(new PictureSprite { Name = "Kitten", Sprite = KittenArt, Position = at, Size = new Vector2(KittenSide), Order = 200, PixelsPerUnit = 48 });

        var animations = Path.Combine(folder, "animations");
        Directory.CreateDirectory(animations);
        var scale = KittenSide / 14f;
        foreach (var clip in KittenClips)
        {
            var json = JsonNode.Parse(File.ReadAllText(Path.Combine(kittenFolder, "animations", clip + ".json")))!;
            foreach (var track in json["tracks"]!.AsArray())
            {
                track!["path"] = "Kitten";
                if (track["position"] is JsonArray keys)
                    foreach (var key in keys)
                    {
                        key![1] = MathF.Round(at.X + key[1]!.GetValue<float>() * scale, 3);
                        key[2] = MathF.Round(at.Y + key[2]!.GetValue<float>() * scale, 3);
                    }
            }
            File.WriteAllText(Path.Combine(animations, clip + ".json"), json.ToJsonString());
        }
        var controller = new JsonObject
        {
            ["triggers"] = new JsonArray([.. Reactions.Append("Dance").Select(t => (JsonNode)t)]),
            ["default"] = "Idle",
            ["states"] = new JsonArray([.. KittenClips.Select(c =>
            {
                var state = new JsonObject { ["name"] = char.ToUpperInvariant(c[0]) + c[1..], ["clip"] = c };
                if (c != "idle") state["then"] = "Idle";
                return (JsonNode)state;
            })]),
            ["any"] = new JsonArray([.. Reactions.Append("Dance").Select(t => (JsonNode)new JsonObject { ["to"] = t, ["when"] = new JsonArray(t) })]),
        };
        File.WriteAllText(Path.Combine(animations, "kitten.controller.json"), controller.ToJsonString());

        var kittenCorner = at + new Vector2(KittenSide / 2, -KittenSide / 2);
        var (left, top) = (-halfWidth, halfHeight);
        data.Camera = new CameraFraming
        {
            Position = new Vector2((left + kittenCorner.X) / 2, (top + Math.Min(-halfHeight, kittenCorner.Y)) / 2),
            Size = Math.Max(halfHeight + 0.5f, (kittenCorner.X - left) / 2 / 1.5f + 0.5f),
        };
        data.Story = new PictureStory
        {
            StartClip = $"sounds/narration/{IntroLine}.ogg",
            EndClip = $"sounds/narration/{EndLine}.ogg",
            EndTrigger = "Dance",
            Controller = "animations/kitten.controller.json",
        };
    }
}
