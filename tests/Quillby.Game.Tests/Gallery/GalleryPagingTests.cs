using System.Numerics;
using Quillby.Engine;
using Quillby.Game.Tests.Screens;
using SkiaSharp;

namespace Quillby.Game.Tests.Gallery;

/// <summary>A gallery of many pictures: the first page at once, the rest listed behind it, only what is near the view held.</summary>
public sealed class GalleryPagingTests : GameTest
{
    private const int Saved = 5 * GalleryScreen.PageSize + 3;
    private readonly GameWorld world = new(["kitten"]);

    public GalleryPagingTests()
    {
        var (png, thumbnail, recording) = (GalleryListTests.Png(30, 20, SKColors.Teal), GalleryListTests.Png(15, 10, SKColors.Teal), GalleryListTests.Recording(3));
        for (var i = 0; i < Saved; i++) PictureGallery.Save("kitten", png, thumbnail, recording, finished: true);
    }

    protected override void TearDown() => world.Dispose();

    private GalleryScreen Screen => world.Find<GalleryScreen>();

    /// <summary>The pictures whose thumbnails are held, in the row's order.</summary>
    private List<int> Row() => [.. Thumbnails().OrderBy(i => i.ScreenRect.X).Select(NumberOf)];

    private static IEnumerable<InterfaceItem> Thumbnails()
    {
        var items = new List<InterfaceItem>();
        InterfaceTree.Collect(items);
        return items.Where(i => i.Graphic is Image { Sprite: not null } && i.Graphic.Name.StartsWith(GalleryScreen.ItemPrefix, StringComparison.Ordinal));
    }

    private static int NumberOf(InterfaceItem item) => int.Parse(item.Graphic.Name[GalleryScreen.ItemPrefix.Length..]);

    private void OpenGallery()
    {
        world.Open(SelectionScene.Name);
        world.Host.Run(0.5);
        world.Tap("MyPictures");
        world.RunUntil(() => world.Scene == GalleryScene.Name, "the gallery opens");
        world.Host.Step(); // its first frame
    }

    [Fact]
    public void The_first_page_shows_at_once_the_rest_follows_and_only_pictures_near_the_view_are_held()
    {
        OpenGallery();
        // The newest page is there on the gallery's first frame, before any worker has had a say.
        Assert.Equal(Enumerable.Range(Saved - GalleryScreen.PageSize + 1, GalleryScreen.PageSize).Reverse(), Row().Take(GalleryScreen.PageSize));

        world.RunUntil(() => Screen.IsListed, "the whole gallery is listed");
        Assert.Equal(Enumerable.Range(1, Saved).Reverse(), Screen.Pictures.Select(p => p.Number));
        // Thumbnails are decoded on workers, which a busy machine may keep waiting: each check waits for them.
        var held = new List<int>();
        world.RunUntil(() => (held = Row()).Count > GalleryScreen.PageSize, "the next page's thumbnails come in");
        world.Host.Run(0.5);
        Assert.InRange(Row().Count, GalleryScreen.PageSize, Saved - GalleryScreen.PageSize);
        Assert.Equal(Saved, held[0]);

        // Glide to the far end: the oldest come in and the newest are let go.
        for (var i = 0; i < 40 && !Row().Contains(1); i++)
        {
            world.Tap("ScrollRight");
            world.Host.Run(0.5);
        }
        world.RunUntil(() => Row().Contains(1), "the oldest picture comes into the row");
        Assert.DoesNotContain(Saved, Row());
    }

    [Fact]
    public void A_delete_closes_the_row_up_without_listing_it_again()
    {
        OpenGallery();
        world.RunUntil(() => Screen.IsListed, "the whole gallery is listed");
        // Until every thumbnail up to the window's end is in: one still being decoded would fill its gap later.
        var before = new List<int>();
        world.RunUntil(() => (before = Row()).Count > GalleryScreen.PageSize && before.Zip(before.Skip(1)).All(p => p.First == p.Second + 1),
            "the row's window is filled without gaps");
        var positions = Positions();

        world.Tap(GalleryScreen.ItemPrefix + before[1]);
        world.Tap("Delete");
        var gate = GrownUpsGate.Current!;
        SceneUi.GateKeys.Give(gate.Answer, world.Tap);

        Assert.Equal(Saved - 1, Screen.Pictures.Count);
        Assert.True(Screen.IsListed, "listed again");
        world.Host.Step(); // the grid closes the row up
        var after = Row();
        Assert.Equal([before[0], .. before[2..]], after.Take(before.Count - 1));
        // Each older picture takes the place of the one before it.
        Assert.Equal(positions[before[1]], Positions()[before[2]]);
    }

    private static Dictionary<int, float> Positions() => Thumbnails().ToDictionary(NumberOf, i => i.ScreenRect.X);

    [Fact]
    public void A_thumbnail_claiming_a_huge_size_is_refused_before_it_is_decoded()
    {
        var huge = PictureGallery.Save("kitten", GalleryListTests.Png(30, 20, SKColors.Red), GalleryListTests.Png(2048, 2048, SKColors.Red), GalleryListTests.Recording(3));

        OpenGallery();
        Assert.DoesNotContain(huge.Number, Screen.Pictures.Select(p => p.Number));
        Assert.Single(world.Messages(LogLevel.Warning), m => m.Contains($"{huge.EntryFile} is skipped") && m.Contains("2048x2048"));
    }
}
