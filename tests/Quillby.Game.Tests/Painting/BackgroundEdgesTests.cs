/*
 * Checks the eight strips that BackgroundEdges.Extend adds around a background sprite, four along
 * the sides and four at the corners. Each case builds the same background, extends it, and finds
 * one strip by name among the children. It then compares the strip's world box, its sorting and
 * the texels it samples with the expected ones.
 */
using System.Numerics;
using Quillby.Engine;

namespace Quillby.Game.Tests.Painting;

public sealed class BackgroundEdgesTests : GameTest
{
    private readonly HeadlessHost host = new();

    protected override void TearDown() => host.Dispose();

    // A 100 x 50 texel background at 10 texels a unit: 10 x 5 units, centred on (3, -1).
    private const float R = BackgroundEdges.Reach;

    /// <summary>
    /// The background spans 3 - 5 = -2 to 8 across and -1 - 2.5 = -3.5 to 1.5 up. Side strips share
    /// one full edge with it and reach R outwards; corner strips are R by R.
    /// </summary>
    public static TheoryData<string, float, float, float, float> Strips => new()
    {
        // name, world box (min x, min y, max x, max y)
        { "Sky", -2, 1.5f, 8, 1.5f + R },
        { "Ground", -2, -3.5f - R, 8, -3.5f },
        { "Left", -2 - R, -3.5f, -2, 1.5f },
        { "Right", 8, -3.5f, 8 + R, 1.5f },
        { "SkyLeft", -2 - R, 1.5f, -2, 1.5f + R },
        { "SkyRight", 8, 1.5f, 8 + R, 1.5f + R },
        { "GroundLeft", -2 - R, -3.5f - R, -2, -3.5f },
        { "GroundRight", 8, -3.5f - R, 8 + R, -3.5f },
    };

    [Theory]
    [MemberData(nameof(Strips))]
    public void Each_strip_abuts_the_background_reaches_past_it_and_repeats_only_the_edge_texels(string name, float x0, float y0, float x1, float y1)
    {
        var background = new SceneObject("Background");
        background.Transform.LocalPosition = new Vector3(3, -1, 0);
        var texture = new Texture(100, 50, new byte[100 * 50 * 4]);
        var renderer = background.AddComponent<SpriteRenderer>(r =>
        {
            r.Sprite = new Sprite(texture, new Rect(0, 0, 100, 50), new Vector2(0.5f, 0.5f), 10);
            r.SortingLayerName = SortingLayers.Background;
            r.SortingOrder = -3;
        });

        // Called only after sprite, layer and order are set, because the strips must match all
        // three.
        BackgroundEdges.Extend(renderer);

        var strip = background.Transform.Find(name)!.SceneObject.GetComponent<SpriteRenderer>()!;
        var box = strip.Bounds;
        // Rounded to two decimals, so float error in the bounds does not fail the comparison.
        Assert.Equal([x0, y0, x1, y1], new[] { box.Min.X, box.Min.Y, box.Max.X, box.Max.Y }.Select(v => MathF.Round(v, 2)));
        Assert.Equal((SortingLayers.Background, -3), (strip.SortingLayerName, strip.SortingOrder));
        // Along each stretched side the strip is half a texel round the outermost texels' centres, so filtering
        // reads no texel but those.
        var rect = strip.Sprite!.TextureRect;
        // On each axis a strip samples either the full side or half a texel. Sky takes all 100
        // texels across but only half a texel in height, centred on 0.5 or 49.5; a corner takes
        // half a texel both ways.
        Assert.Same(texture, strip.Sprite.Texture);
        foreach (var (from, size, side) in new[] { (rect.X, rect.Width, 100f), (rect.Y, rect.Height, 50f) })
            Assert.True(size == side || (size == 0.5f && (from + size / 2 == 0.5f || from + size / 2 == side - 0.5f)),
                $"{name}: texels {from} + {size} of {side}");
    }
}
