/*
 * Checks that picture work begun before a load is handed on to it, and that a background load
 * leaves the main thread nothing to decode. Both tests register a GameScenes of their own on the
 * host, load the paint scene in the background and step frames until it is current. The chosen
 * picture is the static SelectionScreen.Index, so when it is set around Prefetch decides what is
 * tested.
 */
using Quillby.Engine;

namespace Quillby.Game.Tests.Screens;

public sealed class PrefetchTests : GameTest
{
    [Theory]
    [InlineData(0, "Kitten")]
    [InlineData(1, GameWorld.SecondName)]
    public void A_picture_decoded_before_the_host_opens_is_taken_over_by_the_background_load_of_the_chosen_one(int chosenMeanwhile, string shown)
    {
        using var world = new GameWorld(["kitten", "kitten2"]);
        var scenes = new GameScenes(world.Assets, world.Host.Options.CacheFolder);
        SelectionScreen.Index = 0;
        var early = scenes.Prefetch(PaintScene.Name);
        // In the row with 1 the choice changes after picture 0 was begun, so the second picture
        // must be shown.
        SelectionScreen.Index = chosenMeanwhile;
        scenes.RegisterAll(world.Host);

        var load = world.Host.Scenes.LoadInBackground(PaintScene.Name);
        world.RunUntil(() => world.Scene == PaintScene.Name, "the paint scene loads", seconds: 60);
        world.Host.Step(2);

        Assert.False(load.Failed);
        // Work for a picture no longer chosen runs to its end beside the load, not necessarily before it.
        world.RunUntil(() => early.IsCompleted, "the early work ends", seconds: 60);
        Assert.True(early.IsCompletedSuccessfully);
        Assert.Equal(shown, PlayerFlow.Instance!.SceneObject.Name);
        Assert.Empty(world.Messages(LogLevel.Error));
        Assert.True(scenes.Prefetch(HomeScene.Name).IsCompleted);
    }

    [Fact]
    public void A_background_load_leaves_the_paint_scene_nothing_to_decode_on_the_main_thread()
    {
        using var world = new GameWorld(["kitten"]);
        new GameScenes(world.Assets, world.Host.Options.CacheFolder).RegisterAll(world.Host);
        // Forgetting comes first, so that nothing already in memory can hide a decode from the
        // count.
        InterfaceAssets.Forget();
        InterfaceAssets.DecodedHere = 0;

        world.Host.Scenes.LoadInBackground(PaintScene.Name);
        world.RunUntil(() => world.Scene == PaintScene.Name, "the paint scene loads", seconds: 60);
        world.Host.Step(2);

        // Each decode here would stall a frame of the loading screen (a spoken crayon name took 11 ms).
        Assert.Equal(0, InterfaceAssets.DecodedHere);
    }
}
