using System.Numerics;
using Quillby.Engine;

/// <summary>
/// The scene "Gallery", reached from the selection screen: back and the storybook at the top, the row of saved
/// pictures that glides sideways, and the viewer, hidden until a picture is tapped: the picture large on the left and
/// its buttons down the right (play its time-lapse, export, delete), with a cross to go back to the row.
/// </summary>
public sealed class GalleryScene(string assetsFolder, RasterCache? art = null)
{
    public const string Name = "Gallery";
    public const float ThumbnailSize = 360f;
    public const float Gap = 50f;

    public static readonly Vector2 LargeSize = new(1300, 880);

    public SceneDefinition Definition => new(Name, Build);

    private void Build()
    {
        var kit = new MenuKit(assetsFolder, Color.FromHex("#F3ECFF"));
        var canvas = kit.Canvas.Transform;
        var top = new Vector2(0.5f, 1);
        var centre = new Vector2(0.5f, 0.5f);
        var back = kit.PictureButton("Back", canvas, "prev.svg", new Vector2(0, 1), new Vector2(140, -130));
        var row = MenuKit.Element("MyPictures", canvas, centre, Vector2.Zero, new Vector2(1920, 1080));
        var book = kit.PictureButton("Storybook", row.Transform, "book.svg", new Vector2(1, 1), new Vector2(-140, -130));
        var title = MenuKit.Label(row.Transform, "My pictures", 96, new Vector2(0, 420), new Vector2(1200, 160));
        var viewport = MenuKit.Element("Row", row.Transform, centre, new Vector2(0, -40), new Vector2(1500, ThumbnailSize + 80));
        viewport.AddComponent<RectMask>();
        var content = MenuKit.Element("Pictures", viewport.Transform, new Vector2(0, 0.5f), Vector2.Zero, new Vector2(1500, ThumbnailSize + 80), new Vector2(0, 0.5f));
        var scroll = viewport.AddComponent<ScrollView>(s =>
        {
            s.Viewport = viewport.RectTransform;
            s.Content = content.RectTransform;
        });
        var empty = MenuKit.Label(row.Transform, GalleryScreen.EmptyText, 56, new Vector2(0, -40), new Vector2(1500, 120));
        var left = kit.PictureButton("ScrollLeft", row.Transform, "prev.svg", new Vector2(0, 0.5f), new Vector2(110, -40), 140);
        var right = kit.PictureButton("ScrollRight", row.Transform, "next.svg", new Vector2(1, 0.5f), new Vector2(-110, -40), 140);
        left.OnClick.AddListener(() => scroll.Velocity = new Vector2(SelectionScene.ScrollForce, 0));
        right.OnClick.AddListener(() => scroll.Velocity = new Vector2(-SelectionScene.ScrollForce, 0));

        // The viewer leaves the middle clear, so a time-lapse drawn by the camera shows through where the picture is.
        var viewer = MenuKit.Element("Viewer", canvas, centre, Vector2.Zero, new Vector2(1920, 1080));
        var area = MenuKit.Element("Large", viewer.Transform, centre, new Vector2(-170, -50), LargeSize);
        var large = area.AddComponent<Image>(i => i.PreserveAspect = true);
        var play = kit.PictureButton("Play", viewer.Transform, "play.svg", new Vector2(1, 0.5f), new Vector2(-170, 220));
        var export = kit.PictureButton("Export", viewer.Transform, "export.svg", new Vector2(1, 0.5f), new Vector2(-170, 0));
        var delete = kit.PictureButton("Delete", viewer.Transform, "delete.svg", new Vector2(1, 0.5f), new Vector2(-170, -220));
        var close = kit.PictureButton("Close", viewer.Transform, "close.svg", new Vector2(1, 1), new Vector2(-140, -130), 140);
        MenuKit.KeepClearOfBanner(back.SceneObject, book.SceneObject, title.SceneObject, close.SceneObject);
        // The picture's place is kept while the image hides for a time-lapse.
        var place = MenuKit.Element("Place", viewer.Transform, centre, area.RectTransform!.AnchoredPosition, LargeSize);
        var timeLapse = new SceneObject("TimeLapse").AddComponent<TimeLapseView>(t =>
        {
            t.picturesFolder = Path.Combine(assetsFolder, "pictures");
            t.assetsFolder = assetsFolder;
            t.art = art;
            t.area = place.RectTransform;
        });
        viewer.SetActive(false);

        var (animator, cover) = kit.FadeCover();
        var screen = kit.Canvas.AddComponent<GalleryScreen>(s =>
        {
            s.assetsFolder = assetsFolder;
            s.m_ButtonSound = kit.ClickSound();
            s.m_TransitionAnimator = animator;
            s.m_Transition = cover;
            s.m_Row = row;
            s.m_RowContent = content.Transform;
            s.m_EmptyLabel = empty;
            s.m_Viewer = viewer;
            s.m_Large = large;
            s.m_TimeLapse = timeLapse;
            s.m_MakeItem = (parent, saved, image, i, count) =>
            {
                // Few pictures sit in the middle; many start at the left and glide.
                var width = Math.Max(1500, count * (ThumbnailSize + Gap) + Gap);
                content.RectTransform!.SizeDelta = new Vector2(width, ThumbnailSize + 80);
                var start = (width - count * (ThumbnailSize + Gap) + Gap) / 2;
                var obj = MenuKit.Element(GalleryScreen.ItemPrefix + saved.Number, parent, new Vector2(0, 0.5f),
                    new Vector2(start + i * (ThumbnailSize + Gap) + ThumbnailSize / 2, 0), new Vector2(ThumbnailSize, ThumbnailSize));
                obj.AddComponent<Image>(im =>
                {
                    im.Sprite = kit.Upload(image);
                    im.PreserveAspect = true;
                });
                return obj.AddComponent<Button>();
            };
        });
        back.OnClick.AddListener(screen.GoBack);
        book.OnClick.AddListener(screen.MakeStorybook);
        play.OnClick.AddListener(screen.PlayTimeLapse);
        export.OnClick.AddListener(screen.ExportOpen);
        delete.OnClick.AddListener(screen.DeleteOpen);
        close.OnClick.AddListener(screen.CloseViewer);
    }
}
