/*
 * Paints a short session with the scripted pointer, saves it through PictureKeeper, replays it in
 * a TimeLapseView and compares the outcome with the saved PNG. Both sides are flat images: the
 * file written at saving, and the picture composed again from the replay's own painting. The
 * painted session is destroyed, and a frame run, before the replay starts, so the two are not in
 * the scene together.
 */
using System.Numerics;
using Quillby.Engine;
using SkiaSharp;

namespace Quillby.Desktop.Tests;

public sealed class GalleryGpuTests
{
    private static readonly string Assets = Path.Combine(AppContext.BaseDirectory, "assets");

    [GpuFact]
    public void A_gallery_time_lapse_ends_on_exactly_the_saved_picture() => Gpu.Run(host =>
    {
        var camera = new SceneObject("Main Camera") { Tag = Camera.MainTag };
        camera.Transform.Position = new Vector3(1, 0, -10);
        var view = camera.AddComponent<Camera>(c => c.OrthographicSize = 8);
        var picture = PictureLoader.Load(Path.Combine(Assets, "pictures", "kitten"), Assets);
        var setup = PaintScene.CreatePaintSetup();
        setup.Brush.brushScale = 1.5f;

        // A child's session on the picture at rest: three parts, three colours, one stroke erased, one taken back.
        var session = picture.CreateStill(setup, new HashSet<int>()).Instantiate();
        var driver = session.GetComponent<SpritePaint>()!;
        driver.isPainting = true;
        // Makes one zigzag stroke on a part: a press, four moves and a release, with a frame after
        // each so that the driver meets every position. The offsets are world units from the
        // part's centre, which the camera turns into screen points.
        void Rub(int part, Color colour, bool eraser = false)
        {
            driver.ActivePaintable = driver.Paintables[part];
            setup.Brush.brushColor = colour;
            setup.Brush.ToggleEraser(eraser ? 1 : 0);
            var centre = driver.Paintables[part].PaintableRenderer.Bounds.Center;
            Vector2 Screen(float dx, float dy) { var s = view.WorldToScreen(centre + new Vector3(dx, dy, 0)); return new Vector2(s.X, s.Y); }
            Gpu.Pointer.Press(Screen(-1.5f, 0.8f));
            host.RunFrame();
            foreach (var (dx, dy) in new[] { (1.5f, 0.8f), (-1.5f, 0f), (1.5f, 0f), (-1f, -0.8f) })
            {
                Gpu.Pointer.MoveTo(Screen(dx, dy));
                host.RunFrame();
            }
            Gpu.Pointer.Release();
            host.RunFrame();
        }
        Rub(0, new Color(0.95f, 0.6f, 0.2f, 1));
        Rub(3, new Color(0.3f, 0.6f, 1f, 0.8f));
        Rub(0, Color.White, eraser: true);
        Rub(4, new Color(1f, 0.5f, 0.8f, 1));
        Rub(4, new Color(0.2f, 0.9f, 0.3f, 1));
        // Takes back the green stroke, the last one made, so part 4 keeps only the pink one.
        driver.Undo();
        var keeper = new SceneObject("Keeper").AddComponent<PictureKeeper>(k => k.picture = picture);
        host.RunFrame();
        keeper.KeepNow();
        var saved = keeper.Kept!;
        session.Destroy();
        host.RunFrame();

        var replay = new SceneObject("TimeLapse").AddComponent<TimeLapseView>(t =>
        {
            t.picturesFolder = Path.Combine(Assets, "pictures");
            t.assetsFolder = Assets;
        });
        replay.Play(saved);
        // The frame limit turns a replay that never ends into a failed assertion instead of a
        // hang. Sleeping while it loads keeps fast frames from using up the 2000 before loading is
        // done.
        for (var frame = 0; frame < 2000 && replay.IsPlaying; frame++)
        {
            host.RunFrame();
            if (replay.IsLoading) Thread.Sleep(5);
        }
        Assert.False(replay.IsPlaying, "the time-lapse ended");

        using var expected = PictureGallery.ReadImage(saved.PngFile);
        // This reads the replay's painting, so it has to come before the replay object is
        // destroyed below.
        using var replayed = PictureComposer.Compose(picture, replay.Replay!.painting!, new HashSet<int>());
        Assert.Equal((expected.Width, expected.Height), (replayed.Width, replayed.Height));
        var (worst, painted) = (0, 0);
        var a = expected.GetPixelSpan();
        var b = replayed.GetPixelSpan();
        for (var i = 0; i < a.Length; i++) worst = Math.Max(worst, Math.Abs(a[i] - b[i]));
        // Counts texels whose first and third channels differ, which black, grey and white ones
        // never do. Without this count two blank pictures would match and pass.
        for (var i = 0; i < a.Length; i += 4) if (a[i] != a[i + 2]) painted++;
        Assert.True(painted > 10_000, $"only {painted} coloured texels: the session painted little");
        Assert.True(worst <= 2, $"a replayed texel differs by {worst} levels");
        replay.SceneObject.Destroy();
        host.RunFrame();
    });
}
