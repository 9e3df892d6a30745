using System.Numerics;
using Quillby.Engine;

/// <summary>The scene "HomeScreen": the title and the first picture over a soft sky; a tap anywhere goes on to the selection screen.</summary>
public sealed class HomeScene(string assetsFolder, PictureThumbnails thumbnails)
{
    public const string Name = "HomeScreen";

    public SceneDefinition Definition => new(Name, Build);

    private void Build()
    {
        // The child will want the selection row next; its pictures are drawn meanwhile.
        thumbnails.Warm();
        var kit = new MenuKit(assetsFolder, Color.FromHex("#DFF1FF"));
        var canvas = kit.Canvas.Transform;
        var centre = new Vector2(0.5f, 0.5f);
        var title = MenuKit.Label(canvas, "Quillby", 200, new Vector2(0, 330), new Vector2(1400, 260), centre);
        title.Color = Color.FromHex("#FF7A59");
        MenuKit.KeepClearOfBanner(title.SceneObject);
        if (thumbnails.Catalogue.Count > 0 && thumbnails.Of(thumbnails.Catalogue[0]) is { } first)
            MenuKit.Element("Picture", canvas, centre, new Vector2(0, -20), new Vector2(440, 440))
                .AddComponent<Image>(i => i.Sprite = kit.Upload(first));
        MenuKit.Label(canvas, "Tap to play!", 80, new Vector2(0, -370), new Vector2(1200, 140), centre);
        var (animator, cover) = kit.FadeCover();

        // The tap target covers the whole view, whatever the window's shape.
        var target = new SceneObject("TapToPlay");
        target.AddComponent<BoxCollider2D>(c => c.Size = new Vector2(1000, 1000));
        target.AddComponent<HomeScreen>(h =>
        {
            h.m_ButtonSound = kit.ClickSound();
            h.m_TransitionAnimator = animator;
            h.m_Transition = cover;
        });
    }
}
