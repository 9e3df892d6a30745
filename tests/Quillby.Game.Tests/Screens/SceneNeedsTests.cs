using Quillby.Engine;

namespace Quillby.Game.Tests.Screens;

public sealed class SceneNeedsTests : GameTest
{
    // A file a build asks for but its scene does not declare is decoded here, stalling the frame that opens it.
    [Theory]
    [InlineData(HomeScene.Name)]
    [InlineData(SelectionScene.Name)]
    [InlineData(SettingsScene.Name)]
    [InlineData(GalleryScene.Name)]
    public void A_menu_scene_whose_needs_have_loaded_decodes_nothing_on_the_main_thread_nor_does_its_rest_screen(string scene)
    {
        using var world = new GameWorld(["kitten"]);
        InterfaceAssets.Forget();
        var needs = world.Host.Scenes.LoadNeeds(scene);
        world.RunUntil(() => needs.IsCompleted, "the needs load", seconds: 60);
        InterfaceAssets.DecodedHere = 0;

        world.Open(scene);
        BreakReminder.Instance!.StartRest();
        world.Host.Step(2);

        Assert.Equal(scene, world.Scene);
        Assert.Equal(0, InterfaceAssets.DecodedHere);
        Assert.Empty(world.Messages(LogLevel.Warning));
    }
}
