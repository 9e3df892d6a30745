/*
 * Covers undo from the stroke history up to the button that offers it. Strokes made through the
 * fixture are recorded by the driver, and Undo restores the newest one together with the control
 * points that this stroke itself marked. The tests watch the marks, the copy counter and the live
 * render targets, so they also show when nothing happened and when memory came back. The last test
 * checks that a press on interface elements never becomes a stroke.
 */
using System.Numerics;
using Quillby.Engine;

namespace Quillby.Game.Tests.Painting;

public sealed class UndoTests : GameTest
{
    private readonly PaintingFixture f = new();

    protected override void TearDown() => f.Dispose();

    private static readonly Vector3 A = new(0.5f, 0.5f, 0), B = new(1.5f, 1.5f, 0);

    [Fact]
    public void Undo_takes_back_the_newest_stroke_and_only_the_control_points_it_marked()
    {
        f.Build(PaintingFixture.Ear(A, B));
        var part = f.Activate("Ear");
        f.Stroke(A);
        f.Stroke(B, A); // marks B, and A again, which it did not change

        Assert.True(f.Driver.CanUndo);
        f.Driver.Undo();
        // A stays marked because the second stroke found it marked already; a history that cleared
        // all the points a stroke touched would give two false values here.
        Assert.Equal([true, false], part.borderPoints.Select(p => p.HasBeenPainted));
        f.Driver.Undo();
        Assert.Equal([false, false], part.borderPoints.Select(p => p.HasBeenPainted));
        Assert.False(f.Driver.CanUndo);

        var copies = f.Stats.Copies;
        f.Driver.Undo(); // nothing left: nothing happens
        Assert.Equal(copies, f.Stats.Copies);
    }

    [Fact]
    public void Only_the_last_ten_strokes_are_kept_and_their_memory_is_given_back()
    {
        f.Build(PaintingFixture.Ear(new Vector3(1.9f, 0.1f, 0))); // a point never reached keeps the part unfinished
        f.Activate("Ear");
        // Twelve strokes from x 0.2 to 1.3, two more than are kept, so the two oldest fall out and
        // can no longer be undone.
        for (var i = 0; i < 12; i++) f.Stroke(new Vector3(0.2f + i * 0.1f, 1, 0));
        Assert.Equal(PaintHistory.MaxStrokes, f.Driver.History.Count);

        var undone = 0;
        // The bound of 20 ends the loop should CanUndo never turn false; the count then fails the
        // check instead of hanging the run.
        while (f.Driver.CanUndo && undone < 20) { f.Driver.Undo(); undone++; }
        Assert.Equal(10, undone);

        // The loop above emptied the history, so a new stroke gives it something to release when
        // the driver is destroyed.
        f.Stroke(new Vector3(1, 1, 0));
        f.Driver.SceneObject.Destroy();
        f.Host.Step();
        // The history's shadow and rectangles go with the driver: only the pool's scratch target is left.
        Assert.Equal(f.Host.Graphics.Temporaries.FreeCount, f.Stats.LiveRenderTargets);
    }

    [Fact]
    public void Undo_is_offered_only_while_the_part_with_the_stroke_can_be_coloured()
    {
        f.Build(PaintingFixture.Ear(A), new PaintingFixture.PartSetup("Tail", new Vector3(-3, -3, 0)));
        var ear = f.Activate("Ear");
        var canvas = SceneObject.WithRect("Overlay");
        canvas.AddComponent<Canvas>();
        var undo = SceneObject.WithRect("Undo", canvas.Transform);
        var button = undo.AddComponent<Button>();
        undo.AddComponent<UndoButton>(u => u.button = button);
        var offered = new List<bool>();
        // Steps before reading, because the button takes up the driver's state during a frame and
        // would otherwise show the previous one.
        void Look() { f.Host.Step(); offered.Add(button.Interactable); }

        Look();                                        // nothing painted yet
        f.Stroke(A); Look();                           // a stroke to take back
        f.Driver.isPainting = false; Look();           // between steps
        f.Driver.isPainting = true; Look();
        f.Driver.ActivePaintable = f.Part("Tail"); Look(); // the story moved on to another part
        f.Driver.ActivePaintable = ear; f.Host.Run(2.1); Look(); // the ear is done: its only point is marked

        Assert.Equal([false, true, false, true, false, false], offered);
    }

    [Fact]
    public void A_press_on_the_interface_paints_nothing_beneath_it()
    {
        f.Build(PaintingFixture.Ear(A));
        var part = f.Activate("Ear");
        var canvas = SceneObject.WithRect("Overlay");
        canvas.AddComponent<Canvas>();
        // Anchors from zero to one with no extra size stretch the panel over the whole canvas, so
        // both A and B lie beneath it.
        var cover = SceneObject.WithRect("Panel", canvas.Transform);
        (cover.RectTransform!.AnchorMin, cover.RectTransform.AnchorMax, cover.RectTransform.SizeDelta) = (Vector2.Zero, Vector2.One, Vector2.Zero);
        cover.AddComponent<Image>();
        var passes = f.Stats.Passes;

        f.Stroke(A, B);

        Assert.Equal(passes, f.Stats.Passes);
        Assert.False(part.borderPoints[0].HasBeenPainted);
    }
}
