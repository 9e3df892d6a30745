using Quillby.Engine;

/// <summary>
/// Keeps the child's picture in the gallery: when the story ends, when a toy is coloured after it, and when the
/// child leaves the picture (home, replay, closing the window) with colouring not yet kept. Each keep is a new entry
/// and only then is the session's earlier one removed, so a failed keep never costs the last good one. Its object is
/// the first of the scene, so on leaving it runs before the parts release their paint.
/// </summary>
public sealed class PictureKeeper : Component
{
    public const string CannotKeepMessage = "This picture could not be kept: the disk is full or cannot be written. Play on!";

    public LoadedPicture? picture;

    private SpritePaint? painting;
    private SavedPicture? kept;
    private int keptVersion;
    private bool storyOver;

    /// <summary>This session's entry in the gallery, once kept.</summary>
    public SavedPicture? Kept => kept;

    protected override void OnEnabled()
    {
        PlayerFlow.OnFlowComplete += OnStoryOver;
        State.OnStateComplete += OnStepDone;
    }

    protected override void OnDisabled()
    {
        PlayerFlow.OnFlowComplete -= OnStoryOver;
        State.OnStateComplete -= OnStepDone;
    }

    protected override void OnFrame()
    {
        if (!painting.IsPresent()) painting = Scenes.FindFirst<SpritePaint>();
    }

    protected override void OnDestroyed() => Keep();

    private void OnStoryOver()
    {
        storyOver = true;
        Keep();
    }

    /// <summary>After the story, a finished step is a coloured toy.</summary>
    private void OnStepDone()
    {
        if (storyOver) Keep();
    }

    /// <summary>Saves the picture as it is now, unless nothing was coloured or nothing changed since the last keep.</summary>
    public void Keep()
    {
        // On leaving, the driver is already marked destroyed, but its parts have not let go of their paint yet.
        if (picture is null || painting is null || painting.Recording.Stamps.Count == 0 || painting.Recording.Version == keptVersion) return;
        try
        {
            using var composed = PictureComposer.Compose(picture, painting, PictureParts.Of(picture).ToysColouredIn(painting.Recording));
            using var thumbnail = PictureComposer.Thumbnail(composed);
            var saved = PictureGallery.Save(Path.GetFileName(picture.Folder.TrimEnd('/')), PictureComposer.Png(composed),
                PictureComposer.Png(thumbnail), painting.Recording.ToBytes(), storyOver);
            Log.Info($"The picture is kept in the gallery as {PictureGallery.FolderName}/{saved.PngFile} ({composed.Width}x{composed.Height})");
            if (kept is not null) Forget(kept);
            (kept, keptVersion) = (saved, painting.Recording.Version);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The picture could not be kept in {PictureGallery.Folder}: {e.Message}");
            Notice.Show(CannotKeepMessage);
        }
    }

    /// <summary>A session's older entry that cannot be removed stays as a second copy, which is no loss.</summary>
    private static void Forget(SavedPicture older)
    {
        try { PictureGallery.Delete(older); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The earlier copy {PictureGallery.FolderName}/{older.PngFile} stays: {e.Message}");
        }
    }
}
