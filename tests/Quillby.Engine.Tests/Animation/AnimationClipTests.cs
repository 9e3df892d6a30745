/*
 * Checks animation clips, parsed from JSON or built in code, and what they do in a running scene:
 * pose objects, call component methods and start sounds. The scene tests build a kitten whose
 * Animator has the clip as its one state and then step the host. A step advances 0.1 s and the
 * first plays time 0, so frame n shows the clip at (n - 1) / 10 seconds. Bystander, Receiver and
 * LateReceiver write to one journal list, which shows the order of calls as well as their
 * arguments. The malformed-file theories build no scene and look for the file name and the problem
 * in the exception's message.
 */
using System.Numerics;

namespace Quillby.Engine.Tests.Animation;

public sealed class AnimationClipTests : HostTest
{
    private static readonly Texture Pixel = new(1, 1, [255, 255, 255, 255]);
    private static readonly Dictionary<string, Sprite> Sprites = new()
    {
        ["tail_down"] = Sprite.Create(Pixel, 100),
        ["tail_up"] = Sprite.Create(Pixel, 100),
    };
    private static readonly AudioClip Meow = new("meow", new float[10], 1, 100);
    /// <summary>
    /// A lookup that returns null means the name is unknown, which the parser refuses; the rows
    /// with 'nope' in BadClips depend on that.
    /// </summary>
    private static readonly AnimationAssets Assets = new(n => Sprites.GetValueOrDefault(n), n => n == "meow" ? Meow : null);

    private const string WaveJson = """
        {
          "name": "wave", "length": 1,
          "tracks": [
            { "path": "", "position": [[0, 0, 0], [0.5, 2, 1]] },
            { "path": "Body/Tail", "rotation": [[0, 0], [0.5, 40], [1, 0]] },
            { "path": "Body", "scale": [[0, 1], [1, 2]] },
            { "path": "Body/Tail", "alpha": [[0, 1], [1, 0]] },
            { "path": "Body/Tail", "sprite": [[0, "tail_down"], [0.5, "tail_up"]] },
            { "path": "Missing", "rotation": [[0, 10]] }
          ]
        }
        """;

    /// <summary>A kitten whose controller plays one clip: Kitten / Body / Tail, the tail drawn by a sprite renderer.</summary>
    private Animator NewKitten(AnimationClip clip, Action<SceneObject>? addReceivers = null)
    {
        var root = new SceneObject("Kitten");
        // The z values here and on Body differ from the usual 0 and 1, so a key that wrongly wrote
        // z would show up in the pose test.
        root.Transform.LocalPosition = new Vector3(0, 0, 5);
        var body = new SceneObject("Body", root.Transform);
        body.Transform.LocalScale = new Vector3(1, 1, 3);
        new SceneObject("Tail", body.Transform).AddComponent<SpriteRenderer>();
        // Receivers join the object in the caller's order, which decides who gets an event that
        // more than one could take.
        addReceivers?.Invoke(root);
        var controller = new AnimatorController("kitten");
        // The layer names no starting state, so its only state is the one that plays.
        controller.AddLayer().AddState(clip.Name, clip);
        return root.AddComponent<Animator>(a => a.Controller = controller);
    }

    /// <summary>
    /// Frame 4 is 0.3 s into the clip: x is 2 * 0.3 / 0.5 = 1.2, the tail has turned 40 * 0.6 = 24
    /// degrees and alpha is 1 - 0.3 = 0.7. Sprites switch instead of blending, so tail_down stays
    /// until the key at 0.5, which is frame 6. At frame 11 the position still holds its key from
    /// 0.5, while the rotation has gone back to 0.
    /// </summary>
    [Theory]
    [InlineData(1, 0f, 0f, 0f, 1f, 1f, "tail_down")]
    [InlineData(4, 1.2f, 0.6f, 24f, 1.3f, 0.7f, "tail_down")]
    [InlineData(6, 2f, 1f, 40f, 1.5f, 0.5f, "tail_up")]
    [InlineData(11, 2f, 1f, 0f, 2f, 0f, "tail_up")]
    [InlineData(30, 2f, 1f, 0f, 2f, 0f, "tail_up")] // a clip that does not loop holds its last pose
    public void Keys_pose_the_object_and_its_children_at_their_times(int frame, float x, float y, float degrees, float scale, float alpha, string sprite)
    {
        var kitten = NewKitten(AnimationClip.Parse(WaveJson, "wave.json", Assets));
        var body = kitten.Transform.Find("Body")!;
        var tail = kitten.Transform.Find("Body/Tail")!;

        Host.Step(frame); // the first frame is the clip's time 0

        Assert.Equal(new Vector3(x, y, 5), kitten.Transform.LocalPosition); // two values leave z alone
        Assert.Equal(degrees, tail.LocalEulerAngles.Z, 3);
        Assert.Equal(new Vector3(scale, scale, 3), body.LocalScale); // one value scales x and y
        var renderer = tail.SceneObject.GetComponent<SpriteRenderer>()!;
        Assert.Equal(alpha, renderer.Color.A, 4);
        // An alpha track must leave red, green and blue as they were.
        Assert.Equal(Color.White with { A = renderer.Color.A }, renderer.Color);
        Assert.Same(Sprites[sprite], renderer.Sprite);
        // The track for the missing child warns once, even after 30 frames, and does not stop the
        // other tracks.
        Assert.Equal(["Kitten (Animator): clip 'wave' animates 'Missing', which is not found below Kitten"], Host.Captured.MessagesAt(LogLevel.Warning));
    }

    [Fact]
    public void Events_reach_the_first_component_with_a_matching_public_method_with_their_argument_on_every_pass()
    {
        // PlayBG carries an explicit null clip and is still called, with null, whereas
        // EndAnimation has no argument and needs a method without parameters.
        var clip = AnimationClip.Parse("""
            { "name": "party", "length": 1, "loop": true,
              "events": [ { "time": 0, "function": "PlayAudio", "clip": "meow" },
                          { "time": 0.2, "function": "Say", "string": "hi" },
                          { "time": 0.4, "function": "Count", "number": 2.5 },
                          { "time": 0.6, "function": "PlayBG", "clip": null },
                          { "time": 0.8, "function": "EndAnimation" },
                          { "time": 0.9, "function": "Nobody" } ] }
            """, "party.json", Assets);
        var journal = new List<string>();
        var kitten = NewKitten(clip, root =>
        {
            root.AddComponent<Bystander>(b => b.Journal = journal);
            root.AddComponent<Receiver>(r => r.Journal = journal);
            root.AddComponent<LateReceiver>(r => r.Journal = journal);
        });

        // Twenty frames cover 0 to 1.9 s, two passes of the 1 s loop. Frame 11 lands on the seam,
        // where the event at time 0 must fire again, and only once.
        Host.Step(20);

        // EndAnimation appears once a pass although LateReceiver has it too, because only the
        // first match is called.
        string[] pass = ["PlayAudio meow", "Say hi", "Count 2.5", "PlayBG none", "EndAnimation"];
        Assert.Equal([.. pass, .. pass], journal);
        // The event at 0.9 s is reached in both passes, but its missing receiver is reported once.
        Assert.Equal(["Kitten (Animator): event 'Nobody' of clip 'party' has no receiver on Kitten"], Host.Captured.MessagesAt(LogLevel.Warning));
    }

    [Fact]
    public void A_sound_started_by_an_event_plays_from_that_same_frame_on_the_engine_clock()
    {
        var meow = new AudioClip("meow", new float[25], 1, 100); // 0.25 s
        var clip = new AnimationClip("call", 1f, events: [AnimationEvent.WithClip(0.2f, "PlayAudio", meow)]);
        AudioSource? source = null;
        NewKitten(clip, root =>
        {
            source = root.AddComponent<AudioSource>();
            root.AddComponent<SoundReceiver>();
        });

        Host.Step(3); // the event fires in the animation stage of frame 3, before the audio stage
        Assert.True(source!.IsPlaying);
        // Frames 4 and 5 bring the sound to 0.1 and 0.2 s, still short of its 0.25 s; frame 6
        // makes it 0.3 s and ends it.
        Host.Step(2);
        Assert.True(source.IsPlaying);
        Host.Step();
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Clips_built_in_code_sample_between_keys_and_take_their_length_from_the_last_moment()
    {
        var clip = new AnimationClip("hop",
            tracks: [AnimationTrack.Position("", (0f, new Vector3(0, 0, 0)), (0.4f, new Vector3(0, 2, -1)))],
            events: [new AnimationEvent(0.6f, "EndAnimation")]);

        // No length was given, so it comes from the event at 0.6 s, which is later than the last
        // key at 0.4 s.
        Assert.Equal(0.6f, clip.Length);
        // 0.2 s is halfway between the keys, giving half of each component; times outside the keys
        // take the value of the nearest one.
        Assert.Equal(new Vector3(0, 1, -0.5f), clip.Tracks[0].SampleValue(0.2f));
        Assert.Equal(new Vector3(0, 2, -1), clip.Tracks[0].SampleValue(5f));
        Assert.Equal(Vector3.Zero, clip.Tracks[0].SampleValue(-1f));
    }

    /// <summary>
    /// Each row pairs a faulty clip with a piece of the message it must give. No row has a name, so
    /// leaving that out must not be what gets reported instead of the fault.
    /// </summary>
    public static TheoryData<string, string> BadClips => new()
    {
        { "{", "not valid JSON at line 1" },
        { """{ "lenght": 1 }""", "clip has 'lenght', which is not one of" },
        { """{ "tracks": [ { "path": "a" } ] }""", "tracks[0] must key exactly one of position, rotation, scale, alpha, sprite" },
        { """{ "tracks": [ { "rotation": [[0]] } ] }""", "tracks[0].rotation[0] has 1 entries; it needs 2, the time first" },
        { """{ "tracks": [ { "position": [[0, 1, 2], [1, 1, 2, 3]] } ] }""", "tracks[0].position[1] has 3 values where the first key has 2" },
        { """{ "tracks": [ { "alpha": [[1, 0], [0, 1]] } ] }""", "out of time order" },
        { """{ "tracks": [ { "sprite": [[0, "nope"]] } ] }""", "tracks[0].sprite[0] names sprite 'nope', which is not known" },
        { """{ "length": 1, "events": [ { "time": 2, "function": "X" } ] }""", "has an event outside its 1 seconds" },
        { """{ "events": [ { "time": 0, "function": "X", "string": "a", "number": 1 } ] }""", "events[0] has more than one argument" },
        { """{ "events": [ { "time": 0, "function": "P", "clip": "nope" } ] }""", "events[0].clip names sound 'nope', which is not known" },
        { """{ "events": [ { "function": "P" } ] }""", "events[0] needs 'time'" },
    };

    [Theory]
    [MemberData(nameof(BadClips))]
    public void A_malformed_clip_file_is_refused_with_the_file_and_the_place_named(string json, string problem)
    {
        var e = Assert.Throws<InvalidDataException>(() => AnimationClip.Parse(json, "bad.json", Assets));
        Assert.StartsWith("bad.json: ", e.Message);
        Assert.Contains(problem, e.Message);
    }

    /// <summary>
    /// Here the JSON is well formed, but its parts contradict each other or a value is out of
    /// range. The "!Go" row fails because only a bool can be tested for being false.
    /// </summary>
    public static TheoryData<string, string> BadControllers => new()
    {
        { """{ "states": [ { "name": "A", "clip": "nope" } ] }""", "states[0] plays clip 'nope', which is not known" },
        { """{ "states": [ { "name": "A", "transitions": [ { "to": "A", "when": ["Go"] } ] } ] }""", "a transition from A to 'A' tests 'Go', which is not a parameter" },
        { """{ "triggers": ["Go"], "states": [ { "name": "A" } ], "any": [ { "to": "A", "when": ["!Go"] } ] }""", "which a trigger cannot be tested for" },
        { """{ "states": [ { "name": "A", "then": "B" } ] }""", "a transition from A leads to 'B', which layer 'Base Layer' does not have" },
        { """{ "states": [ { "name": "A" } ], "layers": [] }""", "give either layers or states, not both" },
        { """{ "default": "B", "states": [ { "name": "A" } ] }""", "layer 'Base Layer' starts in 'B', which it does not have" },
        { """{ "states": [ { "name": "A", "speed": 0 } ] }""", "states[0].speed must be above 0" },
    };

    [Theory]
    [MemberData(nameof(BadControllers))]
    public void A_controller_file_that_does_not_fit_together_is_refused_with_the_problem_named(string json, string problem)
    {
        // This lookup knows no clip at all, which makes 'nope' fail; the other rows name no clip,
        // so they reach their own fault.
        var e = Assert.Throws<InvalidDataException>(() => AnimatorController.Parse(json, "bad.json", _ => null));
        Assert.StartsWith("bad.json: ", e.Message);
        Assert.Contains(problem, e.Message);
    }
}

/// <summary>
/// Added ahead of Receiver, so a search that matched by name alone would stop here and leave a line
/// in the journal.
/// </summary>
public sealed class Bystander : Component
{
    public List<string> Journal { get; set; } = [];

    // Wrong argument type, and not public: neither receives "Say".
    public void Say(int n) => Journal.Add($"Bystander Say {n}");
    private void Count(float n) => Journal.Add($"Bystander Count {n}");
}

/// <summary>
/// Has one public method for each kind of event argument: a clip that may be null, a string, a
/// number and none.
/// </summary>
public sealed class Receiver : Component
{
    public List<string> Journal { get; set; } = [];

    public void PlayAudio(AudioClip? clip) => Journal.Add($"PlayAudio {clip?.Name ?? "none"}");
    public void Say(string text) => Journal.Add($"Say {text}");
    /// <summary>
    /// The invariant culture keeps 2.5 from being written as 2,5 on a machine with other regional
    /// settings.
    /// </summary>
    public void Count(float n) => Journal.Add(FormattableString.Invariant($"Count {n}"));
    public void PlayBG(AudioClip? clip) => Journal.Add($"PlayBG {clip?.Name ?? "none"}");
    public void EndAnimation() => Journal.Add("EndAnimation");
}

/// <summary>
/// Sits behind Receiver with a method that also matches, so its line would show an event being sent
/// to more than one component.
/// </summary>
public sealed class LateReceiver : Component
{
    public List<string> Journal { get; set; } = [];

    public void EndAnimation() => Journal.Add("late EndAnimation");
}

/// <summary>
/// Needs an AudioSource on the same object, since it plays the event's clip through that.
/// </summary>
public sealed class SoundReceiver : Component
{
    public void PlayAudio(AudioClip? clip) => GetComponent<AudioSource>()!.PlayOneShot(clip);
}
