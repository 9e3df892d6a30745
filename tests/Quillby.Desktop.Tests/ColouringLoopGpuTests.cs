/*
 * Drives the real paint scene through Gpu.Pointer and checks the paint read back from the graphics
 * card. OpenKitten loads the scene and makes the head the active part; each test then presses,
 * moves and releases, with a frame run after each step so that the scene can act on it. Buffer and
 * Read fetch the head's paint, and Mask draws its sprite into a target of the same size, so one
 * texel index means the same place in both.
 */
using System.Numerics;
using Quillby.Engine;

namespace Quillby.Desktop.Tests;

/// <summary>The kitten's head in the real paint scene: a fast held stroke across it, and the fill of its gaps once it is finished.</summary>
public sealed class ColouringLoopGpuTests
{
    private static (SpritePaint Driver, Paintable Head) OpenKitten(Quillby.Engine.Desktop.DesktopHost host)
    {
        host.Scenes.Register(new PaintScene(Path.Combine(AppContext.BaseDirectory, "assets", "pictures")).Definition);
        host.Scenes.Load(PaintScene.Name);
        host.RunFrame();
        host.RunFrame();
        var driver = host.Scenes.FindFirst<SpritePaint>()!;
        // Single also checks the scene: it throws unless exactly one part is named "Head".
        var head = driver.Paintables.Single(p => p.PaintableName == "Head");
        // Hand the head over at once, as its story step does after the opening.
        driver.ActivePaintable = head;
        head.EnablePaintable();
        return (driver, head);
    }

    private static Vector2 ToScreen(Vector3 world)
    {
        var s = Camera.Main!.WorldToScreen(world);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>
    /// The paint is found as the shader gets it, through the renderer's property block. Callers
    /// only read this target, while Mask releases the one it makes itself.
    /// </summary>
    private static RenderTarget Buffer(Paintable part)
    {
        var block = new ParameterBlock();
        part.PaintableRenderer.GetPropertyBlock(block);
        return (RenderTarget)block.GetTexture("_OverlayTex")!;
    }

    private static Pixels Read(RenderTarget target) => new(Graphics.ReadPixels(target), target.Width, target.Height);

    /// <summary>The part's shape at its buffer's size, sampled as the shaders sample it.</summary>
    private static Pixels Mask(Paintable part)
    {
        var buffer = Buffer(part);
        var mask = new RenderTarget(buffer.Width, buffer.Height);
        Graphics.Blit(part.PaintableSprite.Texture, mask, SceneRenderer.DefaultSpriteMaterial);
        var pixels = Read(mask);
        mask.Release();
        return pixels;
    }

    [GpuFact]
    public void A_stroke_across_the_head_in_three_frames_paints_its_whole_path() => Gpu.Run(host =>
    {
        var (_, head) = OpenKitten(host);
        var bounds = head.PaintableRenderer.Bounds;
        // The head's own framing: on a 1920x1080 window each frame's move below is then about 220 pixels.
        Camera.Main!.Position = new Vector3(1.5f, 1.73f, -10);
        Camera.Main.OrthographicSize = 5;
        // Extents are half sizes, so the stroke runs from 90 % of the half-width left of the
        // centre to 90 % right of it, and each of the three moves covers 0.6 of the half-width.
        var (from, to) = (bounds.Center - new Vector3(bounds.Extents.X * 0.9f, 0, 0), bounds.Center + new Vector3(bounds.Extents.X * 0.9f, 0, 0));
        Gpu.Pointer.Press(ToScreen(from));
        host.RunFrame();
        for (var i = 1; i <= 3; i++)
        {
            Gpu.Pointer.MoveTo(ToScreen(Vector3.Lerp(from, to, i / 3f)));
            host.RunFrame();
        }
        Gpu.Pointer.Release();
        host.RunFrame();

        var paint = Read(Buffer(head));
        var mask = Mask(head);
        var local = head.PaintableRenderer.Transform;
        var range = head.SpriteRange;
        // Maps a local coordinate to a texel index: range.X gives 0, the middle of the range gives
        // half the width. It serves for the row as well as for columns, so it counts on a square
        // buffer with one range for both axes.
        int Texel(float x) => (int)((x - range.X) / (range.Y - range.X) * paint.Width);
        var row = Texel(local.InverseTransformPoint(bounds.Center).Y);
        // Texels outside the head's shape are left out, as the straight path may cross places
        // where the sprite is transparent.
        var path = Enumerable.Range(Texel(local.InverseTransformPoint(from).X), Texel(local.InverseTransformPoint(to).X) - Texel(local.InverseTransformPoint(from).X))
            .Where(x => mask.At(x, row).A > 0).ToList();
        var painted = path.Count(x => paint.At(x, row).A > 0);
        // A path of a few texels would make the share below meaningless, so its length is checked
        // first.
        Assert.True(path.Count > 100, $"the path crosses {path.Count} texels of the head");
        // Up to 3 % may be missed: of 200 texels on the path, at least 194 must hold paint.
        Assert.True(painted >= 0.97 * path.Count, $"{painted} of {path.Count} texels along the path are painted");
    });

    [GpuFact]
    public void A_finished_head_holds_no_unpainted_texel_inside_its_shape() => Gpu.Run(host =>
    {
        var (driver, head) = OpenKitten(host);
        var bounds = head.PaintableRenderer.Bounds;
        // A scribble over the middle, in the colour of a crayon, then every point of the outline counted as coloured.
        driver.Brush!.brushColor = new Color(0.3f, 0.6f, 1f);
        Gpu.Pointer.Press(ToScreen(bounds.Center - new Vector3(bounds.Extents.X * 0.5f, 0, 0)));
        host.RunFrame();
        Gpu.Pointer.MoveTo(ToScreen(bounds.Center + new Vector3(bounds.Extents.X * 0.5f, 0, 0)));
        host.RunFrame();
        Gpu.Pointer.Release();
        host.RunFrame();
        foreach (var p in head.borderPoints) p.CheckStatus(p.point);
        var mask = Mask(head);
        // Read before CheckProgress starts the fill, so that what the fill adds can be told from
        // the scribble.
        var before = Read(Buffer(head));
        head.CheckProgress();
        Assert.True(head.IsFilling);
        // The fill goes on over the frames that follow; the cap of 200 keeps one that never ends
        // from hanging the run.
        var frames = 0;
        while (head.IsFilling && frames++ < 200) host.RunFrame();

        var after = Read(Buffer(head));
        var inside = 0;
        var gaps = new List<(int, int)>();
        for (var y = 0; y < after.Height; y++)
            for (var x = 0; x < after.Width; x++)
            {
                // Even a faintly covered edge texel counts as inside, and must then hold paint at
                // full alpha.
                if (mask.At(x, y).A == 0) continue;
                inside++;
                if (after.At(x, y).A < 255) gaps.Add((x, y));
            }
        Assert.True(gaps.Count == 0, $"{gaps.Count} of {inside} texels inside the head hold no full paint, e.g. {string.Join(", ", gaps.Take(5))}");
        Assert.True(before.CountInRow(before.Height / 2) < after.CountInRow(after.Height / 2), "the fill added paint");
        var middle = after.Height / 2;
        // The leftmost texel of the shape in the middle row; the scribble reached only half the
        // half-width from the centre, so this one was still bare.
        var edge = Enumerable.Range(0, mask.Width).First(x => mask.At(x, middle).A > 0);
        Assert.Equal(0, before.At(edge, middle).A);
        var (r, _, b, _) = after.At(edge, middle); // a gap at the outline, now the crayon's blue
        // The brush has blue 1 and red 0.3, which is 255 and 76.5 in bytes; about 10 levels either
        // way are allowed.
        Assert.InRange(b, 245, 255);
        Assert.InRange(r, 66, 87);
        host.Scenes.Load(Gpu.EmptyScene);
        host.RunFrame();
    });
}
