using System.Numerics;
using Quillby.Engine;

namespace Quillby.Desktop.Tests;

/// <summary>Strokes through the painting driver itself, a frame at a time, as a finger makes them, and taken back.</summary>
public sealed class FastStrokeGpuTests
{
    [GpuFact]
    public void A_stroke_of_ten_brush_widths_in_one_frame_leaves_no_gap() => Gpu.Run(host =>
    {
        var (rig, camera) = PaintRig.InWindow(brushScale: 0.08f); // 80 pixels for ten widths
        PaintRig.Sweep(host, camera, -0.4f, 0.4f);

        FrameAssert.Holds(rig.Read(), row =>
        {
            var gaps = Enumerable.Range(20, 24).Where(x => row.At(x, 32).A == 0).ToList();
            Assert.True(gaps.Count == 0, $"unpainted texels along the stroke at x = {string.Join(", ", gaps)}");
        });
    });

    [GpuFact]
    public void Undo_puts_the_buffer_back_byte_for_byte_as_it_was_before_each_stroke() => Gpu.Run(host =>
    {
        var (rig, camera) = PaintRig.InWindow(brushScale: 0.3f);
        rig.Brush.brushColor = new Color(0.2f, 0.6f, 1f, 1f);
        var blank = rig.Read();
        PaintRig.Sweep(host, camera, -0.6f, 0.2f);
        var afterFirst = rig.Read();
        rig.Brush.brushColor = new Color(1f, 0.3f, 0.1f, 0.8f);
        PaintRig.Sweep(host, camera, -0.3f, 0.7f); // over the first stroke and beyond it

        rig.Driver.Undo();
        FrameAssert.Equal(afterFirst, rig.Read());
        rig.Driver.Undo();
        FrameAssert.Equal(blank, rig.Read());
        Assert.NotEqual(blank.Rgba, afterFirst.Rgba);
    });

    [GpuFact]
    public void A_held_pointer_jumping_across_the_part_in_one_frame_paints_all_the_way() => Gpu.Run(host =>
    {
        var (rig, camera) = PaintRig.InWindow(brushScale: 0.08f);
        PaintRig.Sweep(host, camera, -0.9f, 0.9f); // 180 pixels in one frame: three quarters of the window's height

        FrameAssert.Holds(rig.Read(), row =>
        {
            var gaps = Enumerable.Range(3, 58).Where(x => row.At(x, 32).A == 0).ToList();
            Assert.True(gaps.Count == 0, $"unpainted texels along the stroke at x = {string.Join(", ", gaps)}");
        });
    });
}
