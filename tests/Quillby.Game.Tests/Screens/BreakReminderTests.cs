/*
 * Runs the break reminder on the engine clock, so that minutes of play pass without real waiting.
 * The constructor registers the paint scene but does not load it, because each test stores its
 * choice of minutes first. One test plays through a full rest, with painting held, a wrong answer,
 * a right one and the count starting over; the other checks which stored choices lead to a rest
 * within half an hour.
 */
using System.Globalization;
using Quillby.Engine;
using Quillby.Game.Tests.Scenes;

namespace Quillby.Game.Tests.Screens;

/// <summary>The break reminder in the paint scene: it comes at its minute on the engine clock and holds painting until a grown-up answers.</summary>
public sealed class BreakReminderTests : GameTest
{
    private readonly HeadlessHost host;
    private readonly PaintPlayer player;

    public BreakReminderTests()
    {
        host = new HeadlessHost(HostOptions.ForTests() with { AssetsFolder = TestAssets.Folder });
        host.Scenes.Register(new PaintScene(TestAssets.PicturesFolder).Definition);
        player = new PaintPlayer(host);
    }

    protected override void TearDown() => host.Dispose();

    /// <summary>
    /// Types the answer and Enter into the question, which must be open. It does not step, so the
    /// caller has to run a frame for it to take effect.
    /// </summary>
    private void Answer() => host.Pointer.Type(GrownUpsGate.Current!.Answer.ToString(CultureInfo.InvariantCulture) + "\n");

    private void Tap(string name)
    {
        var items = new List<InterfaceItem>();
        InterfaceTree.Collect(items);
        var at = items.FindLast(i => i.Graphic.Name == name).ScreenRect.Center;
        host.Pointer.Press(at);
        host.Step();
        host.Pointer.Release();
        host.Step();
    }

    [Fact]
    public void After_the_chosen_minutes_the_kitten_yawns_painting_waits_for_a_grown_up_and_the_count_starts_again()
    {
        Preferences.SetInt(BreakReminder.MinutesKey, 15);
        host.Scenes.Load(PaintScene.Name);
        host.Step(2);
        var paint = host.Scenes.FindFirst<SpritePaint>()!;
        player.RunUntil(() => paint.ActivePaintable is not null && paint.isPainting, "the first part is handed over");
        var reminder = BreakReminder.Instance!;
        // Time already spent reaching the first part is taken off, so the clock stops at 899 s:
        // after 30 s of opening this runs 869 s. The 1.5 s that follow carry it past 900.
        host.Run(15 * 60 - 1 - host.Clock.Time);
        Assert.False(reminder.IsResting);
        host.Run(1.5);
        Assert.True(reminder.IsResting);
        Assert.Contains(host.Captured.Messages, m => m == "Break reminder: 15 minutes of play, time for a rest");
        Assert.True(reminder.GetComponent<AudioSource>() is { IsPlaying: true, Group: SoundVolumes.Voice }, "the kitten says it is time for a rest");

        // A stroke over the part leaves it untouched while the kitten rests, however long that lasts.
        var part = paint.ActivePaintable!;
        player.StrokeThroughControlPoints(part);
        host.Run(120);
        Assert.True(reminder.IsResting);
        Assert.DoesNotContain(part.borderPoints, b => b.HasBeenPainted);

        // A guess keeps the rest; the grown-up's answer ends it.
        Tap("RestGrownUps");
        // After the guess the question is left with Back, and neither step may end the rest.
        host.Pointer.Type("1\n");
        host.Step();
        Tap("Back");
        Assert.True(reminder.IsResting);
        Tap("RestGrownUps");
        Answer();
        host.Step(2);
        Assert.False(reminder.IsResting);
        // Just the two frames since the answer have been counted, so the value is close to zero
        // instead of near 900.
        Assert.InRange(reminder.PlayedSeconds, 0, 0.5f);
        // The same stroke that left no mark during the rest now paints, so the earlier miss was
        // due to the rest and not to the stroke.
        player.StrokeThroughControlPoints(part);
        Assert.Contains(part.borderPoints, b => b.HasBeenPainted);
    }

    [Theory]
    [InlineData(0, false)]   // off
    [InlineData(45, false)]  // not yet
    [InlineData(30, true)]
    [InlineData(20, false)]  // not one of the choices: off
    public void The_reminder_keeps_to_the_stored_choice(int minutes, bool restsAtHalfAnHour)
    {
        Preferences.SetInt(BreakReminder.MinutesKey, minutes);
        // Sets up the reminder without loading the paint scene; the choice must be stored before
        // this.
        BreakReminder.Ensure();
        // Runs 1801 s. A choice of 30 falls due at 1800 and rests, 45 would need 2700, and 20
        // would have been due at 1200, so no rest there shows that it counts as off.
        host.Run(30 * 60 + 1);
        Assert.Equal(restsAtHalfAnHour, BreakReminder.Instance!.IsResting);
    }
}
