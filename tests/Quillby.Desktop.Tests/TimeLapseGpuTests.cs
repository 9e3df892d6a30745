/*
 * Paints a session with two colours, an eraser pass and an undone stroke, then replays its
 * recording on the same painting and compares the pixels before and after.
 */
using System.Numerics;
using Quillby.Engine;

namespace Quillby.Desktop.Tests;

public sealed class TimeLapseGpuTests
{
    [GpuFact]
    public void A_replay_of_a_session_ends_on_the_same_paint_as_the_session_left() => Gpu.Run(host =>
    {
        var (rig, camera) = PaintRig.InWindow(brushScale: 0.3f);
        void Sweep(float fromX, float toX, float y) => PaintRig.Sweep(host, camera, fromX, toX, y);
        rig.Brush.brushColor = new Color(0.9f, 0.2f, 0.1f, 1f);
        Sweep(-0.8f, 0.6f, 0.2f);
        rig.Brush.brushColor = new Color(0.2f, 0.5f, 1f, 0.7f);
        Sweep(0.7f, -0.4f, -0.1f);
        rig.Brush.ToggleEraser(1);
        Sweep(-0.2f, 0.2f, 0f);
        rig.Brush.ToggleEraser(0);
        rig.Brush.brushColor = new Color(0.3f, 0.9f, 0.3f, 1f);
        Sweep(-0.9f, 0.9f, -0.5f);
        rig.Driver.Undo(); // the green stroke is not part of the picture any more
        var left = rig.Read();

        var replay = new SceneObject("Time-lapse").AddComponent<TimeLapse>(t =>
        {
            // The replay paints on the session's own driver, so the result had to be read
            // beforehand. The recording goes through bytes and back, which tests its stored form
            // too.
            t.painting = rig.Driver;
            t.recording = PaintRecording.FromBytes(rig.Driver.Recording.ToBytes(), rig.Driver.Paintables.Count);
        });
        replay.Play();
        Assert.True(replay.IsPlaying, "the blank picture shows first");
        // The cap of 600 frames turns an endless replay into a failure below.
        for (var frame = 0; frame < 600 && replay.IsPlaying; frame++) host.RunFrame();
        Assert.False(replay.IsPlaying);

        var replayed = rig.Read();
        var worst = 0;
        for (var i = 0; i < left.Rgba.Length; i++) worst = Math.Max(worst, Math.Abs(left.Rgba[i] - replayed.Rgba[i]));
        Assert.True(worst <= 2, $"a replayed texel differs by {worst} levels");
        // Two blank pictures would also match, so this makes sure there was paint to compare.
        Assert.True(left.Rgba.Any(b => b != 0), "the session painted something");
    });
}
