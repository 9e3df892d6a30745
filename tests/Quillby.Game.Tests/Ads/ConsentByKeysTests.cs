/*
 * Answers the consent form by keyboard, gamepad, one-switch scanning and stick, and checks which
 * answer carries the focus ring after each move. Every test first gets past the grown-ups
 * question, since the form appears only behind it. Nothing is ringed at first, so a choice made
 * too early must leave the form open. The stored answer in Preferences then shows which button was
 * really chosen.
 */
using System.Numerics;
using Quillby.Ads;
using Quillby.Engine;
using Quillby.Game.Tests.Screens;

namespace Quillby.Game.Tests.Ads;

/// <summary>The consent form answered without a pointer.</summary>
public sealed class ConsentByKeysTests() : AdsTest("""{ "consentRequired": true }""")
{
    private bool Ringed(string answer) => LayerWidget(answer).Transform.Children.Any(c => c.SceneObject.Name == "Ring" && c.SceneObject.ActiveInHierarchy);

    private (bool, bool) Rings => (Ringed("Allow"), Ringed("Deny"));

    /// <summary>
    /// Gives the one "choose" action of each way. For the switch it is a tap near a corner, away
    /// from both answers, so only the ringed answer can explain a result.
    /// </summary>
    private void Choose(Way way)
    {
        if (way == Way.Keys) Host.Tap(Key.Enter);
        else if (way == Way.Gamepad) Host.Tap(GamepadButton.A);
        else Tap(new Vector2(20, 20));
    }

    [Theory]
    [InlineData(Way.Keys)]
    [InlineData(Way.Gamepad)]
    [InlineData(Way.Switch)]
    public void Either_answer_is_given_without_a_pointer_and_neither_is_ringed_at_first(Way way)
    {
        NewController(BannerAndInterstitial);
        Host.Run(1);
        AnswerGrownUpsQuestion();
        // With this pace the ring moves every half second: first to Allow, then to Deny.
        if (way == Way.Switch) Host.Focus.ScanPace = 0.5f;
        Assert.Equal((false, false), Rings);
        Choose(way);
        Assert.True(LayerShows("Consent form"), "choosing with nothing ringed gives no answer");

        if (way == Way.Switch)
        {
            Host.Run(0.5);
            Assert.Equal((true, false), Rings);
            Host.Run(0.5);
            Assert.Equal((false, true), Rings);
        }
        else
        {
            (Action Move, bool, bool)[] moves = way == Way.Keys
                ? [(() => Host.Tap(Key.Right), false, true), (() => Host.Tap(Key.Left), true, false), (() => Host.Tap(Key.Down), false, true)]
                : [(() => Host.Tap(GamepadButton.DPadLeft), true, false), (() => Host.Tap(GamepadButton.DPadUp), false, true)];
            // Each list of moves ends with Deny ringed, as the switch's scan does, so the one
            // check for Refused below fits all three ways.
            foreach (var (move, allow, deny) in moves)
            {
                move();
                Assert.Equal((allow, deny), Rings);
            }
        }
        Choose(way);
        Assert.False(LayerShows("Consent form"));
        Assert.Equal(ConsentState.Refused, Preferences.GetString(ConsentState.AnswerKey));
    }

    [Fact]
    public void The_stick_rings_an_answer_by_its_side_and_A_gives_it()
    {
        NewController(BannerAndInterstitial);
        Host.Run(1);
        AnswerGrownUpsQuestion();
        Host.Pointer.Stick = new Vector2(-0.9f, 0.2f);
        Host.Step();
        // Lets the stick go before the choice; the ring set by its push to the left stays on
        // Allow.
        Host.Pointer.Stick = Vector2.Zero;
        Assert.Equal((true, false), Rings);
        Host.Tap(GamepadButton.A);
        Assert.False(LayerShows("Consent form"));
        Assert.Equal(ConsentState.Granted, Preferences.GetString(ConsentState.AnswerKey));
    }
}
