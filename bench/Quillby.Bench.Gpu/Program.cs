using System.Diagnostics;
using System.Numerics;
using Quillby.Engine;
using Quillby.Engine.Desktop;

// GPU figures for painting, in a real 1920x1080 window (under Xvfb: Mesa's software GL):
//  1. one stamp into paint buffers of 512, 1024 and 2048 texels square, as the part makes it (pass and copy limited
//     to the stamp's rectangle) and as full-buffer pass and copy;
//  2. frame time and managed allocation of the Paint scene while a stroke paints on every frame over the largest part,
//     slowly and as a quick scribble (every frame drawn whole), the slow one again drawn only where it changed, and
//     idle, against a frame that draws one full-screen textured quad in the same window;
//  3. loading the picture from its files with an empty and with a filled disk cache.
//
//   xvfb-run -a -s "-screen 0 1920x1080x24" dotnet run -c Release --project bench/Quillby.Bench.Gpu
//
// With the argument "launch" it measures launch and loading instead (LaunchBench), in a process of its own;
// "launch N" chooses the catalogue's picture N (from 0). "gallery [N]" measures "My pictures" holding N saved
// pictures (3,000 unless told; GalleryBench); "storybook [N]" writes a storybook of N pages (1,000; StorybookBench). Its first load runs code for the first time, so measure it
// compiled ahead as the game ships:
//   dotnet publish -c Release -r linux-x64 --self-contained bench/Quillby.Bench.Gpu -o bin/bench-gpu
//   xvfb-run -a -s "-screen 0 1920x1080x24" bin/bench-gpu/Quillby.Bench.Gpu launch 0
// "pictures [ROUNDS]" opens every picture in turn, 20 rounds unless told, and prints resident memory after each
// (PicturesInARow); publish it the same way, as the game's runtime settings apply there.

if (args is ["storybook"]) return StorybookBench.Run(1000);
if (args is ["storybook", var pages] && int.TryParse(pages, out var finished)) return StorybookBench.Run(finished);
if (args is ["gallery"]) return GalleryBench.Run(3000);
if (args is ["gallery", var saved] && int.TryParse(saved, out var count)) return GalleryBench.Run(count);
if (args is ["launch"]) return LaunchBench.Run();
if (args is ["pictures", .. var more]) return PicturesInARow.Run(more is [var n] && int.TryParse(n, out var rounds) ? rounds : 20);
if (args is ["launch", var chosen] && int.TryParse(chosen, out var picture)) return LaunchBench.Run(picture);

var input = new SimulatedInput();
var options = HostOptions.ForTests() with { AssetsFolder = Path.Combine(AppContext.BaseDirectory, "assets"), LogToConsole = false };
using var host = new DesktopHost(options, new WindowOptions { Title = "Quillby bench", Width = 1920, Height = 1080, TargetFps = 0 }, input);
// Every frame is drawn, so the figures are what drawing costs; unchanged frames are measured apart below.
host.Graphics.AlwaysRedraw = true;
var paintScene = new PaintScene(Path.Combine(options.AssetsFolder, "pictures"));
host.Scenes.Register(paintScene.Definition);
host.Scenes.Register("Empty", () => { });

Console.WriteLine($"GL: {Raylib_cs.Rlgl.GetVersion()}, window {Screen.Width}x{Screen.Height}");
Console.WriteLine();
Console.WriteLine("| buffer | stamp, limited to its rectangle | stamp, full-buffer pass and copy |");
Console.WriteLine("|---|---|---|");
foreach (var size in new[] { 512, 1024, 2048 })
{
    var (limited, full) = StampCost(size);
    Console.WriteLine($"| {size}x{size} | {limited:0.000} ms | {full:0.00} ms |");
}

host.Scenes.Load(PaintScene.Name);
host.RunFrame();
host.RunFrame();
Console.WriteLine();
Console.WriteLine($"Device after loading the Paint scene: {host.Graphics.Stats}");
var driver = host.Scenes.FindFirst<SpritePaint>()!;
var largest = driver.Paintables.MaxBy(p => p.PaintableSprite.Texture.Width)!;
Console.WriteLine();
Console.WriteLine($"Picture paint buffers: {paintScene.TryLoadPicture(0)!.PaintBufferBytes / (1024.0 * 1024.0):0.0} MiB; " +
                  $"largest part \"{largest.PaintableName}\", buffer {PaintBuffers.For(largest.PaintableSprite.Texture.Width, largest.PaintableSprite.Texture.Height).Width} texels square");
driver.ActivePaintable = largest;
largest.EnablePaintable();
for (var i = 0; i < 90; i++) host.RunFrame();   // the fade in ends

var camera = Camera.Main!;
var centre = largest.PaintableRenderer.Bounds.Center;
var radius = largest.PaintableRenderer.Bounds.Extents.X * 0.5f;
Vector2 ScreenAt(int frame)
{
    var angle = frame * 0.05f;
    var p = camera.WorldToScreen(centre + new Vector3(MathF.Cos(angle), MathF.Sin(angle * 1.3f), 0) * radius);
    return new Vector2(p.X, p.Y);
}

Paint("Painting frames at 1920x1080", ScreenAt, 600);

// A child's quick scribble: round the part at 50 pixels a frame, 3,000 pixels a second at 60 frames a second.
var circle = camera.WorldToScreen(centre);
var circleRadius = Math.Min(300f, radius * Screen.Height / (2 * camera.OrthographicSize));
Vector2 FastAt(int frame)
{
    var angle = frame * 50f / circleRadius;
    return new Vector2(circle.X + MathF.Cos(angle) * circleRadius, circle.Y + MathF.Sin(angle) * circleRadius);
}
Paint($"Fast circular stroke (radius {circleRadius:0} px, 3000 px/s at 60 fps)", FastAt, 600);
// As the game draws them: only the rectangle the stamps changed, where the window can show a rectangle alone.
host.Graphics.AlwaysRedraw = false;
var regionsBefore = host.Graphics.Stats.RegionFrames;
Paint("Painting frames drawn only where they changed", ScreenAt, 600);
Console.WriteLine($"  of which {host.Graphics.Stats.RegionFrames - regionsBefore} drawn in their changed rectangle alone");
host.Graphics.AlwaysRedraw = true;

void Paint(string label, Func<int, Vector2> at, int count)
{
    input.Press(at(0));
    host.RunFrame();
    var passesBefore = host.Graphics.Stats.Passes;
    var fromKeptBefore = host.Graphics.Stats.FramesFromKept;
    var wall = Stopwatch.StartNew();
    var frames = Measure(count, frame => input.MoveTo(at(frame)));
    wall.Stop();
    var fromKept = host.Graphics.Stats.FramesFromKept - fromKeptBefore;
    input.Release();
    host.RunFrame();
    var stamps = host.Graphics.Stats.Passes - passesBefore;
    Console.WriteLine($"{label}: {frames.Count} frames, {stamps} stamps ({stamps / (double)frames.Count:0.0} a frame), {fromKept} begun from the kept still world, " +
                      $"{frames}; {frames.Count / wall.Elapsed.TotalSeconds:0} frames per second uncapped");
}

// The same scene with nothing painted, against the floor of any frame in this window: one textured quad over the
// whole screen and nothing else. Other work on the machine slows both alike when they take turns, so they alternate.
// The device keeps a still world aside and copies it back (GraphicsDevice.CanKeepScreen): the idle frames measure
// that, as the game does it, while the quad changes its tint each frame so that it is drawn, not kept.
var renderers = host.Scenes.ActiveScene.Roots.SelectMany(o => o.GetComponentsInChildren<SpriteRenderer>()).Where(r => r.Enabled).ToList();
var canvases = host.Scenes.ActiveScene.Roots.SelectMany(o => o.GetComponentsInChildren<Canvas>()).Where(c => c.Enabled).ToList();
var quad = FullScreenQuad();
var (idleTimes, idleBytes, quadTimes, quadBytes, ratios) = (new List<double>(), new List<long>(), new List<double>(), new List<long>(), new List<double>());
var (wholeTimes, wholeBytes, wholeRatios) = (new List<double>(), new List<long>(), new List<double>());
var (keptBefore, fromKeptBefore) = (host.Graphics.Stats.ScreensKept, host.Graphics.Stats.FramesFromKept);
for (var round = 0; round < 15; round++)
{
    var idleRound = Measure(20);
    host.Graphics.KeepStillWorld = false;
    var wholeRound = Measure(20);
    host.Graphics.KeepStillWorld = true;
    ShowOnlyQuad(true);
    var quadRound = Measure(20, frame => quad.Color = frame % 2 == 0 ? Color.White : new Color(0.999f, 1, 1));
    ShowOnlyQuad(false);
    idleTimes.AddRange(idleRound.Times);
    idleBytes.AddRange(idleRound.Bytes);
    quadTimes.AddRange(quadRound.Times);
    quadBytes.AddRange(quadRound.Bytes);
    wholeTimes.AddRange(wholeRound.Times);
    wholeBytes.AddRange(wholeRound.Bytes);
    ratios.Add(idleRound.Median / quadRound.Median);
    wholeRatios.Add(wholeRound.Median / quadRound.Median);
}
var whole = new FrameFigures(wholeTimes, wholeBytes);
var idle = new FrameFigures(idleTimes, idleBytes);
var floor = new FrameFigures(quadTimes, quadBytes);
Console.WriteLine($"Frames without painting: {idle}; the world kept {host.Graphics.Stats.ScreensKept - keptBefore} times, " +
                  $"{host.Graphics.Stats.FramesFromKept - fromKeptBefore} of {idle.Count} frames begun from it");
Console.WriteLine($"One full-screen textured quad: {floor}");
Console.WriteLine($"Idle Paint frame / full-screen quad frame: {idle.Median / floor.Median:0.00} (medians of all frames), " +
                  $"{ratios.Order().ElementAt(ratios.Count / 2):0.00} (median of 15 alternating rounds)");
Console.WriteLine($"Idle Paint frames drawn whole, the world not kept: {whole}");
Console.WriteLine($"Idle Paint frame drawn whole / full-screen quad frame: {whole.Median / floor.Median:0.00} (medians of all frames), " +
                  $"{wholeRatios.Order().ElementAt(wholeRatios.Count / 2):0.00} (median of 15 alternating rounds)");

// Left to itself, the window keeps its last frame while nothing changes, and an idle frame is the tick alone.
host.Graphics.AlwaysRedraw = false;
var drawn = 0;
var unchanged = Measure(300, _ => drawn += host.Graphics.FrameDrawn ? 1 : 0);
Console.WriteLine($"Idle Paint frames drawn only when changed: {drawn} of {unchanged.Count} drawn; {unchanged}");
host.Graphics.AlwaysRedraw = true;

Console.WriteLine();
var cache = Path.Combine(Path.GetTempPath(), "quillby-bench-cache-" + Guid.NewGuid().ToString("N"));
Console.WriteLine($"Picture load, empty cache: {LoadPicture(cache):0} ms");
Console.WriteLine($"Picture load, filled cache: {LoadPicture(cache):0} ms");
if (Directory.Exists(cache)) Directory.Delete(cache, recursive: true);
return 0;

// A quad of 1920x1080 opaque texels exactly over the camera's view, hidden until asked for.
SpriteRenderer FullScreenQuad()
{
    var view = Camera.Main!.ViewRect;
    var pixels = Enumerable.Range(0, 1920 * 1080 * 4).Select(i => i % 4 == 3 ? (byte)255 : (byte)(i * 7)).ToArray();
    return new SceneObject("Quad").AddComponent<SpriteRenderer>(r =>
    {
        r.Sprite = Sprite.Create(new Texture(1920, 1080, pixels), 1920 / view.Width);
        r.Enabled = false;
    });
}

void ShowOnlyQuad(bool only)
{
    foreach (var r in renderers) r.Enabled = !only;
    foreach (var c in canvases) c.Enabled = !only;
    quad.Enabled = only;
    quad.Transform.Position = new Vector3(Camera.Main!.ViewRect.Center, 0);
    host.RunFrame();
}

// Frame work times and the managed bytes each frame allocated on this thread.
FrameFigures Measure(int count, Action<int>? before = null)
{
    var times = new List<double>();
    var bytes = new List<long>();
    for (var frame = 1; frame <= count; frame++)
    {
        before?.Invoke(frame);
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        host.RunFrame();
        bytes.Add(GC.GetAllocatedBytesForCurrentThread() - allocated);
        times.Add(host.LastFrameWork.TotalMilliseconds);
    }
    return new FrameFigures(times, bytes);
}

PaintScene NewPaintScene(string cacheFolder) => new(Path.Combine(options.AssetsFolder, "pictures"), art: new RasterCache(cacheFolder));

// A fresh decode of the picture's art, the way a launch does it.
double LoadPicture(string cacheFolder)
{
    var sw = Stopwatch.StartNew();
    var scene = NewPaintScene(cacheFolder);
    scene.TryLoadPicture(0);
    return sw.Elapsed.TotalMilliseconds;
}

(double Limited, double Full) StampCost(int size)
{
    host.Scenes.Load("Empty");
    host.RunFrame();
    var paint = new Material("paint");
    var brush = new Brush
    {
        paintMaterial = paint,
        brushScale = 1f,
        brushTexture = new Texture(64, 64, Enumerable.Repeat((byte)255, 64 * 64 * 4).ToArray()),
        brushColor = new Color(1, 0.6f, 0.2f, 1),
    };
    // A part whose paint buffer is size texels per side, 8 world units wide.
    var side = PaintBuffers.TextureSide(size);
    var template = new Template("Bench", root =>
    {
        var obj = new SceneObject("Part", root.Transform);
        obj.AddComponent<SpriteRenderer>(r => r.Sprite = Sprite.Create(new Texture(side, side, new byte[side * side * 4]), side / 8f));
        obj.AddComponent<Paintable>(p => p.paintableName = "Part");
        root.AddComponent<SpritePaint>(d =>
        {
            d.brush = brush;
            d.spriteMaterial = new Material("painted-sprite");
            d.paintMaterial = paint;
        });
    });
    var part = template.Instantiate().GetComponent<SpritePaint>()!.Paintables[0];
    var block = new ParameterBlock();
    part.PaintableRenderer.GetPropertyBlock(block);
    var buffer = (RenderTarget)block.GetTexture(PaintParameters.OverlayTex)!;
    const int stamps = 40;

    void Stamp(int i) => brush.UpdateBrush(new Vector2(-4, 4), new Vector2(MathF.Sin(i) * 3, MathF.Cos(i) * 3), Matrix4x4.Identity);

    double Time(Action<int> stamp)
    {
        stamp(0);
        host.FinishGpuWork();
        var sw = Stopwatch.StartNew();
        for (var i = 1; i <= stamps; i++) stamp(i);
        host.FinishGpuWork();
        return sw.Elapsed.TotalMilliseconds / stamps;
    }

    var limited = Time(i =>
    {
        Stamp(i);
        part.UpdateSprite();
    });
    var full = Time(i =>
    {
        Stamp(i);
        var scratch = RenderTarget.GetTemporary(size, size);
        Graphics.ClearTarget(scratch, Color.Clear);
        Graphics.Blit(buffer, scratch, paint);
        Graphics.Copy(scratch, buffer);
        RenderTarget.ReleaseTemporary(scratch);
    });
    return (limited, full);
}

internal sealed class FrameFigures
{
    private readonly List<double> times;

    public FrameFigures(List<double> times, List<long> bytes)
    {
        this.times = [.. times.Order()];
        Bytes = bytes;
    }

    public List<long> Bytes { get; }
    public List<double> Times => times;
    public int Count => times.Count;
    public double Median => times[times.Count / 2];

    public override string ToString() =>
        $"mean {times.Average():0.00} ms, median {Median:0.00} ms, 95th percentile {times[(int)(times.Count * 0.95)]:0.00} ms, " +
        $"worst {times[^1]:0.00} ms; allocated per frame: median {Bytes.Order().ElementAt(Bytes.Count / 2)} B, most {Bytes.Max()} B";
}
