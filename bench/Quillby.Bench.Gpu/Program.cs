using System.Diagnostics;
using System.Numerics;
using Quillby.Engine;
using Quillby.Engine.Desktop;

// GPU figures for painting, in a real 1920x1080 window (under Xvfb: Mesa's software GL):
//  1. one stamp into paint buffers of 512, 1024 and 2048 texels square, as the part makes it (pass and copy limited
//     to the stamp's rectangle) and as full-buffer pass and copy;
//  2. frame time of the Paint scene while a stroke paints on every frame over the largest part, slowly and as a
//     quick scribble.
//
//   xvfb-run -a -s "-screen 0 1920x1080x24" dotnet run -c Release --project bench/Quillby.Bench.Gpu
//
// With the argument "launch" it measures launch and loading instead (LaunchBench), in a process of its own.

if (args is ["launch"]) return LaunchBench.Run();

var input = new SimulatedInput();
var options = HostOptions.ForTests() with { AssetsFolder = Path.Combine(AppContext.BaseDirectory, "assets"), LogToConsole = false };
using var host = new DesktopHost(options, new WindowOptions { Title = "Quillby bench", Width = 1920, Height = 1080, TargetFps = 0 }, input);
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
                  $"largest part \"{largest.PaintableName}\", buffer {4 * largest.PaintableSprite.Texture.Width} texels square");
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

void Paint(string label, Func<int, Vector2> at, int count)
{
    input.Press(at(0));
    host.RunFrame();
    var passesBefore = host.Graphics.Stats.Passes;
    var frames = new List<double>();
    var wall = Stopwatch.StartNew();
    for (var frame = 1; frame <= count; frame++)
    {
        input.MoveTo(at(frame));
        host.RunFrame();
        frames.Add(host.LastFrameWork.TotalMilliseconds);
    }
    wall.Stop();
    input.Release();
    host.RunFrame();
    frames.Sort();
    var stamps = host.Graphics.Stats.Passes - passesBefore;
    Console.WriteLine($"{label}: {frames.Count} frames, {stamps} stamps ({stamps / (double)frames.Count:0.0} a frame), " +
                      $"mean {frames.Average():0.00} ms, median {frames[frames.Count / 2]:0.00} ms, 95th percentile {frames[(int)(frames.Count * 0.95)]:0.00} ms, " +
                      $"worst {frames[^1]:0.00} ms; {frames.Count / wall.Elapsed.TotalSeconds:0} frames per second uncapped");
}

// The same frames with nothing painted, for the cost of drawing the scene alone.
var idle = new List<double>();
for (var frame = 0; frame < 300; frame++)
{
    host.RunFrame();
    idle.Add(host.LastFrameWork.TotalMilliseconds);
}
idle.Sort();
Console.WriteLine($"Frames without painting: median {idle[idle.Count / 2]:0.00} ms, 95th percentile {idle[(int)(idle.Count * 0.95)]:0.00} ms");
return 0;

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
    // A part whose sprite is a quarter of the buffer per side, 8 world units wide.
    var template = new Template("Bench", root =>
    {
        var obj = new SceneObject("Part", root.Transform);
        obj.AddComponent<SpriteRenderer>(r => r.Sprite = Sprite.Create(new Texture(size / 4, size / 4, new byte[size / 4 * size / 4 * 4]), size / 4 / 8f));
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
    var buffer = (RenderTarget)block.GetTexture("_OverlayTex")!;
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
