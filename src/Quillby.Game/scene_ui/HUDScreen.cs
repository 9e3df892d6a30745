using Plumkit.Scripts;
using Quillby.Engine;

/// <summary>
/// The paint scene's button overlay: home, replay, previous and next. The step buttons speak to the story through
/// <see cref="OnClickPrevOrNext"/> and are usable only while a part can be coloured.
/// </summary>
public sealed class HUDScreen : Component
{
    /// <summary>Raised with 1 by the next button and -1 by the previous button.</summary>
    public static event Action<int>? OnClickPrevOrNext;

    public Button? homeButton;
    public Button? undoButton;
    public Button? redoButton;
    public Button? replayButton;
    public SceneObject? undo;
    public SceneObject? redo;

    protected override void OnCreated()
    {
        homeButton?.OnClick.AddListener(OnClick_HomeButton);
        undoButton?.OnClick.AddListener(OnClick_PrevButton);
        redoButton?.OnClick.AddListener(OnClick_NextButton);
        replayButton?.OnClick.AddListener(OnClick_ReplayButton);
        ToggleButtons(false);
    }

    /// <summary>Makes the previous and next buttons usable or not; they stay visible either way.</summary>
    public void ToggleButtons(bool state)
    {
        if (undoButton is not null) undoButton.Interactable = state;
        if (redoButton is not null) redoButton.Interactable = state;
    }

    private void OnClick_PrevButton() => OnClickPrevOrNext?.Invoke(-1);

    private void OnClick_NextButton() => OnClickPrevOrNext?.Invoke(1);

    private void OnClick_ReplayButton() => Scenes.Load("Paint");

    private void OnClick_HomeButton()
    {
        AdsHandler.Instance?.ShowInterstitialAd();
        StartRoutine(load_scene_routine());
    }

    private IEnumerator<Wait> load_scene_routine()
    {
        yield return Wait.Seconds(0.1f);
        Scenes.Load("SelectionScreen");
    }

    /// <summary>Forgets every listener; the game's statics outlive a scene.</summary>
    internal static void ResetStatics() => OnClickPrevOrNext = null;
}
