using Quillby.Engine;

/// <summary>
/// Keeps the child's picture in the gallery: when the story ends, when a toy is coloured after it, and when the
/// child leaves the picture (home, replay, closing the window) with colouring or a step not yet kept. Each keep is a
/// new entry and only then is the page's earlier one (this session's, or the entry it continues) removed, so a page
/// has one entry and a failed keep never costs the last good one. Its object is the first of the scene, so on leaving
/// it runs before the parts release their paint.
/// </summary>
public sealed class PictureKeeper : Component
{
    public const string CannotKeepMessage = "This picture could not be kept: the disk is full or cannot be written. Play on!";

    public LoadedPicture? picture;
    /// <summary>The entry this scene goes on with; the next keep replaces it.</summary>
    public ContinuedPicture? continued;

    private readonly Lock gate = new();
    private readonly Queue<Encoded> ready = new();
    private SpritePaint? painting;
    private PlayerFlow? flow;
    private SavedPicture? kept;
    private int keptVersion;
    private StoryPosition keptPosition = StoryPosition.Start;
    private bool keptFinished;
    private bool storyOver;
    private bool keepSoon;
    private Task pending = Task.CompletedTask;

    /// <summary>A keep whose picture is drawn and encoded, waiting to be written.</summary>
    private sealed record Encoded(string PictureId, byte[] Png, byte[] Thumbnail, byte[] Recording, byte[] Paint, bool Finished, StoryPosition Position, int Width, int Height);

    /// <summary>This session's entry in the gallery, once kept.</summary>
    public SavedPicture? Kept => kept;

    protected override void OnCreated()
    {
        if (continued is null) return;
        (kept, keptVersion, keptPosition) = (continued.Entry, continued.Recording.Version, continued.Entry.Story);
    }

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
        if (!flow.IsPresent()) flow = painting?.GetComponent<PlayerFlow>();
        if (keepSoon)
        {
            keepSoon = false;
            Keep();
        }
        WriteReady();
    }

    protected override void OnDestroyed() => KeepNow();

    private void OnStoryOver()
    {
        storyOver = true;
        Keep();
    }

    /// <summary>After the story, a finished step is a coloured toy; kept a frame later, once the story has counted it.</summary>
    private void OnStepDone()
    {
        if (storyOver) keepSoon = true;
    }

    /// <summary>
    /// Saves the picture as it is now, unless nothing was coloured or nothing (paint, step) changed since the last keep. The paint
    /// is read back here and written a frame or two later; composing and encoding, most of the half second a keep
    /// takes, run on a worker in between, so the child's celebration does not stall.
    /// </summary>
    public void Keep()
    {
        // On leaving, the driver is already marked destroyed, but its parts have not let go of their paint yet.
        if (picture is null || painting is null || painting.Recording.Stamps.Count == 0) return;
        var position = flow?.Position() ?? StoryPosition.Start;
        // Only a story coloured to its end is finished: steps skipped with the next button were not coloured.
        var finished = storyOver && flow?.IsStoryColoured == true;
        if (painting.Recording.Version == keptVersion && position.Equals(keptPosition) && finished == keptFinished) return;
        var source = picture;
        var toys = PictureParts.Of(source).ToysColouredIn(painting.Recording);
        IReadOnlyList<PixelImage?> paint = [.. painting.Paintables.Select(p => p.bufferTex is { IsReleased: false } b ? new PixelImage(b.Width, b.Height, Graphics.ReadPixels(b)) : null)];
        var recording = painting.Recording.ToBytes();
        (keptVersion, keptPosition, keptFinished) = (painting.Recording.Version, position, finished);
        pending = pending.ContinueWith(_ =>
        {
            using var composed = PictureComposer.Compose(source, paint, toys);
            using var thumbnail = PictureComposer.Thumbnail(composed);
            var encoded = new Encoded(Path.GetFileName(source.Folder.TrimEnd('/')), PictureComposer.Png(composed), PictureComposer.Png(thumbnail),
                recording, PaintSnapshot.ToBytes(paint), finished, position, composed.Width, composed.Height);
            lock (gate) ready.Enqueue(encoded);
        }, TaskScheduler.Default);
    }

    /// <summary>Keeps the picture and waits until it is on disk (leaving, tests).</summary>
    public void KeepNow()
    {
        Keep();
        // Leaving is the one place where waiting is right: the paint is released next, and closing ends the process.
#pragma warning disable RS0030
        pending.Wait();
#pragma warning restore RS0030
        WriteReady();
    }

    /// <summary>Writes what the worker has encoded, on the main thread, where the storage manager and the notice live.</summary>
    private void WriteReady()
    {
        while (true)
        {
            Encoded? next;
            lock (gate) ready.TryDequeue(out next);
            if (next is null) return;
            try
            {
                var saved = PictureGallery.Save(next.PictureId, next.Png, next.Thumbnail, next.Recording, next.Finished, next.Position, next.Paint);
                Log.Info($"The picture is kept in the gallery as {PictureGallery.FolderName}/{saved.PngFile} ({next.Width}x{next.Height})");
                if (kept is not null) Forget(kept);
                kept = saved;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"The picture could not be kept in {PictureGallery.Folder}: {e.Message}");
                keptVersion = -1; // the next keep tries again
                Notice.Show(CannotKeepMessage);
            }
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
