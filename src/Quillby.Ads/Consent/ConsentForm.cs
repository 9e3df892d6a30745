using System.Numerics;
using Quillby.Engine;

namespace Quillby.Ads;

/// <summary>
/// The consent question in the window, for a grown-up: two answers, and the earlier one said in words. The answers
/// weigh the same (one size, one quiet colour, words of one weight, always yes then no), so neither is pushed.
/// </summary>
internal sealed class ConsentForm : Surface
{
    private static readonly Color Paper = Color.FromHex("#FFF8E7");
    public static readonly Color AnswerColour = Color.FromHex("#DCE3EC");
    public static readonly Vector2 AnswerSize = new(320, 96);

    private readonly Action<bool> answered;
    private readonly SceneObject allow;
    private readonly SceneObject deny;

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
    }

    public override void Update(InputState input)
    {
        bool? answer = ReleasedOver(input, allow) ? true : ReleasedOver(input, deny) ? false : null;
        if (answer is not { } value) return;
        Layer.Close(this);
        answered(value);
    }
}
