using Quillby.Engine;
using SkiaSharp;

/// <summary>
/// "My pictures": the saved pictures as a row of thumbnails, newest first, named Saved_N by their number. A tap shows
/// one large: a finished one with its time-lapse to play, an unfinished one with a big button that goes on colouring it
/// in the paint scene. Exporting or deleting it, and the storybook of all finished pictures, wait behind the grown-ups'
/// gate. A damaged saved picture is left out of the row with a warning.
/// </summary>
public sealed class GalleryScreen : MenuScreen
{
    public const string ItemPrefix = "Saved_";
    public static readonly string[] EmptyLines = ["Your pictures will", "wait for you here.", "Let's colour one!"];

    public string assetsFolder = "";
    public SceneObject? m_Row;
    public Transform? m_RowContent;
    public Text? m_EmptyLabel;
    public SceneObject? m_Viewer;
    public Image? m_Large;
    public TimeLapseView? m_TimeLapse;
    /// <summary>The viewer's time-lapse button, and the continue button that takes its place for an unfinished picture.</summary>
    public SceneObject? m_Play;
    public SceneObject? m_Continue;
    /// <summary>Makes a thumbnail button in the row for a saved picture and its image.</summary>
    public Func<Transform, SavedPicture, PixelImage, int, int, Button>? m_MakeItem;
    /// <summary>Where exports go; the user's pictures folder when not set.</summary>
    public string? m_ExportFolder;

    private readonly List<Texture> shown = [];
    private bool leaving;
    private int continueAt = -1;

    public IReadOnlyList<SavedPicture> Pictures { get; private set; } = [];
    public SavedPicture? Open { get; private set; }

    protected override void OnCreated()
    {
        if (m_TimeLapse is null) return;
        m_TimeLapse.Failed += ShowSaved;
        // The saved image stays while the picture is read, so the screen is never empty.
        m_TimeLapse.Started += () => m_Large?.SceneObject.SetActive(false);
    }

    protected override void OnFirstFrame() => ShowRow();

    /// <summary>Lists the gallery again and rebuilds the row from it.</summary>
    public void ShowRow()
    {
        if (m_RowContent is not null)
            foreach (var child in m_RowContent.Children.ToList()) child.SceneObject.Destroy();
        var thumbnails = new List<(SavedPicture Saved, PixelImage Image)>();
        foreach (var saved in PictureGallery.List())
        {
            try { thumbnails.Add((saved, Pixels(PictureGallery.ReadImage(saved.ThumbnailFile)))); }
            catch (InvalidDataException e) { Log.Warning($"The saved picture {saved.Number} is left out: {e.Message}"); }
        }
        for (var i = 0; i < thumbnails.Count; i++)
        {
            var saved = thumbnails[i].Saved;
            m_MakeItem?.Invoke(m_RowContent!, saved, thumbnails[i].Image, i, thumbnails.Count).OnClick.AddListener(() => Choose(saved));
        }
        Pictures = [.. thumbnails.Select(t => t.Saved)];
        m_EmptyLabel?.SceneObject.SetActive(Pictures.Count == 0);
    }

    /// <summary>
    /// Shows a picture large. An unfinished one of a picture still shipped gets the big continue button in place of
    /// the time-lapse's, so the child goes on colouring it with one more tap while export and delete stay in reach of
    /// the grown-ups for every page.
    /// </summary>
    public void Choose(SavedPicture saved)
    {
        if (leaving) return;
        continueAt = saved.Finished ? -1 : PictureCatalogue.Read(Path.Combine(assetsFolder, "pictures")).ToList().IndexOf(saved.PictureId);
        Show(saved);
        if (Open != saved) continueAt = -1;
        m_Continue?.SetActive(continueAt >= 0);
        m_Play?.SetActive(continueAt < 0);
    }

    /// <summary>Goes on colouring the open unfinished picture in the paint scene.</summary>
    public void ContinueOpen()
    {
        if (leaving || Open is not { } saved || continueAt < 0) return;
        m_ButtonSound?.Play();
        leaving = true;
        (SelectionScreen.Index, ContinuedPicture.Next) = (continueAt, saved);
        StartRoutine(ScreenFade.Fading(m_TransitionAnimator, m_Transition, PaintScene.Name));
    }

    /// <summary>Shows one picture large, as it was saved.</summary>
    public void Show(SavedPicture saved)
    {
        m_ButtonSound?.Play();
        SKBitmap bitmap;
        try { bitmap = PictureGallery.ReadImage(saved.PngFile); }
        catch (InvalidDataException e)
        {
            Log.Warning($"The saved picture {saved.Number} cannot be shown: {e.Message}");
            return;
        }
        ReleaseShown();
        var texture = Pixels(bitmap).ToTexture();
        shown.Add(texture);
        Open = saved;
        if (m_Large is not null) m_Large.Sprite = Sprite.Create(texture, 1);
        ShowSaved();
        m_Row?.SetActive(false);
        m_Viewer?.SetActive(true);
    }

    public void PlayTimeLapse()
    {
        m_ButtonSound?.Play();
        if (Open is null || m_TimeLapse is null) return;
        m_TimeLapse.Play(Open);
    }

    /// <summary>Back to the saved image, for a time-lapse that could not play.</summary>
    private void ShowSaved()
    {
        m_TimeLapse?.Stop();
        m_Large?.SceneObject.SetActive(true);
    }

    public void CloseViewer()
    {
        m_ButtonSound?.Play();
        ShowSaved();
        ReleaseShown();
        Open = null;
        m_Viewer?.SetActive(false);
        m_Row?.SetActive(true);
    }

    public void ExportOpen()
    {
        m_ButtonSound?.Play();
        if (Open is not { } saved) return;
        GrownUpsGate.Open(() => PictureExport.ExportPicture(saved, NameOf(saved), ExportFolder));
    }

    public void DeleteOpen()
    {
        m_ButtonSound?.Play();
        if (Open is not { } saved) return;
        GrownUpsGate.Open(() =>
        {
            try { PictureGallery.Delete(saved); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"The saved picture {saved.Number} could not be deleted: {e.Message}");
                Notice.Show("This picture could not be deleted: the disk cannot be written.");
                return;
            }
            CloseViewer();
            ShowRow();
        });
    }

    public void MakeStorybook()
    {
        m_ButtonSound?.Play();
        GrownUpsGate.Open(() => PictureExport.ExportStorybook(Pictures, assetsFolder, ExportFolder, Storybook.PaperForUser()));
    }

    public void GoBack()
    {
        if (leaving) return;
        leaving = true;
        m_ButtonSound?.Play();
        StartRoutine(ScreenFade.Fading(m_TransitionAnimator, m_Transition, SelectionScene.Name));
    }

    private string ExportFolder => m_ExportFolder ?? PictureExport.PicturesFolder();

    private string NameOf(SavedPicture saved)
    {
        try { return PictureLoader.ReadData(PageShelf.FolderOf(Path.Combine(assetsFolder, "pictures"), saved.PictureId)).Name; }
        catch (PictureLoadException) { return "My picture"; }
    }

    /// <summary>A saved image's pixels; the bitmap is disposed.</summary>
    internal static PixelImage Pixels(SKBitmap bitmap)
    {
        using (bitmap)
        {
            // Saved pictures are drawn on white, so their colours need no unpremultiplying.
            return new PixelImage(bitmap.Width, bitmap.Height, bitmap.GetPixelSpan().ToArray());
        }
    }

    private void ReleaseShown()
    {
        foreach (var t in shown) t.Release();
        shown.Clear();
    }

    protected override void OnDestroyed() => ReleaseShown();
}
