using System.Numerics;
using Quillby.Engine;

namespace Quillby.Game.Tests.Painting;

/// <summary>
/// A headless host with a main camera and a small picture: a driver root and parts built from a template, so set-up
/// runs as in a scene. The screen is 1024×1024 pixels over 16×16 world units, 64 pixels a unit, so edges map exactly.
/// Default part: "Ear", a 16×16 texture at 8 texels a unit (2×2 world units) centred at (1, 1).
/// </summary>
public sealed class PaintingFixture : IDisposable
{
    public PaintingFixture(float frameDuration = 0.1f)
    {
        Host = new HeadlessHost(HostOptions.ForTests() with { ScreenWidth = 1024, ScreenHeight = 1024 }, frameDuration);
        var cameraObject = new SceneObject("Main Camera") { Tag = Camera.MainTag };
        cameraObject.Transform.Position = new Vector3(0, 0, -10);
        Camera = cameraObject.AddComponent<Camera>(c => c.OrthographicSize = 8);
        PaintMaterial = new Material("paint");
        SpriteMaterial = new Material("painted-sprite");
        Brush = new Brush
        {
            paintMaterial = PaintMaterial,
            brushScale = 1f,
            brushTexture = new Texture(2, 2, new byte[16]),
            brushColor = new Color(1, 0.5f, 0, 1),
        };
    }

    public HeadlessHost Host { get; }
    public Camera Camera { get; }
    public Material PaintMaterial { get; }
    public Material SpriteMaterial { get; }
    public Brush Brush { get; }
    public SpritePaint Driver { get; private set; } = null!;
    public GraphicsStats Stats => Host.Graphics.Stats;

    /// <summary>How one part of the test picture is built: its object, sprite renderer and paintable.</summary>
    public sealed record PartSetup(string Name, Vector3 Position, int TexWidth = 16, int TexHeight = 16, float PixelsPerUnit = 8,
        bool FadeEffect = false, bool WithBorder = true, bool Active = true, Vector3[]? Points = null, int Order = 0, bool WithRenderer = true, bool WithSprite = true,
        Vector3? Scale = null, float Rotation = 0);

    public static PartSetup Ear(params Vector3[] points) => new("Ear", new Vector3(1, 1, 0), Points: points);

    /// <summary>Builds the driver and its parts as one template, so the driver's set-up sees the whole tree.</summary>
    public SpritePaint Build(params PartSetup[] parts)
    {
        var template = new Template("Picture", root =>
        {
            foreach (var p in parts)
            {
                var obj = new SceneObject(p.Name, root.Transform);
                obj.Transform.LocalPosition = p.Position;
                obj.Transform.LocalScale = p.Scale ?? Vector3.One;
                obj.Transform.LocalEulerAngles = new Vector3(0, 0, p.Rotation);
                var texture = new Texture(p.TexWidth, p.TexHeight, new byte[p.TexWidth * p.TexHeight * 4]);
                if (p.WithRenderer)
                {
                    obj.AddComponent<SpriteRenderer>(r =>
                    {
                        r.Sprite = p.WithSprite ? Sprite.Create(texture, p.PixelsPerUnit) : null;
                        r.SortingOrder = p.Order;
                    });
                }
                obj.AddComponent<Paintable>(pt =>
                {
                    pt.paintableName = p.Name;
                    pt.fadeEffect = p.FadeEffect;
                    pt.borderTexture = p.WithBorder ? new Texture(p.TexWidth, p.TexHeight, new byte[p.TexWidth * p.TexHeight * 4]) : null;
                    pt.borderPoints = [.. (p.Points ?? []).Select(v => new BorderPoint { point = v })];
                });
                obj.SetActive(p.Active);
            }
            root.AddComponent<SpritePaint>(d =>
            {
                d.brush = Brush;
                d.spriteMaterial = SpriteMaterial;
                d.paintMaterial = PaintMaterial;
            });
        });
        Driver = template.Instantiate().GetComponent<SpritePaint>()!;
        return Driver;
    }

    public Paintable Part(string name) => Driver.Paintables.Single(p => p.paintableName == name);

    /// <summary>Makes the part active and enabled, as a colouring step does, and lets its fade finish.</summary>
    public Paintable Activate(string name)
    {
        var part = Part(name);
        Driver.ActivePaintable = part;
        part.EnablePaintable();
        Host.Run(1.5);
        return part;
    }

    public Vector2 ScreenOf(Vector3 world)
    {
        var s = Camera.WorldToScreen(world);
        return new Vector2(s.X, s.Y);
    }

    public void Press(Vector3 world, float pressure = 1f) => Host.Pointer.Press(ScreenOf(world), pressure);
    public void MoveTo(Vector3 world) => Host.Pointer.MoveTo(ScreenOf(world));

    /// <summary>A press at each world point in turn, one frame each, then a release frame.</summary>
    public void Stroke(params Vector3[] worldPoints)
    {
        Press(worldPoints[0]);
        Host.Step();
        foreach (var p in worldPoints.Skip(1))
        {
            MoveTo(p);
            Host.Step();
        }
        Host.Pointer.Release();
        Host.Step();
    }

    public static float Opacity(SpriteRenderer renderer, string name)
    {
        var block = new ParameterBlock();
        renderer.GetPropertyBlock(block);
        return block.GetFloat(name);
    }

    /// <summary>Writes one layer's opacity into the renderer's block, behind any fade's back.</summary>
    public static void SetOpacity(SpriteRenderer renderer, string name, float value)
    {
        var block = new ParameterBlock();
        renderer.GetPropertyBlock(block);
        block.SetFloat(name, value);
        renderer.SetPropertyBlock(block);
    }

    public void Dispose() => Host.Dispose();
}
