namespace Quillby.Engine;

public enum AnimatorParameterType { Trigger, Bool }

public sealed record AnimatorParameter(string Name, AnimatorParameterType Type, bool DefaultValue = false);

/// <summary>A trigger or a bool that is true, or, with <see cref="IsFalse"/>, a bool that is false.</summary>
public readonly record struct AnimatorCondition(string Parameter, bool IsFalse = false)
{
    public static AnimatorCondition Not(string parameter) => new(parameter, IsFalse: true);
}

/// <summary>
/// A move to another state when all conditions hold and, with an exit time, once the state has played that far
/// (1 = its clip's end). A move with an exit time and no conditions returns to a state when the clip ends.
/// </summary>
public sealed record AnimatorTransition(string To, IReadOnlyList<AnimatorCondition> Conditions, float? ExitTime = null)
{
    public AnimatorTransition(string to, params AnimatorCondition[] conditions) : this(to, (IReadOnlyList<AnimatorCondition>)conditions) { }

    /// <summary>Back to <paramref name="to"/> once the state has played to its end.</summary>
    public static AnimatorTransition AtEnd(string to) => new(to, [], 1f);
}

public sealed class AnimatorState
{
    public AnimatorState(string name, AnimationClip? clip = null, float speed = 1f)
    {
        if (!(speed > 0)) throw new ArgumentException($"State '{name}' has a speed of {speed}; it must be above 0");
        Name = name;
        Clip = clip;
        Speed = speed;
        ShortNameHash = Animator.StringToHash(name);
    }

    public string Name { get; }
    public AnimationClip? Clip { get; }
    public float Speed { get; }
    public int ShortNameHash { get; }
    public List<AnimatorTransition> Transitions { get; } = [];

    /// <summary>Seconds the state takes to play its clip once; 0 without a clip.</summary>
    public float Length => Clip is null ? 0f : Clip.Length / Speed;
}

/// <summary>
/// One state machine of a controller. Any-state transitions are tried before the current state's own; one of them
/// leads back into the current state only when a trigger starts it over, so a bool that stays true does not restart it each frame.
/// </summary>
public sealed class AnimatorLayer(string name)
{
    public string Name { get; } = name;
    public List<AnimatorState> States { get; } = [];
    public List<AnimatorTransition> AnyStateTransitions { get; } = [];

    /// <summary>The state the layer starts in; the first state when not set.</summary>
    public string? DefaultState { get; set; }

    public AnimatorState AddState(string name, AnimationClip? clip = null, float speed = 1f)
    {
        var state = new AnimatorState(name, clip, speed);
        States.Add(state);
        return state;
    }

    public AnimatorState? FindState(string name) => States.Find(s => s.Name == name);
}

/// <summary>
/// States with their clips, parameters and transitions, shared by every animator that uses it.
/// Each animator keeps its own parameter values, current states and times.
/// </summary>
public sealed class AnimatorController(string name)
{
    public string Name { get; } = name;
    public List<AnimatorParameter> Parameters { get; } = [];
    public List<AnimatorLayer> Layers { get; } = [];

    public AnimatorController AddTrigger(string parameter)
    {
        Parameters.Add(new AnimatorParameter(parameter, AnimatorParameterType.Trigger));
        return this;
    }

    public AnimatorController AddBool(string parameter, bool defaultValue = false)
    {
        Parameters.Add(new AnimatorParameter(parameter, AnimatorParameterType.Bool, defaultValue));
        return this;
    }

    public AnimatorLayer AddLayer(string layerName = "Base Layer")
    {
        var layer = new AnimatorLayer(layerName);
        Layers.Add(layer);
        return layer;
    }

    /// <summary>Reads a controller from a JSON file; clips are named in it and found through <paramref name="clips"/>.</summary>
    /// <exception cref="InvalidDataException">The file is malformed or its states, clips or parameters do not fit together.</exception>
    public static AnimatorController Load(string path, Func<string, AnimationClip?> clips) =>
        AnimationJson.ReadController(BoundedFile.ReadAllText(path, AnimationJson.MaxFileBytes), path, Path.GetFileNameWithoutExtension(path), clips);

    public static AnimatorController Parse(string json, string source, Func<string, AnimationClip?> clips) =>
        AnimationJson.ReadController(json, source, source, clips);

    /// <summary>Every transition leads to a state of its layer and tests known parameters; the first problem is returned.</summary>
    public string? FindProblem()
    {
        var names = Parameters.Select(p => p.Name).ToList();
        if (names.Distinct().Count() != names.Count) return "a parameter is declared twice";
        foreach (var layer in Layers)
        {
            if (layer.States.Count == 0) return $"layer '{layer.Name}' has no states";
            if (layer.States.Select(s => s.Name).Distinct().Count() != layer.States.Count) return $"layer '{layer.Name}' names a state twice";
            if (layer.DefaultState is { } d && layer.FindState(d) is null) return $"layer '{layer.Name}' starts in '{d}', which it does not have";
            foreach (var (from, t) in layer.AnyStateTransitions.Select(t => ("any state", t))
                         .Concat(layer.States.SelectMany(s => s.Transitions.Select(t => (s.Name, t)))))
            {
                if (layer.FindState(t.To) is null) return $"a transition from {from} leads to '{t.To}', which layer '{layer.Name}' does not have";
                if (t.Conditions.FirstOrDefault(c => !names.Contains(c.Parameter)) is { Parameter: not null } bad)
                    return $"a transition from {from} to '{t.To}' tests '{bad.Parameter}', which is not a parameter";
                if (t.Conditions.FirstOrDefault(c => c.IsFalse && IsTrigger(c.Parameter)) is { Parameter: not null } negated)
                    return $"a transition from {from} to '{t.To}' waits for trigger '{negated.Parameter}' to be unset, which a trigger cannot be tested for";
                if (t.Conditions.Count == 0 && t.ExitTime is null) return $"the transition from {from} to '{t.To}' has neither a condition nor an exit time";
            }
        }
        return null;
    }

    private bool IsTrigger(string parameter) => Parameters.Exists(p => p.Name == parameter && p.Type == AnimatorParameterType.Trigger);

    public override string ToString() => $"{Name} (AnimatorController)";
}
