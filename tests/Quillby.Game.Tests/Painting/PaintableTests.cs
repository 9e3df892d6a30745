/*
 * Follows painted parts on a headless host from set-up through fades, marking and completion to
 * the release of their buffers. A typical test builds a picture with the fixture, calls Activate,
 * which enables the part and runs 1.5 s so that its fade is over, then uses Stroke and Run to let
 * simulated time pass. Tests that watch a fade set ActivePaintable and call EnablePaintable
 * themselves, as Activate would run past the frames they look at. Completion comes late: a release
 * schedules a check about two seconds ahead, so assertions bracket it at 1.9 s and 2.1 s.
 */
using System.Numerics;
using Quillby.Engine;

namespace Quillby.Game.Tests.Painting;

public sealed class PaintableTests : GameTest
{
    // 1/16 s frames add up to exactly 1 s (frames are clamped to 0.1 s), so the fades can be followed frame by frame.
    private readonly PaintingFixture f = new(frameDuration: 0.0625f);

    protected override void TearDown() => f.Dispose();

    /// <summary>
    /// The limit is the straight-line distance: (0.3, -0.3) lies about 0.424 away and counts,
    /// though its offsets add up to 0.6. Offsets of 0.5 are exact in binary here, so the first two
    /// rows sit right on the limit and show that it is excluded.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0f, false)]
    [InlineData(0f, -0.5f, false)]
    [InlineData(0.499f, 0f, true)]
    [InlineData(0.3f, -0.3f, true)]
    [InlineData(0f, 0f, true)]
    public void A_control_point_is_marked_only_strictly_within_half_a_unit_in_the_x_y_plane(float dx, float dy, bool marked)
    {
        var p = new BorderPoint { point = new Vector3(2, 3, 0) };
        p.CheckStatus(new Vector3(2 + dx, 3 + dy, 7));  // z is ignored
        Assert.Equal(marked, p.HasBeenPainted);
        p.CheckStatus(new Vector3(50, 50, 0));          // once marked, only a reset clears it
        Assert.Equal(marked, p.HasBeenPainted);
    }

    [Fact]
    public void Set_up_makes_a_cleared_buffer_a_third_finer_than_the_texture_with_every_layer_hidden_and_a_copy_on_top()
    {
        // Scaled and turned, so that only a copy with unit scale and no turn of its own lies exactly over the part.
        f.Build(new PaintingFixture.PartSetup("Ear", new Vector3(1, 1, 0), TexWidth: 16, TexHeight: 8, FadeEffect: true, Order: 7,
            Scale: new Vector3(2, 2, 1), Rotation: 30));
        var part = f.Part("Ear");

        // 16 x 4/3 and 8 x 4/3, to the nearest texel.
        Assert.Equal((21, 11), (part.texWidth, part.texHeight));
        // 21.33 goes down to 21 and 10.67 up to 11, so neither cutting off the fraction (21, 10)
        // nor always rounding up (22, 11) would pass.
        Assert.Equal((21, 11), (part.bufferTex!.Width, part.bufferTex.Height));
        Assert.Equal((FilterMode.Point, WrapMode.Clamp), (part.bufferTex.FilterMode, part.bufferTex.WrapMode));
        Assert.Equal(1, f.Stats.Clears);
        Assert.Null(RenderTarget.Active);
        Assert.Same(f.SpriteMaterial, part.PaintableRenderer.Material);
        Assert.Same(part.bufferTex, f.PaintMaterial.GetTexture("_BufferTex"));

        var clone = part.cloneRenderer!;
        Assert.Equal("Clone", clone.SceneObject.Name);
        // As a child with an identity local transform the copy takes on the part's scale of 2 and
        // its 30 degree turn once; repeating them on the copy would give 4 and 60.
        Assert.Same(part.Transform, clone.Transform.Parent);
        Assert.Equal(Vector3.Zero, clone.Transform.LocalPosition);
        Assert.Equal(Vector3.One, clone.Transform.LocalScale);
        Assert.Equal(Vector3.Zero, clone.Transform.LocalEulerAngles);
        // 16×8 texels at 8 a unit make a 2×1 sprite, so these are two opposite corners in the
        // part's own space. The tolerance covers rounding in the turned transforms.
        foreach (var corner in new[] { new Vector3(-1, -0.5f, 0), new Vector3(1, 0.5f, 0) })
        {
            var onPart = part.Transform.TransformPoint(corner);
            var onCopy = clone.Transform.TransformPoint(corner);
            Assert.True(Vector3.Distance(onPart, onCopy) < 1e-5f, $"the copy's corner {onCopy} is off the part's {onPart}");
        }
        Assert.Equal((SortingLayers.Top, 7), (clone.SortingLayerName, clone.SortingOrder));
        Assert.Same(part.PaintableSprite, clone.Sprite);
        Assert.Same(f.SpriteMaterial, clone.Material);

        foreach (var r in new[] { part.PaintableRenderer, clone })
        {
            var block = new ParameterBlock();
            r.GetPropertyBlock(block);
            Assert.Same(part.PaintableSprite.Texture, block.GetTexture("_MainTex"));
            Assert.Same(part.bufferTex, block.GetTexture("_OverlayTex"));
            Assert.Same(part.borderTexture, block.GetTexture("_BorderTex"));
            Assert.Equal((0f, 0f, 0f), (block.GetFloat("_BaseOpacity"), block.GetFloat("_OverlayOpacity"), block.GetFloat("_BorderOpacity")));
        }
    }

    [Fact]
    public void Completion_is_raised_once_per_set_up_and_logged_with_whether_it_was_raised_before()
    {
        f.Build(PaintingFixture.Ear(new Vector3(1, 1, 0)));
        var part = f.Activate("Ear");
        var raised = 0;
        part.OnPaintingCompleteEvent += () => raised++;

        f.Stroke(new Vector3(1, 1, 0));
        f.Host.Run(1.9);
        Assert.Equal(0, raised);
        f.Host.Run(0.2);
        Assert.Equal(1, raised);
        Assert.True(part.IsPaintingDone);
        Assert.Contains("EarFalse", f.Host.Captured.MessagesAt(LogLevel.Information));

        part.EnablePaintable();                 // a new fade resets the part, but not the once-only event
        Assert.False(part.IsPaintingDone);
        Assert.False(part.borderPoints[0].HasBeenPainted);
        f.Host.Run(1.5);
        f.Stroke(new Vector3(1, 1, 0));
        f.Host.Run(2.1);

        Assert.Equal(1, raised);
        Assert.True(part.IsPaintingDone);
        Assert.Contains("EarTrue", f.Host.Captured.MessagesAt(LogLevel.Information));
    }

    [Fact]
    public void A_check_that_falls_while_the_finger_is_down_does_nothing_and_the_next_release_schedules_another()
    {
        f.Build(PaintingFixture.Ear(new Vector3(1, 1, 0)));
        var part = f.Activate("Ear");

        f.Stroke(new Vector3(1, 1, 0));
        f.Host.Run(1);
        // The one control point was marked by the first stroke, so the finger being down is all
        // that can keep the part from being done when the check comes.
        f.Press(new Vector3(1.2f, 1, 0));
        f.Host.Run(2);                          // the first check falls here
        Assert.False(part.IsPaintingDone);

        f.Host.Pointer.Release();
        f.Host.Step();
        f.Host.Run(1.9);
        Assert.False(part.IsPaintingDone);
        f.Host.Run(0.2);
        Assert.True(part.IsPaintingDone);
    }

    [Fact]
    public void A_part_without_control_points_is_done_at_its_first_check()
    {
        // With no control points none is left unmarked, so the check passes. The part spans 0 to 2
        // on both axes, which puts the stroke at (5, 5) well outside it.
        f.Build(PaintingFixture.Ear());
        var part = f.Activate("Ear");
        f.Stroke(new Vector3(5, 5, 0));         // a stroke that misses the part still schedules a check
        f.Host.Run(2.1);
        Assert.True(part.IsPaintingDone);
    }

    [Fact]
    public void Fading_in_moves_each_layer_by_the_growing_time_fraction_and_ends_the_frame_after_a_second_has_passed()
    {
        f.Build(PaintingFixture.Ear() with { FadeEffect = true });
        var part = f.Part("Ear");
        f.Driver.ActivePaintable = part;
        f.Host.Step();

        part.EnablePaintable();                 // runs its first step at once, with the last frame's 1/16 s
        Assert.True(f.Driver.isPainting);
        var expected = 0f;
        for (var frame = 1; frame <= 16; frame++)
        {
            // Each step closes a share of the remaining gap, and the share grows by 1/16 a frame:
            // 0.0625 after the first, then 0.0625 + 0.9375 × 0.125 = 0.1797. At frame 16 the share
            // is 1, which lands exactly on 1. The comparison has no tolerance, so a reordered
            // float calculation in the fade can fail it.
            expected += (1 - expected) * Math.Min(frame * 0.0625f, 1f);
            foreach (var r in new[] { part.PaintableRenderer, part.cloneRenderer! })
                foreach (var layer in new[] { "_BaseOpacity", "_OverlayOpacity", "_BorderOpacity" })
                    Assert.Equal(expected, PaintingFixture.Opacity(r, layer));
            f.Host.Step();
        }
        Assert.Equal(1f, expected);

        // The 17th step finds every layer at 1 and ends: a value written now stays.
        PaintingFixture.SetOpacity(part.PaintableRenderer, "_BaseOpacity", 0.5f);
        f.Host.Step(3);
        Assert.Equal(0.5f, PaintingFixture.Opacity(part.PaintableRenderer, "_BaseOpacity"));
        // The message holds the outline's opacity as a fade starts, still 0 here; two of them mean
        // one fade for the part's renderer and one for the copy's.
        Assert.Equal(2, f.Host.Captured.Messages.Count(m => m == "borderOpacity: 0"));
    }

    [Fact]
    public void Disabling_keeps_the_sprite_and_paint_fades_the_outline_and_the_copy_and_stops_painting()
    {
        f.Build(PaintingFixture.Ear() with { FadeEffect = true });
        var part = f.Activate("Ear");

        part.DisablePaintable();
        Assert.False(f.Driver.isPainting);
        f.Host.Run(1.5);

        var own = part.PaintableRenderer;
        Assert.Equal((1f, 1f, 0f), (PaintingFixture.Opacity(own, "_BaseOpacity"), PaintingFixture.Opacity(own, "_OverlayOpacity"), PaintingFixture.Opacity(own, "_BorderOpacity")));
        foreach (var layer in new[] { "_BaseOpacity", "_OverlayOpacity", "_BorderOpacity" })
            Assert.Equal(0f, PaintingFixture.Opacity(part.cloneRenderer!, layer));
        Assert.Contains("borderOpacity: 1", f.Host.Captured.Messages);

        // Taken before a press on the part's centre, where painting would add a pass.
        var passes = f.Stats.Passes;
        f.Press(new Vector3(1, 1, 0));
        f.Host.Step();
        Assert.Equal(passes, f.Stats.Passes);
    }

    [Fact]
    public void A_part_without_outline_keeps_its_outline_layer_at_zero_and_its_outline_fade_ends_at_once()
    {
        f.Build(PaintingFixture.Ear() with { WithBorder = false });
        var part = f.Part("Ear");
        f.Driver.ActivePaintable = part;

        part.EnablePaintable();
        // Twenty frames outlast the 16 a fade needs, so the base layer has reached 1 by the end
        // while the outline was checked in each frame.
        for (var i = 0; i < 20; i++)
        {
            Assert.Equal(0f, PaintingFixture.Opacity(part.PaintableRenderer, "_BorderOpacity"));
            f.Host.Step();
        }
        Assert.Equal(1f, PaintingFixture.Opacity(part.PaintableRenderer, "_BaseOpacity"));

        // Set the block behind the fade's back: a fade that were still running would overwrite it.
        part.DisablePaintable();
        PaintingFixture.SetOpacity(part.PaintableRenderer, "_BorderOpacity", 0.25f);
        f.Host.Step(3);
        Assert.Equal(0.25f, PaintingFixture.Opacity(part.PaintableRenderer, "_BorderOpacity"));
    }

    [Fact]
    public void A_fade_towards_the_value_all_layers_have_resets_the_part_logs_and_ends_in_its_first_frame()
    {
        f.Build(PaintingFixture.Ear(new Vector3(1, 1, 0)) with { FadeEffect = true });
        var part = f.Part("Ear");
        // Marks the point so that the reset can be seen afterwards; clearing the log leaves this
        // fade's message alone in the list compared below.
        part.borderPoints[0].CheckStatus(new Vector3(1, 1, 0));
        f.Host.Captured.Clear();

        // The fade is stepped by hand: a first MoveNext that returns false means it ended without
        // waiting for a frame. The copy's layers are at 0 since set-up, so there is nothing to
        // move.
        var fade = part.TogglePaintable(part.cloneRenderer!, 0);
        Assert.False(fade.MoveNext());

        Assert.False(part.borderPoints[0].HasBeenPainted);
        Assert.Equal(["borderOpacity: 0"], f.Host.Captured.Messages);
    }

    [Fact]
    public void Leaving_the_scene_releases_every_paint_buffer()
    {
        // The parts are built inside the scene's set-up, so that they belong to the scene and go
        // when another is loaded.
        f.Host.Scenes.Register("Picture", () =>
        {
            var cam = new SceneObject("Main Camera") { Tag = Camera.MainTag };
            cam.AddComponent<Camera>();
            f.Build(PaintingFixture.Ear(), new PaintingFixture.PartSetup("Tail", new Vector3(-3, -3, 0), FadeEffect: true));
        });
        f.Host.Scenes.Register("Empty", () => { });
        f.Host.Scenes.Load("Picture");
        f.Host.Step();
        // One buffer for each of the two parts; without this count the zero at the end could also
        // mean that none was ever made.
        Assert.Equal(2, f.Stats.LiveRenderTargets);

        f.Host.Scenes.Load("Empty");
        f.Host.Step();

        Assert.Equal(0, f.Stats.LiveRenderTargets);
    }
}
