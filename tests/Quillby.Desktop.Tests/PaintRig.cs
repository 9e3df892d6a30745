using System.Numerics;
using Quillby.Engine;

namespace Quillby.Desktop.Tests;

/// <summary>
/// One paintable part on the GPU: a sprite of 2 units (local x and y from -1 to 1) whose buffer is 64×64 texels,
/// 32 a unit. Stamps go through the game's brush and part, as a stroke frame does.
/// </summary>
public sealed class PaintRig
{
    public const int Size = 64;

    public PaintRig(Texture? brushTexture = null)
    {
        PaintMaterial = new Material("paint");
        Brush = new Brush
        {
            paintMaterial = PaintMaterial,
            brushScale = 0.25f,
            brushTexture = brushTexture ?? Solid(8, 8, 255, 255, 255, 255),
            brushColor = new Color(1, 0, 0, 1),
        };
        var template = new Template("Picture", root =>
        {
            var obj = new SceneObject("Part", root.Transform);
            var side = PaintBuffers.TextureSide(Size);
            obj.AddComponent<SpriteRenderer>(r => r.Sprite = Sprite.Create(Solid(side, side, 255, 255, 255, 255), side / 2f));
            obj.AddComponent<Paintable>(p => p.paintableName = "Part");
            root.AddComponent<SpritePaint>(d =>
            {
                d.brush = Brush;
                d.spriteMaterial = new Material("painted-sprite");
                d.paintMaterial = PaintMaterial;
            });
        });
        Driver = template.Instantiate().GetComponent<SpritePaint>()!;
        Part = Driver.Paintables[0];
    }

    public Material PaintMaterial { get; }
    public Brush Brush { get; }
    public SpritePaint Driver { get; }
    public Paintable Part { get; }
    /// <summary>The part's paint buffer, as its renderer draws it.</summary>
    public RenderTarget Buffer
    {
        get
        {
            var block = new ParameterBlock();
            Part.PaintableRenderer.GetPropertyBlock(block);
            return (RenderTarget)block.GetTexture("_OverlayTex")!;
        }
    }

    /// <summary>One stamp at a point of the sprite's own space, as the driver makes it; <paramref name="pressure"/> stands in for the touch.</summary>
    public void Stamp(float x, float y, float pressure = 1f)
    {
        var trs = Matrix4x4.CreateScale(1f / Brush.BrushScale) * Matrix4x4.CreateRotationZ(Brush.BrushRotation * 0.017453292f);
        Brush.UpdateBrush(new Vector2(-1, 1), new Vector2(x, y), trs);
        PaintMaterial.SetFloat("_BrushOpacity", pressure);
        Part.UpdateSprite();
    }

    /// <summary>A rig whose part fills most of the 320×240 window, 100 pixels a world unit, painted through its driver by the pointer.</summary>
    public static (PaintRig Rig, Camera Camera) InWindow(float brushScale)
    {
        var cameraObject = new SceneObject("Main Camera") { Tag = Camera.MainTag };
        cameraObject.Transform.Position = new Vector3(0, 0, -10);
        var camera = cameraObject.AddComponent<Camera>(c => c.OrthographicSize = 1.2f);
        var rig = new PaintRig();
        rig.Brush.brushScale = brushScale;
        rig.Driver.ActivePaintable = rig.Part;
        rig.Driver.isPainting = true;
        return (rig, camera);
    }

    /// <summary>A press, one move across and a release, a frame each: a fast stroke at height <paramref name="y"/>.</summary>
    public static void Sweep(Quillby.Engine.Desktop.DesktopHost host, Camera camera, float fromX, float toX, float y = 0)
    {
        Vector2 Screen(float x) { var s = camera.WorldToScreen(new Vector3(x, y, 0)); return new Vector2(s.X, s.Y); }
        Gpu.Pointer.Press(Screen(fromX));
        host.RunFrame();
        Gpu.Pointer.MoveTo(Screen(toX));
        host.RunFrame();
        Gpu.Pointer.Release();
        host.RunFrame();
    }

    public Pixels Read() => new(Graphics.ReadPixels(Buffer), Size, Size);

    /// <summary>Fills the buffer with a fixed pattern of colours and alphas, through the plain sprite shader.</summary>
    public void FillWithPattern()
    {
        var bytes = new byte[Size * Size * 4];
        var random = new Random(7);
        random.NextBytes(bytes);
        var pattern = new Texture(Size, Size, bytes, FilterMode.Point);
        Graphics.Blit(pattern, Buffer, SceneRenderer.DefaultSpriteMaterial);
        pattern.Release();
    }

    public static Texture Solid(int w, int h, byte r, byte g, byte b, byte a)
    {
        var bytes = new byte[w * h * 4];
        for (var i = 0; i < bytes.Length; i += 4) (bytes[i], bytes[i + 1], bytes[i + 2], bytes[i + 3]) = (r, g, b, a);
        return new Texture(w, h, bytes, FilterMode.Point);
    }
}

/// <summary>A read-back, addressed from the bottom-left texel like texture coordinates.</summary>
public sealed record Pixels(byte[] Rgba, int Width, int Height)
{
    public static Pixels Blank(int width, int height) => new(new byte[width * height * 4], width, height);

    /// <summary>A copy with the texels from (x0, y0) to (x1, y1), both included, set to one colour.</summary>
    public Pixels With(int x0, int y0, int x1, int y1, (byte R, byte G, byte B, byte A) colour)
    {
        var copy = this with { Rgba = (byte[])Rgba.Clone() };
        for (var y = y0; y <= y1; y++)
            for (var x = x0; x <= x1; x++)
            {
                var i = ((Height - 1 - y) * Width + x) * 4;
                (copy.Rgba[i], copy.Rgba[i + 1], copy.Rgba[i + 2], copy.Rgba[i + 3]) = colour;
            }
        return copy;
    }

    public (byte R, byte G, byte B, byte A) At(int x, int y)
    {
        var i = ((Height - 1 - y) * Width + x) * 4;
        return (Rgba[i], Rgba[i + 1], Rgba[i + 2], Rgba[i + 3]);
    }

    /// <summary>The texels of a row whose alpha is above the threshold.</summary>
    public int CountInRow(int y, int alphaAbove = 0) => Enumerable.Range(0, Width).Count(x => At(x, y).A > alphaAbove);
}
