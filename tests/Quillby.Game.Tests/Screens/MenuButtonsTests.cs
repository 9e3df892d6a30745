/*
 * Opens a scene in a one-picture world, taps one named button and gives the scene it should lead
 * to up to ten seconds to open, one data row for each way out.
 */
namespace Quillby.Game.Tests.Screens;

/// <summary>Where every menu screen's way out leads, tapped as a child taps it.</summary>
public sealed class MenuButtonsTests : GameTest
{
    private readonly GameWorld world = new(["kitten"]);

    protected override void TearDown() => world.Dispose();

    [Theory]
    [InlineData(SettingsScene.Name, "Back", SelectionScene.Name)]
    [InlineData(SelectionScene.Name, "Home", HomeScene.Name)]
    [InlineData(SelectionScene.Name, "Settings", SettingsScene.Name)]
    [InlineData(SelectionScene.Name, "MyPictures", GalleryScene.Name)]
    [InlineData(GalleryScene.Name, "Back", SelectionScene.Name)]
    public void Each_button_leads_to_its_own_scene(string from, string button, string to)
    {
        world.Open(from);
        world.Host.Run(0.5);
        world.Tap(button);
        // The change is waited for, as it need not come in the frame of the tap.
        world.RunUntil(() => world.Scene == to, $"{button} on {from} leads to {to}", seconds: 10);
    }
}
