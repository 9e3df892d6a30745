/*
 * Checks that StaticEvents.Raise reaches a listener and throws for a misspelt name or the wrong
 * owner.
 */
namespace Quillby.Game.Tests;

public sealed class StaticEventsTests : GameTest
{
    [Fact]
    public void Raising_calls_the_listeners_and_a_wrong_name_throws_instead_of_doing_nothing()
    {
        var heard = 0;
        void Listener() => heard++;
        State.OnStateComplete += Listener;
        try
        {
            StaticEvents.Raise<State>(nameof(State.OnStateComplete));
            Assert.Equal(1, heard);
            Assert.Throws<ArgumentException>(() => StaticEvents.Raise<State>("OnStateCompleted"));
            // The name is real, but it belongs to State.
            Assert.Throws<ArgumentException>(() => StaticEvents.Raise<PlayerFlow>(nameof(State.OnStateComplete)));
        }
        finally { State.OnStateComplete -= Listener; }
    }
}
