using System.Numerics;
using Quillby.Engine;

namespace Quillby.Ads;

/// <summary>
/// The consent question in the window, for a grown-up: two answers, and the earlier one said in words. The answers
/// weigh the same (one size, one quiet colour, words of one weight, always yes then no), so neither is pushed.
/// Without a pointer, the arrows, the pad or the stick ring an answer by its side (none is ringed first) and Enter,
/// Space or A give it; in one-switch play the ring goes from one answer to the other by itself and the switch gives it.
/// </summary>
internal sealed class ConsentForm : Surface
{
    private static readonly Color Paper = Color.FromHex("#FFF8E7");
    public static readonly Color AnswerColour = Color.FromHex("#DCE3EC");
    public static readonly Vector2 AnswerSize = new(320, 96);
    private static readonly Color RingBright = Color.FromHex("#FFD400");
    private static readonly Color RingEdge = Color.FromHex("#1B1B3A");

    private readonly Action<bool> answered;
    private readonly SceneObject allow;
    private readonly SceneObject deny;
    private readonly SceneObject[] rings;
    private int? ringed;
    private float scanClock;
    private bool switchWasHeld = true;

    public ConsentForm(AdLayer layer, string? earlier, Action<bool> answered) : base(layer, "Consent form")
    {
        this.answered = answered;
        var s = AdLayer.Density;
        Fill(Root, Shade);
        var card = Widget("Card", Root.Transform, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(820, 500) * s);
        Fill(card, Paper);
        string[] lines =
        [
            "A question for a grown-up",
            "Quillby is free because it shows a few ads.",
            "Every ad is made for children and nothing",
            "about your child is used to choose it.",
            earlier == ConsentState.Granted ? "May Quillby show ads? You said yes before."
                : earlier == ConsentState.Refused ? "May Quillby show ads? You said no before."
                : "May Quillby show ads?",
        ];
        for (var i = 0; i < lines.Length; i++)
        {
            var line = Widget($"Line {i}", card.Transform, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, (-60 - i * 62) * s), new Vector2(760, 56) * s);
            Label(line, lines[i], (i == 0 ? 40 : 28) * s, Ink);
        }
        allow = CaptionBox("Allow", card.Transform, new Vector2(0.5f, 0), new Vector2(-190, 80) * s, AnswerSize * s,
            AnswerColour, "Yes, show ads", 30 * s, Ink);
        deny = CaptionBox("Deny", card.Transform, new Vector2(0.5f, 0), new Vector2(190, 80) * s, AnswerSize * s,
            AnswerColour, "No, no ads", 30 * s, Ink);
        rings = [Ring(allow, s), Ring(deny, s)];
    }

    public override void Update(InputState input)
    {
        bool? answer = ReleasedOver(input, allow) ? true : ReleasedOver(input, deny) ? false
            : input.PointerIsSwitch ? Scanned(input) : Keyed(input);
        if (answer is not { } value) return;
        Layer.Close(this);
        answered(value);
    }

    /// <summary>The answer given with keys or a gamepad this frame, if any; left is yes and right is no, as they lie.</summary>
    private bool? Keyed(InputState input)
    {
        var stick = input.Stick.X;
        if (input.KeyPressed(Key.Left) || input.ButtonPressed(GamepadButton.DPadLeft) || stick < -0.6f) Ring(0);
        else if (input.KeyPressed(Key.Right) || input.ButtonPressed(GamepadButton.DPadRight) || stick > 0.6f) Ring(1);
        else if (ringed is { } at && (input.KeyPressed(Key.Up) || input.KeyPressed(Key.Down) ||
                 input.ButtonPressed(GamepadButton.DPadUp) || input.ButtonPressed(GamepadButton.DPadDown))) Ring(1 - at);
        else if (ringed is { } chosen && (input.KeyPressed(Key.Enter) || input.KeyPressed(Key.Space) || input.ButtonPressed(GamepadButton.A)))
            return chosen == 0;
        return null;
    }

    /// <summary>One-switch play: a pace with neither ringed, then each answer in turn, yes first as they read.</summary>
    private bool? Scanned(InputState input)
    {
        var held = input.SwitchHeld;
        var pressed = held && !switchWasHeld;
        switchWasHeld = held;
        if (pressed && ringed is { } at) return at == 0;
        var pace = EngineHost.Current.Focus.ScanPace ?? 2f;
        if (!held && (scanClock += Time.DeltaTime) >= pace - 1e-4f)
        {
            scanClock = 0;
            Ring(ringed is 0 ? 1 : 0);
        }
        return null;
    }

    private void Ring(int answer)
    {
        ringed = answer;
        for (var i = 0; i < rings.Length; i++) rings[i].SetActive(i == answer);
    }

    /// <summary>A thick yellow frame with a dark edge just outside the answer, as the game's focus ring looks; hidden at first.</summary>
    private static SceneObject Ring(SceneObject answer, float scale)
    {
        var line = 8 * scale;
        var ring = Widget("Ring", answer.Transform, Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(5, 5) * line);
        Frame(ring, 1.5f * line, RingEdge);
        Frame(Widget("Bright", ring.Transform, Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(-0.5f, -0.5f) * line), line, RingBright);
        ring.SetActive(false);
        return ring;
    }

    private static void Frame(SceneObject around, float thickness, Color colour)
    {
        (Vector2 Min, Vector2 Max, Vector2 Pivot, Vector2 Size)[] bars =
        [
            (Vector2.UnitY, Vector2.One, new Vector2(0.5f, 1), new Vector2(0, thickness)),
            (Vector2.Zero, Vector2.UnitX, new Vector2(0.5f, 0), new Vector2(0, thickness)),
            (Vector2.Zero, Vector2.UnitY, new Vector2(0, 0.5f), new Vector2(thickness, 0)),
            (Vector2.UnitX, Vector2.One, new Vector2(1, 0.5f), new Vector2(thickness, 0)),
        ];
        foreach (var (min, max, pivot, size) in bars) Fill(Widget("Bar", around.Transform, min, max, Vector2.Zero, size, pivot), colour);
    }
}
