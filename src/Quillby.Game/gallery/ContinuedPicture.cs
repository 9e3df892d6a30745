using System.Globalization;
using System.Numerics;
using Quillby.Engine;

/// <summary>
/// A gallery entry that the paint scene goes on with: the parts' paint as it was kept, put back before the first frame
/// (an entry kept without it has its recording laid again through the colouring's own shader instead), and where its
/// story stood.
/// </summary>
public sealed class ContinuedPicture(SavedPicture entry, PaintRecording recording, AudioClip? welcomeBack, IReadOnlyList<PixelImage?>? paint = null)
{
    public const string WelcomeBackSound = "sounds/narration/welcome_back.ogg";

    /// <summary>The entry the next paint scene goes on with; none for a fresh page. The scene takes it, so a replay starts afresh.</summary>
    public static SavedPicture? Next;

    public SavedPicture Entry => entry;

    /// <summary>The earlier sessions' stamps, which the scene goes on recording after.</summary>
    public PaintRecording Recording => recording;

    /// <summary>What the kitten says in place of the story's opening.</summary>
    public AudioClip? WelcomeBack => welcomeBack;

    /// <summary>The entry waiting for <paramref name="picture"/>, with its recording; none (with a warning) when it cannot be read.</summary>
    public static ContinuedPicture? Take(LoadedPicture picture, AudioClip? welcomeBack)
    {
        var next = Next;
        Next = null;
        if (next is null || next.PictureId != Path.GetFileName(picture.Folder.TrimEnd('/'))) return null;
        PaintRecording recording;
        try { recording = PictureGallery.ReadRecording(next, PictureParts.Of(picture).Count); }
        catch (InvalidDataException e)
        {
            Log.Warning($"The saved picture {next.Number} cannot be continued, so a fresh page starts: {e.Message}");
            return null;
        }
        return new ContinuedPicture(next, recording, welcomeBack, ReadPaint(next));
    }

    /// <summary>The kept paint; none (the stamps are laid again) when the entry has none or it cannot be read.</summary>
    private static IReadOnlyList<PixelImage?>? ReadPaint(SavedPicture saved)
    {
        if (!File.Exists(PictureGallery.PathOf(saved.PaintFile))) return null;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        try
        {
            var paint = PaintSnapshot.FromBytes(PictureGallery.ReadFile(saved.PaintFile));
            Log.Info($"The paint of saved picture {saved.Number} is read in {clock.ElapsedMilliseconds} ms");
            return paint;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            Log.Warning($"The paint of saved picture {saved.Number} is laid again from its recording: {e.Message}");
            return null;
        }
    }

    /// <summary>Puts the paint back into the parts and goes on recording after it.</summary>
    public void Restore(SpritePaint painting)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        if (Fits(painting))
        {
            for (var i = 0; i < paint!.Count; i++)
                if (paint[i] is { } image) painting.Paintables[i].bufferTex!.SetPixels(image.Rgba);
            painting.ContinueRecording(recording);
            Log.Info($"Picture {entry.Number} goes on with its kept paint, put back in {clock.ElapsedMilliseconds} ms");
            return;
        }
        if (painting.Brush is not { } childsBrush) return;
        var material = painting.PaintMaterial;
        var erasing = material.GetFloat(PaintParameters.UseEraser);
        // A brush of its own, so the child's chosen colour and size stay as they were.
        var brush = new Brush { paintMaterial = material, brushTexture = childsBrush.BrushTexture };
        for (var i = 0; i < recording.Stamps.Count; i++) TimeLapse.Apply(painting, brush, recording.Stamps[i]);
        material.SetFloat(PaintParameters.UseEraser, erasing);
        painting.ContinueRecording(recording);
        Log.Info($"Picture {entry.Number} goes on from {recording.Stamps.Count} stamps, laid again in {clock.ElapsedMilliseconds} ms");
    }

    /// <summary>Whether the kept paint is one image of the right size for each part (a changed picture has other parts).</summary>
    private bool Fits(SpritePaint painting) =>
        paint is not null && paint.Count == painting.Paintables.Count && paint.Select((image, i) => image is null ||
            painting.Paintables[i].bufferTex is { IsReleased: false } b && (b.Width, b.Height) == (image.Width, image.Height)).All(ok => ok);

    /// <summary>Marks the control points of <paramref name="part"/> that the recorded stamps had covered.</summary>
    public void MarkCovered(SpritePaint painting, Paintable part)
    {
        var index = painting.Paintables.IndexOf(part);
        var local = part.PaintableRenderer.Transform;
        for (var i = 0; i < recording.Stamps.Count; i++)
            if (recording.Stamps[i].Part == index) part.UpdateBorderPoints(local.TransformPoint(new Vector3(recording.Stamps[i].Position, 0)));
    }

    /// <summary>
    /// The newest entry of each picture, the page that choosing the picture goes on with (after its story, with the
    /// toys), read from the entry files alone (small), so the selection screen need not read every saved picture. A
    /// damaged entry is passed over.
    /// </summary>
    public static IReadOnlyDictionary<string, SavedPicture> NewestPages()
    {
        var newest = new Dictionary<string, SavedPicture>(StringComparer.Ordinal);
        if (!Directory.Exists(PictureGallery.Folder)) return newest;
        foreach (var path in Directory.EnumerateFiles(PictureGallery.Folder, "*.json"))
        {
            var stem = Path.GetFileNameWithoutExtension(path);
            if (!int.TryParse(stem, NumberStyles.None, CultureInfo.InvariantCulture, out var number) || number.ToString(CultureInfo.InvariantCulture) != stem) continue;
            try
            {
                var saved = SavedPicture.FromEntry(number, BoundedFile.ReadAllBytes(path, MaxEntryBytes));
                if (!File.Exists(PictureGallery.PathOf(saved.RecordingFile))) continue;
                if (!newest.TryGetValue(saved.PictureId, out var other) || other.Number < saved.Number) newest[saved.PictureId] = saved;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException) { }
        }
        return newest;
    }

    private const int MaxEntryBytes = 64 * 1024;
}
