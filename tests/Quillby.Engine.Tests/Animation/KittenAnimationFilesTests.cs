/*
 * Runs the shipped controller and clip files on a bare kitten and checks that its movements join
 * without a jump. Each trigger is fired from the placement it is meant for, at rest or in a
 * colouring pose, and the root's transform is compared before, on the first frame and after the
 * end. Other tests read the clips' tracks and events directly, to limit what they may animate and
 * which functions they may call. The files are found by walking up to the repository root, and
 * loaded sounds are cached for the whole class.
 */
using System.Collections.Concurrent;
using System.Numerics;

namespace Quillby.Engine.Tests.Animation;

/// <summary>
/// The kitten's shipped controller and clips: they load, each trigger plays its state, and every state starts where
/// the kitten stands and leaves it where the next one starts (at rest, or in the colouring pose), because the parts'
/// control points are fixed where the kitten rests.
/// </summary>
public sealed class KittenAnimationFilesTests : HostTest
{
    private static readonly string AssetsFolder = Path.Combine(RepoRoot(), "assets");
    private static readonly string Folder = Path.Combine(AssetsFolder, "pictures", "kitten", "animations");
    /// <summary>
    /// Names without a file are cached too, as null, so the keys are the names asked for so far and
    /// not just the sounds found.
    /// </summary>
    private static readonly ConcurrentDictionary<string, AudioClip?> Sounds = new();

    private static readonly string[] Poses = ["Anim_Coloring_1", "Anim_Coloring_2", "Anim_Coloring_3"];
    /// <summary>
    /// Paired by index with Poses: Animation_2 is played from Anim_Coloring_2. Keep the two arrays
    /// in the same order.
    /// </summary>
    private static readonly string[] ToyPlays = ["Animation_1", "Animation_2", "Animation_3"];
    private static readonly string[] Moves = ["Wave", "Jump", "Purr", "Dance"];

    /// <summary>
    /// Static fields are set in the order they are written, so this must stay below the three
    /// arrays it joins.
    /// </summary>
    public static readonly TheoryData<string> Triggers = new(Moves.Concat(Poses).Concat(ToyPlays));

    // Where a colouring pose leaves the kitten: aside to the left, a little smaller, paws still on the floor
    // (the bottom of the paws, in the kitten's own units, below its root).
    private const float Floor = -6.9f;
    private const float PoseX = -2.5f;
    private const float PoseScale = 0.9f;
    /// <summary>
    /// Scaling about the root lifts the paws from -6.9 to -6.9 * 0.9 = -6.21, and moving the kitten
    /// by -6.9 * 0.1 = -0.69 puts them back on the floor.
    /// </summary>
    private const float PoseY = Floor * (1 - PoseScale);

    public KittenAnimationFilesTests() => Host.FrameDuration = 1f / 30;

    private static string RepoRoot()
    {
        // Starts in the test's output folder and climbs until a folder holds the solution file, so
        // it does not depend on the working directory.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Quillby.slnx"))) return dir.FullName;
        throw new InvalidOperationException($"No Quillby.slnx above {AppContext.BaseDirectory}");
    }

    private static AudioClip? Sound(string name) =>
        Sounds.GetOrAdd(name, n => File.Exists(Path.Combine(AssetsFolder, n)) ? AudioClip.Load(Path.Combine(AssetsFolder, n)) : null);

    /// <summary>
    /// No sprite lookup is given, as these clips only move the kitten and fade its parts.
    /// </summary>
    private static readonly AnimationAssets Assets = new(Sounds: Sound);

    private static AnimationClip? Clip(string name)
    {
        var path = Path.Combine(Folder, name + ".json");
        return File.Exists(path) ? AnimationClip.Load(path, Assets) : null;
    }

    private static AnimatorController LoadController() => AnimatorController.Load(Path.Combine(Folder, "kitten.controller.json"), Clip);

    /// <summary>
    /// Loads the files again on each call, so the state returned is not the one a kitten in the
    /// scene is playing. Single also fails if the controller has more than one layer.
    /// </summary>
    private static AnimatorState State(string name) => LoadController().Layers.Single().FindState(name)!;

    /// <summary>
    /// Takes the events of the clips and records them; without it they would log warnings about a
    /// missing receiver, which the trigger test forbids.
    /// </summary>
    private sealed class Receiver : Component
    {
        public List<string> Played { get; } = [];
        public int Ends { get; private set; }

        public void PlayAudio(AudioClip? clip) => Played.Add(clip?.Name ?? "(none)");
        public void EndAnimation() => Ends++;
    }

    private (Animator Animator, Receiver Receiver) NewKitten()
    {
        var root = new SceneObject("Kitten");
        // The toys' paper and line art, which the colouring poses fade in.
        foreach (var toy in new[] { "Fish", "Mouse", "Bell" })
        {
            // The names must match the tracks' paths, such as Fish/Paper, because a path that is
            // not found logs a warning.
            var holder = new SceneObject(toy, root.Transform);
            foreach (var layer in new[] { "Paper", "Lines" }) new SceneObject(layer, holder.Transform).AddComponent<SpriteRenderer>();
        }
        var receiver = root.AddComponent<Receiver>();
        var animator = root.AddComponent<Animator>(a => a.Controller = LoadController());
        Host.Step(); // Idle's first frame
        return (animator, receiver);
    }

    private static bool IsIn(Animator a, string state) => a.GetCurrentAnimatorStateInfo(0).ShortNameHash == Animator.StringToHash(state);

    private static (Vector2 Position, float Degrees, Vector3 Scale) Placement(Transform t)
    {
        var q = t.LocalRotation;
        // Holds for a turn about z alone, where z and w are the sine and cosine of half the angle.
        // Doubling gives -360 to 360, so a finished full turn, with w at -1, comes out as 360 and
        // is brought back to 0 below.
        var degrees = 2 * MathF.Atan2(q.Z, q.W) * 180 / MathF.PI;
        degrees -= 360 * MathF.Round(degrees / 360); // a whole turn is no turn
        return (new Vector2(t.LocalPosition.X, t.LocalPosition.Y), degrees, t.LocalScale);
    }

    private static void AssertPlaced(Transform t, float x, float y, float scale, string when)
    {
        var (position, degrees, s) = Placement(t);
        Assert.True(Vector2.Distance(position, new Vector2(x, y)) < 1e-3f, $"{when}: the kitten is at {position}, not ({x}, {y})");
        Assert.True(MathF.Abs(degrees) < 0.01f, $"{when}: the kitten is turned by {degrees} degrees");
        Assert.True(Vector3.Distance(s, new Vector3(scale, scale, 1)) < 1e-3f, $"{when}: the kitten is scaled by {s}, not {scale}");
    }

    private static void AssertAtRest(Transform t, string when) => AssertPlaced(t, 0, 0, 1, when);

    [Theory]
    [MemberData(nameof(Triggers))]
    public void Each_trigger_plays_its_state_from_where_the_kitten_stands_and_leaves_it_where_the_next_starts(string trigger)
    {
        var (kitten, receiver) = NewKitten();
        var t = kitten.Transform;
        // -1 for the moves and poses, which start from rest; otherwise the index of the pose that
        // belongs to the toy.
        var toyIndex = Array.IndexOf(ToyPlays, trigger);
        if (toyIndex >= 0)
        {
            // A toy is played with from its colouring pose.
            kitten.SetTrigger(Poses[toyIndex]);
            Host.Run(1);
            AssertPlaced(t, PoseX, PoseY, PoseScale, $"before {trigger}");
        }
        else AssertAtRest(t, $"before {trigger}");
        var before = Placement(t);

        kitten.SetTrigger(trigger);
        Host.Step();
        Assert.True(IsIn(kitten, trigger), $"{trigger} did not start its state");
        // The new state is at time 0 here, so any difference from the placement before it is a
        // jump the player would see.
        var first = Placement(t);
        Assert.True(Vector2.Distance(before.Position, first.Position) < 1e-3f && MathF.Abs(before.Degrees - first.Degrees) < 0.01f
                    && Vector3.Distance(before.Scale, first.Scale) < 1e-3f,
            $"{trigger} jumps on its first frame from {before} to {first}");

        // Idle keys the rest pose, so a clip ending elsewhere would snap there: its own last keys must be the rest.
        var end = new SceneObject("End").Transform;
        // Puts the clip's last values on a separate object, since the kitten itself may already be
        // posed by Idle when the clip is over.
        foreach (var track in State(trigger).Clip!.Tracks) track.Apply(end, null, null, State(trigger).Clip!.Length);
        var length = kitten.GetCurrentAnimatorStateInfo(0).Length;
        // The extra half second shows what follows the end: a pose must go on holding, and the
        // others must have returned to Idle.
        Host.Run(length + 0.5);

        if (Poses.Contains(trigger))
        {
            AssertPlaced(end, PoseX, PoseY, PoseScale, $"{trigger} at its end");
            Assert.True(IsIn(kitten, trigger), $"{trigger} should hold its pose");
            AssertPlaced(t, PoseX, PoseY, PoseScale, $"after {trigger}");
        }
        else
        {
            AssertAtRest(end, $"{trigger} at its end");
            Assert.True(IsIn(kitten, "Idle"), $"{trigger} did not return to Idle");
            AssertAtRest(t, $"after {trigger}");
            Assert.NotEmpty(receiver.Played);
            Assert.DoesNotContain("(none)", receiver.Played);
        }
        // The toy's event lies at the very end of its clip, so this shows that it is neither lost
        // when the state changes nor sent twice. The pose played before it must not send one
        // either.
        Assert.Equal(toyIndex >= 0 ? 1 : 0, receiver.Ends);
        Assert.Empty(Host.Captured.MessagesAt(LogLevel.Warning));
        Assert.Empty(Host.Captured.MessagesAt(LogLevel.Error));
    }

    [Fact]
    public void Idle_keeps_the_kitten_still_at_rest_while_the_child_colours()
    {
        var (kitten, _) = NewKitten();
        Assert.True(State("Idle").Clip!.Loop);
        // 75 frames at 30 a second are 2.5 s.
        for (var i = 0; i < 75; i++)
        {
            Host.Step();
            Assert.True(IsIn(kitten, "Idle"));
            AssertAtRest(kitten.Transform, $"idle frame {i}");
        }
    }

    [Fact]
    public void Every_clip_moves_the_whole_kitten_so_colours_stay_under_their_lines()
    {
        var clips = Directory.GetFiles(Folder, "*.json").Where(p => !p.EndsWith(".controller.json", StringComparison.Ordinal)).ToArray();
        Assert.NotEmpty(clips);
        // Clips are matched by the name inside the file, not by the file's name, and each state
        // must have a clip.
        var used = LoadController().Layers.Single().States.Select(s => s.Clip!.Name).ToHashSet();
        foreach (var path in clips)
        {
            var clip = AnimationClip.Load(path, Assets);
            // A clip file that no state plays fails here, so unused files cannot pile up in the
            // folder.
            Assert.Contains(clip.Name, used);
            Assert.All(clip.Tracks, track =>
            {
                // Besides the root's placement, a colouring pose fades in its toy's paper and line art.
                if (track.Path != "")
                {
                    Assert.Equal(AnimatedProperty.Alpha, track.Property);
                    // The prefix is in lower case because this is the clip's name; the states and
                    // triggers are spelled Anim_Coloring_.
                    Assert.StartsWith("anim_coloring_", clip.Name);
                    Assert.Matches("^[A-Za-z]+/(Paper|Lines)$", track.Path);
                    return;
                }
                Assert.Contains(track.Property, new[] { AnimatedProperty.Position, AnimatedProperty.Rotation, AnimatedProperty.Scale });
            });
        }
    }

    [Fact]
    public void Toy_plays_mark_their_end_and_every_sound_named_is_a_file_of_the_assets_folder()
    {
        var states = LoadController().Layers.Single().States;
        foreach (var state in states)
        {
            var ends = state.Clip!.Events.Where(e => e.Function == "EndAnimation").ToArray();
            // The event must be at the clip's end, within 0.0001 s, as whoever waits for it takes
            // the toy's play to be over.
            if (ToyPlays.Contains(state.Name))
                Assert.True(ends.Length == 1 && MathF.Abs(ends[0].Time - state.Clip.Length) < 1e-4f, $"{state.Name} must end with EndAnimation");
            else
                Assert.Empty(ends);
            Assert.All(state.Clip.Events, e => Assert.Contains(e.Function, new[] { "PlayAudio", "EndAnimation" }));
        }

        var named = states.SelectMany(s => s.Clip!.Events).Where(e => e.Function == "PlayAudio").ToArray();
        Assert.NotEmpty(named);
        // An event may carry an explicit null clip and still load, so loading alone does not show
        // that each PlayAudio has a sound.
        Assert.All(named, e => Assert.NotNull(e.Clip));
        // Loading the controller above has asked for the sounds of its clips, so their names are
        // among the keys by now.
        Assert.All(Sounds.Keys, n => Assert.True(File.Exists(Path.Combine(AssetsFolder, n)), $"no sound file {n}"));
    }
}
