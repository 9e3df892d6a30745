using Plumkit.Scripts;
using Quillby.Engine;

/// <summary>
/// The paint scene's button overlay: home, replay, previous and next. The step buttons speak to the story through
/// <see cref="OnClickPrevOrNext"/> and are usable only while a part can be coloured. Once the story is over the
/// previous button goes and the next button finishes the toy part being coloured.
/// </summary>
public sealed class HUDScreen : Component
{
    private const string SelectionSceneName = "SelectionScreen";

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

    protected override void OnEnabled() => PlayerFlow.OnFlowComplete += PlayerFlow_OnAllTaskComplete;

    protected override void OnDisabled() => PlayerFlow.OnFlowComplete -= PlayerFlow_OnAllTaskComplete;

    /// <summary>Makes the previous and next buttons usable or not; they stay visible either way.</summary>
    public void ToggleButtons(bool state)
    {
        if (undoButton is not null) undoButton.Interactable = state;
        if (redoButton is not null) redoButton.Interactable = state;
    }

    private void OnClick_PrevButton() => OnClickPrevOrNext?.Invoke(-1);

    private void OnClick_NextButton() => OnClickPrevOrNext?.Invoke(1);

    private void PlayerFlow_OnAllTaskComplete()
    {
        undo?.SetActive(false);
        redoButton?.OnClick.RemoveListener(OnClick_NextButton);
        redoButton?.OnClick.AddListener(onClick_PlayAnimation);
    }

    /// <summary>The toy part being coloured counts as done.</summary>
    private void onClick_PlayAnimation() => PlayerFlow.Instance?.OnStateComplete();

    private void OnClick_ReplayButton() => Scenes.Load(PaintScene.Name);

    private void OnClick_HomeButton()
    {
        // Without an ads controller (a scene opened on its own) home goes straight on to the selection screen.
        AdsHandler.Instance?.ShowInterstitialAd();
        StartRoutine(load_scene_routine());
    }

    private IEnumerator<Wait> load_scene_routine()
    {
        yield return Wait.Seconds(0.1f);
        Scenes.Load(SelectionSceneName);
    }

    /// <summary>Forgets every listener; the game's statics outlive a scene.</summary>
    internal static void ResetStatics() => OnClickPrevOrNext = null;
}
