/*
 * Tests the multiplication question that stands between a child and the grown-ups' part. Each test
 * opens a gate, answers it by keyboard or by tapping its number pad, and compares two counters fed
 * by the gate's callbacks: one for a pass, one for a close without a pass. A wrong answer calls
 * neither callback, it only changes the message. Wrong answers are counted beyond a single gate,
 * so closing and reopening does not reset them.
 */
using System.Globalization;
using System.Numerics;
using Quillby.Engine;

namespace Quillby.Game.Tests.SceneUi;

public sealed class GrownUpsGateTests : GameTest
{
    private static readonly string[] Words = ["three", "four", "five", "six", "seven", "eight", "nine"];

    private readonly HeadlessHost host = new();
    private int passed;
    private int notPassed;

    public GrownUpsGateTests() => new SceneObject("EventSystem").AddComponent<EventSystem>();

    protected override void TearDown() => host.Dispose();

    /// <summary>
    /// The gate may be null when another one is open, so use this only when none is.
    /// </summary>
    private GrownUpsGate Open() => GrownUpsGate.Open(() => passed++, () => notPassed++)!;

    /// <summary>A press and a release on the middle of an element, as a finger does.</summary>
    private void Tap(SceneObject obj)
    {
        var rect = Canvas.Of(obj)!.ScreenRectOf(obj.RectTransform!);
        host.Pointer.Press(rect.Center);
        host.Step();
        host.Pointer.Release();
        host.Step();
    }

    /// <summary>
    /// All the keys are handed over before one frame is run, so a number and its Enter arrive
    /// together.
    /// </summary>
    private void Type(string keys)
    {
        host.Pointer.Type(keys);
        host.Step();
    }

    private static string Digits(int n) => n.ToString(CultureInfo.InvariantCulture);

    [Fact]
    public void The_question_is_a_product_of_two_factors_from_three_to_nine_in_words_and_changes_every_time()
    {
        var asked = new List<(int, int)>();
        for (var i = 0; i < 40; i++)
        {
            var gate = Open();
            Assert.InRange(gate.FirstFactor, 3, 9);
            Assert.InRange(gate.SecondFactor, 3, 9);
            Assert.Equal(gate.FirstFactor * gate.SecondFactor, gate.Answer);
            // Words starts at three, hence the offset: factor 3 reads entry 0 and factor 9 entry
            // 6.
            Assert.Equal($"What is {Words[gate.FirstFactor - 3]} times {Words[gate.SecondFactor - 3]}?", gate.Question);
            Assert.DoesNotMatch("[0-9]", gate.Question);
            asked.Add((gate.FirstFactor, gate.SecondFactor));
            gate.Close();
            host.Step();
        }
        // Pairs each question with the one after it; a question may return later, but not twice in
        // a row.
        Assert.All(asked.Zip(asked.Skip(1)), pair => Assert.NotEqual(pair.First, pair.Second));
        Assert.True(asked.Distinct().Count() > 10, "the question changes");
        Assert.Equal((0, 40), (passed, notPassed));
    }

    [Fact]
    public void Every_wrong_number_is_refused_and_the_product_lets_the_grown_up_through()
    {
        var opened = 0;
        for (var n = 0; n < 100; n++, opened++)
        {
            var gate = Open();
            // Steps over the right answer: if n and the answer are both 12, 13 is typed and the
            // loop goes on with 14. Opened counts gates and not numbers, so it may end below 100.
            // The largest product is 81, so n keeps to two digits.
            if (n == gate.Answer) n++;
            Type(Digits(n) + "\n");
            Assert.True(gate.IsPresent(), $"{n} passed {gate.Question}");
            Assert.Equal(("", GrownUpsGate.TryAgainMessage), (gate.Entry, gate.Message));
            // The right answer after a wrong one passes and starts the count of wrong answers again.
            Type(Digits(gate.Answer) + "\n");
            Assert.False(gate.IsPresent());
            host.Step();
        }
        Assert.Equal((opened, 0), (passed, notPassed));
        Assert.False(GrownUpsGate.IsLocked);
    }

    [Fact]
    public void The_pad_types_erases_and_answers_like_the_keyboard()
    {
        var gate = Open();
        Tap(Key(gate, "Key_9"));
        Tap(Key(gate, "Key_9"));
        Tap(Key(gate, "Key_9")); // two digits at most
        Assert.Equal("99", gate.Entry);
        Type("\b");
        Tap(Key(gate, "Erase"));
        Assert.Equal("", gate.Entry);
        Tap(Key(gate, "Enter")); // nothing typed: not an answer
        Assert.Equal("", gate.Message);

        GateKeys.Give(gate, gate.Answer, Tap);
        Assert.Equal((1, 0), (passed, notPassed));
        Assert.Null(GrownUpsGate.Current);
    }

    [Fact]
    public void Back_or_a_tap_beside_the_card_closes_it_and_nothing_goes_on()
    {
        var gate = Open();
        // The refused gate's callback would add 100, so the final count of zero also shows that it
        // was never called.
        Assert.Null(GrownUpsGate.Open(() => passed += 100)); // one gate at a time
        Tap(GateKeys.Find(gate.SceneObject.Transform, "Back")!);
        Assert.False(gate.IsPresent());

        gate = Open();
        host.Pointer.Press(new Vector2(20, 20)); // beside the card
        host.Step();
        host.Pointer.Release();
        host.Step(2);
        Assert.False(gate.IsPresent());
        Assert.Equal((0, 2), (passed, notPassed));
    }

    [Fact]
    public void Three_wrong_answers_lock_it_for_a_minute_of_the_engine_clock_even_if_it_is_closed_and_opened_again()
    {
        var gate = Open();
        Type(Digits(GateKeys.Wrong(gate)) + "\n");
        gate.Close(); // closing does not give fresh guesses
        host.Step();
        gate = Open();
        // These two and the one before the close make three wrong answers, which sets the lock.
        Type(Digits(GateKeys.Wrong(gate)) + "\n" + Digits(GateKeys.Wrong(gate)) + "\n");
        Assert.True(GrownUpsGate.IsLocked);
        Assert.Equal(GrownUpsGate.LockedMessage, gate.Message);

        Type(Digits(gate.Answer) + "\n"); // the right answer does nothing while locked
        GateKeys.Give(gate, gate.Answer, Tap);
        Assert.True(gate.IsPresent());
        Assert.All(new[] { "Key_1", "Enter" }, k => Assert.False(GateKeys.Find(gate.SceneObject.Transform, k)!.GetComponent<Button>()!.Interactable));

        gate.Close();
        host.Run(GrownUpsGate.LockSeconds - 2);
        gate = Open();
        // The frames run since the lock began have used up part of the last 2 s, so the wait text
        // counts a started second as a whole one.
        Type(Digits(gate.Answer) + "\n");
        Assert.True(gate.IsPresent(), "still locked near the end of the minute");
        Assert.Equal("Try again in 2 s.", Text(gate, "Wait"));

        // The gate stays open while the lock runs out; it must clear its texts and accept the
        // answer without being reopened.
        host.Run(2.5);
        Assert.False(GrownUpsGate.IsLocked);
        Assert.Equal(("", ""), (gate.Message, Text(gate, "Wait")));
        Type(Digits(gate.Answer) + "\n");
        // The two refusals counted here are the two calls to Close, not the wrong answers.
        Assert.Equal((1, 2), (passed, notPassed));
    }

    private static SceneObject Key(GrownUpsGate gate, string name) => GateKeys.Find(gate.SceneObject.Transform, name)!;

    private static string Text(GrownUpsGate gate, string name) => GateKeys.Find(gate.SceneObject.Transform, name)!.GetComponent<Text>()!.Content;
}
