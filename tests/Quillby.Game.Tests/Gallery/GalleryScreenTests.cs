/*
 * Drives the saved-pictures screen by taps in a headless game world and checks what the row, the
 * viewer and the disk then hold. The constructor saves four pictures before a scene is opened and
 * cuts the last one's PNG short, so an untouched gallery lists three. Tests open the gallery
 * through OpenGallery, which also redirects exports to a folder of the test's own, and then read
 * the screen's fields or the interface tree through Row. Actions behind the grown-ups' gate go
 * through Answer, which expects the gate to be up already.
 */
using Quillby.Engine;
using Quillby.Game.Tests.Screens;
using SkiaSharp;

namespace Quillby.Game.Tests.Gallery;

/// <summary>"My pictures" from the selection screen: the row, the large view, the time-lapse, and the gated actions.</summary>
public sealed class GalleryScreenTests : GameTest
{
    private readonly GameWorld world = new(["kitten"]);
    private readonly string exports;
    /// <summary>
    /// Kept in saving order, so saved[i] is the picture numbered i + 1 and its row item is "Saved_"
    /// followed by that number.
    /// </summary>
    private readonly List<SavedPicture> saved = [];

    public GalleryScreenTests()
    {
        // Beside the data folder and not inside it, so exported files never mix with the gallery's
        // own.
        exports = Path.Combine(world.Host.Options.DataFolder, "..", "exports");
        Directory.CreateDirectory(exports);
        SKColor[] colours = [SKColors.Red, SKColors.Green, SKColors.Blue, SKColors.Gold];
        for (var i = 0; i < colours.Length; i++)
        {
            // Each recording gets its own stamp count, 20 to 23, so a later count tells which
            // picture was loaded: 21 can only be saved[1]. Only the first picture is unfinished.
            saved.Add(PictureGallery.Save(i == 3 ? "kitten2" : "kitten", GalleryListTests.Png(87, 89, colours[i]),
                GalleryListTests.Png(25, 26, colours[i]), GalleryListTests.Recording(20 + i), finished: i != 0));
        }
        // The fourth's picture is cut short by a crash, as far as the gallery can tell.
        var png = PictureGallery.PathOf(saved[3].PngFile);
        // Forty bytes still hold the PNG signature (8) and its header chunk (25), so the size can
        // be read but the pixels are missing.
        File.WriteAllBytes(png, File.ReadAllBytes(png)[..40]);
    }

    protected override void TearDown() => world.Dispose();

    private GalleryScreen Screen => world.Find<GalleryScreen>();

    private void OpenGallery()
    {
        world.Open(SelectionScene.Name);
        world.Host.Run(0.5);
        world.Tap("MyPictures");
        world.RunUntil(() => world.Scene == GalleryScene.Name, "the gallery opens");
        world.Host.Run(0.5);
        // Must follow the scene change, because the screen is found in the gallery scene, and must
        // come before a test exports anything.
        Screen.m_ExportFolder = exports;
    }

    /// <summary>
    /// Sorts by position on screen, not by order in the tree, so the expected lists also check the
    /// layout from left to right.
    /// </summary>
    private List<string> Row()
    {
        var items = new List<InterfaceItem>();
        InterfaceTree.Collect(items);
        return [.. items.Where(i => i.Graphic.Name.StartsWith(GalleryScreen.ItemPrefix, StringComparison.Ordinal)).OrderBy(i => i.ScreenRect.X).Select(i => i.Graphic.Name)];
    }

    /// <summary>
    /// Types an answer on the gate's keys. A wrong one is followed by Back to dismiss the gate, so
    /// both ways end with no gate standing and the next gated button can be tapped.
    /// </summary>
    private void Answer(bool right)
    {
        var gate = GrownUpsGate.Current;
        Assert.True(gate is not null, "the grown-ups' gate stands before it");
        SceneUi.GateKeys.Give(right ? gate.Answer : SceneUi.GateKeys.Wrong(gate), world.Tap);
        if (!right) world.Tap("Back");
        Assert.Null(GrownUpsGate.Current);
    }

    [Fact]
    public void The_row_shows_the_saved_pictures_newest_first_and_leaves_out_a_damaged_one_with_a_warning()
    {
        OpenGallery();
        Assert.Equal(["Saved_3", "Saved_2", "Saved_1"], Row());
        // Exactly one match: the damaged picture must be reported, and not reported twice.
        Assert.Single(world.Messages(LogLevel.Warning), m => m.Contains($"{PictureGallery.FolderName}/{saved[3].EntryFile} is skipped"));
        Assert.False(Screen.m_EmptyLabel!.SceneObject.ActiveSelf);

        world.Tap("Back");
        world.RunUntil(() => world.Scene == SelectionScene.Name, "back to the pictures to colour");
    }

    [Fact]
    public void A_tap_shows_the_picture_large_and_its_time_lapse_plays_from_blank_to_the_end()
    {
        OpenGallery();
        world.Tap("Saved_2");
        Assert.Equal(saved[1], Screen.Open);
        Assert.True(Screen.m_Viewer!.ActiveSelf);
        // The full PNG is 87 by 89 and the thumbnail 25 by 26, so this size proves that the viewer
        // shows the full picture and not the row's image.
        Assert.Equal((87f, 89f), (Screen.m_Large!.Sprite!.Bounds.Size.X, Screen.m_Large.Sprite.Bounds.Size.Y));

        world.Tap("Play");
        var view = world.Find<TimeLapseView>();
        // Has to be checked before more frames run: the replay arrives later, and the large image
        // is hidden once it does.
        Assert.True(Screen.m_Large.SceneObject.ActiveSelf, "the saved image shows while the picture is read");
        world.RunUntil(() => view.Replay is not null, "the picture is read for its time-lapse");
        Assert.False(Screen.m_Large.SceneObject.ActiveSelf);
        Assert.Equal(21, view.Replay!.recording!.Stamps.Count);
        // The kitten's eight parts show as coloured; the toys, none of which was coloured, stay hidden.
        Assert.Equal(Enumerable.Range(0, 17).Select(i => i < 8), view.Replay.painting!.Paintables.Select(p => p.PaintableRenderer.ShowsAnything));
        // On white behind every part shown, as the saved image it turns into.
        var white = view.Replay.SceneObject.GetComponentsInChildren<SpriteRenderer>().Single(r => r.SortingLayerName == SortingLayers.Background);
        Assert.All(view.Replay.painting.Paintables.Where(p => p.PaintableRenderer.ShowsAnything), p =>
            Assert.True(Inside(p.PaintableRenderer.Bounds, white.Bounds), $"{p.PaintableName} lies outside the white"));
        Assert.True(view.IsPlaying);
        world.RunUntil(() => !view.IsPlaying, "the time-lapse ends");

        world.Tap("Close");
        Assert.False(Screen.m_Viewer.ActiveSelf);
        // Closing the viewer must take the replay's painting with it, or it would live on in the
        // gallery scene.
        Assert.Null(world.Host.Scenes.FindFirst<SpritePaint>());
        Assert.Equal(["Saved_3", "Saved_2", "Saved_1"], Row());
    }

    /// <summary>
    /// Compares X and Y only, with a tolerance of 0.001 units so that float rounding at a shared
    /// edge does not fail the test.
    /// </summary>
    private static bool Inside(Bounds part, Bounds card) =>
        part.Min.X >= card.Min.X - 1e-3f && part.Min.Y >= card.Min.Y - 1e-3f && part.Max.X <= card.Max.X + 1e-3f && part.Max.Y <= card.Max.Y + 1e-3f;

    [Fact]
    public void A_recording_that_cannot_be_read_skips_the_time_lapse_with_a_warning_and_the_picture_stays()
    {
        // Damaged before the gallery is listed, so the picture is left out of the row altogether.
        File.WriteAllBytes(PictureGallery.PathOf(saved[0].RecordingFile), [1, 2, 3]);
        OpenGallery();
        Assert.Equal(["Saved_3", "Saved_2"], Row());
        // Damaged after listing, so the row still offers the picture and the fault comes to light
        // only when Play reads the recording.
        File.WriteAllBytes(PictureGallery.PathOf(saved[1].RecordingFile), [1, 2, 3]);
        world.Tap("Saved_2");
        world.Tap("Play");
        world.RunUntil(() => world.Messages(LogLevel.Warning).Any(m => m.StartsWith($"The time-lapse of picture {saved[1].Number} is skipped", StringComparison.Ordinal)),
            "the recording is found damaged");
        Assert.True(Screen.m_Large!.SceneObject.ActiveSelf, "the saved picture stays");
        Assert.Null(world.Host.Scenes.FindFirst<SpritePaint>());
    }

    [Fact]
    public void Export_and_delete_wait_behind_the_gate_and_a_wrong_answer_does_nothing()
    {
        OpenGallery();
        world.Tap("Saved_3");
        world.Tap("Export");
        Answer(right: false);
        world.Tap("Delete");
        Answer(right: false);
        Assert.Empty(Directory.GetFiles(exports));
        Assert.Equal([saved[2], saved[1], saved[0]], PictureGallery.List());

        // The viewer is still open on Saved_3, since neither wrong answer closed it; no new tap on
        // the row is needed.
        world.Tap("Export");
        Answer(right: true);
        var exported = Assert.Single(Directory.GetFiles(exports));
        Assert.Equal("Quillby - Kitten.png", Path.GetFileName(exported));
        // Byte equality means the export is the saved PNG itself, not a fresh encoding of it.
        Assert.Equal(File.ReadAllBytes(PictureGallery.PathOf(saved[2].PngFile)), File.ReadAllBytes(exported));

        world.Tap("Delete");
        Answer(right: true);
        Assert.False(Screen.m_Viewer!.ActiveSelf);
        Assert.Equal([saved[1], saved[0]], PictureGallery.List());
        Assert.Equal(["Saved_2", "Saved_1"], Row());
    }

    [Fact]
    public void The_storybook_waits_behind_the_gate_and_has_the_finished_pictures()
    {
        OpenGallery();
        world.Tap("Storybook");
        Answer(right: false);
        Assert.Empty(Directory.GetFiles(exports));
        world.Tap("Storybook");
        Answer(right: true);
        Assert.True(Screen.m_BookProgress!.ActiveSelf, "the bar shows while the book is written");
        world.RunUntil(() => !Screen.m_BookProgress.ActiveSelf, "the storybook is written");
        var book = Assert.Single(Directory.GetFiles(exports));
        Assert.Equal(".pdf", Path.GetExtension(book));
        // Two pages from four saved pictures: saved[0] is unfinished and saved[3] is damaged,
        // which leaves saved[1] and saved[2].
        Assert.Equal($"The storybook (2 pages) is saved as {book}", Notice.Current?.Message);
    }

    [Fact]
    public void An_unfinished_picture_carries_a_ribbon_and_its_continue_button_goes_on_colouring_it_in_the_paint_scene()
    {
        OpenGallery();
        var content = Screen.m_RowContent!;
        // Looks for the ribbon under each item; a missing child gives null, so only Saved_1, the
        // one saved with finished: false, yields true.
        Assert.Equal([false, false, true], new[] { "Saved_3", "Saved_2", "Saved_1" }.Select(n => content.Find(n)!.Find(GalleryScene.RibbonName) is not null));

        // A finished one shows its time-lapse button; an unfinished one the continue button, export and delete beside it.
        world.Tap("Saved_2");
        Assert.Equal((true, false), (Screen.m_Play!.ActiveSelf, Screen.m_Continue!.ActiveSelf));
        Screen.CloseViewer();
        world.Tap("Saved_1");
        Assert.Equal((false, true), (Screen.m_Play.ActiveSelf, Screen.m_Continue.ActiveSelf));
        Assert.Equal(saved[0], Screen.Open);
        world.Tap(GalleryScene.ContinueName);
        world.RunUntil(() => world.Scene == PaintScene.Name && PlayerFlow.Instance.IsPresent(), "the unfinished picture opens to be coloured on", seconds: 60);
        Assert.Equal(saved[0], PlayerFlow.Instance!.continued?.Entry);
        // The 20 stamps are those of saved[0]'s recording: colouring resumes from the earlier
        // strokes, with none lost and none added yet.
        Assert.Equal(20, world.Find<SpritePaint>().Recording.Stamps.Count);
    }

    [Fact]
    public void An_empty_gallery_says_where_the_pictures_will_be()
    {
        // Removes the damaged fourth picture too, so nothing is left on disk to list or to warn
        // about.
        foreach (var s in saved) PictureGallery.Delete(s);
        OpenGallery();
        Assert.Empty(Row());
        Assert.True(Screen.m_EmptyLabel!.SceneObject.ActiveSelf);
        Assert.Equal(GalleryScreen.EmptyLines, Screen.m_EmptyLabel!.SceneObject.GetComponentsInChildren<Text>().Select(t => t.Content));
    }
}
