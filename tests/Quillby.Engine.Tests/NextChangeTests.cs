/*
 * Checks the host's answer to how many seconds remain until something next changes: null when
 * nothing is scheduled, zero when the next frame already matters, otherwise the remaining wait.
 * The theory sets up one source at a time and compares the answer. The last test uses the answer
 * as the length of its next frame, as a sleeping loop would, and counts ticks and drawn frames.
 * The host is a field initialiser, so it exists before the constructor adds the camera.
 */
using System.Numerics;

namespace Quillby.Engine.Tests;

/// <summary>What the host tells a resting loop about the next change it has coming, and a loop that sleeps by it.</summary>
public sealed class NextChangeTests : IDisposable
{
    private readonly HeadlessHost host = new(HostOptions.ForTests() with { Graphics = () => new NullGraphicsDevice(keepsLastFrame: true) });
    /// <summary>
    /// Each texture takes 64 bytes: 4 × 4 pixels at four bytes each. Two separate sprites are
    /// needed so that a key can switch from one to the other.
    /// </summary>
    private readonly Sprite[] sprites = [Sprite.Create(new Texture(4, 4, new byte[64]), 4), Sprite.Create(new Texture(4, 4, new byte[64]), 4)];

    public NextChangeTests() =>
        new SceneObject("Main Camera") { Tag = Camera.MainTag }.AddComponent<Camera>(c => c.OrthographicSize = 5);

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Yields the given wait once and then ends, so the wait is all the routine has scheduled.
    /// </summary>
    private static IEnumerator<Wait> Waiting(Wait wait)
    {
        yield return wait;
    }

    /// <summary>A kitten whose one looping state plays the clip.</summary>
    private SpriteRenderer Kitten(AnimationClip clip)
    {
        var kitten = new SceneObject("Kitten");
        var renderer = kitten.AddComponent<SpriteRenderer>(r => r.Sprite = sprites[0]);
        var controller = new AnimatorController("kitten");
        controller.AddLayer().States.Add(new AnimatorState("Idle", clip));
        kitten.AddComponent<Animator>(a => a.Controller = controller);
        return renderer;
    }

    /// <summary>
    /// The text picks the setup in the test's switch, so a row added here needs a matching case
    /// there, or it silently tests an empty scene.
    /// </summary>
    public static TheoryData<string, double?> Sources() => new()
    {
        { "nothing", null },
        { "a routine waiting two seconds", 2 },
        { "a routine waiting for a condition", 0 },
        { "a tween", 0 },
        { "a sprite key in a quarter second", 0.25 },
        { "a position moving between keys", 0 },
        { "a still pose ending a clip that does not loop", null },
    };

    [Theory]
    [MemberData(nameof(Sources))]
    public void The_next_change_is_the_soonest_of_what_is_scheduled(string source, double? expected)
    {
        // Probe overrides OnFrame, yet the "nothing" row expects null: a component with a frame
        // handler does not count as a coming change by itself.
        var owner = new SceneObject("Owner").AddComponent<Probe>();
        switch (source)
        {
            case "a routine waiting two seconds": owner.StartRoutine(Waiting(Wait.Seconds(2))); break;
            case "a routine waiting for a condition": owner.StartRoutine(Waiting(Wait.Until(() => false))); break;
            case "a tween": Tween.AnchoredX(SceneObject.WithRect("Panel").RectTransform!, 100, 1); break;
            case "a sprite key in a quarter second":
                Kitten(new AnimationClip("blink", 1, loop: true, [AnimationTrack.Sprite("", (0, sprites[0]), (0.25f, sprites[1]))]));
                break;
            case "a position moving between keys":
                Kitten(new AnimationClip("hop", 1, loop: true, [AnimationTrack.Position("", (0, Vector2.Zero), (1, Vector2.One))]));
                break;
            case "a still pose ending a clip that does not loop":
                Kitten(new AnimationClip("sit", 0.1f, tracks: [AnimationTrack.Position("", (0, Vector2.Zero), (0.1f, Vector2.One))]));
                // Lets the 0.1-second clip run out first, since its position does change while it
                // plays.
                host.Step(3);
                break;
        }
        host.Step();

        // The step before has already used up part of a wait, so a quarter second may read as
        // less. The tolerance of 0.11 allows for that.
        var next = host.SecondsToNextChange();
        if (expected is null) Assert.Null(next);
        else Assert.Equal(expected.Value, next!.Value, 0.11);
    }

    [Fact]
    public void A_still_scene_with_an_idle_animation_ticks_at_the_animations_rate_and_draws_each_tick()
    {
        // Twelve frames a second, two sprites in turn, looping.
        var keys = Enumerable.Range(0, 12).Select(i => (i / 12f, (Sprite?)sprites[i % 2])).ToArray();
        // The keys fall at i/12 seconds and alternate between the sprites. The last key has the
        // second sprite and the first key the first, so the wrap from end to start is a change as
        // well.
        var renderer = Kitten(new AnimationClip("breathe", 1, loop: true, [AnimationTrack.Sprite("", keys)]));
        host.Step(2);

        // A loop that sleeps until the next change, no less than a frame at 60 and no more than a clamped frame.
        var (ticks, drawn, start) = (0, 0, host.Clock.Time);
        while (host.Clock.Time < start + 2)
        {
            // With keys 1/12 second apart the wait of about 0.083 is used as it is. A null becomes
            // 1 and is then cut to the longest frame the clock accepts.
            host.FrameDuration = (float)Math.Clamp(host.SecondsToNextChange() ?? 1, 1 / 60.0, Clock.MaxFrameDuration);
            var before = host.FramesDrawn;
            host.Step();
            ticks++;
            if (host.FramesDrawn > before) drawn++;
        }

        // Two seconds at twelve keys a second give 24 ticks, with room for two more where a frame
        // ends just short of a key.
        Assert.InRange(ticks, 24, 26);
        Assert.InRange(drawn, 23, ticks);
        Assert.NotNull(renderer.Sprite);
    }
}
