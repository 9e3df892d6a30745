using System.Globalization;
using System.Numerics;
using Quillby.Engine;

/// <summary>
/// The question that stands before every way out of the game and every grown-up choice: a multiplication written in
/// words ("What is seven times eight?"), answered on a big number pad or with the keyboard's digits. A reader who
/// knows their tables passes at once; a young child cannot read it, and a guess passes about one time in a hundred.
/// Three wrong answers in a row close it for a minute of the engine's clock, counted across openings, so closing and
/// opening again earns no fresh guesses. "Back", or a tap beside the card, closes it and nothing happens. It covers
/// the screen while open, so nothing beneath can be pressed or painted by accident.
/// </summary>
public sealed class GrownUpsGate : Component
{
    public const int LeastFactor = 3;
    public const int GreatestFactor = 9;
    public const int WrongAnswersBeforeLock = 3;
    public const float LockSeconds = 60f;
    public static readonly Vector2 WideCard = new(1040, 960);
    public static readonly Vector2 NarrowCard = new(860, 1480);
    public const float KeySize = 150f;
    public const string TryAgainMessage = "Not quite. Try again.";
    public const string LockedMessage = "Let's wait a minute.";

    private const float KeyGap = 16f;
    private const int MostDigits = 2;
    private const float NarrowBelow = 1140f;
    private static readonly string[] Words = ["zero", "one", "two", "three", "four", "five", "six", "seven", "eight", "nine"];
    private static readonly Color Ink = Color.FromHex("#4a3a2a");

    // Kept across openings: the count of wrong answers in a row and the end of a lock.
    private static int wrongInARow;
    private static double lockedUntil = double.NegativeInfinity;
    private static (int, int) lastFactors;

    private Action? onPassed;
    private Action? onNotPassed;
    private bool passed;
    private string entry = "";
    private int shownSecondsLeft = -1;
    private readonly OwnArt art = new();
    private readonly List<Button> keys = [];
    private Text? entryText;
    private Text? message;
    private Text? wait;
    private RectTransform? cardRect;
    private SceneObject? typedOn;

    /// <summary>The open gate, if any: only one is asked at a time.</summary>
    public static GrownUpsGate? Current { get; private set; }

    public int FirstFactor { get; private set; }
    public int SecondFactor { get; private set; }

    /// <summary>The number to give.</summary>
    public int Answer => FirstFactor * SecondFactor;
    public string Question => $"What is {Words[FirstFactor]} times {Words[SecondFactor]}?";

    /// <summary>The digits given so far.</summary>
    public string Entry => entry;

    /// <summary>True while three wrong answers keep the gate closed; the keys do nothing.</summary>
    public static bool IsLocked => Time.TimeSinceStart < lockedUntil;

    /// <summary>What the card says under the entry: nothing, a try-again, or the lock's line.</summary>
    public string Message => message?.Content ?? "";

    /// <summary>
    /// Asks the question over the current scene. <paramref name="passed"/> runs only after the right answer;
    /// <paramref name="notPassed"/> runs when the gate goes any other way (Back, a tap beside it, the scene ending).
    /// </summary>
    public static GrownUpsGate? Open(Action passed, Action? notPassed = null)
    {
        if (Current.IsPresent()) return null;
        var root = SceneObject.WithRect("GrownUpsGate");
        var gate = root.AddComponent<GrownUpsGate>(g => (g.onPassed, g.onNotPassed) = (passed, notPassed));
        Current = gate;
        return gate;
    }

    protected override void OnCreated()
    {
        do
        {
            FirstFactor = LeastFactor + SharedRandom.Next(GreatestFactor - LeastFactor + 1);
            SecondFactor = LeastFactor + SharedRandom.Next(GreatestFactor - LeastFactor + 1);
        } while ((FirstFactor, SecondFactor) == lastFactors);
        lastFactors = (FirstFactor, SecondFactor);
        Build();
        ShowLock();
    }

    protected override void OnFrame()
    {
        var focus = FocusNavigator.Current;
        foreach (var c in Input.Typed)
        {
            if (c is >= '0' and <= '9' or '\b')
            {
                if (c == '\b') Erase();
                else Press(c - '0');
                typedOn = focus.Focused;
            }
            else if (c is '\n' or '\r')
            {
                // The Enter key also presses the focused key of the pad. After digits typed on the keyboard it gives
                // the answer and presses nothing; after the ring was moved to a key, it presses that key only.
                if (!Input.KeyPressed(Key.Enter)) Submit();
                else if (typedOn is not null && typedOn == focus.Focused)
                {
                    focus.CancelPress();
                    Submit();
                }
            }
        }
        ShowLock();
        FitCard();
    }

    protected override void OnDestroyed()
    {
        art.Release();
        if (Current == this) Current = null;
        if (!passed) onNotPassed?.Invoke();
    }

    private void Press(int digit)
    {
        if (IsLocked || entry.Length >= MostDigits) return;
        entry += (char)('0' + digit);
        ShowEntry();
    }

    private void Erase()
    {
        if (IsLocked || entry.Length == 0) return;
        entry = entry[..^1];
        ShowEntry();
    }

    private void Submit()
    {
        typedOn = null;
        if (IsLocked || entry.Length == 0) return;
        if (entry == Answer.ToString(CultureInfo.InvariantCulture))
        {
            wrongInARow = 0;
            passed = true;
            Close();
            onPassed?.Invoke();
            return;
        }
        entry = "";
        ShowEntry();
        if (++wrongInARow >= WrongAnswersBeforeLock)
        {
            wrongInARow = 0;
            lockedUntil = Time.TimeSinceStart + LockSeconds;
            Log.Info("The grown-ups' question was answered wrongly three times; it waits a minute");
        }
        else SetMessage(TryAgainMessage);
        ShowLock();
    }

    public void Close()
    {
        ButtonClick.Play();
        if (Current == this) Current = null;
        Destroy(SceneObject);
    }

    private void ShowEntry()
    {
        if (entryText is not null) entryText.Content = entry;
    }

    private void SetMessage(string content)
    {
        if (message is not null) message.Content = content;
    }

    /// <summary>While locked the keys are dimmed and the card counts down; the words change only when the second does.</summary>
    private void ShowLock()
    {
        var locked = IsLocked;
        var secondsLeft = locked ? (int)Math.Ceiling(lockedUntil - Time.TimeSinceStart) : 0;
        if (secondsLeft == shownSecondsLeft) return;
        var wasLocked = shownSecondsLeft > 0;
        shownSecondsLeft = secondsLeft;
        foreach (var k in keys) k.Interactable = !locked;
        if (locked) SetMessage(LockedMessage);
        else if (wasLocked) SetMessage("");
        if (wait is not null)
            wait.Content = locked ? string.Create(CultureInfo.InvariantCulture, $"Try again in {secondsLeft} s.") : "";
    }

    private void Build()
    {
        MenuKit.ScreenCanvas(SceneObject, sortingOrder: 200);
        var layout = SceneObject.AddComponent<NarrowLayout>();

        // The dimmed screen behind the card catches every press; a tap on it closes the gate.
        var shade = Child(SceneObject, "Shade", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        shade.AddComponent<Image>(i => i.Color = new Color(0.1f, 0.08f, 0.15f, 0.6f));
        shade.AddComponent<Button>().OnClick.AddListener(Close);

        // Wide, the card has two columns: what was typed, what the gate says and the way back; then the pad.
        // Narrow (a screen held upright), one: the question, the entry, the pad, and Back at the bottom.
        var safe = MenuKit.SafeAreaIn(SceneObject.Transform);
        var centre = new Vector2(0.5f, 0.5f);
        var card = Child(safe, "Card", centre, centre, Vector2.Zero, WideCard);
        card.AddComponent<Image>(i => i.Sprite = Art("panel.svg", 512, 512));
        cardRect = card.RectTransform;
        SceneObject Place(SceneObject element, Vector2 narrow)
        {
            layout.Add(element, narrow, NarrowBelow);
            return element;
        }
        Place(Label(card, "Title", "For grown-ups", new Vector2(0, 400), new Vector2(NarrowCard.X - 80, 70), 52).SceneObject, new Vector2(0, 610));
        Place(Label(card, "Question", Question, new Vector2(0, 320), new Vector2(NarrowCard.X - 60, 80), 50).SceneObject, new Vector2(0, 530));

        const float left = -270;
        var box = Place(Child(card, "Entry", centre, centre, new Vector2(left, 140), new Vector2(300, 130)), new Vector2(0, 390));
        box.AddComponent<Image>(i => i.Sprite = Art("number.svg", 256, 256));
        entryText = Label(box, "Digits", "", Vector2.Zero, new Vector2(280, 120), 96, Color.White);
        message = Label(card, "Message", "", new Vector2(left, 10), new Vector2(420, 60), 34);
        wait = Label(card, "Wait", "", new Vector2(left, -50), new Vector2(420, 60), 26);
        Place(message.SceneObject, new Vector2(0, 280));
        Place(wait.SceneObject, new Vector2(0, 220));
        var back = Place(Child(card, "Back", centre, centre, new Vector2(left, -330), new Vector2(320, 140)), new Vector2(0, -575));
        back.AddComponent<Image>(i => i.Sprite = Art("panel.svg", 256, 256));
        Label(back, "Word", "Back", Vector2.Zero, new Vector2(300, 120), 60);
        back.AddComponent<Button>().OnClick.AddListener(Close);
        back.AddComponent<BackAction>();

        // 1 2 3 / 4 5 6 / 7 8 9 / Clear 0 OK, as on a phone.
        string[] pad = ["1", "2", "3", "4", "5", "6", "7", "8", "9", "Clear", "0", "OK"];
        const float right = 200;
        for (var i = 0; i < pad.Length; i++)
        {
            var (row, column) = (i / 3, i % 3);
            var step = KeySize + KeyGap;
            var name = pad[i] switch { "Clear" => "Erase", "OK" => "Enter", var digit => $"Key_{digit}" };
            var obj = Child(card, name, centre, centre, new Vector2(right + (column - 1) * step, 150 - row * step), new Vector2(KeySize, KeySize));
            Place(obj, new Vector2((column - 1) * step, 80 - row * step));
            obj.AddComponent<Image>(im => im.Sprite = Art("number.svg", 256, 256));
            Label(obj, "Label", pad[i], new Vector2(0, 4), new Vector2(KeySize - 10, KeySize - 20), pad[i].Length > 1 ? 40 : 84, Color.White);
            var key = obj.AddComponent<Button>();
            obj.AddComponent<RoundControl>();
            var label = pad[i];
            key.OnClick.AddListener(ButtonClick.Play);
            key.OnClick.AddListener(label switch { "Clear" => Erase, "OK" => Submit, _ => () => Press(label[0] - '0') });
            keys.Add(key);
            if (label == "OK") obj.AddComponent<MainAction>();
        }
        FitCard();
    }

    private void FitCard()
    {
        if (cardRect is not null) cardRect.SizeDelta = NarrowLayout.SafeWidth < NarrowBelow ? NarrowCard : WideCard;
    }

    private static SceneObject Child(SceneObject parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 size)
    {
        var obj = SceneObject.WithRect(name, parent.Transform);
        obj.RectTransform!.Place(anchorMin, anchorMax, new Vector2(0.5f, 0.5f), position, size);
        return obj;
    }

    private static Text Label(SceneObject parent, string name, string content, Vector2 position, Vector2 size, float fontSize, Color? colour = null) =>
        MenuKit.Label(parent.Transform, content, fontSize, position, size, name: name, colour: colour ?? Ink);

    private Sprite? Art(string svg, int width, int height) => art.Load(svg, width, height);

    /// <summary>The game's statics outlive a scene.</summary>
    internal static void ResetStatics()
    {
        Current = null;
        wrongInARow = 0;
        lockedUntil = double.NegativeInfinity;
        lastFactors = default;
    }
}
