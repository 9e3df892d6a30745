/*
 * Covers two rewards for the player: the spoken name of a chosen colour, and the stars and chime
 * when a part is finished. Both tests use silent generated clips and run the engine clock past
 * their length to see what is still playing. The star test replaces the shared random generator,
 * which makes the flight repeatable.
 */
using System.Numerics;
using Quillby.Engine;

namespace Quillby.Game.Tests.SceneUi;

public sealed class ColourNameAndCelebrationTests : GameTest
{
    private readonly HeadlessHost host = new();

    protected override void TearDown() => host.Dispose();

    /// <summary>
    /// Returns the bottom of every range asked for, so each star gets the weakest values it can
    /// draw.
    /// </summary>
    private sealed class Lowest : Random
    {
        public override int Next(int maxValue) => 0;
        public override int Next(int minValue, int maxValue) => minValue;
        public override double NextDouble() => 0;
    }

    /// <summary>
    /// Makes a silent one-channel clip; its length is the sample count over the rate, so 0.5 s
    /// gives 11025 samples.
    /// </summary>
    private static AudioClip Clip(string name, float seconds = 1f) => new(name, new float[(int)(22050 * seconds)], 1, 22050);

    [Fact]
    public void A_new_choice_cuts_the_last_name_off_and_the_music_switch_leaves_them_heard()
    {
        var voice = new SceneObject("Colour names").AddComponent<ColourNameVoice>();
        var source = voice.source = voice.SceneObject.AddComponent<AudioSource>();
        var (red, blue) = (new SceneObject("Red").AddComponent<Button>(), new SceneObject("Blue").AddComponent<Button>());
        var (redName, blueName) = (Clip("Red!"), Clip("Blue!"));
        voice.Listen(red, redName);
        voice.Listen(blue, blueName);

        red.OnClick.Invoke();
        host.Step(2);
        blue.OnClick.Invoke();
        Assert.Same(blueName, source.Clip);
        Assert.True(source.IsPlaying && !source.Mute);
        // Just longer than the one-second blue clip. A red clip that had been queued behind it
        // would still be playing.
        host.Run(1.1);
        Assert.False(source.IsPlaying); // the red name did not go on under the blue one

        // With the sound switch off, a name must still play and must not be muted.
        Preferences.SetString(AudioHandler.SoundSwitchKey, "OFF");
        red.OnClick.Invoke();
        Assert.True(source.IsPlaying && !source.Mute);
    }

    [Fact]
    public void A_coloured_part_throws_stars_that_fly_and_fade_away_with_a_chime()
    {
        using var paint = new Painting.PaintingFixture();
        paint.Build(Painting.PaintingFixture.Ear());
        var ear = paint.Activate("Ear");
        var obj = new SceneObject("Celebration");
        var source = obj.AddComponent<AudioSource>();
        var chime = Clip("chime", 0.5f);
        obj.AddComponent<Celebration>(c =>
        {
            c.star = Sprite.Create(new Texture(4, 4, new byte[64]), 4);
            c.source = source;
            c.chime = chime;
        });

        // Every draw at the low end of its range: the slowest star still has to fly, whatever the generator says.
        SharedRandom.Use(new Lowest());
        StaticEvents.Raise<State>(nameof(State.OnStateComplete));
        var stars = paint.Host.Scenes.ActiveScene.Roots.Where(r => r.Name == "Star").ToList();
        Assert.Equal(Celebration.PartStars, stars.Count);
        Assert.True(source.IsPlaying);
        var start = stars[0].Transform.Position;
        Assert.Equal(ear.PaintableRenderer.Bounds.Center, start);

        // Half a second in, a star must have moved visibly and begun to fade; a further full
        // lifetime then guarantees that its time is up.
        paint.Host.Run(0.5);
        Assert.True(Vector3.Distance(stars[0].Transform.Position, start) > 0.4f);
        Assert.True(stars[0].GetComponent<SpriteRenderer>()!.Color.A < 1f);
        paint.Host.Run(FlyingStar.Lifetime);
        Assert.All(stars, s => Assert.False(s.IsPresent()));
    }
}
