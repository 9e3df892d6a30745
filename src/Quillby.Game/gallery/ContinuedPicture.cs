using System.Globalization;
using System.Numerics;
using Quillby.Engine;

/// <summary>
/// A gallery entry that the paint scene goes on with: its recording, replayed at once into the parts' paint through
/// the same shader as the colouring, so every part holds the paint it was left with, and where its story stood.
/// </summary>
public sealed class ContinuedPicture(SavedPicture entry, PaintRecording recording, AudioClip? welcomeBack)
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
        try { return new ContinuedPicture(next, PictureGallery.ReadRecording(next, PictureParts.Of(picture).Count), welcomeBack); }
        catch (InvalidDataException e)
        {
            Log.Warning($"The saved picture {next.Number} cannot be continued, so a fresh page starts: {e.Message}");
            return null;
        }
    }

    /// <summary>Lays the recorded paint into the parts and goes on recording after it.</summary>
    public void Restore(SpritePaint painting)
    {
        if (painting.Brush is not { } childsBrush) return;
        var material = painting.PaintMaterial;
        var erasing = material.GetFloat("_UseEraser");
        // A brush of its own, so the child's chosen colour and size stay as they were.
        var brush = new Brush { paintMaterial = material, brushTexture = childsBrush.BrushTexture };
        for (var i = 0; i < recording.Stamps.Count; i++) TimeLapse.Apply(painting, brush, recording.Stamps[i]);
        material.SetFloat("_UseEraser", erasing);
        painting.ContinueRecording(recording);
    }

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
