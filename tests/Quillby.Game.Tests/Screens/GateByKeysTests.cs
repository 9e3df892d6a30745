/*
 * Opens the grown-ups' question from the settings screen without a pointer, then answers or closes
 * it by keys, gamepad or switch. Everything goes through the focus ring: it is put on the door,
 * the door is chosen, and the ring then moves over the question's pad. Success is read from two
 * signs together, no question left open and the back button of the grown-ups' page among the
 * focusable controls.
 */
using System.Globalization;
using Quillby.Engine;
using Quillby.Game.Tests.SceneUi;

namespace Quillby.Game.Tests.Screens;

/// <summary>The grown-ups' question answered and closed with keys, a gamepad or one switch, over the settings screen.</summary>
public sealed class GateByKeysTests : GameTest
{
    private readonly GameWorld world;

    public GateByKeysTests()
    {
        world = new GameWorld(["kitten"]);
        world.Open(SettingsScene.Name);
    }

    protected override void TearDown() => world.Dispose();

    private HeadlessHost Host => world.Host;

    private GrownUpsGate OpenByKeys()
    {
        Assert.True(Host.Focus.FocusOn(Door()));
        Host.Tap(Key.Enter);
        return GateKeys.Open;
    }

    /// <summary>
    /// Single throws unless exactly one focusable control has the door's name, so this works only
    /// while the settings screen offers it.
    /// </summary>
    private SceneObject Door() => Host.Focus.Controls.Single(c => c.Object.Name == SettingsScene.GrownUpsDoor).Object;

    private static string Digits(int n) => n.ToString(CultureInfo.InvariantCulture);

    private bool GrownUpsPageShown => Host.Focus.Controls.Any(c => c.Object.Name == "GrownUpsBack");

    /// <summary>
    /// With null the ring stays on Enter, where the question puts it; with Key_5 it is moved to a
    /// digit first, where a press counted twice would leave a 5 in the entry.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("Key_5")]
    public void Enter_typed_and_pressed_in_one_frame_answers_once_wherever_the_ring_is(string? ringOn)
    {
        var gate = OpenByKeys();
        Host.Step();
        Assert.Equal("Enter", Host.Focus.Focused?.Name);
        if (ringOn is not null) Assert.True(Host.Focus.FocusOn(GateKeys.Find(gate.SceneObject.Transform, ringOn)!));
        // The typed newline and the key press are both queued before one step, so a single Enter
        // arrives by two routes in the same frame and must count once.
        Host.Pointer.Type(Digits(GateKeys.Wrong(gate)) + "\n");
        Host.Pointer.PressKey(Key.Enter);
        Host.Step();
        Host.Pointer.ReleaseKey(Key.Enter);
        Host.Step(2);
        Assert.Same(gate, GrownUpsGate.Current);
        // An empty entry with the try-again message shows that the wrong answer was judged and
        // cleared, and that no digit was pressed besides.
        Assert.Equal(("", GrownUpsGate.TryAgainMessage), (gate.Entry, gate.Message));

        // Moved to a key with the arrows, Enter presses that key and gives no answer.
        Host.Tap(Key.Up);
        var ringed = Host.Focus.Focused!.Name;
        Assert.StartsWith("Key_", ringed);
        Host.Pointer.Type("\n");
        Host.Pointer.PressKey(Key.Enter);
        Host.Step();
        Host.Pointer.ReleaseKey(Key.Enter);
        Host.Step(2);
        // The last character of the key's name is its digit, so with the ring on Key_5 the entry
        // must be exactly 5.
        Assert.Equal(ringed[^1..], gate.Entry);

        // The entry holds one digit, so the first backspace clears it and the second falls on an
        // empty entry, which must do no harm to the answer typed next.
        Host.Pointer.Type("\b\b" + Digits(gate.Answer) + "\n");
        Host.Pointer.PressKey(Key.Enter);
        Host.Step();
        Host.Pointer.ReleaseKey(Key.Enter);
        Host.Step(2);
        Assert.Null(GrownUpsGate.Current);
        Assert.True(GrownUpsPageShown, "the right answer opened the grown-ups' page");
    }

    [Theory]
    [InlineData(Way.Keys)]
    [InlineData(Way.Gamepad)]
    [InlineData(Way.Switch)]
    public void The_question_is_closed_like_Back_and_answered_on_its_pad_without_a_pointer(Way way)
    {
        // Only the switch needs a pace, as its ring moves by itself and the player has to wait for
        // it to come round.
        if (way == Way.Switch) Host.Focus.ScanPace = 0.3f;
        var player = new NoPointer(world, way);
        player.MoveTo(SettingsScene.GrownUpsDoor);
        player.Choose();
        Assert.NotNull(GrownUpsGate.Current);
        player.Back("Back");
        Assert.Null(GrownUpsGate.Current);
        Assert.Equal(SettingsScene.Name, world.Scene);
        Assert.False(GrownUpsPageShown);
        // The ring is back on the door the question stood before; a switch's ring has moved on by itself.
        if (way != Way.Switch) Assert.Equal(SettingsScene.GrownUpsDoor, Host.Focus.Focused?.Name);

        player.MoveTo(SettingsScene.GrownUpsDoor);
        player.Choose();
        // The answer is read once, before the first key is chosen, and turned into the pad keys to
        // press in order.
        foreach (var key in GateKeys.For(GateKeys.Open.Answer))
        {
            player.MoveTo(key);
            player.Choose();
        }
        Host.Step();
        Assert.Null(GrownUpsGate.Current);
        Assert.True(GrownUpsPageShown, "the right answer opened the grown-ups' page");
    }
}
