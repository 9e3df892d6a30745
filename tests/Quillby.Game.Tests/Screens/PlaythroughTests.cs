using Quillby.Engine;

namespace Quillby.Game.Tests.Screens;

/// <summary>The game from launch with two pictures: the row from the catalogue, a picture that cannot be read, and a playthrough there and back.</summary>
public sealed class PlaythroughTests : GameTest
{
    private static List<Button> Row(GameWorld world) =>
        [.. world.Find<ScrollView>().Content!.SceneObject.Transform.Children.Select(c => c.SceneObject.GetComponent<Button>()!)];

    [Fact]
    public void From_the_splash_to_the_second_picture_and_back_home_through_the_overlay()
    {
        using var world = new GameWorld(["kitten", "kitten2"]);
        world.Host.Scenes.Load(SplashScene.Name);
        world.RunUntil(() => world.Scene == HomeScene.Name, "the splash ends");
        world.Host.Run(0.5);
        world.Tap();
        world.RunUntil(() => world.Scene == SelectionScene.Name, "the home screen fades out");
        world.Host.Run(0.5);
        Assert.Equal(["Picture_0", "Picture_1"], Row(world).Select(b => b.Name));

        world.Tap("Picture_1");
        var bar = world.Find<SelectionScreen>().m_Loading_Slider!;
        var mostStaged = 0;
        var values = new List<float>();
        world.RunUntil(() =>
        {
            mostStaged = Math.Max(mostStaged, world.Host.StagedTextures.Count);
            if (world.Scene != SelectionScene.Name) return true;
            values.Add(bar.Value);
            return false;
        }, "the paint scene loads", seconds: 60);
        world.Host.Step(2);
        Assert.Equal(1, SelectionScreen.Index);
        var characters = world.Find<DragObjects>().m_CharactersList!.m_Characters;
        Assert.Equal(["kitten", GameWorld.SecondName], characters.Select(c => c.Character_Name));
        Assert.Equal(GameWorld.SecondName, PlayerFlow.Instance!.SceneObject.Name);
        // The bar follows the work in many steps, never back. How far one frame moves it depends on how much
        // work the loading threads finish in the frame's real time, so no step size is asserted.
        var steps = values.Zip(values.Skip(1), (a, b) => b - a).ToList();
        Assert.All(steps, d => Assert.True(d >= 0, $"the bar went back by {-d}"));
        Assert.True(values.Distinct().Count() >= 8, string.Join(" ", values.Distinct()));
        // The art was uploaded on the loading screen's frames, and the scene took all of it.
        Assert.True(mostStaged > 20, $"{mostStaged} textures staged");
        Assert.Equal(0, world.Host.StagedTextures.Count);

        world.Tap("Home");
        world.RunUntil(() => world.Scene == SelectionScene.Name, "the overlay's home button");
        world.CloseInterstitial(); // the overlay's home button offers one
        world.Host.Run(0.5);
        world.Tap("Home");
        world.RunUntil(() => world.Scene == HomeScene.Name, "the selection screen's home button");
        Assert.Empty(world.Messages(LogLevel.Error));
        Assert.Single(world.Host.Scenes.Kept.Roots, r => r.GetComponent<AudioHandler>() is not null);
    }

    [Fact]
    public void A_long_catalogue_draws_only_the_pictures_near_the_view_and_lets_go_of_those_left_behind()
    {
        // Past the pictures kept for the run, each is drawn as it comes near the view; these have no folder, so each
        // is found unreadable only then.
        // The first picture again, past those drawn ahead: it is one more button to draw for, not one more kept.
        var readable = PictureThumbnails.KeptAhead + 1;
        string[] catalogue = ["kitten", .. Enumerable.Range(0, readable - 2).Select(i => $"lost{i:00}"), "kitten", .. Enumerable.Range(readable - 2, 60 - readable).Select(i => $"lost{i:00}")];
        using var world = new GameWorld(catalogue);
        world.Open(SelectionScene.Name);
        world.Host.Run(0.5);
        Sprite? Shown(int i) => Row(world)[i].SceneObject.GetComponent<Image>()!.Sprite;
        var placeholder = Shown(59);

        Assert.NotSame(placeholder, Shown(0));
        Assert.NotSame(Shown(0), Shown(1));
        Assert.True(Row(world)[59].Interactable, "not drawn yet, so not known to be unreadable");
        Assert.Same(placeholder, Shown(readable - 1));
        var lastLost = $"\"lost{catalogue.Length - 3:00}\"";
        Assert.DoesNotContain(world.Messages(LogLevel.Warning), m => m.Contains(lastLost));

        // Glide on until it is in view, and the worker drawing it has had the time it needs.
        void GlideUntil(Func<bool> there)
        {
            for (var i = 0; i < 60 && !there(); i++)
            {
                world.Tap("ScrollRight");
                world.Host.Run(0.5);
            }
        }
        GlideUntil(() => world.Find<PictureGrid>().VisibleRange.Last >= readable - 1);
        world.RunUntil(() => Shown(readable - 1) != placeholder, "a picture past those kept is drawn as it comes into view");
        GlideUntil(() => !Row(world)[59].Interactable);
        world.RunUntil(() => !Row(world)[59].Interactable, "the last picture comes into view and is found unreadable");
        Assert.Same(placeholder, Shown(readable - 1));
        Assert.Single(world.Messages(LogLevel.Warning), m => m.Contains(lastLost));
    }

    [Fact]
    public void A_listed_picture_that_cannot_be_read_is_greyed_and_the_others_keep_their_numbers()
    {
        using var world = new GameWorld(["kitten", "lost", "kitten2"]);
        world.Open(SelectionScene.Name);

        Assert.Equal([true, false, true], Row(world).Select(b => b.Interactable));
        Assert.Single(world.Messages(LogLevel.Warning), m => m.Contains("\"lost\"") && m.Contains(Path.Combine("lost", PictureLoader.FileName)));
        world.Host.Run(0.5);
        world.Tap("Picture_1");
        world.Host.Run(3);
        Assert.Equal(SelectionScene.Name, world.Scene);
        world.Tap("Picture_2");
        world.RunUntil(() => world.Scene == PaintScene.Name, "the third picture loads", seconds: 60);
        Assert.Equal(2, SelectionScreen.Index);
    }

    [Theory]
    [InlineData("""{"pictures": ["kitten", "../secrets", "", "a/b", "kitten2"]}""", new[] { "kitten", "kitten2" }, 3)]
    [InlineData("""{"pictures": ["kitten2", "kitten"]}""", new[] { "kitten2", "kitten" }, 0)]
    // Ids a saved picture could not be kept under: each would play and then fail every save.
    [InlineData("""{"pictures": ["Kitten2", "my kitten", "kitten", "k\u00e4tzchen", "kitten2"]}""", new[] { "kitten", "kitten2" }, 3)]
    [InlineData("""{"images": []}""", new string[0], 1)]
    [InlineData("not json", new string[0], 1)]
    [InlineData("""{"pictures": ["kitten", 3]}""", new string[0], 1)]
    [InlineData("""{"pictures": "kitten"}""", new string[0], 1)]
    [InlineData("""["kitten"]""", new string[0], 1)]
    [InlineData("""{"pictures": null}""", new string[0], 1)]
    [InlineData("""{ /* the first */ "pictures": ["kitten", null, "kitten2",], }""", new[] { "kitten", "kitten2" }, 1)]
    public void The_catalogue_lists_picture_ids_in_order_and_names_itself_in_its_errors(string json, string[] ids, int errors)
    {
        using var world = new GameWorld([]);
        var pictures = Path.Combine(world.Assets, "pictures");
        File.WriteAllText(Path.Combine(pictures, PictureCatalogue.FileName), json);

        Assert.Equal(ids, PictureCatalogue.Read(pictures));
        Assert.Equal(errors, world.Messages(LogLevel.Error).Count(m => m.Contains(Path.Combine(pictures, PictureCatalogue.FileName))));
    }
}
