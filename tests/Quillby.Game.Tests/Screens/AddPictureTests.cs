/*
 * Plays a grown-up adding and removing colouring pages on the selection screen of a whole headless
 * game. Pages come in as files dropped on the window or, for the removal, straight through the
 * shelf; Answer then deals with the grown-ups' question that stands before each change. Results
 * are read both from the shelf's folder on disk and from the buttons in the picture row. Cutting a
 * page goes on over many frames, so the tests wait with RunUntil before looking.
 */
using Quillby.Engine;
using Quillby.Game.Tests.Pages;

namespace Quillby.Game.Tests.Screens;

/// <summary>A grown-up adds a colouring page on the selection screen, behind the grown-ups' question, and takes one away again.</summary>
public sealed class AddPictureTests : GameTest
{
    /// <summary>
    /// Two listed pictures take button numbers 0 and 1, so an added page is expected at number 2.
    /// </summary>
    private readonly GameWorld world = new(["kitten", "kitten2"]);

    protected override void TearDown() => world.Dispose();

    private PageShelf Shelf => PageShelf.In(world.Host.Options.DataFolder);

    /// <summary>
    /// Needs the question to be open already and leaves it closed either way, so a caller can go
    /// straight on to check what the answer led to.
    /// </summary>
    private void Answer(bool right)
    {
        var gate = GrownUpsGate.Current;
        Assert.True(gate is not null, "the grown-ups' gate stands before it");
        if (right) SceneUi.GateKeys.Give(gate.Answer, e => world.Tap(e));
        else
        {
            // A wrong answer keeps the question up; the child then closes it.
            SceneUi.GateKeys.Give(SceneUi.GateKeys.Wrong(gate), e => world.Tap(e));
            Assert.NotNull(GrownUpsGate.Current);
            gate.Close();
        }
        // The frame after the answer or the close comes before the check that no question is left.
        world.Host.Step();
        Assert.Null(GrownUpsGate.Current);
    }

    private bool HasButton(string name)
    {
        var items = new List<InterfaceItem>();
        InterfaceTree.Collect(items);
        return items.Any(i => i.Graphic.Name == name);
    }

    [Fact]
    public void A_page_dropped_on_the_window_is_cut_behind_the_question_and_becomes_the_last_picture_to_choose()
    {
        world.Open(SelectionScene.Name);
        var frog = Path.Combine(PageFixtures.Starters, "frog.png");
        world.Host.Pointer.Drop(frog);
        world.Host.Step();
        Answer(right: false);
        // A refused question drops the file as well, which is why the same page has to be dropped
        // again below.
        Assert.Empty(Shelf.Ids());

        world.Host.Pointer.Drop(frog);
        world.Host.Step();
        Answer(right: true);
        var panel = world.Find<AddPicturePanel>();
        Assert.True(panel.IsCutting);
        Assert.True(HasButton("Cancel"));
        // Both conditions are needed: the page on the shelf shows that the cut was stored, the
        // button that the row was rebuilt with it.
        world.RunUntil(() => Shelf.Ids().Count == 1 && HasButton(SelectionScene.ButtonPrefix + 2), "the new page is in the row");

        // No button number 3 means the page was added once.
        Assert.False(HasButton(SelectionScene.ButtonPrefix + 3));
        Assert.DoesNotContain(world.Messages(LogLevel.Warning), m => m.Contains("cannot be chosen"));
    }

    [Fact]
    public void A_page_that_cannot_be_cut_gets_a_line_saying_what_to_choose_and_changes_nothing()
    {
        world.Open(SelectionScene.Name);
        world.Tap("AddPicture");
        Answer(right: true);
        var panel = world.Find<AddPicturePanel>();
        Assert.True(panel.IsOpen);

        world.Host.Pointer.Drop(Path.Combine(PageFixtures.Starters, "chessboard.png"));
        world.Host.Step();
        world.RunUntil(() => !panel.IsCutting, "the cut gives up");

        Assert.Contains("Choose", panel.Said);
        Assert.Empty(Shelf.Ids());
        Assert.True(panel.IsOpen);
        // Nothing may be left of the failed cut, not even a partial folder. The shelf's folder
        // itself must exist, as listing a missing one throws.
        Assert.Empty(Directory.EnumerateFileSystemEntries(Shelf.Folder));
        world.Tap("Close");
        Assert.False(panel.IsOpen);
    }

    [Fact]
    public void A_page_is_taken_away_from_the_shelf_behind_the_question()
    {
        // Added before the scene opens, so that the row is built with the page already in it.
        var id = Shelf.Add(Path.Combine(PageFixtures.Starters, "hat.png"), TestAssets.Folder);
        world.Open(SelectionScene.Name);
        Assert.True(HasButton(SelectionScene.ButtonPrefix + 2));

        world.Tap("AddPicture");
        Answer(right: true);
        world.Tap("Switch");
        // The shelf holds one page here, so the first entry is the one just added.
        world.Tap("Entry_0");
        world.Host.Step(2);

        Assert.DoesNotContain(id, Shelf.Ids());
        Assert.False(Directory.Exists(Shelf.FolderOf(id)));
        Assert.False(HasButton(SelectionScene.ButtonPrefix + 2));
    }
}
