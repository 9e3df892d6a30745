/*
 * Counts the listeners on four static events before and after a component is added, disabled,
 * enabled again and destroyed. The counts must return to their starting values, so a component
 * that forgets to unsubscribe is caught.
 */
using Quillby.Engine;

namespace Quillby.Game.Tests;

/// <summary>Components that listen to the game's shared events stop when disabled, so a hidden one never acts.</summary>
public sealed class StaticListenerTests : GameTest
{
    private readonly HeadlessHost host = new();

    protected override void TearDown() => host.Dispose();

    private static readonly (Type Owner, string Name)[] Events =
    [
        (typeof(State), nameof(State.OnStateComplete)),
        (typeof(PlayerFlow), nameof(PlayerFlow.OnFlowComplete)),
        (typeof(HUDScreen), nameof(HUDScreen.OnClickPrevOrNext)),
        (typeof(SelectableColor), nameof(SelectableColor.OnClick_Selectable)),
    ];

    /// <summary>
    /// One count per event, in the order of Events, so two snapshots can be compared directly.
    /// </summary>
    private static int[] Counts() => [.. Events.Select(e => StaticEvents.Listeners(e.Owner, e.Name))];

    public static TheoryData<string> Listening => ["Celebration", "PictureKeeper", "CrayonCursor", "PlayerFlow"];

    /// <summary>
    /// Any unlisted kind falls through to PlayerFlow, so a new name in Listening needs its own arm
    /// here.
    /// </summary>
    private static Component Add(string kind, SceneObject obj) => kind switch
    {
        "Celebration" => obj.AddComponent<Celebration>(),
        "PictureKeeper" => obj.AddComponent<PictureKeeper>(),
        "CrayonCursor" => obj.AddComponent<CrayonCursor>(),
        _ => obj.AddComponent<PlayerFlow>(),
    };

    [Theory]
    [MemberData(nameof(Listening))]
    public void A_disabled_or_destroyed_component_no_longer_listens(string kind)
    {
        var before = Counts();
        var component = Add(kind, new SceneObject(kind));
        var listening = Counts();
        // Without this, a component that never subscribed would pass all the checks below.
        Assert.NotEqual(before, listening);

        component.Enabled = false;
        Assert.Equal(before, Counts());
        component.Enabled = true;
        Assert.Equal(listening, Counts());
        component.SceneObject.Destroy();
        // The step lets the destruction take effect before counting.
        host.Step();
        Assert.Equal(before, Counts());
    }
}
