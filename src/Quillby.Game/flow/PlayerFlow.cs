using System.Numerics;
using Quillby.Engine;

/// <summary>
/// The story driver of the paint scene, on the kitten's root: the opening, each state in turn as its part is
/// coloured or the step buttons are pressed, the closing with the kitten's end animation, and afterwards the
/// colouring and animation of the accessory objects the child drops in.
/// </summary>
public sealed class PlayerFlow : StateMachine
{
    public static event Action? OnFlowComplete;
    public static event Action? StartVirtualCamera;
    public static event Action? StopVirtualCamera;

    /// <summary>A toy's turn begins, with its colouring trigger: the toy comes to the kitten's side.</summary>
    public static event Action<string>? ToyTurnStarted;

    /// <summary>The kitten has played with a toy, named by its play trigger: the toy goes to rest.</summary>
    public static event Action<string>? ToyPlayed;

    public string endAnimTrigger = "";
    public AudioClip? startClip;
    public AudioClip? endClip;
    public List<SceneObject> defaultObjects = [];
    public float cameraZoom = 5;
    public Vector3 cameraPosition = new(0, 0, -10);
    private bool isFlowComplete;
    public string Objects_Anim_Trigger = "";
    public string Objects_Color_Trigger = "";
    public int defaultCount;
    public int m_Object1_index;
    public int m_Object2_index;
    public int m_Object3_index;
    public SceneObject? Target;

    public static PlayerFlow? Instance;

    /// <summary>The gallery entry this scene goes on with; none for a fresh page.</summary>
    public ContinuedPicture? continued;

    /// <summary>The story has not reached its first step yet: its opening words are playing.</summary>
    public bool IsOpening => currentStateIndex < 0 && !isFlowComplete;

    public Camera? MainCamera { get; private set; }
    public Animator? Animator { get; private set; }
    public AudioSource? AudioSource { get; private set; }
    public SpritePaint? SpritePaint { get; private set; }
    public HUDScreen? HUDScreen { get; private set; }

    protected override void OnCreated()
    {
        Instance = this;
        currentStateIndex = -1;
        MainCamera = Camera.Main;
        HUDScreen = Scenes.FindFirst<HUDScreen>();
        SpritePaint = GetComponent<SpritePaint>();
        Animator = GetComponentInChildren<Animator>();
        AudioSource = GetComponent<AudioSource>();
        if (AudioSource is not null) AudioSource.PlayOnAwake = false;
        if (MainCamera is not null)
        {
            MainCamera.Position = cameraPosition;
            MainCamera.OrthographicSize = 10;
        }
    }

    protected override void OnEnabled()
    {
        State.OnStateComplete += OnStateComplete;
        HUDScreen.OnClickPrevOrNext += OnClickPrevOrNext;
    }

    protected override void OnDisabled()
    {
        State.OnStateComplete -= OnStateComplete;
        HUDScreen.OnClickPrevOrNext -= OnClickPrevOrNext;
    }

    protected override void OnDestroyed() => AudioHandler.Instance?.resetBG();

    protected override void OnFirstFrame()
    {
        StopVirtualCamera?.Invoke();
        foreach (var state in states) state.Setup(this);
        StartRoutine(continued is null ? StartFlow() : ContinueFlow(continued));
    }

    /// <summary>Whether the closing sequence has begun: the story is over, coloured or skipped.</summary>
    public bool IsStoryOver => isFlowComplete;

    /// <summary>Whether every story step's part was coloured; steps skipped with the next button were not.</summary>
    public bool IsStoryColoured => states.Take(defaultCount).All(s => s.IsColoured);

    /// <summary>Where the story stands, to continue it later: at its first step not yet coloured from where it is.</summary>
    public StoryPosition Position()
    {
        var step = FirstToColour(isFlowComplete ? 0 : currentStateIndex);
        if (step == defaultCount) step = FirstToColour(0);
        var coloured = Enumerable.Range(0, Math.Min(defaultCount, states.Count)).Where(i => states[i].Part is not null && states[i].IsColoured);
        return new StoryPosition(step, [.. coloured], ToysColoured());
    }

    private int FirstToColour(int from)
    {
        for (var i = Math.Max(0, from); i < Math.Min(defaultCount, states.Count); i++)
            if (!states[i].IsColoured) return i;
        return defaultCount;
    }

    /// <summary>The toys (accessory indices) whose last colouring step is done.</summary>
    public IReadOnlyList<int> ToysColoured() => [.. ToyStates().Where(t => states[t.Last].Painted).Select(t => t.Toy)];

    /// <summary>Each toy's first and last step in <see cref="StateMachine.states"/>.</summary>
    private IEnumerable<(int Toy, int First, int Last)> ToyStates()
    {
        int[] firsts = [m_Object1_index, m_Object2_index, m_Object3_index];
        for (var toy = 0; toy < firsts.Length; toy++)
        {
            var first = firsts[toy];
            if (first < defaultCount || first >= states.Count) continue;
            var last = first;
            while (last < states.Count - 1 && states[last].paintNextPart) last++;
            yield return (toy, first, last);
        }
    }

    public void OnStateComplete()
    {
        Log.Info("OnStateComplete");
        if (currentStateIndex == defaultCount - 1)
        {
            if (isFlowComplete) return;
            isFlowComplete = true;
            StopCurrentState();
            StartRoutine(EndFlow());
            return;
        }
        if (currentStateIndex < 0 || currentStateIndex >= states.Count) return;
        var s = states[currentStateIndex];
        Log.Info($"states[{s.stateName}].playAlong: {s.playAlong}");
        if (s.playAlong && continued is not null)
        {
            // A continued story passes over the steps coloured before; with none left to colour, it is over.
            var next = FirstToColour(currentStateIndex + 1);
            if (next < defaultCount) StartRoutine(ChangeState(next - currentStateIndex));
            else
            {
                isFlowComplete = true;
                StopCurrentState();
                StartRoutine(EndFlow());
            }
            return;
        }
        if (s.playAlong)
        {
            GoToNextState();
            return;
        }
        var o = states[currentObjectIndex];
        o.Painted = true;
        StartRoutine(o.paintNextPart ? StopAndStartState() : PlaySpecificAnimation());
    }

    /// <summary>Starts the colouring of the accessory-object state <paramref name="i"/>.</summary>
    public void playStateID(int i)
    {
        StopVirtualCamera?.Invoke();
        StartRoutine(startStateID(i));
    }

    private void OnClickPrevOrNext(int value)
    {
        if (value == 1)
        {
            if (currentStateIndex != defaultCount - 1)
            {
                GoToNextState();
                return;
            }
            if (isFlowComplete) return;
            isFlowComplete = true;
            StopCurrentState();
            StartRoutine(EndFlow());
        }
        else if (value == -1)
        {
            GoToPreviousState();
        }
    }

    private IEnumerator<Wait> StartFlow()
    {
        yield return Wait.Seconds(1);
        if (startClip is not null) AudioSource?.PlayOneShot(startClip);
        if (AudioSource is { } source) yield return Wait.While(() => source.IsPlaying);
        foreach (var obj in defaultObjects) obj.SetActive(true);
        yield return Wait.Seconds(0.5f);
        if (states.Count > 0) GoToNextState();
    }

    /// <summary>
    /// Goes on where the child stopped: the steps gone through show as left, the camera is at once where the story
    /// stood, and a short welcome back takes the opening's place; then that step starts, or, after the story, the
    /// toys are offered again.
    /// </summary>
    private IEnumerator<Wait> ContinueFlow(ContinuedPicture picture)
    {
        var at = picture.Entry.Story;
        var step = Math.Clamp(at.Step, 0, Math.Min(defaultCount, states.Count));
        for (var i = 0; i < Math.Min(defaultCount, states.Count); i++)
            if (i < step || at.Coloured.Contains(i)) states[i].MarkVisited(at.Coloured.Contains(i));
        foreach (var (toy, first, last) in ToyStates())
            if (at.Toys.Contains(toy))
                for (var i = first; i <= last; i++) states[i].Painted = true;
        // The step's own part too, with what the child had laid on it, while the kitten says welcome back.
        if (step < defaultCount) states[step].Part?.ShowAsColoured();
        var (position, zoom) = step < defaultCount ? (states[step].cameraPosition, states[step].cameraZoom) : (cameraPosition, cameraZoom);
        if (MainCamera is not null) (MainCamera.Position, MainCamera.OrthographicSize) = (position, zoom);

        yield return Wait.Seconds(0.5f);
        if (picture.WelcomeBack is not null) AudioSource?.PlayOneShot(picture.WelcomeBack);
        if (AudioSource is { } source) yield return Wait.While(() => source.IsPlaying);
        foreach (var obj in defaultObjects) obj.SetActive(true);
        if (step < defaultCount)
        {
            StartAt(step);
            // The part's control points count what the child had covered, once its start has made them afresh.
            if (states[step].Part is { } part)
            {
                yield return Wait.Until(() => SpritePaint?.ActivePaintable == part);
                picture.MarkCovered(SpritePaint!, part);
            }
            yield break;
        }
        isFlowComplete = true;
        currentStateIndex = defaultCount - 1;
        MoveDefaultObjectsToDefaultLayer();
        OnFlowComplete?.Invoke();
        DragObjects.Instance?.ShowToysDone(ToysColoured());
    }

    private IEnumerator<Wait> EndFlow()
    {
        Log.Info("Started End flow-----");
        yield return Wait.Seconds(0.5f);
        Glide.To(MainCamera, cameraPosition, cameraZoom);
        yield return Wait.Seconds(1);
        if (endClip is not null) AudioSource?.PlayOneShot(endClip);
        Animator?.SetTrigger(endAnimTrigger);
        StartVirtualCamera?.Invoke();
        var length = Animator?.GetCurrentAnimatorStateInfo(0).Length ?? 0f;
        foreach (var wait in Glide.FrameTime(length)) yield return wait;
        MoveDefaultObjectsToDefaultLayer();
        OnFlowComplete?.Invoke();
    }

    private void MoveDefaultObjectsToDefaultLayer()
    {
        foreach (var obj in defaultObjects)
        {
            if (obj.GetComponent<SpriteRenderer>() is not { } renderer) continue;
            var order = renderer.SortingOrder;
            renderer.SortingLayerName = SortingLayers.Default;
            renderer.SortingOrder = order;
        }
    }

    private IEnumerator<Wait> startStateID(int i)
    {
        Animator?.SetTrigger(Objects_Color_Trigger);
        ToyTurnStarted?.Invoke(Objects_Color_Trigger);
        DragObjects.Instance?.EnterColorPanel();
        DragObjects.Instance?.ExitObjectsPanel();
        yield return Wait.Seconds(0.5f);
        PlaySpecificState(i, defaultCount);
    }

    private IEnumerator<Wait> StopAndStartState()
    {
        StopSpecificState(currentObjectIndex);
        yield return Wait.NextFrame;
        currentObjectIndex += 1;
        playStateID(currentObjectIndex);
    }

    private IEnumerator<Wait> PlaySpecificAnimation()
    {
        StopSpecificState(currentObjectIndex);
        yield return Wait.NextFrame;
        Glide.To(MainCamera, cameraPosition, cameraZoom);
        yield return Wait.Seconds(1);
        AnimationEvents.endAnimation = false;
        DragObjects.Instance?.ExitColorPanel();
        Animator?.SetTrigger(Objects_Anim_Trigger);
        StartVirtualCamera?.Invoke();
        yield return Wait.Until(() => AnimationEvents.endAnimation);
        ToyPlayed?.Invoke(Objects_Anim_Trigger);
        DragObjects.Instance?.EnterObjectsPanel();
        DragObjects.Instance?.ShowToysDone(ToysColoured());
    }

    /// <summary>Forgets the instance and every listener; the game's statics outlive a scene.</summary>
    internal static void ResetStatics()
    {
        Instance = null;
        OnFlowComplete = null;
        StartVirtualCamera = null;
        StopVirtualCamera = null;
        ToyTurnStarted = null;
        ToyPlayed = null;
    }
}
