using System.Numerics;
using Quillby.Engine;

/// <summary>The scene "HomeScreen": the title and the first picture over a soft sky; a tap anywhere goes on to the selection screen.</summary>
public sealed class HomeScene(string assetsFolder, PictureThumbnails thumbnails)
{
    public const string Name = "HomeScreen";
    public const float UprightPicture = 640f;

    public SceneDefinition Definition => new(Name, Build)
    {
        Needs = assets => MenuKit.Needs(assets, assetsFolder, []),
        Next = [SelectionScene.Name],
    };

    private void Build()
    {
        // The child will want the selection row next; its pictures are drawn meanwhile.
        thumbnails.Warm();
        var kit = new MenuKit(assetsFolder, Color.FromHex("#DFF1FF"));
        // The title under the banner's band, the picture and the call in the middle: short enough for a low 4:3
        // window with insets, narrow enough for an upright one.
        var safe = kit.Safe.Transform;
        var centre = new Vector2(0.5f, 0.5f);
        var title = MenuKit.Label(safe, "Quillby", 200, new Vector2(0, -MenuKit.BannerBand - 115), new Vector2(800, 230), new Vector2(0.5f, 1));
        title.Color = Color.FromHex("#FF7A59");
        // Upright, the three stand together in the middle, the picture larger.
        var column = kit.Safe.AddComponent<UprightColumn>();
        column.Add(title.SceneObject);
        if (thumbnails.Catalogue.Count > 0 && thumbnails.Of(thumbnails.Catalogue[0]) is { } first)
        {
            var picture = MenuKit.Element("Picture", safe, centre, new Vector2(0, -40), new Vector2(400, 400));
            picture.AddComponent<Image>(i => i.Sprite = kit.Upload(first));
            column.Add(picture, new Vector2(UprightPicture, UprightPicture));
        }
        var call = MenuKit.Label(safe, "Tap to play!", 80, new Vector2(0, -370), new Vector2(600, 140), centre);
        column.Add(call.SceneObject);
        // After the column, so that the banner's clearance works on the place the column gave the title.
        MenuKit.KeepClearOfBanner(title.SceneObject);

        // The tap target covers the whole view, whatever the window's shape.
        var target = new SceneObject("TapToPlay");
        target.AddComponent<BoxCollider2D>(c => c.Size = new Vector2(1000, 1000));
        target.AddComponent<MainAction>(m => m.RingAround = call.Rect);
        kit.Screen<HomeScreen>(target);
    }
}
