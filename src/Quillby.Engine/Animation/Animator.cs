using System.Text;

namespace Quillby.Engine;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on its object: each layer is in one state, whose clip poses the object
/// and its children and fires events at the object's components. Parameters set during a frame take effect in the
/// animation stage (after tweens), so a state read right after setting a trigger is still the one playing.
/// </summary>
public sealed class Animator : Component, IFrameAdvanced, IScheduledChange
{
    private const float TimeTolerance = 1e-5f;

    private readonly Dictionary<string, bool> values = [];
    private readonly Dictionary<string, AnimatorParameterType> types = [];
    private readonly Dictionary<AnimationTrack, (Transform? Target, SpriteRenderer? Renderer, Graphic? Graphic)> bindings = [];
    private readonly HashSet<string> warnings = [];
    private AnimatorController? controller;
    private LayerRun[] layers = [];

    /// <summary>Changing it starts the new controller's layers over in their default states.</summary>
    public AnimatorController? Controller
    {
        get => controller;
        set
        {
            controller = value;
            if (IsCreated) Restart();
        }
    }

    public int LayerCount => layers.Length;

    FrameStage IFrameAdvanced.Stage => FrameStage.Animation;

    /// <summary>A stable 32-bit hash of a state or parameter name (FNV-1a over its UTF-8 bytes).</summary>
    public static int StringToHash(string name)
    {
        var hash = 2166136261u;
        foreach (var b in Encoding.UTF8.GetBytes(name))
        {
            hash ^= b;
            hash *= 16777619u;
        }
        return unchecked((int)hash);
    }

    /// <summary>Sets a trigger; it stays set until a transition takes it. A blank name is no trigger and is ignored.</summary>
    public void SetTrigger(string name) => Set(name, AnimatorParameterType.Trigger, true);

    public void ResetTrigger(string name) => Set(name, AnimatorParameterType.Trigger, false);

    public void SetBool(string name, bool value) => Set(name, AnimatorParameterType.Bool, value);

    public bool GetBool(string name) => values.TryGetValue(name, out var v) && v;

    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layerIndex)
    {
        if ((uint)layerIndex >= (uint)layers.Length)
        {
            Warn($"{this}: there is no layer {layerIndex}; the controller has {layers.Length}");
            return default;
        }
        var run = layers[layerIndex];
        return new AnimatorStateInfo(run.State.ShortNameHash, run.State.Length, run.NormalizedTime);
    }

    protected override void OnCreated() => Restart();

    private void Restart()
    {
        values.Clear();
        types.Clear();
        bindings.Clear();
        layers = [];
        if (controller is null) return;
        if (controller.FindProblem() is { } problem)
        {
            Log.Error($"{this}: controller '{controller.Name}' cannot play: {problem}");
            return;
        }
        foreach (var p in controller.Parameters)
        {
            types[p.Name] = p.Type;
            values[p.Name] = p.Type == AnimatorParameterType.Bool && p.DefaultValue;
        }
        layers = controller.Layers
            .Select(l => new LayerRun(l, l.DefaultState is { } d ? l.FindState(d)! : l.States[0]))
            .ToArray();
    }

    private void Set(string name, AnimatorParameterType type, bool value)
    {
        if (string.IsNullOrWhiteSpace(name)) return;
        if (!types.TryGetValue(name, out var declared))
            Warn($"{this}: parameter '{name}' does not exist in controller '{controller?.Name}'");
        else if (declared != type)
            Warn($"{this}: parameter '{name}' is a {declared.ToString().ToLowerInvariant()}, not a {type.ToString().ToLowerInvariant()}");
        else
            values[name] = value;
    }

    void IFrameAdvanced.Advance(float deltaTime)
    {
        var runs = layers;
        foreach (var run in runs)
        {
            if (run.JustEntered)
            {
                run.JustEntered = false;
                FireEvents(run, -1, 0);
            }
            else
            {
                var from = run.Time;
                run.Time += deltaTime * run.State.Speed;
                FireEvents(run, from, run.Time);
            }
            // An event may have switched controllers or destroyed the object.
            if (layers != runs || IsDestroyed) return;

            if (FindTransition(run) is { } transition)
            {
                var conditions = transition.Conditions;
                for (var i = 0; i < conditions.Count; i++)
                    if (types[conditions[i].Parameter] == AnimatorParameterType.Trigger) values[conditions[i].Parameter] = false;
                run.Enter(run.Layer.FindState(transition.To)!);
                run.JustEntered = false;
                FireEvents(run, -1, 0);
                if (layers != runs || IsDestroyed) return;
            }
            Pose(run);
        }
    }

    /// <summary>
    /// The next moment a layer's pose can change or its state move on: its clip's next key or event, the loop's end,
    /// an exit time. A key moving a value between keys, or a transition that holds, is a change in the next frame.
    /// </summary>
    double? IScheduledChange.SecondsToNextChange
    {
        get
        {
            double? soonest = null;
            foreach (var run in layers)
            {
                var state = run.State;
                if (run.JustEntered || state.Speed <= 0 || FindTransition(run) is not null) return 0;
                var clip = state.Clip;
                if (clip is null) continue;
                var length = (double)clip.Length;
                double? next = null;
                foreach (var t in state.Transitions)
                    if (t.ExitTime is { } exit && exit * length - run.Time is > 0 and var until) next = EngineHost.Sooner(next, until);
                var local = (float)(clip.Loop && length > 0 ? run.Time % length : Math.Min(run.Time, length));
                var tracks = clip.Tracks;
                for (var i = 0; i < tracks.Count; i++) next = EngineHost.Sooner(next, tracks[i].SecondsToNextChange(local));
                var events = clip.Events;
                for (var i = 0; i < events.Count; i++)
                    if (events[i].Time > local + TimeTolerance)
                    {
                        next = EngineHost.Sooner(next, events[i].Time - local);
                        break;
                    }
                if (clip.Loop && length > 0) next = EngineHost.Sooner(next, length - local);
                if (next is { } seconds) soonest = EngineHost.Sooner(soonest, seconds / state.Speed);
            }
            return soonest;
        }
    }

    private AnimatorTransition? FindTransition(LayerRun run)
    {
        foreach (var t in run.Layer.AnyStateTransitions)
        {
            if (t.To == run.State.Name && !HasTrigger(t)) continue;
            if (Holds(t, run)) return t;
        }
        foreach (var t in run.State.Transitions)
            if (Holds(t, run)) return t;
        return null;
    }

    // Index loops over the conditions, tracks and events: an interface's enumerator would be allocated every frame.
    private bool Holds(AnimatorTransition t, LayerRun run)
    {
        if (t.ExitTime is { } exit && run.NormalizedTime < exit - TimeTolerance) return false;
        var conditions = t.Conditions;
        for (var i = 0; i < conditions.Count; i++)
            if (values[conditions[i].Parameter] == conditions[i].IsFalse) return false;
        return true;
    }

    private bool HasTrigger(AnimatorTransition t)
    {
        var conditions = t.Conditions;
        for (var i = 0; i < conditions.Count; i++)
            if (types[conditions[i].Parameter] == AnimatorParameterType.Trigger) return true;
        return false;
    }

    /// <summary>Fires the events of the clip's time span (from, to], counting every pass of a looping clip.</summary>
    private void FireEvents(LayerRun run, double from, double to)
    {
        var clip = run.State.Clip;
        if (clip is null || clip.Events.Count == 0) return;
        var state = run.State;
        var length = (double)clip.Length;
        long firstPass = 0, lastPass = 0;
        if (clip.Loop && length > 0)
        {
            firstPass = from < 0 ? 0 : (long)Math.Floor(from / length);
            lastPass = (long)Math.Floor(to / length);
        }
        for (var pass = firstPass; pass <= lastPass; pass++)
        {
            var lo = from - pass * length;
            var hi = to - pass * length;
            var events = clip.Events;
            for (var i = 0; i < events.Count; i++)
            {
                var e = events[i];
                // Shifting both ends alike forgives the float sums of frame durations and still fires each event once.
                if (e.Time <= lo + TimeTolerance || e.Time > hi + TimeTolerance) continue;
                if (AnimationEventDispatch.Deliver(SceneObject, e, Host) is null)
                    Warn($"{this}: event '{e.Function}' of clip '{clip.Name}' has no receiver on {Name}");
                // A receiver may have moved the layer on; the rest of the old clip's events no longer apply.
                if (run.State != state || IsDestroyed) return;
            }
        }
    }

    private void Pose(LayerRun run)
    {
        var clip = run.State.Clip;
        if (clip is null) return;
        var time = (float)(clip.Loop && clip.Length > 0 ? run.Time % clip.Length : Math.Min(run.Time, clip.Length));
        var tracks = clip.Tracks;
        for (var i = 0; i < tracks.Count; i++)
        {
            var track = tracks[i];
            var (target, renderer, graphic) = Bind(track, clip);
            if (target is not null && !target.SceneObject.IsDestroyed) track.Apply(target, renderer, graphic, time);
        }
    }

    private (Transform?, SpriteRenderer?, Graphic?) Bind(AnimationTrack track, AnimationClip clip)
    {
        if (bindings.TryGetValue(track, out var bound)) return bound;
        var target = track.Path.Length == 0 ? Transform : Transform.Find(track.Path);
        SpriteRenderer? renderer = null;
        Graphic? graphic = null;
        if (target is null)
            Warn($"{this}: clip '{clip.Name}' animates '{track.Path}', which is not found below {Name}");
        else if (track.Property is AnimatedProperty.Alpha or AnimatedProperty.Sprite)
        {
            renderer = target.SceneObject.GetComponent<SpriteRenderer>();
            // An interface image fades the same way, for screen transitions.
            if (track.Property == AnimatedProperty.Alpha && renderer is null) graphic = target.SceneObject.GetComponent<Graphic>();
            if (renderer is null && graphic is null)
                Warn($"{this}: clip '{clip.Name}' animates the {track.Property.ToString().ToLowerInvariant()} of '{target.Name}', which has no sprite renderer");
        }
        bindings[track] = (target, renderer, graphic);
        return (target, renderer, graphic);
    }

    // Each distinct problem is logged once per animator, not once per frame.
    private void Warn(string message)
    {
        if (warnings.Add(message)) Log.Warning(message);
    }

    private sealed class LayerRun
    {
        public LayerRun(AnimatorLayer layer, AnimatorState state)
        {
            Layer = layer;
            Enter(state);
        }

        public AnimatorLayer Layer { get; }
        public AnimatorState State { get; private set; } = null!;

        /// <summary>Seconds into the state's clip, growing past its end (or across loops).</summary>
        public double Time { get; set; }

        /// <summary>True until the first animation stage after entering: that stage is the state's time 0.</summary>
        public bool JustEntered { get; set; }

        public float NormalizedTime => State.Clip is { Length: > 0 } clip ? (float)(Time / clip.Length) : 1f;

        public void Enter(AnimatorState state)
        {
            State = state;
            Time = 0;
            JustEntered = true;
        }
    }
}
