using Quillby.Engine;

namespace Quillby.Desktop.Tests;

/// <summary>
/// The painted-sprite material, drawn into a 4×4 target. The sprite is white on its left half and empty on its right;
/// the paint is red everywhere; the outline is blue along the top row only.
/// </summary>
public sealed class SpriteShaderTests
{
    public static TheoryData<float, float, float, int, int, (int R, int G, int B, int A)> Layers => new()
    {
        // base, paint, outline opacity; texel (x, y from the bottom); expected colour
        { 0, 0, 0, 0, 0, (0, 0, 0, 0) },
        { 1, 0, 0, 0, 0, (255, 255, 255, 255) },
        { 1, 0, 0, 3, 0, (0, 0, 0, 0) },
        { 1, 1, 0, 0, 0, (255, 0, 0, 255) },
        { 1, 1, 0, 3, 0, (0, 0, 0, 0) },          // paint stays inside the sprite's shape
        { 0, 1, 0, 0, 0, (255, 0, 0, 255) },
        { 1, 0.5f, 0, 0, 0, (255, 128, 128, 255) },
        { 1, 1, 1, 0, 3, (0, 0, 255, 255) },      // the outline over both
        { 1, 1, 1, 3, 3, (0, 0, 255, 255) },
        { 1, 1, 0, 0, 3, (255, 0, 0, 255) },
        { 1, 0, 0.5f, 0, 3, (128, 128, 255, 255) },
        { 0, 0, 0.5f, 3, 3, (0, 0, 255, 128) },
    };

    [GpuTheory]
    [MemberData(nameof(Layers))]
    public void Each_layer_shows_only_at_its_opacity(float baseOpacity, float paintOpacity, float outlineOpacity, int x, int y,
        (int R, int G, int B, int A) expected) => Gpu.Run(_ =>
    {
        var sprite = Texture4(c => c.X < 2 ? (255, 255, 255, 255) : (0, 0, 0, 0));
        var paint = Texture4(_ => (255, 0, 0, 255));
        var outline = Texture4(c => c.Y == 3 ? (0, 0, 255, 255) : (0, 0, 0, 0));
        var material = new Material("painted-sprite");
        material.SetTexture("_OverlayTex", paint);
        material.SetTexture("_BorderTex", outline);
        material.SetFloat("_BaseOpacity", baseOpacity);
        material.SetFloat("_OverlayOpacity", paintOpacity);
        material.SetFloat("_BorderOpacity", outlineOpacity);
        var target = new RenderTarget(4, 4);

        Graphics.Blit(sprite, target, material);

        FrameAssert.Holds(new Pixels(Graphics.ReadPixels(target), 4, 4), px =>
        {
            var c = px.At(x, y);
            Assert.InRange(c.R, expected.R - 2, expected.R + 2);
            Assert.InRange(c.G, expected.G - 2, expected.G + 2);
            Assert.InRange(c.B, expected.B - 2, expected.B + 2);
            Assert.InRange(c.A, expected.A - 2, expected.A + 2);
        });
        foreach (var t in new Texture[] { sprite, paint, outline, target }) t.Release();
    });

    /// <summary>A 4×4 point-filtered texture, each texel's colour given by its (x, y from the bottom).</summary>
    private static Texture Texture4(Func<(int X, int Y), (int, int, int, int)> colour)
    {
        var bytes = new byte[64];
        for (var row = 0; row < 4; row++)
            for (var x = 0; x < 4; x++)
            {
                var (r, g, b, a) = colour((x, 3 - row));
                var i = (row * 4 + x) * 4;
                (bytes[i], bytes[i + 1], bytes[i + 2], bytes[i + 3]) = ((byte)r, (byte)g, (byte)b, (byte)a);
            }
        return new Texture(4, 4, bytes, FilterMode.Point);
    }
}
