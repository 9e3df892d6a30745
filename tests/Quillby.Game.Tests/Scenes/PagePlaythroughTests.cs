/*
 * Takes a colouring page from the shelf to the storybook in one pass. The page is added to the
 * shelf before the PaintScene is made, selected by its place in the catalogue, and coloured part
 * by part with PaintPlayer. The dance, the kept picture, the exported book, the log and the
 * opening narration are then checked in turn on the same host.
 */
using System.Numerics;
using Quillby.Engine;
using Quillby.Game.Tests.Pages;

namespace Quillby.Game.Tests.Scenes;

/// <summary>A real colouring page added to the shelf, cut, and played through headless like a shipped picture.</summary>
public sealed class PagePlaythroughTests : GameTest
{
    private HeadlessHost? host;

    protected override void TearDown() => host?.Dispose();

    [Fact]
    public void A_cut_starter_is_coloured_to_the_end_the_kitten_dances_and_the_picture_is_kept_and_told_in_the_storybook()
    {
        host = new HeadlessHost(HostOptions.ForTests() with { AssetsFolder = TestAssets.Folder });
        var shelf = PageShelf.In(host.Options.DataFolder);
        var id = shelf.Add(Path.Combine(PageFixtures.Starters, "frog.png"), TestAssets.Folder);
        var paint = new PaintScene(TestAssets.PicturesFolder, shelf: shelf);
        SelectionScreen.Index = paint.Catalogue.ToList().IndexOf(id);
        // The new page must come last in the catalogue. This also catches a page that is missing,
        // for which IndexOf gives -1.
        Assert.Equal(paint.Catalogue.Count - 1, SelectionScreen.Index);
        host.Scenes.Register(paint.Definition);
        host.Scenes.Load(PaintScene.Name);
        host.Step(2);
        var player = new PaintPlayer(host);
        var flow = PlayerFlow.Instance!;
        var driver = host.Scenes.FindFirst<SpritePaint>()!;
        var kitten = flow.Target!.Transform.Find("Kitten")!;
        // The kitten's place before the story starts moving it, from which the dance is measured.
        var rest = kitten.LocalPosition;
        var storyOver = false;
        PlayerFlow.OnFlowComplete += () => storyOver = true;

        // The states are all story steps; with none left over for toys, the loop below colours the
        // whole picture.
        Assert.Equal(flow.states.Count, flow.defaultCount);
        foreach (var step in flow.states) player.Colour(driver, driver.Paintables.Single(p => p.PaintableName == step.stateName));
        player.RunUntil(() => storyOver, "the story ends");

        Assert.Equal(Animator.StringToHash("Dance"), flow.Animator!.GetCurrentAnimatorStateInfo(0).ShortNameHash);
        var furthest = 0f;
        // Takes the greatest distance over 60 frames, as a dance may pass through its resting
        // place. At least 0.1 shows that it moves, at most 2 that it stays near the page.
        for (var i = 0; i < 60; i++)
        {
            host.Step();
            furthest = Math.Max(furthest, Vector3.Distance(rest, kitten.LocalPosition));
        }
        Assert.InRange(furthest, 0.1f, 2f);
        // The page stays as it lies: only the kitten moves.
        Assert.Equal(Vector3.Zero, flow.Target.Transform.LocalPosition);
        // With no toy steps, the objects panel stays away after the story.
        Assert.False(DragObjects.Instance!.m_Objects_Panel!.ActiveSelf);

        // The picture is kept before the gallery is listed, and the book is made from that same
        // gallery.
        host.Scenes.FindFirst<PictureKeeper>()!.KeepNow();
        Assert.Contains(PictureGallery.List(), s => s.PictureId == id && s.Finished);
        var book = PictureExport.ExportStorybook(PictureGallery.List(), TestAssets.Folder, host.Options.DataFolder, Storybook.Paper.A4);
        Assert.NotNull(book);
        // Warnings count as failures too, except messages about the sound device.
        Assert.DoesNotContain(host.Captured.Entries, e => e.Level is LogLevel.Exception or LogLevel.Error or LogLevel.Warning && !e.Message.Contains("sound device"));
        Assert.Equal(["Here is your very own picture! Let's colour it together!", "Let's colour this part!"],
            Narration.Read(TestAssets.Folder).StoryOf(PictureLoader.ReadData(shelf.FolderOf(id))).Take(2));
    }
}
