/*
 * Runs a whole story through StoryFixture, either up to a point or skipped to its end, and then
 * drops toy pictures on the scene. A drop goes through DragHandler to the flow, which writes the
 * toy's two triggers and starts the state of that toy; the next button ends its turn and the
 * objects panel returns. Tests wait with RunUntil for the next button to become usable, since that
 * marks a part as ready. The last test follows the colouring sound while a finger moves on and off
 * a part.
 */
using System.Numerics;
using Quillby.Engine;
using Quillby.Game.Tests.Flow;

namespace Quillby.Game.Tests.SceneUi;

/// <summary>What the objects panel and the overlay do once the story is over, and the colouring sound.</summary>
public sealed class AfterStoryTests : GameTest
{
    private readonly StoryFixture f = new();
    private readonly List<int> steps = [];

    public AfterStoryTests()
    {
        // Three different states, so a toy that starts another toy's state shows.
        f.Flow.m_Object1_index = 2;
        f.Flow.m_Object2_index = 1;
        f.Flow.m_Object3_index = 0;
        HUDScreen.OnClickPrevOrNext += steps.Add;
    }

    protected override void TearDown() => f.Dispose();

    private IEnumerable<string> Info => f.Host.Captured.MessagesAt(LogLevel.Information);

    /// <summary>The end of a drag of a picture with this name, as the event system delivers it.</summary>
    private void Drop(string picture)
    {
        // The picture's name carries the toy number, as in "Object_2". OnEndDrag is called
        // directly, without a press or a move, and one frame is run so that the drop can take
        // effect.
        var obj = SceneObject.WithRect(picture, f.Panels.m_Objects_Panel!.Transform);
        obj.AddComponent<DragHandler>().OnEndDrag(new PointerEventData());
        f.Host.Step();
    }

    [Fact]
    public void A_drop_during_the_story_does_nothing()
    {
        // A usable next button means the first part, the head, is having its turn. The drop must
        // leave that part active and both the trigger and the log untouched.
        f.RunUntil(() => f.Hud.redoButton!.Interactable);
        Drop("Object_1");
        f.Host.Run(2);
        Assert.Equal("", f.Flow.Objects_Color_Trigger);
        Assert.Same(f.PartNamed("head"), f.Driver.ActivePaintable);
        Assert.DoesNotContain(Info, m => m.Contains("playerFlow used"));
    }

    [Fact]
    public void When_the_story_ends_the_objects_panel_comes_in_the_previous_button_goes_and_next_finishes_the_toy_part()
    {
        f.SkipStory();
        Assert.Single(Info, m => m == "DisablePlayerFlow ObjectsPanel (SceneObject)");
        Assert.False(f.Panels.m_ColorPanel!.ActiveSelf);
        Assert.False(f.Hud.undo!.ActiveSelf);
        Assert.True(f.Hud.redo!.ActiveSelf);
        // Forgets the steps raised while the story was skipped, so the empty list below speaks
        // only for the toy's turn.
        steps.Clear();

        Drop("Object_1");
        // Both conditions are needed: the button shows that a turn is ready, the active part that
        // it is the turn of toy 1.
        f.RunUntil(() => f.Hud.redoButton!.Interactable && f.Driver.ActivePaintable == f.PartNamed("ball"));
        f.Hud.redoButton!.OnClick.Invoke();
        f.RunUntil(() => f.Panels.m_Objects_Panel!.ActiveSelf);

        // Here the next button raises no step event. It completes state 2, the one assigned to toy
        // 1, and brings the objects panel back.
        Assert.Empty(steps);
        Assert.True(f.States[2].Painted);
        Assert.True(AnimationEvents.endAnimation);
    }

    /// <summary>
    /// The parts follow the indices set in the constructor: toy 1 starts state 2 (ball), toy 2
    /// state 1 (tail) and toy 3 state 0 (head).
    /// </summary>
    [Theory]
    [InlineData(1, "Anim_Coloring_1", "Animation_1", "ball")]
    [InlineData(2, "Anim_Coloring_2", "Animation_2", "tail")]
    [InlineData(3, "Anim_Coloring_3", "Animation_3", "head")]
    public void After_the_story_a_drop_writes_the_toys_triggers_and_starts_its_state(int toy, string colouring, string play, string part)
    {
        f.SkipStory();
        Drop($"Object_{toy}");
        Assert.Equal(colouring, f.Flow.Objects_Color_Trigger);
        Assert.Equal(play, f.Flow.Objects_Anim_Trigger);
        Assert.Contains("Kitten (PlayerFlow) : playerFlow used : Kitten (PlayerFlow)", Info);
        f.RunUntil(() => f.Hud.redoButton!.Interactable && f.Driver.ActivePaintable == f.PartNamed(part), seconds: 3);
        Assert.False(f.Panels.m_Objects_Panel!.ActiveSelf);
        Assert.True(f.Panels.m_ColorPanel!.ActiveSelf);
    }

    /// <summary>
    /// 0 and 4 are the nearest numbers on either side of the valid range.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(4)]
    public void A_picture_number_outside_one_to_three_only_logs(int number)
    {
        f.SkipStory();
        // "Sticker" holds no number, so the drop uses the one set here.
        DragHandler.ObjectNum = number;
        Drop("Sticker");
        f.Host.Run(2);
        Assert.Contains("Kitten (PlayerFlow) : playerFlow used : Kitten (PlayerFlow)", Info);
        Assert.Equal(("", ""), (f.Flow.Objects_Color_Trigger, f.Flow.Objects_Anim_Trigger));
        Assert.True(f.Panels.m_Objects_Panel!.ActiveSelf);
        Assert.False(f.Hud.redoButton!.Interactable);
    }

    [Fact]
    public void A_drop_while_a_toy_has_its_turn_is_ignored_with_a_note()
    {
        f.SkipStory();
        Drop("Object_1");
        // Comes one frame after the first drop, before the toy's part is ready; the third drop
        // comes a second later. Both are refused, which gives the two notes counted below.
        Drop("Object_2");
        f.Host.Run(1);
        Drop("Object_3");
        f.RunUntil(() => f.Hud.redoButton!.Interactable);
        Assert.Same(f.PartNamed("ball"), f.Driver.ActivePaintable);
        Assert.Equal("Animation_1", f.Flow.Objects_Anim_Trigger);
        Assert.Equal(2, Info.Count(m => m.EndsWith("while another toy's turn is running; the drop is ignored")));
    }

    [Fact]
    public void The_colouring_sound_starts_once_keeps_its_clip_and_stops_when_the_finger_lifts_or_leaves_the_part()
    {
        var sound = f.Panels.SceneObject.AddComponent<AudioSource>(s => s.Loop = true);
        f.Panels.m_Coloring_Sound_Source = sound;
        f.Panels.m_Coloring_Clip = StoryFixture.Silence("crayon", 0.3f);
        f.Panels.m_Eraser_Clip = StoryFixture.Silence("eraser", 0.3f);
        // Reads the record of started sounds afresh on each call and leaves out everything but the
        // two colouring clips.
        IEnumerable<string> Started() => f.Sounds.Names.Where(n => n is "crayon" or "eraser");
        f.RunUntil(() => f.Hud.redoButton!.Interactable);
        var head = f.PartNamed("head").Transform.Position;

        f.Host.Pointer.Press(f.ScreenOf(head));
        f.Host.Step(2);
        ColorSelectionScreen.ColorMode_Eraser = true; // mid-sound: the crayon goes on
        f.Host.Pointer.MoveTo(f.ScreenOf(head + new Vector3(0.5f, 0, 0)));
        f.Host.Step(8); // longer than the clip: it loops
        Assert.True(sound.IsPlaying);
        Assert.Equal(["crayon"], Started());

        f.Host.Pointer.MoveTo(f.ScreenOf(head + new Vector3(0, 2.5f, 0))); // off the part, finger still down: the way out paints
        f.Host.Step(3);
        Assert.False(sound.IsPlaying);
        // Coming back onto the part starts the sound anew, and only now is the eraser mode set
        // earlier taken into account, hence "eraser" as the second start.
        f.Host.Pointer.MoveTo(f.ScreenOf(head));
        f.Host.Step(2);
        Assert.True(sound.IsPlaying);
        f.Host.Pointer.Release();
        f.Host.Step(2);
        Assert.False(sound.IsPlaying);
        Assert.Equal(["crayon", "eraser"], Started());
    }
}
