/*
 * Checks what the brush hands to the paint material. Two tests press the pointer, step the host so
 * the pressure is taken in, call UpdateBrush directly and read the material back. Another flips
 * the eraser switch, and the last holds a stroke on a built part, where host steps carry the
 * brush's settings to the material. xUnit makes a new instance, and so a new fixture, for each
 * test.
 */
using System.Numerics;
using Quillby.Engine;

namespace Quillby.Game.Tests.Painting;

public sealed class BrushTests : GameTest
{
    private readonly PaintingFixture f = new();

    protected override void TearDown() => f.Dispose();

    [Fact]
    public void UpdateBrush_writes_every_stamp_parameter_and_takes_the_touch_pressure()
    {
        // Differs from the pressure of 0.25 pressed below, so the opacity checks can tell which of
        // the two reached the material.
        f.Brush.brushOpacity = 0.9f;
        f.Brush.brushRotation = 30;
        f.Host.Pointer.Press(new Vector2(10, 10), pressure: 0.25f);
        f.Host.Step();
        var trs = Matrix4x4.CreateScale(0.5f);

        f.Brush.UpdateBrush(new Vector2(-1, 1), new Vector2(0.25f, -0.5f), trs);

        var m = f.PaintMaterial;
        Assert.Equal(trs, m.GetMatrix("_TRSMatrix"));
        Assert.Equal(f.Brush.brushColor, m.GetColor("_BrushColor"));
        Assert.Same(f.Brush.brushTexture, m.GetTexture("_BrushTex"));
        Assert.Equal(new Vector4(-1, 1, 0, 0), m.GetVector("_SpriteBounds"));
        Assert.Equal(new Vector4(0.25f, -0.5f, 0, 0), m.GetVector("_BrushPosition"));
        // Still 1 although the matrix passed in scales by 0.5: the scale is not worked out from
        // the matrix.
        Assert.Equal(1f, m.GetFloat("_BrushScale"));
        Assert.Equal(30f, m.GetFloat("_BrushRotation"));
        Assert.Equal(0.25f, m.GetFloat("_BrushOpacity"));
        Assert.Equal(0.25f, f.Brush.BrushOpacity);
    }

    [Fact]
    public void A_pointer_without_pressure_stamps_at_full_strength()
    {
        // Zero pressure must not be taken literally, or the stamp would be invisible; the expected
        // opacity is 1.
        f.Host.Pointer.Press(new Vector2(10, 10), pressure: 0f);
        f.Host.Step();

        f.Brush.UpdateBrush(Vector2.Zero, Vector2.Zero, Matrix4x4.Identity);

        Assert.Equal(1f, f.PaintMaterial.GetFloat("_BrushOpacity"));
    }

    [Theory]
    [InlineData(1, 1f)]
    [InlineData(0, 0f)]
    public void ToggleEraser_sets_the_eraser_switch(int value, float expected)
    {
        f.Brush.ToggleEraser(value);
        Assert.Equal(expected, f.PaintMaterial.GetFloat("_UseEraser"));
    }

    [Fact]
    public void A_scale_or_turn_change_mid_stroke_reaches_the_material_on_the_next_frame()
    {
        f.Build(PaintingFixture.Ear());
        f.Activate("Ear");
        f.Press(new Vector3(1, 1, 0));
        f.Host.Step();
        Assert.Equal(Matrix4x4.Identity, f.PaintMaterial.GetMatrix("_TRSMatrix"));

        f.Brush.BrushScale = 2f;
        f.Brush.BrushRotation = 90f;
        f.Host.Step();

        // Twice the brush: brush space is shrunk by half and turned a quarter anticlockwise.
        var trs = f.PaintMaterial.GetMatrix("_TRSMatrix");
        AssertNear(new Vector3(0, 0.5f, 0), Vector3.Transform(Vector3.UnitX, trs));
        AssertNear(new Vector3(-0.5f, 0, 0), Vector3.Transform(Vector3.UnitY, trs));
        Assert.Equal(2f, f.PaintMaterial.GetFloat("_BrushScale"));
    }

    /// <summary>
    /// Compares by distance because the sine and cosine of a quarter turn are not exact in floats,
    /// so a zero may come back as something like 4e-8.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-6f, $"expected {expected}, got {actual}");
}
