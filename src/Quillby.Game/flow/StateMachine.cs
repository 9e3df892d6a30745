using Quillby.Engine;

/// <summary>
/// Owns the story's ordered states and moves between them: stops the current one, then starts another. It also
/// starts and stops states by index, for the accessory objects after the story.
/// </summary>
public abstract class StateMachine : Component
{
    public List<State> states = [];
    protected int currentStateIndex = -1;
    protected int currentObjectIndex;

    // The running start routine of each state, so stopping a state can cut its start short.
    private readonly Dictionary<State, RoutineHandle> startRoutines = [];

    protected override void OnCreated() => currentStateIndex = -1;

    public virtual IEnumerator<Wait> ChangeState(int value)
    {
        if (currentStateIndex >= 0) yield return Wait.For(StopCurrentState());
        currentStateIndex += value;
        StartStateAt(currentStateIndex);
    }

    public virtual RoutineHandle StopCurrentState() => StopSpecificRoutine(currentStateIndex);

    public virtual void GoToPreviousState()
    {
        if (currentStateIndex != 0) StartRoutine(ChangeState(-1));
    }

    public virtual void GoToNextState()
    {
        if (currentStateIndex + 1 != states.Count) StartRoutine(ChangeState(1));
    }

    public virtual void PlaySpecificState(int i, int defaultCount)
    {
        currentStateIndex = defaultCount;
        currentObjectIndex = i;
        StartStateAt(i);
    }

    public virtual void StopSpecificState(int i) => StartRoutine(stopState(i));

    public virtual IEnumerator<Wait> stopState(int i)
    {
        yield return Wait.For(StopSpecificRoutine(i));
    }

    public virtual RoutineHandle StopSpecificRoutine(int i)
    {
        if (i < 0 || i >= states.Count)
        {
            Log.Error($"{this} has no state {i} to stop ({states.Count} states)");
            return StartRoutine(Nothing());
        }
        var state = states[i];
        if (startRoutines.Remove(state, out var start)) StopRoutine(start);
        return StartRoutine(state.StopState());
    }

    /// <summary>Starts state <paramref name="i"/> straight away, with no state before it to stop (continuing a picture).</summary>
    protected void StartAt(int i)
    {
        currentStateIndex = i;
        StartStateAt(i);
    }

    private static IEnumerator<Wait> Nothing()
    {
        yield break;
    }

    private void StartStateAt(int i) => startRoutines[states[i]] = StartRoutine(states[i].StartState());
}
