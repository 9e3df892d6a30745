using System.Numerics;
using Quillby.Engine;

/// <summary>
/// The scene "Gallery", reached from the selection screen: back and the storybook at the top, the saved pictures
/// in a row that glides sideways (upright, a grid of two columns that glides up and down), and the viewer, hidden until a picture is tapped: the picture as large as the safe
/// area allows beside a column of buttons (play its time-lapse, export, delete), with a cross to go back to the row.
/// </summary>
public sealed class GalleryScene(string assetsFolder, RasterCache? art = null)
{
    public const string Name = "Gallery";
    public const float ThumbnailSize = 360f;
    public const float Gap = 50f;
    /// <summary>The viewer's button column at the right, and the margins kept round the picture.</summary>
    private const float ColumnWidth = 2 * 130, Margin = 40;

    public SceneDefinition Definition => new(Name, Build) { Needs = assets => MenuKit.Needs(assets, assetsFolder, Art) };

    private static readonly (string, int, int)[] Art =
    [
        ("back.svg", 256, 256), ("book.svg", 256, 256), ("play.svg", 256, 256), ("colour.svg", 256, 256), ("export.svg", 256, 256),
        ("delete.svg", 256, 256), ("close.svg", 256, 256), ("rainbow.svg", 320, 128), .. MenuKit.GridArt,
    ];

    private void Build()
    {
        var kit = new MenuKit(assetsFolder, Color.FromHex("#F3ECFF"));
        var safe = kit.Safe.Transform;
        var top = new Vector2(0.5f, 1);
        var centre = new Vector2(0.5f, 0.5f);

        var row = SceneObject.WithRect("MyPictures", safe);
        row.RectTransform!.Stretch();
        // On a narrow screen the title goes under the top buttons, and the row lower, as on the selection screen.
        var place = MenuKit.Element("Title", row.Transform, top, new Vector2(0, -MenuKit.BannerBand - 70), new Vector2(900, 140));
        kit.Layout.Add(place, new Vector2(0, -300), below: MenuKit.TitleBetweenButtons);
        var title = MenuKit.Label(place.Transform, "My pictures", 96, Vector2.Zero, new Vector2(900, 140));
        // A way back of its own look, so it is never taken for the row's left arrow.
        var back = kit.PictureButton("Back", row.Transform, "back.svg", new Vector2(0, 1), new Vector2(130, -130));
        var book = kit.PictureButton("Storybook", row.Transform, "book.svg", new Vector2(1, 1), new Vector2(-130, -130));
        // The pictures in a row or, upright, a grid of two columns, as on the selection screen.
        var (viewport, content, scroll, left, right) = kit.PictureGrid(row.Transform, place.RectTransform!, ThumbnailSize, Gap);
        // Words draw on one line, so the message comes in short lines that fit between the arrows of an upright screen;
        // the later lines hang from the first, which shows and hides them all.
        const float lineHeight = 72;
        var lines = GalleryScreen.EmptyLines;
        Text? empty = null;
        for (var i = 0; i < lines.Length; i++)
        {
            var y = i == 0 ? (lines.Length - 1) * lineHeight / 2 : -i * lineHeight;
            var line = MenuKit.Label(empty?.Transform ?? viewport.Transform, lines[i], 48, new Vector2(0, y), new Vector2(0, lineHeight));
            (line.SceneObject.RectTransform!.AnchorMin, line.SceneObject.RectTransform.AnchorMax) = (new Vector2(0, 0.5f), new Vector2(1, 0.5f));
            empty ??= line;
        }
        left.OnClick.AddListener(() => scroll.Fling(SelectionScene.ScrollForce));
        right.OnClick.AddListener(() => scroll.Fling(-SelectionScene.ScrollForce));

        // The viewer leaves the picture's place clear, so a time-lapse drawn by the camera shows through there.
        var viewer = SceneObject.WithRect("Viewer", safe);
        viewer.RectTransform!.Stretch();
        var area = PictureArea("Large", viewer.Transform);
        var large = area.AddComponent<Image>(i => i.PreserveAspect = true);
        // The picture's place stays while the image hides for a time-lapse.
        var picturePlace = PictureArea("Place", viewer.Transform);
        var play = kit.PictureButton("Play", viewer.Transform, "play.svg", new Vector2(1, 0.5f), new Vector2(-130, 200), 160);
        var goOn = kit.PictureButton(ContinueName, viewer.Transform, "colour.svg", new Vector2(1, 0.5f), new Vector2(-130, 200), 160);
        goOn.SceneObject.SetActive(false);
        var export = kit.PictureButton("Export", viewer.Transform, "export.svg", new Vector2(1, 0.5f), new Vector2(-130, 0), 160);
        var delete = kit.PictureButton("Delete", viewer.Transform, "delete.svg", new Vector2(1, 0.5f), new Vector2(-130, -200), 160);
        var close = kit.PictureButton("Close", viewer.Transform, "close.svg", new Vector2(1, 1), new Vector2(-130, -130), 140);
        MenuKit.KeepClearOfBanner(title.SceneObject, back.SceneObject, book.SceneObject, close.SceneObject);
        var timeLapse = new SceneObject("TimeLapse").AddComponent<TimeLapseView>(t =>
        {
            t.picturesFolder = Path.Combine(assetsFolder, "pictures");
            t.assetsFolder = assetsFolder;
            t.art = art;
            t.area = picturePlace.RectTransform;
        });
        viewer.SetActive(false);
        var (bookPanel, bookBar, stopBook) = BookProgress(kit, kit.Canvas.Transform);

        var screen = kit.Screen<GalleryScreen>(kit.Canvas, s =>
        {
            s.assetsFolder = assetsFolder;
            (s.m_Row, s.m_RowContent, s.m_EmptyLabel) = (row, content, empty);
            (s.m_Viewer, s.m_Large, s.m_TimeLapse) = (viewer, large, timeLapse);
            (s.m_Play, s.m_Continue) = (play.SceneObject, goOn.SceneObject);
            (s.m_BookProgress, s.m_BookBar) = (bookPanel, bookBar);
            s.m_Grid = viewport.GetComponent<PictureGrid>();
            s.m_MakeItem = (parent, saved) =>
            {
                // The grid places it.
                var obj = MenuKit.Element(GalleryScreen.ItemPrefix + saved.Number, parent, new Vector2(0, 1), Vector2.Zero, new Vector2(ThumbnailSize, ThumbnailSize));
                obj.AddComponent<Image>(im => im.PreserveAspect = true);
                if (!saved.Finished) Ribbon(kit, obj.Transform);
                return obj.AddComponent<Button>();
            };
        });
        back.OnClick.AddListener(screen.GoBack);
        back.SceneObject.AddComponent<BackAction>();
        book.OnClick.AddListener(screen.MakeStorybook);
        play.OnClick.AddListener(screen.PlayTimeLapse);
        goOn.OnClick.AddListener(screen.ContinueOpen);
        export.OnClick.AddListener(screen.ExportOpen);
        delete.OnClick.AddListener(screen.DeleteOpen);
        close.OnClick.AddListener(screen.CloseViewer);
        stopBook.OnClick.AddListener(screen.StopStorybook);
    }

    /// <summary>
    /// While a storybook is written: a cover over the gallery with the words, a bar that fills page by page, and a
    /// button that stops it.
    /// </summary>
    private static (SceneObject Panel, Slider Bar, Button Stop) BookProgress(MenuKit kit, Transform canvas)
    {
        var (panel, safe) = MenuKit.WaitCover("StorybookProgress", canvas, new Color(0.95f, 0.93f, 1f, 0.96f));
        var centre = new Vector2(0.5f, 0.5f);
        MenuKit.Label(safe, "Making your storybook...", 56, new Vector2(0, 200), new Vector2(860, 120), centre);
        var bar = MenuKit.Bar(safe, new Vector2(0, 20), new Vector2(760, 70), Color.FromHex("#DDD2F3"), Color.FromHex("#9A6CFF"));
        var stop = kit.WordButton("StopStorybook", safe, "Stop", centre, new Vector2(0, -170), new Vector2(360, 140));
        panel.SetActive(false);
        return (panel, bar, stop);
    }

    public const string RibbonName = "Unfinished";
    public const string ContinueName = "Continue";

    /// <summary>A band across the foot of an unfinished picture's thumbnail, with a crayon: this one waits to be coloured on.</summary>
    private static void Ribbon(MenuKit kit, Transform item)
    {
        var band = MenuKit.Element(RibbonName, item, new Vector2(0.5f, 0), new Vector2(0, 36), new Vector2(ThumbnailSize, 88));
        band.AddComponent<Image>(i => { i.Color = Color.FromHex("#FF9A3C"); i.RaycastTarget = false; });
        var crayon = MenuKit.Element("Crayon", band.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 80));
        crayon.AddComponent<Image>(i => { i.Sprite = kit.Art("rainbow.svg", 320, 128); i.PreserveAspect = true; i.RaycastTarget = false; });
    }

    /// <summary>The safe area left of the button column, below the banner's band, within the margins.</summary>
    private static SceneObject PictureArea(string name, Transform viewer)
    {
        var obj = SceneObject.WithRect(name, viewer);
        var rect = obj.RectTransform!;
        rect.Stretch();
        var (left, right, bottom, topEdge) = (Margin, ColumnWidth + Margin, Margin, MenuKit.BannerBand + Margin);
        rect.SizeDelta = new Vector2(-(left + right), -(bottom + topEdge));
        rect.AnchoredPosition = new Vector2((left - right) / 2, (bottom - topEdge) / 2);
        return obj;
    }
}
