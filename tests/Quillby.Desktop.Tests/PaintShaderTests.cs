/*
 * Checks the paint material texel by texel: where a stamp lands, how pressure, eraser and colour
 * blend, and that limiting a stamp to its rectangle gives the same pixels as a full pass. Each
 * test builds a PaintRig, stamps through its brush and part, and reads the buffer back as Pixels,
 * counted from the bottom-left. A sprite coordinate v maps to texel (v + 1) × 32, so -1 is the
 * left or bottom edge and 0 is texel 32.
 */
using Quillby.Engine;

namespace Quillby.Desktop.Tests;

/// <summary>The paint material's contract, on the GPU. In the rig a stamp of scale 0.25 covers 8×8 texels.</summary>
public sealed class PaintShaderTests
{
    /// <summary>
    /// Channel levels out of 255, enough to absorb rounding in blends such as 127.5.
    /// </summary>
    private const int Tolerance = 2;
    private static readonly (byte, byte, byte, byte) Red = (255, 0, 0, 255);

    private static void Near(int expected, int actual) => Assert.InRange(actual, expected - Tolerance, expected + Tolerance);

    [GpuFact]
    public void A_stamp_lands_with_the_brush_colour_centred_where_the_sprite_range_maps_the_touch() => Gpu.Run(_ =>
    {
        var rig = new PaintRig();
        rig.Stamp(0.5f, -0.5f);   // → texel (48, 16) of 64, the x range serving both axes

        FrameAssert.Equal(Pixels.Blank(PaintRig.Size, PaintRig.Size).With(44, 12, 51, 19, Red), rig.Read());
    });

    [GpuFact]
    public void Outside_the_stamp_the_buffer_is_untouched_to_the_byte() => Gpu.Run(_ =>
    {
        var rig = new PaintRig();
        rig.FillWithPattern();
        var before = rig.Read();

        rig.Stamp(-0.25f, 0.25f);  // texels 20..27 on both axes

        // The centre is ((-0.25 + 1) × 32, (0.25 + 1) × 32) = (24, 40), so the 8×8 square spans x
        // 20 to 27 and y 36 to 43.
        FrameAssert.Equal(before.With(20, 36, 27, 43, Red), rig.Read());
    });

    [GpuFact]
    public void The_eraser_takes_paint_away_to_transparent_and_never_adds_colour() => Gpu.Run(_ =>
    {
        var rig = new PaintRig();
        rig.Stamp(0, 0);
        rig.Brush.ToggleEraser(1);
        // White differs from the red paint in green and blue, so an eraser that mixed in its own
        // colour would show in the check below.
        rig.Brush.BrushColor = Color.White;

        rig.Stamp(0, 0, pressure: 0.5f);
        FrameAssert.Holds(rig.Read(), px =>
        {
            var half = px.At(32, 32);
            Assert.Equal((255, 0, 0), (half.R, half.G, half.B));
            // Half pressure takes away half the alpha: 255 × 0.5 = 127.5.
            Near(128, half.A);
        });

        rig.Stamp(0, 0);
        rig.Stamp(0.6f, 0.6f);     // over empty buffer: stays empty
        FrameAssert.Equal(Pixels.Blank(PaintRig.Size, PaintRig.Size), rig.Read());
    });

    [GpuFact]
    public void A_light_pressure_gives_a_fainter_stamp() => Gpu.Run(_ =>
    {
        var rig = new PaintRig();
        rig.Stamp(-0.5f, 0, pressure: 0.3f);
        rig.Stamp(0.5f, 0, pressure: 1f);

        FrameAssert.Holds(rig.Read(), px =>
        {
            var light = px.At(16, 32);
            Assert.Equal((255, 0, 0), (light.R, light.G, light.B));
            // Pressure goes into alpha alone: 0.3 × 255 = 76.5, while the red stays at 255.
            Near(77, light.A);
            Assert.Equal(255, px.At(48, 32).A);
        });
    });

    [GpuFact]
    public void A_brush_scale_change_takes_effect_on_the_next_stamp() => Gpu.Run(_ =>
    {
        var rig = new PaintRig();
        rig.Stamp(0, -0.5f);        // 8 texels across
        rig.Brush.BrushScale = 0.5f;
        rig.Stamp(0, 0.5f);         // 16 texels across

        FrameAssert.Holds(rig.Read(), px =>
        {
            // Row 16 runs through the first stamp's centre, (-0.5 + 1) × 32, and row 48 through
            // the second's.
            Assert.Equal(8, px.CountInRow(16));
            Assert.Equal(16, px.CountInRow(48));
        });
    });

    [GpuFact]
    public void Paint_is_laid_over_earlier_paint_with_its_strength() => Gpu.Run(_ =>
    {
        var rig = new PaintRig();
        rig.Brush.BrushColor = new Color(0, 0, 1, 1);
        rig.Stamp(0, 0);
        rig.Brush.BrushColor = new Color(1, 1, 0, 1);
        rig.Stamp(0, 0, pressure: 0.5f);

        FrameAssert.Holds(rig.Read(), px =>
        {
            var c = px.At(32, 32);
            // Half-strength yellow over opaque blue leaves each channel at about 255 × 0.5, and
            // alpha stays full.
            Near(128, c.R);
            Near(128, c.G);
            Near(127, c.B);
            Assert.Equal(255, c.A);
        });
    });

    [GpuTheory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(30f, 0.3f, -0.4f)]
    [InlineData(45f, 0.97f, 0.97f)]   // the stamp runs over the buffer's corner
    public void A_stamp_limited_to_its_rectangle_matches_a_full_buffer_pass_exactly(float rotation, float x, float y) => Gpu.Run(_ =>
    {
        var rig = new PaintRig(PaintRig.Solid(8, 8, 255, 255, 255, 200));
        rig.Brush.BrushScale = 0.4f;
        rig.Brush.BrushRotation = rotation;
        rig.FillWithPattern();
        var full = new RenderTarget(PaintRig.Size, PaintRig.Size);
        // Copied before the stamp, so that both ways of painting start from the same pixels.
        Graphics.Copy(rig.Buffer, full);

        rig.Stamp(x, y, pressure: 0.8f);   // the part's stamp: pass and copy limited to the stamp's rectangle
        var scratch = new RenderTarget(PaintRig.Size, PaintRig.Size);
        // The material still holds the position, rotation and pressure set by the stamp above, so
        // only the buffer it reads is changed. The pass draws into scratch because a target cannot
        // reliably be read and written at once.
        rig.PaintMaterial.SetTexture("_BufferTex", full);
        Graphics.Blit(full, scratch, rig.PaintMaterial);
        Graphics.Copy(scratch, full);

        FrameAssert.Equal(new Pixels(Graphics.ReadPixels(full), PaintRig.Size, PaintRig.Size), rig.Read());
        // A fresh rig's buffer is unpainted; this rules out a match between two empty buffers.
        Assert.NotEqual(Graphics.ReadPixels(full), new PaintRig().Read().Rgba);
        full.Release();
        scratch.Release();
    });
}
