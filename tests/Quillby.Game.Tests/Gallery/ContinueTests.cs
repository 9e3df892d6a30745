/*
 * Goes through the screens as a child would: tap a picture, colour some steps, go home, and choose
 * the picture again. Leaving stores a gallery entry with the story's position, made of the next
 * step, the steps coloured and the toys coloured. The tests read that entry and then check that
 * the reopened scene starts from it. Steps are counted from zero in the code and from one in the
 * messages. Reopening replaces the scene's objects, so the driver and the flow are looked up anew
 * at each use.
 */
using Quillby.Engine;
using Quillby.Game.Tests.Scenes;
using Quillby.Game.Tests.Screens;

namespace Quillby.Game.Tests.Gallery;

/// <summary>A child who leaves a picture unfinished and chooses it again goes on where the story stood.</summary>
public sealed class ContinueTests : GameTest
{
    private readonly GameWorld world = new(["kitten"]);
    private readonly PaintPlayer player;

    public ContinueTests() => player = new PaintPlayer(world.Host);

    protected override void TearDown() => world.Dispose();

    private SpritePaint Driver => world.Find<SpritePaint>();
    private PlayerFlow Flow => PlayerFlow.Instance!;
    /// <summary>
    /// Finds the part by the step's state name, and throws unless exactly one part has that name.
    /// </summary>
    private Paintable PartOf(int step) => Driver.Paintables.Single(p => p.PaintableName == Flow.states[step].stateName);

    /// <summary>Taps a button of the selection screen and waits until the paint scene's story driver is there.</summary>
    private void Choose(string button)
    {
        world.Tap(button);
        // The scene's name alone is not enough, since the helpers below go through the story
        // driver's instance.
        world.RunUntil(() => world.Scene == PaintScene.Name && PlayerFlow.Instance.IsPresent(), $"{button} opens the paint scene", seconds: 60);
    }

    private void Home()
    {
        world.Tap("Home");
        world.RunUntil(() => world.Scene == SelectionScene.Name, "home to the selection screen", seconds: 60);
        // One frame passes before looking for an advert covering the game, which has to be closed
        // before the next tap.
        world.Host.Step();
        // The overlay's home button offers an interstitial, at most one in 90 seconds.
        if (world.Host.Scenes.FindFirst<Quillby.Ads.AdLayer>() is { CoversGame: true }) world.CloseInterstitial();
        world.Host.Run(0.5);
    }

    private void ColourSteps(int from, int count)
    {
        // Colours the steps from the first index up to, but not including, from + count: (3, 1)
        // colours only index 3, the fourth step.
        for (var step = from; step < from + count; step++) player.Colour(Driver, PartOf(step));
    }

    /// <summary>Seconds from the scene's opening until the step's part is handed over.</summary>
    private double UntilHandedOver(int step)
    {
        var start = world.Host.Clock.Time;
        var part = PartOf(step);
        // Both conditions are needed, as the part must be the active one and also open for
        // painting.
        player.RunUntil(() => Driver.ActivePaintable == part && Driver.isPainting, $"step {step + 1} is handed over");
        return world.Host.Clock.Time - start;
    }

    private static IEnumerable<string> OnScreen()
    {
        var items = new List<InterfaceItem>();
        InterfaceTree.Collect(items);
        return items.Select(i => i.Graphic.Name);
    }

    [Fact]
    public void Leaving_after_three_steps_and_choosing_the_picture_again_goes_on_at_step_four_with_its_paint_and_a_short_welcome()
    {
        world.Open(SelectionScene.Name);
        Choose("Picture_0");
        ColourSteps(0, 3);
        // Kept as bytes, to compare with what the reopened scene has restored before any new
        // paint.
        var stamps = Driver.Recording.ToBytes();
        Home();

        var left = Assert.Single(PictureGallery.List());
        Assert.False(left.Finished);
        // Three steps are coloured, indices 0 to 2, so the next is index 3, which is the fourth.
        // No toys yet.
        Assert.Equal(new StoryPosition(3, [0, 1, 2], []), left.Story);
        // The fresh-page button beside the picture, which now shows the child's colours.
        Assert.Contains(SelectionScene.FreshPagePrefix + 0, OnScreen());
        Assert.DoesNotContain(world.Messages(LogLevel.Warning), m => m.Contains("shows as a fresh page here"));

        Choose("Picture_0");
        // The recorded paint is back in the parts before a frame is drawn, and the recording goes on after it.
        Assert.Equal(stamps, Driver.Recording.ToBytes());
        // One frame is needed before asking what the parts show.
        world.Host.Step();
        Assert.All(Enumerable.Range(0, 3), i => Assert.True(PartOf(i).PaintableRenderer.ShowsAnything, $"step {i + 1}'s part shows"));
        // Index 3 is the step about to start, so the first one that must still be hidden is index
        // 4.
        Assert.False(PartOf(4).PaintableRenderer.ShowsAnything, "a step not reached stays hidden");
        // Half a second, the welcome back and the step's glide, where the full opening alone is longer.
        var seconds = UntilHandedOver(3);
        Assert.InRange(seconds, 1.5, 5);
        Assert.Equal(Flow.states[3], Flow.states.Single(s => s.Part == Driver.ActivePaintable));
        var camera = Camera.Main!;
        // By the time of the hand-over the glide is over, so the camera has exactly the step's
        // framing.
        Assert.Equal((Flow.states[3].cameraPosition, Flow.states[3].cameraZoom), (camera.Position, camera.OrthographicSize));

        // Continuing replaces the page's entry instead of adding one, each time.
        ColourSteps(3, 1);
        Home();
        Choose("Picture_0");
        // Used only to wait here. Nothing is coloured in this visit, so leaving again keeps the
        // position at 4.
        UntilHandedOver(4);
        Home();
        var continued = Assert.Single(PictureGallery.List());
        // Replacing means a new entry with a higher number and the removal of the old entry's
        // file, not a rewrite in place.
        Assert.True(continued.Number > left.Number);
        Assert.Equal(new StoryPosition(4, [0, 1, 2, 3], []), continued.Story);
        Assert.False(File.Exists(PictureGallery.PathOf(left.EntryFile)));
    }

    [Fact]
    public void A_fresh_page_starts_blank_with_the_whole_opening_and_the_unfinished_page_stays_in_the_gallery()
    {
        world.Open(SelectionScene.Name);
        Choose("Picture_0");
        ColourSteps(0, 1);
        Home();
        var left = Assert.Single(PictureGallery.List());

        Choose(SelectionScene.FreshPagePrefix + 0);
        Assert.Empty(Driver.Recording.Stamps);
        // No stored position was handed to the story, although an unfinished page of this picture
        // exists.
        Assert.Null(Flow.continued);
        // A continued story hands its step over within 5 seconds, so more than 6 shows that the
        // short welcome was not used.
        Assert.True(UntilHandedOver(0) > 6, "the story opens in full");
        ColourSteps(0, 1);
        Home();
        var pages = PictureGallery.List();
        Assert.Equal(2, pages.Count);
        // The first page is still listed with the same values: starting afresh neither replaced
        // nor changed it.
        Assert.Contains(left, pages);
    }

    [Fact]
    public void Coming_back_after_the_story_with_one_toy_coloured_offers_the_toys_again_with_that_one_done()
    {
        world.Open(SelectionScene.Name);
        Choose("Picture_0");
        ColourSteps(0, Flow.defaultCount);
        var panel = DragObjects.Instance!.m_Objects_Panel!;
        player.RunUntil(() => panel.ActiveSelf, "the objects panel comes in after the story");
        // The panel has to finish sliding in before a toy can be dragged from it.
        world.Host.Run(DragObjects.SlideSeconds);
        // The flag is static and may still be set from an earlier animation, which would end the
        // wait for this toy too soon.
        AnimationEvents.endAnimation = false;
        player.DragOut("Object_1");
        // A toy's states run from its own index up to the next toy's. With indices 10 and 12 the
        // first toy would have two steps, 10 and 11.
        var toySteps = Flow.m_Object2_index - Flow.m_Object1_index;
        ColourSteps(Flow.m_Object1_index, toySteps);
        player.RunUntil(() => AnimationEvents.endAnimation && panel.ActiveSelf, "the toy is played with");
        Home();

        var left = Assert.Single(PictureGallery.List());
        Assert.True(left.Finished, "the story was coloured to its end");
        // Toys are stored from zero, so 0 is the toy whose button is "Object_1".
        Assert.Equal([0], left.Story.Toys);

        Choose("Picture_0");
        panel = DragObjects.Instance!.m_Objects_Panel!;
        player.RunUntil(() => panel.ActiveSelf, "the objects panel comes in");
        Assert.All(Enumerable.Range(0, Flow.defaultCount), i => Assert.True(PartOf(i).PaintableRenderer.ShowsAnything));
        Assert.Equal([true, false, false], Enumerable.Range(1, 3).Select(n => panel.Transform.Find($"Object_{n}")!.Find(DragObjects.DoneMark)!.SceneObject.ActiveSelf));
        Assert.Equal([0], Flow.ToysColoured());
        // The camera stands still while toys are offered: it still takes the framing widened for them to rest in.
        world.Host.Run(Glide.Seconds + 0.1);
        Assert.Equal(Flow.cameraZoom, Camera.Main!.OrthographicSize, 0.01);
    }

    [Fact]
    public void A_story_skipped_with_the_next_button_is_not_finished_and_goes_on_at_the_first_step_skipped()
    {
        world.Open(SelectionScene.Name);
        Choose("Picture_0");
        ColourSteps(0, 1);
        var over = false;
        PlayerFlow.OnFlowComplete += () => over = true;
        var next = world.Find<HUDScreen>().redoButton!;
        while (!over)
        {
            world.RunUntil(() => over || next.Interactable, "the next button is ready", seconds: 60);
            // The wait also ends when the story does, so the flag is checked again before
            // pressing.
            if (!over) next.OnClick.Invoke();
        }
        world.RunUntil(() => PictureGallery.List().Count > 0, "the page is kept at the story's end");
        var kept = Assert.Single(PictureGallery.List());
        Assert.False(kept.Finished, "skipped steps were not coloured");
        // The story ran to its end, but the stored position is the first step left uncoloured,
        // index 1, and not the last one reached.
        Assert.Equal(new StoryPosition(1, [0], []), kept.Story);
        Home();

        // The storybook is of finished pages only.
        var home = Path.Combine(world.Host.Options.DataFolder, "..", "book");
        Directory.CreateDirectory(home);
        // The gallery holds only this unfinished page, so there is nothing to put in a book and no
        // path comes back.
        Assert.Null(PictureExport.ExportStorybook(PictureGallery.List(), world.Assets, home, Storybook.Paper.A4));

        Choose("Picture_0");
        Assert.InRange(UntilHandedOver(1), 1.5, 5);
    }
}
