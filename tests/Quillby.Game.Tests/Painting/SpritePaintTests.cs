/*
 * Drives the sprite painting component through a fixture and judges it by counters and material
 * values rather than by pixels. A test builds its parts, activates one, presses or strokes at
 * world positions, steps the host, then reads the passes, copies and live render targets, or the
 * marks on the control points. The counters run on for the life of the fixture, so tests that look
 * at one action take a reading first and compare the difference. Completion comes from a delayed
 * check, which is why several tests run the clock 2.1 seconds after a stroke.
 */
using System.Numerics;
using Quillby.Engine;

namespace Quillby.Game.Tests.Painting;

public sealed class SpritePaintTests : GameTest
{
    private readonly PaintingFixture f = new();

    protected override void TearDown() => f.Dispose();

    // The part "Wide" is 2 units wide and 1 tall, centred at (1, 1): local x range (-1, 1) serves both axes.
    [Theory]
    [InlineData(0.0f, 0.0f, true)]
    [InlineData(-1.0f, 0.0f, false)]      // on the left edge
    [InlineData(1.0f, 0.0f, false)]       // on the right edge
    [InlineData(-0.984375f, 0.0f, true)]  // one pixel inside the left edge
    [InlineData(0.0f, 0.75f, true)]       // above the sprite, but inside the x range
    [InlineData(0.0f, 1.0f, false)]       // y on the x range's maximum
    [InlineData(0.0f, -1.0f, false)]      // y on the x range's minimum
    [InlineData(1.5f, 0.0f, false)]
    public void A_touch_stamps_only_strictly_inside_the_sprites_x_range_on_both_axes(float localX, float localY, bool stamps)
    {
        f.Build(new PaintingFixture.PartSetup("Wide", new Vector3(1, 1, 0), TexWidth: 16, TexHeight: 8));
        f.Activate("Wide");
        var passes = f.Stats.Passes;

        // Adding the part's centre turns local into world coordinates. The case (0, 0.75) presses
        // at (1, 1.75), above the sprite's top edge at 1.5, and still stamps because 0.75 lies
        // within -1 to 1.
        f.Press(new Vector3(1 + localX, 1 + localY, 0));
        f.Host.Step();

        Assert.Equal(stamps ? 1 : 0, f.Stats.Passes - passes);
        // The brush is written on every held frame, in or out of the part.
        Assert.Equal(new Vector4(localX, localY, 0, 0), f.PaintMaterial.GetVector("_BrushPosition"));
        // Only the x range reaches the material; the y range of a part 1 unit tall would have been
        // -0.5 to 0.5.
        Assert.Equal(new Vector4(-1, 1, 0, 0), f.PaintMaterial.GetVector("_SpriteBounds"));
    }

    [Fact]
    public void A_held_still_finger_stamps_once_a_frame_each_with_one_pass_and_one_copy_and_gives_the_scratch_target_back()
    {
        f.Build(PaintingFixture.Ear());
        var part = f.Activate("Ear");
        // Read after the part is set up, so its paint buffer is already in the live count and is
        // not part of the 2 added below.
        var before = (f.Stats.Passes, f.Stats.Copies, f.Stats.LiveRenderTargets);

        f.Press(new Vector3(1, 1, 0));
        f.Host.Step(5);

        Assert.Equal(5, f.Stats.Passes - before.Passes);
        // One copy a stamp, and the undo history's one shadow of the buffer when the stroke began.
        Assert.Equal(5 + 1, f.Stats.Copies - before.Copies);
        // None in use and one free after five stamps: each stamp returned the target and the next
        // took the same one again. A target kept back would show as in use, and a new one each
        // frame would raise the free count.
        Assert.Equal(0, f.Host.Graphics.Temporaries.InUseCount);
        Assert.Equal(1, f.Host.Graphics.Temporaries.FreeCount);
        // The buffer plus the one scratch target, reused on every frame, and the shadow.
        Assert.Equal(before.LiveRenderTargets + 2, f.Stats.LiveRenderTargets);
        Assert.Same(part.bufferTex, f.PaintMaterial.GetTexture("_BufferTex"));
        Assert.True(part.IsEditing);
    }

    [Fact]
    public void Each_stamp_binds_its_own_parts_buffer_to_the_shared_paint_material()
    {
        f.Build(PaintingFixture.Ear(), new PaintingFixture.PartSetup("Tail", new Vector3(-3, -3, 0)));
        Assert.Same(f.Part("Tail").bufferTex, f.PaintMaterial.GetTexture("_BufferTex"));  // set up last

        // The material still holds Tail's buffer at this point, so a stamp that did not bind its
        // own would work on the wrong part's paint.
        f.Activate("Ear");
        f.Press(new Vector3(1, 1, 0));
        f.Host.Step();

        Assert.Same(f.Part("Ear").bufferTex, f.PaintMaterial.GetTexture("_BufferTex"));
    }

    [Fact]
    public void Nothing_is_stamped_without_a_brush_an_active_part_or_painting_switched_on()
    {
        f.Build(PaintingFixture.Ear());
        var part = f.Part("Ear");
        // The finger stays down for all three frames, and each frame lacks a different condition,
        // so no single check can account for the result.
        f.Press(new Vector3(1, 1, 0));
        f.Host.Step();                         // no active part
        f.Driver.ActivePaintable = part;
        f.Host.Step();                         // painting still off
        f.Driver.isPainting = true;
        f.Driver.brush = null;
        f.Host.Step();

        Assert.Equal(0, f.Stats.Passes);
        Assert.False(part.IsEditing);
    }

    [Fact]
    public void Control_points_are_tested_against_the_world_point_and_a_done_part_takes_no_stamp_or_mark()
    {
        f.Build(PaintingFixture.Ear(new Vector3(1, 1, 0), new Vector3(1.5f, 1, 0)));
        var part = f.Activate("Ear");
        // Reaches the first point only; the second lies 0.5 units away and stays unmarked, so the
        // check that follows finds the part unfinished.
        f.Stroke(new Vector3(1, 1, 0));
        f.Host.Run(2.1);
        Assert.False(part.IsPaintingDone);
        Assert.True(part.borderPoints[0].HasBeenPainted);
        Assert.False(part.borderPoints[1].HasBeenPainted);

        // Lands 0.1 from the point at x 1.5: a mark needs the brush near the point, not exactly on
        // it.
        f.Stroke(new Vector3(1.6f, 1, 0));
        f.Host.Run(2.1 + Paintable.FillSeconds); // and the gaps filled
        Assert.True(part.IsPaintingDone);

        // Cleared by hand so that a new mark would be visible; a press right on the point must
        // leave it unmarked now that the part is done.
        part.borderPoints[1].Reset();
        var passes = f.Stats.Passes;
        f.Press(new Vector3(1.5f, 1, 0));
        f.Host.Step();
        Assert.Equal(passes, f.Stats.Passes);
        Assert.False(part.borderPoints[1].HasBeenPainted);
        // The brush position is still written for a done part: world x 1.5 less the centre's 1
        // gives 0.5.
        Assert.Equal(new Vector4(0.5f, 0, 0, 0), f.PaintMaterial.GetVector("_BrushPosition"));
    }

    [Fact]
    public void The_progress_check_goes_to_the_part_active_when_its_wait_ends_and_does_nothing_without_one()
    {
        f.Build(PaintingFixture.Ear(), new PaintingFixture.PartSetup("Tail", new Vector3(-3, -3, 0)));
        var ear = f.Activate("Ear");
        f.Stroke(new Vector3(1, 1, 0));

        // Switched while the check is still waiting: the stroke was on Ear, but Tail is the one
        // examined.
        f.Driver.ActivePaintable = f.Part("Tail");
        f.Host.Run(2.1);
        Assert.False(ear.IsPaintingDone);
        Assert.True(f.Part("Tail").IsPaintingDone);   // no control points: done at its first check

        f.Driver.ActivePaintable = ear;
        f.Stroke(new Vector3(1, 1, 0));
        // With no active part when the wait ends, Ear stays unfinished although its stroke was
        // made.
        f.Driver.ActivePaintable = null;
        f.Host.Run(2.1);
        Assert.False(ear.IsPaintingDone);
    }

    /// <summary>
    /// The two ways to lack a sprite: no renderer at all, and a renderer with nothing in it.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    public void A_part_without_a_sprite_to_colour_logs_why_and_stays_out_of_the_parts(bool withRenderer, bool withSprite)
    {
        f.Build(PaintingFixture.Ear(), new PaintingFixture.PartSetup("Blank", new Vector3(-3, -3, 0), WithRenderer: withRenderer, WithSprite: withSprite));

        Assert.Equal(["Ear"], f.Driver.Paintables.Select(p => p.paintableName));
        Assert.Equal(["Blank (Paintable) cannot be set up: its object needs a sprite renderer with a sprite"], f.Host.Captured.MessagesAt(LogLevel.Error));
        // The one target is Ear's buffer, so the refused part allocated none before it gave up.
        Assert.Equal(1, f.Stats.LiveRenderTargets);
    }

    [Fact]
    public void Parts_on_inactive_objects_are_left_out_and_never_set_up()
    {
        f.Build(PaintingFixture.Ear(), new PaintingFixture.PartSetup("Hidden", new Vector3(-3, -3, 0), Active: false));

        Assert.Equal(["Ear"], f.Driver.Paintables.Select(p => p.paintableName));
        // Fetched through the transform because the driver's list leaves it out; its null buffer
        // shows that set-up never ran.
        var hidden = f.Driver.SceneObject.Transform.Find("Hidden")!.SceneObject.GetComponent<Paintable>()!;
        Assert.Null(hidden.bufferTex);
        Assert.Equal(1, f.Stats.LiveRenderTargets);
    }
}
