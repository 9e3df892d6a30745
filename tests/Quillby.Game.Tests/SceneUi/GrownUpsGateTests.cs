using System.Numerics;
using Quillby.Engine;

namespace Quillby.Game.Tests.SceneUi;

public sealed class GrownUpsGateTests : GameTest
{
    private readonly HeadlessHost host = new();
    private int passed;

    public GrownUpsGateTests() => new SceneObject("EventSystem").AddComponent<EventSystem>();

    protected override void TearDown() => host.Dispose();

    private GrownUpsGate Open() => GrownUpsGate.Open(() => passed++)!;

    /// <summary>A press and a release on the middle of an element, as a finger does.</summary>
    private void Tap(SceneObject obj)
    {
        var rect = Canvas.Of(obj)!.ScreenRectOf(obj.RectTransform!);
        host.Pointer.Press(rect.Center);
        host.Step();
        host.Pointer.Release();
        host.Step();
    }

    [Fact]
    public void The_question_names_one_of_four_different_numbers_and_changes_from_one_opening_to_the_next()
    {
        var answers = new HashSet<int>();
        for (var i = 0; i < 20; i++)
        {
            var gate = Open();
            Assert.Equal(4, gate.Offered.Distinct().Count());
            Assert.All(gate.Offered, n => Assert.InRange(n, 1, 9));
            Assert.Contains(gate.Answer, gate.Offered);
            Assert.StartsWith("Tap the number ", gate.Question);
            Assert.DoesNotContain(gate.Answer.ToString(), gate.Question); // in words, never the digit
            answers.Add(gate.Answer);
            gate.Close();
            host.Step();
        }
        Assert.True(answers.Count > 3, "the number to tap changes");
        Assert.Equal(0, passed);
    }

    [Fact]
    public void Only_the_right_number_lets_the_grown_up_through_and_any_other_tap_just_closes()
    {
        var gate = Open();
        Assert.Null(GrownUpsGate.Open(() => passed += 100)); // one gate at a time
        var wrong = gate.NumberButtons[gate.Offered.ToList().FindIndex(n => n != gate.Answer)];
        Tap(wrong.SceneObject);
        Assert.Equal(0, passed);
        Assert.False(gate.IsPresent());

        gate = Open();
        Tap(gate.CloseButton!.SceneObject);
        Assert.False(gate.IsPresent());

        gate = Open();
        host.Pointer.Press(new Vector2(20, 20)); // beside the card
        host.Step();
        host.Pointer.Release();
        host.Step();
        Assert.False(gate.IsPresent());
        Assert.Equal(0, passed);

        gate = Open();
        Tap(gate.NumberButtons[gate.Offered.ToList().IndexOf(gate.Answer)].SceneObject);
        Assert.Equal(1, passed);
        Assert.False(gate.IsPresent());
        Assert.Null(GrownUpsGate.Current);
    }
}
