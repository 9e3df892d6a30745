/*
 * Opens the settings scene with a sound log as its audio, brings up the grown-ups' question and
 * checks that a digit, the erase key and the enter key each add one "click" to the log.
 */
using Quillby.Game.Tests.Flow;

namespace Quillby.Game.Tests.Screens;

public sealed class GateClickTests : GameTest
{
    private readonly StoryFixture.ClipLog sounds = new();
    private readonly GameWorld world;

    public GateClickTests()
    {
        world = new GameWorld(["kitten"], o => o with { Audio = sounds });
        world.Open(SettingsScene.Name);
    }

    protected override void TearDown() => world.Dispose();

    [Fact]
    public void Each_key_of_the_grown_ups_question_clicks_as_the_menus_do()
    {
        world.Tap(SettingsScene.GrownUpsDoor);
        Assert.NotNull(GrownUpsGate.Current);
        // Counted after the door's tap, so a click from opening the question is not among the
        // three.
        var clicks = sounds.Names.Count(n => n == "click");
        world.Tap("Key_4");
        world.Tap("Erase");
        world.Tap("Enter");
        Assert.Equal(clicks + 3, sounds.Names.Count(n => n == "click"));
    }
}
