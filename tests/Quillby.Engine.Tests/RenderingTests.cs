/*
 * Checks what reaches the graphics device in a frame and which texels of a texture count as
 * visible. The drawing tests place sprites in a headless host, call DrawFrame, and compare the
 * sprite names that RecordingDevice noted during that frame. Two tests measure the bytes that
 * repeated frames allocate, after warm-up rounds have run the same paths. The rest need no frame:
 * they build textures or images with a few opaque texels and read back their visible regions,
 * opacity or shown area. There, null regions mean drawn whole, while an empty list means nothing
 * to draw.
 */
using System.Numerics;

namespace Quillby.Engine.Tests;

public sealed class RenderingTests : IDisposable
{
    /// <summary>
    /// Shared by the tests, so opacities are set through each renderer's own block (SetLayers) and
    /// never on this material.
    /// </summary>
    private static readonly Material Layered = new("painted-sprite") { LayerOpacities = ["_BaseOpacity", "_BorderOpacity"] };

    private readonly HeadlessHost host = new(HostOptions.ForTests() with { Graphics = () => new RecordingDevice() });

    public RenderingTests()
    {
        // Ten world units high, centred on the origin.
        var camera = new SceneObject("Main Camera") { Tag = Camera.MainTag };
        camera.AddComponent<Camera>(c => c.OrthographicSize = 5);
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The list returned is the device's own and is cleared when the next frame begins, so compare
    /// it before drawing again.
    /// </summary>
    private IReadOnlyList<string> DrawFrame()
    {
        host.Step();
        return ((RecordingDevice)host.Graphics).Drawn;
    }

    /// <summary>
    /// Makes a sprite one unit square around its position: 4 texels at 4 per unit, pivot in the
    /// middle. The view tests depend on that half unit on each side. All its texels are
    /// transparent, yet the tests expect it in the draw list.
    /// </summary>
    private static SpriteRenderer Sprite(string name, string layer = SortingLayers.Default, int order = 0, Vector3 at = default) =>
        Place(new SceneObject(name), at).AddComponent<SpriteRenderer>(r =>
        {
            r.Sprite = new Sprite(new Texture(4, 4, new byte[64]), new Rect(0, 0, 4, 4), new Vector2(0.5f, 0.5f), 4) { Name = name };
            r.SortingLayerName = layer;
            r.SortingOrder = order;
        });

    private static SceneObject Place(SceneObject obj, Vector3 at)
    {
        obj.Transform.Position = at;
        return obj;
    }

    [Fact]
    public void The_draw_order_follows_layer_and_order_changes_made_mid_scene()
    {
        // The layer decides first, then the order within it, then age: "b" and "tie" share order 1
        // and stay as created. Each later step changes a renderer that has already been drawn, so
        // an order computed once and kept would fail.
        var a = Sprite("a");
        Sprite("b", order: 1);
        var c = Sprite("c", SortingLayers.Background);
        Sprite("tie", order: 1);
        Assert.Equal(["c", "a", "b", "tie"], DrawFrame());

        a.SortingOrder = 5;
        Assert.Equal(["c", "b", "tie", "a"], DrawFrame());

        c.SortingLayerName = SortingLayers.Top;
        Sprite("late", SortingLayers.Background);
        Assert.Equal(["late", "b", "tie", "a", "c"], DrawFrame());

        a.SceneObject.Destroy();
        Assert.Equal(["late", "b", "tie", "c"], DrawFrame());
    }

    /// <summary>
    /// Each case pairs a way to hide with one that only just shows. The view ends at y = -5 and a
    /// sprite reaches 0.5 from its centre: at -5.6 its top is at -5.1, outside, and at -5.4 it is
    /// at -4.9, inside. At x = 9.3 the left edge is 8.8, just within the half width of 8.89 that a
    /// 16:9 screen gives. For the layers, a single opacity above zero is enough.
    /// </summary>
    public static TheoryData<string, Action<SpriteRenderer>, Action<SpriteRenderer>> Hidings => new()
    {
        { "transparent colour", r => r.Color = Color.White with { A = 0 }, r => r.Color = Color.White },
        { "every layer at zero opacity", r => SetLayers(r, 0, 0), r => SetLayers(r, 0, 0.2f) },
        { "outside the view", r => r.Transform.Position = new Vector3(40, 0, 0), r => r.Transform.Position = new Vector3(9.3f, 0, 0) },
        { "below the view", r => r.Transform.Position = new Vector3(0, -5.6f, 0), r => r.Transform.Position = new Vector3(0, -5.4f, 0) },
        { "disabled", r => r.Enabled = false, r => r.Enabled = true },
        { "inactive object", r => r.SceneObject.SetActive(false), r => r.SceneObject.SetActive(true) },
    };

    [Theory]
    [MemberData(nameof(Hidings))]
    public void A_renderer_that_shows_nothing_is_skipped_and_drawn_again_once_it_shows(string way, Action<SpriteRenderer> hide, Action<SpriteRenderer> show)
    {
        Sprite("under", order: -1);
        var r = Sprite("it");
        r.Material = Layered;
        // Needed for the first assertion: Layered sets neither opacity itself, and a renderer
        // whose layers are all unset is not drawn.
        SetLayers(r, 1, 0);
        Sprite("over", order: 1);
        Assert.Equal(["under", "it", "over"], DrawFrame());

        hide(r);
        // Compared through Assert.True so that a failure names the case.
        Assert.True(DrawFrame().SequenceEqual(["under", "over"]), way);
        show(r);
        Assert.Equal(["under", "it", "over"], DrawFrame());
    }

    /// <summary>
    /// Starts from the renderer's current block rather than an empty one, so that setting the two
    /// opacities does not drop its other parameters.
    /// </summary>
    private static void SetLayers(SpriteRenderer r, float baseOpacity, float border)
    {
        var block = new ParameterBlock();
        r.GetPropertyBlock(block);
        block.SetFloat("_BaseOpacity", baseOpacity);
        block.SetFloat("_BorderOpacity", border);
        r.SetPropertyBlock(block);
    }

    [Fact]
    public void A_layer_opacity_left_to_the_material_counts_as_the_material_sets_it()
    {
        // A material of its own, because the test sets a float on it; on the static Layered the
        // value would leak into other tests.
        var material = new Material("painted-sprite") { LayerOpacities = ["_BaseOpacity"] };
        var r = Sprite("it");
        r.Material = material;
        // Neither block nor material gives the opacity yet, so the layer counts as hidden. Setting
        // it on the material alone must bring the sprite back, without touching the renderer.
        Assert.Empty(DrawFrame());
        material.SetFloat("_BaseOpacity", 1);
        Assert.Equal(["it"], DrawFrame());
    }

    [Fact]
    public void Steady_frames_allocate_nothing_while_a_finger_moves_over_the_scene()
    {
        for (var i = 0; i < 20; i++) Sprite($"s{i}", order: i % 3, at: new Vector3(i - 10, 0, 0)).Material = Layered;
        var canvas = SceneObject.WithRect("Canvas");
        canvas.AddComponent<Canvas>();
        for (var i = 0; i < 5; i++) SceneObject.WithRect($"button {i}", canvas.Transform).AddComponent<Image>().SceneObject.AddComponent<Button>();
        new SceneObject("EventSystem").AddComponent<EventSystem>();
        new SceneObject("Box").AddComponent<BoxCollider2D>();
        var panel = SceneObject.WithRect("Panel", canvas.Transform);
        Tween.AnchoredX(panel.RectTransform!, 1e6f, 1e6f, Ease.Linear);
        var waiter = new SceneObject("Waiter").AddComponent<Waiter>();
        waiter.StartRoutine(Forever());
        host.Pointer.Press(new Vector2(100, 100));
        // Warm-up: frames 0 to 9 run before the measured frames 10 to 39, so that one-time
        // allocations are not counted.
        for (var i = 0; i < 10; i++) Move(i);

        // The delegate is created before AllocatedBy takes its first count, so it does not add to
        // the result.
        Assert.Equal(0, AllocatedBy(() => { for (var i = 10; i < 40; i++) Move(i); }));

        void Move(int frame)
        {
            host.Pointer.MoveTo(new Vector2(100 + frame * 7, 100 + frame * 3));
            host.Step();
        }
    }

    [Fact]
    public void Sorting_again_after_an_order_change_allocates_nothing()
    {
        var moving = Sprite("moving");
        for (var i = 0; i < 20; i++) Sprite($"s{i}", order: i);
        // The first rounds run every path once, the way the steady frames of the test above warm up.
        for (var frame = 0; frame < 30; frame++) Move(frame);

        Assert.Equal(0, AllocatedBy(() => { for (var frame = 0; frame < 30; frame++) Move(frame); }));
        // Above the highest order of the others, 19, so "moving" must come last. This shows that
        // order changes still take effect after the measured frames.
        moving.SortingOrder = 50;
        Assert.Equal("moving", DrawFrame()[^1]);

        void Move(int frame)
        {
            // Runs through 0 to 20, against orders 0 to 19 for the others. Successive frames never
            // repeat a value, so each has an order change to sort for.
            moving.SortingOrder = frame % 21;
            DrawFrame();
        }
    }

    /// <summary>
    /// Bytes the calling thread allocates in <paramref name="frames"/>. The thread's count jumps by what is left of its
    /// allocation buffer when a collection runs meanwhile (other tests allocate in parallel), so a window that saw one
    /// is measured again; an allocation made every frame shows in every window.
    /// </summary>
    private static long AllocatedBy(Action frames)
    {
        long allocated = 0;
        // The frames may run up to five times, so they must be repeatable. If a collection falls
        // in all five windows, the last count is returned as it is.
        for (var attempt = 0; attempt < 5; attempt++)
        {
            // Collections of higher generations raise the count of generation 0 too, so this one
            // number notices them all.
            var collections = GC.CollectionCount(0);
            var before = GC.GetAllocatedBytesForCurrentThread();
            frames();
            allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            if (GC.CollectionCount(0) == collections) break;
        }
        return allocated;
    }

    /// <summary>
    /// One wait far outlasts a test, so the routine stays pending through the measured frames and
    /// is not resumed in them.
    /// </summary>
    private static IEnumerator<Wait> Forever()
    {
        while (true) yield return Wait.Seconds(1e6f);
    }

    private sealed class Waiter : Component;

    /// <summary>
    /// Regions are made of cells of 16 texels, counted from the bottom-left, and neighbouring cells
    /// are joined along a row but not between rows. Texel (47, 47) is the last of its cell both
    /// ways, so it also reaches column and row 48: two rows of two cells, given as two rectangles.
    /// In a texture 200 wide the thirteenth column starts at 192 and keeps only 8 texels.
    /// </summary>
    public static TheoryData<string, (int X, int Y)[], TexelRect[]?> Visibilities => new()
    {
        { "nothing visible", [], [] },
        { "inside a cell", [(20, 20)], [new(16, 16, 16, 16)] },
        // Bilinear filtering reaches one texel across a cell's edge, into the neighbours there.
        { "on a left edge", [(32, 40)], [new(16, 32, 32, 16)] },
        { "in a top-right corner", [(47, 47)], [new(32, 32, 32, 16), new(32, 48, 32, 16)] },
        { "a row joined", [(1, 1), (20, 1), (40, 1)], [new(0, 0, 48, 16)] },
        { "the last, narrower column", [(199, 199)], [new(192, 192, 8, 8)] },
    };

    [Theory]
    [MemberData(nameof(Visibilities))]
    public void A_texture_knows_which_texels_drawing_it_can_change(string what, (int X, int Y)[] opaque, TexelRect[]? regions)
    {
        var texture = TextureWith(200, 200, opaque);
        Assert.True(regions!.SequenceEqual(texture.VisibleRegions!), what);
    }

    [Fact]
    public void Small_or_mostly_visible_textures_are_drawn_whole()
    {
        // Nothing in it is visible, yet the answer is null and not an empty list: at this size the
        // texture is drawn whole whatever it holds.
        Assert.Null(TextureWith(64, 64, []).VisibleRegions);
        // 180 of 200 columns are opaque, 36,000 of 40,000 texels.
        var most = Enumerable.Range(0, 200).SelectMany(y => Enumerable.Range(0, 180).Select(x => (x, y))).ToArray();
        Assert.Null(TextureWith(200, 200, most).VisibleRegions);
    }

    /// <summary>
    /// The part shows at (20, 20), in the cell from 16, and the outline at (100, 100), in the cell
    /// from 96. A named texture that is not set adds no region. An outline of another size, or no
    /// coverage named at all, gives null: drawn whole.
    /// </summary>
    public static TheoryData<string, string[], int?, TexelRect[]?> Coverages => new()
    {
        // the material's coverage textures; the outline's side (none: unset); the regions drawn
        { "the part and its outline", ["_MainTex", "_BorderTex"], 200, [new(16, 16, 16, 16), new(96, 96, 16, 16)] },
        { "no outline set", ["_MainTex", "_BorderTex"], null, [new(16, 16, 16, 16)] },
        { "an outline of another size", ["_MainTex", "_BorderTex"], 150, null },
        { "only the outline", ["_BorderTex"], 200, [new(96, 96, 16, 16)] },
        { "nothing that bounds it", ["_BorderTex"], null, [] },
        { "a material that may draw anywhere", [], 200, null },
    };

    [Theory]
    [MemberData(nameof(Coverages))]
    public void A_material_draws_only_where_its_coverage_textures_show(string what, string[] coverage, int? outlineSide, TexelRect[]? regions)
    {
        var part = TextureWith(200, 200, [(20, 20)]);
        var block = new ParameterBlock();
        if (outlineSide is { } side) block.SetTexture("_BorderTex", TextureWith(side, side, [(100, 100)]));
        // The sprite's own texture stands for "_MainTex", which the block never sets. Sprite is
        // written with its namespace because this class has a method of that name.
        var draw = new SpriteDraw(Matrix4x4.Identity, Quillby.Engine.Sprite.Create(part, 1), new Material("painted-sprite") { CoverageTextures = coverage }, block, Color.White);

        if (regions is null) Assert.Null(draw.VisibleRegions);
        else Assert.True(regions.SequenceEqual(draw.VisibleRegions!), what);
    }

    [Fact]
    public void A_texture_whose_texels_are_replaced_is_drawn_whole_and_blended()
    {
        var everywhere = Enumerable.Range(0, 200).SelectMany(y => Enumerable.Range(0, 200).Select(x => (x, y))).ToArray();
        var frame = TextureWith(200, 200, everywhere);
        var rgba = new byte[200 * 200 * 4];
        // The alpha byte of texel (20, 20) from the bottom-left: bytes start at the top row, so it
        // lies in row 179.
        rgba[((199 - 20) * 200 + 20) * 4 + 3] = 255;
        var sparse = new Texture(200, 200, rgba);
        Assert.True(frame.IsOpaque);
        Assert.NotNull(sparse.VisibleRegions);

        // A video's next frame may be translucent where the first was opaque, or show where the first was empty.
        frame.SetPixels(rgba);
        // The new texels are all transparent, so a fresh analysis could have found nothing
        // visible. The null expected below means the old answer is dropped and not worked out
        // again.
        sparse.SetPixels(new byte[200 * 200 * 4]);
        Assert.False(frame.IsOpaque);
        Assert.Null(sparse.VisibleRegions);
    }

    [Fact]
    public void An_image_copied_with_other_bytes_is_analysed_afresh()
    {
        // Analysed before it is copied, so that there is a result the copy could wrongly take
        // over.
        var empty = new PixelImage(200, 200, new byte[200 * 200 * 4]).Analyse();
        var rgba = new byte[200 * 200 * 4];
        rgba[((199 - 20) * 200 + 20) * 4 + 3] = 255;

        var copy = empty with { Rgba = rgba };

        Assert.Empty(empty.ToTexture().VisibleRegions!);
        Assert.Equal([new TexelRect(16, 16, 16, 16)], copy.ToTexture().VisibleRegions!);
    }

    /// <summary>
    /// The area is the smallest rectangle round the texels whose alpha is above the haze limit: 8
    /// is left out and 9 counts. In the fourth case (4, 4) and (6, 2) remain, so x runs from 4 to 6
    /// and y from 2 to 4: 3x3 at (4, 2).
    /// </summary>
    public static TheoryData<string, (int X, int Y, byte Alpha)[], TexelRect> ShownAreas => new()
    {
        // texels from the top-left row, with their alpha; the area where the art shows
        { "nothing", [], default },
        { "only faint haze", [(3, 3, PixelImage.ShownAlpha)], default },
        { "one texel", [(5, 2, 9)], new(5, 2, 1, 1) },
        { "haze beside the art left out", [(1, 1, 4), (4, 4, 255), (6, 2, 200), (9, 9, 8)], new(4, 2, 3, 3) },
        { "corner to corner", [(0, 0, 255), (11, 9, 255)], new(0, 0, 12, 10) },
    };

    [Theory]
    [MemberData(nameof(ShownAreas))]
    public void An_image_knows_where_its_art_shows(string what, (int X, int Y, byte Alpha)[] texels, TexelRect area)
    {
        var rgba = new byte[12 * 10 * 4];
        // No row is flipped here, unlike in TextureWith, since these cases count from the top row.
        foreach (var (x, y, alpha) in texels) rgba[(y * 12 + x) * 4 + 3] = alpha;
        Assert.True(area == new PixelImage(12, 10, rgba).ShownArea, what);
    }

    /// <summary>Transparent but for the given texels, counted from the bottom-left.</summary>
    private static Texture TextureWith(int width, int height, (int X, int Y)[] opaque)
    {
        var rgba = new byte[width * height * 4];
        // Turns the row round, because the bytes start at the top: in a height of 200, y = 20 is
        // row 179. Only alpha is set; the colour stays black.
        foreach (var (x, y) in opaque) rgba[((height - 1 - y) * width + x) * 4 + 3] = 255;
        return new Texture(width, height, rgba);
    }
}
