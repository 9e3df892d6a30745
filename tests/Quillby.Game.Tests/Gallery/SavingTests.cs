/*
 * Plays the paint scene headlessly and checks what reaches the gallery folder when the child
 * leaves or the story ends. ColourALittle gives a test its paint: it opens the scene, waits for a
 * part and makes one stroke. The tests then leave by a button, by closing the host or by finishing
 * the story, and compare the gallery's list and files with what was painted. Saving may finish
 * some frames later, so they wait on a condition before they look.
 */
using System.Numerics;
using Quillby.Engine;
using Quillby.Game.Tests.Screens;
using SkiaSharp;

namespace Quillby.Game.Tests.Gallery;

/// <summary>The paint scene keeps the child's picture in the gallery when the story ends and when the child leaves.</summary>
public sealed class SavingTests : GameTest
{
    private readonly GameWorld world = new(["kitten"]);

    protected override void TearDown() => world.Dispose();

    private SpritePaint Driver => world.Find<SpritePaint>();

    /// <summary>Opens the kitten and rubs once across the middle of the first part it hands over.</summary>
    private void ColourALittle()
    {
        world.Open(PaintScene.Name);
        world.RunUntil(() => Driver.isPainting && Driver.ActivePaintable.IsPresent(), "the first part is handed over");
        var camera = Camera.Main!;
        // Strokes are given in screen pixels, so the part's world position goes through the camera
        // first. The rub runs from 40 pixels left of the centre to 40 right of it.
        var centre = camera.WorldToScreen(Driver.ActivePaintable!.Transform.Position);
        var at = new Vector2(centre.X, centre.Y);
        world.Host.Stroke(at - new Vector2(40, 0), at + new Vector2(40, 10), steps: 6);
        world.Host.Step();
        // Guards the tests that follow: a stroke that missed the part would leave nothing to save.
        Assert.NotEmpty(Driver.Recording.Stamps);
    }

    private static SKBitmap Png(SavedPicture saved) => PictureGallery.ReadImage(saved.PngFile);

    public static TheoryData<string> WaysOut => ["Home", "Replay", "close"];

    [Theory]
    [MemberData(nameof(WaysOut))]
    public void Leaving_part_way_keeps_the_picture_at_its_own_resolution_with_its_thumbnail_and_recording(string wayOut)
    {
        ColourALittle();
        // Taken before leaving, because the driver goes away with its scene.
        var recording = Driver.Recording.ToBytes();
        var stamps = Driver.Recording.Stamps.Count;
        HeadlessHost? reopened = null;
        if (wayOut == "close")
        {
            // Disposing the host stands for quitting the game. A second host on the same options
            // then lets the gallery be read from the same data folder.
            world.Host.Dispose();
            reopened = new HeadlessHost(world.Host.Options);
        }
        else
        {
            world.Tap(wayOut);
            world.RunUntil(() => PictureGallery.List().Count > 0, $"the {wayOut} button leaves the picture", seconds: 60);
        }
        // Disposes the second host at the end of the test; for the two buttons it is null, which a
        // using declaration accepts.
        using var _ = reopened;

        var saved = Assert.Single(PictureGallery.List());
        Assert.Equal(("kitten", 1, false), (saved.PictureId, saved.Number, saved.Finished));
        // At 64 texels a unit: the paper's 13.552 units across, and down to the paws' squares, 0.381 units below the
        // paper; no toy was coloured, so none widens it.
        using (var png = Png(saved)) Assert.Equal((868, 893), (png.Width, png.Height));
        // The longer side, the height, is scaled to ThumbnailSide, and the width follows in the
        // ratio 868 to 893.
        using (var thumbnail = PictureGallery.ReadImage(saved.ThumbnailFile))
            Assert.Equal((249, PictureComposer.ThumbnailSide), (thumbnail.Width, thumbnail.Height));
        Assert.Equal(recording, File.ReadAllBytes(PictureGallery.PathOf(saved.RecordingFile)));
        Assert.Equal(stamps, PictureGallery.ReadRecording(saved, 64).Stamps.Count);
        Assert.All(Directory.GetFiles(PictureGallery.Folder), f => Assert.StartsWith(Path.GetFullPath(world.Host.Options.DataFolder), f));
    }

    [Fact]
    public void The_end_of_the_story_keeps_the_picture_and_leaving_without_more_colouring_adds_no_copy()
    {
        var over = false;
        ColourALittle();
        PlayerFlow.OnFlowComplete += () => over = true;
        var next = world.Find<HUDScreen>().redoButton!;
        // Skips through the story with the next button. The wait can also end because the story
        // finished, so the flag is checked again before the click.
        while (!over)
        {
            world.RunUntil(() => over || next.Interactable, "the next button is ready", seconds: 60);
            if (!over) next.OnClick.Invoke();
        }
        // Drawn and encoded on a worker, then written a few frames later.
        world.RunUntil(() => PictureGallery.List().Count > 0, "the finished picture is kept");
        var kept = Assert.Single(PictureGallery.List());
        Assert.False(kept.Finished, "the steps skipped with the next button were not coloured");

        world.Tap("Home");
        world.RunUntil(() => world.Scene == SelectionScene.Name, "home");
        // Still the one entry, equal to the one kept at the story's end: going home without new
        // strokes must not save a second time.
        Assert.Equal([kept], PictureGallery.List());
    }

    [Fact]
    public void A_picture_left_uncoloured_is_not_kept()
    {
        world.Open(PaintScene.Name);
        world.Host.Run(1);
        world.Tap("Home");
        world.RunUntil(() => world.Scene == SelectionScene.Name, "home");
        Assert.Empty(PictureGallery.List());
    }

    [Fact]
    public void A_save_that_fails_after_its_temporary_file_keeps_the_earlier_picture_tells_the_grown_ups_and_play_goes_on()
    {
        ColourALittle();
        world.Tap("Home");
        world.RunUntil(() => world.Scene == SelectionScene.Name, "home");
        world.CloseInterstitial(); // the overlay's home button offers one
        var earlier = Assert.Single(PictureGallery.List());
        // Read now, so that the comparison after the failed save shows the earlier files
        // untouched, not merely still listed.
        var earlierBytes = earlier.Files.Select(f => File.ReadAllBytes(PictureGallery.PathOf(f))).ToList();

        // Something in the way of the next picture's final name: its temporary file is written whole, and the rename fails.
        var next = Preferences.GetInt(Library.Extensions.StorageManager.GeneratedIndexKey, 0) + 1;
        // A directory holds the name, and a file cannot be renamed onto it.
        Directory.CreateDirectory(PictureGallery.PathOf($"{next}.png"));
        ColourALittle();
        world.Tap("Home");
        world.RunUntil(() => world.Scene == SelectionScene.Name, "home after the failed save");

        Assert.Equal([earlier], PictureGallery.List());
        Assert.Equal(earlierBytes, earlier.Files.Select(f => File.ReadAllBytes(PictureGallery.PathOf(f))));
        // Only the blocking directory may bear the new number, so no temporary file, thumbnail or
        // recording is left behind. The dot in the prefix keeps number 2 from matching 20.
        Assert.Equal([$"{next}.png"], Directory.EnumerateFileSystemEntries(PictureGallery.Folder)
            .Select(Path.GetFileName).Where(n => n!.StartsWith($"{next}.", StringComparison.Ordinal)));
        Assert.Equal(PictureKeeper.CannotKeepMessage, Notice.Current?.Message);
        world.Host.Run(1);
        // A second later the game is still on the selection screen, so the failure did not break
        // play.
        Assert.Equal(SelectionScene.Name, world.Scene);
        Assert.Contains(world.Messages(LogLevel.Warning), m => m.Contains("could not be kept"));
    }
}
