/*
 * Paints parts of the kitten through the driver, keeps the picture, loads the paint scene again
 * with the kept entry as ContinuedPicture.Next, and compares the images composed before and after.
 * In the second case the entry's paint file is deleted before the reload, so the paint has to come
 * from the recording. Both images are composed by the same call, so a difference between them
 * comes from the parts' paint.
 */
using System.Numerics;
using Quillby.Engine;

namespace Quillby.Desktop.Tests;

public sealed class ContinueGpuTests
{
    /// <param name="keptPaint">Whether the entry kept its parts' paint; an older one is laid again from its recording.</param>
    [GpuTheory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_continued_picture_shows_each_part_with_the_paint_it_was_left_with(bool keptPaint) => Gpu.Run(host =>
    {
        var paint = new PaintScene(Path.Combine(AppContext.BaseDirectory, "assets", "pictures"));
        host.Scenes.Register(paint.Definition);
        SelectionScreen.Index = paint.Catalogue.ToList().IndexOf("kitten");
        host.Scenes.Load(PaintScene.Name);
        host.RunFrame();
        host.RunFrame();

        // Three parts coloured as a child would, one of them partly erased.
        var driver = host.Scenes.FindFirst<SpritePaint>()!;
        var brush = driver.Brush!;
        // Zigzags about the part's centre, a frame for each point: (-1, 0.5), (1, 0.5), (-1, 0),
        // (1, -0.3) in world units. The eraser is set on each call, so the erasing pass does not
        // carry over to the next part.
        void Rub(int part, Color colour, bool eraser = false)
        {
            var target = driver.Paintables[part];
            driver.ActivePaintable = target;
            target.EnablePaintable();
            (brush.brushColor, brush.brushScale) = (colour, 1.5f);
            brush.ToggleEraser(eraser ? 1 : 0);
            var centre = target.PaintableRenderer.Bounds.Center;
            Vector2 At(float dx, float dy) { var s = Camera.Main!.WorldToScreen(centre + new Vector3(dx, dy, 0)); return new Vector2(s.X, s.Y); }
            Gpu.Pointer.Press(At(-1f, 0.5f));
            host.RunFrame();
            foreach (var (dx, dy) in new[] { (1f, 0.5f), (-1f, 0f), (1f, -0.3f) })
            {
                Gpu.Pointer.MoveTo(At(dx, dy));
                host.RunFrame();
            }
            Gpu.Pointer.Release();
            host.RunFrame();
        }
        Rub(0, new Color(0.95f, 0.6f, 0.2f, 1));
        Rub(1, new Color(0.3f, 0.6f, 1f, 0.8f));
        // Returns to part 0 after part 1 was painted, so the erasing is separated from the stroke
        // it erases.
        Rub(0, Color.White, eraser: true);
        Rub(2, new Color(1f, 0.5f, 0.8f, 1));
        var picture = paint.TryLoadPicture(SelectionScreen.Index)!;
        // Composed before the reload, while this driver's parts still hold the session's paint.
        using var composedLeft = PictureComposer.Compose(picture, driver, new HashSet<int>());
        var keeper = host.Scenes.FindFirst<PictureKeeper>()!;
        keeper.KeepNow();
        if (!keptPaint) File.Delete(PictureGallery.PathOf(keeper.Kept!.PaintFile));

        // Set before the load, so that the new scene opens on the kept entry.
        ContinuedPicture.Next = keeper.Kept;
        host.Scenes.Load(PaintScene.Name);
        host.RunFrame();
        host.RunFrame();
        // The load builds the scene anew, so the driver found earlier is not the one to read.
        driver = host.Scenes.FindFirst<SpritePaint>()!;
        Assert.NotNull(PlayerFlow.Instance!.continued);
        // The picture as drawn from the parts' paint read back from the graphics card, before leaving and after coming back.
        using var composedBack = PictureComposer.Compose(picture, driver, new HashSet<int>());
        Assert.Equal((composedLeft.Width, composedLeft.Height), (composedBack.Width, composedBack.Height));
        var a = composedLeft.GetPixelSpan();
        var b = composedBack.GetPixelSpan();
        var (worst, painted) = (0, 0);
        for (var i = 0; i < a.Length; i++) worst = Math.Max(worst, Math.Abs(a[i] - b[i]));
        // Counts texels whose first and third bytes, red and blue in either order, differ: white,
        // grey and black have them equal and are not counted.
        for (var i = 0; i < a.Length; i += 4) if (a[i] != a[i + 2]) painted++;
        Assert.True(painted > 5_000, $"only {painted} coloured texels: the session painted little");
        Assert.True(worst <= 2, $"a continued texel differs by {worst} levels");
        Console.WriteLine($"continued paint ({(keptPaint ? "kept" : "laid again")}): {painted} coloured texels, worst difference {worst} levels");

        host.Scenes.Load(Gpu.EmptyScene);
        host.RunFrame();
    });
}
