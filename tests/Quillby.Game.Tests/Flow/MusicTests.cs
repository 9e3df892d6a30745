/*
 * Checks how AudioHandler and AnimationEvents treat the background music under the stored
 * "SoundSwitch" value, which decides between playing and muting. Most tests build a player with
 * AddComponents on the class's own host, change the music through PlayBG or resetBG, and read the
 * result from the audio source. The switch has to be stored before the player is created, since
 * the player reads it as it starts. The last test uses the story fixture's host instead, because
 * it needs a paint scene.
 */
using Quillby.Engine;

namespace Quillby.Game.Tests.Flow;

public sealed class MusicTests : GameTest
{
    private readonly HeadlessHost host;
    private readonly AudioClip theme = StoryFixture.Silence("theme", 30);
    private readonly AudioClip party = StoryFixture.Silence("party", 30);

    public MusicTests() => host = new HeadlessHost();

    protected override void TearDown() => host.Dispose();

    private AudioHandler NewMusicPlayer(string name = "Music") => new SceneObject(name).AddComponents(theme);

    [Theory]
    [InlineData(null, "ON", false)]
    [InlineData("ON", "ON", false)]
    [InlineData("OFF", "OFF", true)]
    public void The_first_player_keeps_the_switch_and_mutes_only_when_it_is_off(string? stored, string after, bool muted)
    {
        if (stored is not null) Preferences.SetString("SoundSwitch", stored);
        var player = NewMusicPlayer();
        Assert.Same(player, AudioHandler.Instance);
        Assert.Equal(after, Preferences.GetString("SoundSwitch"));
        Assert.Equal(muted, player.GetAudioSource()!.Mute);
        // The player is moved to the host's kept scene, so it does not belong to the scene it was
        // made in.
        Assert.Same(host.Scenes.Kept, player.SceneObject.Scene);
    }

    [Fact]
    public void A_second_player_removes_itself_and_the_first_plays_on()
    {
        var first = NewMusicPlayer();
        first.GetAudioSource()!.Play();
        host.Step(3);
        var second = NewMusicPlayer("Music (copy)");
        // No step runs between creating the copy and this check, so it must already count as gone
        // when AddComponents returns.
        Assert.False(second.SceneObject.IsPresent());
        Assert.Contains("Destroyed gameobj", host.Captured.Messages);
        Assert.Same(first, AudioHandler.Instance);
        Assert.True(first.GetAudioSource()!.IsPlaying);
    }

    [Fact]
    public void Changing_the_music_with_the_switch_off_only_mutes()
    {
        Preferences.SetString("SoundSwitch", "OFF");
        var player = NewMusicPlayer();
        var source = player.GetAudioSource()!;
        // The player muted itself at creation because the switch is off. Clearing that by hand
        // makes the next check prove that PlayBG mutes again.
        source.Mute = false;
        var events = new SceneObject("Kitten").AddComponent<AnimationEvents>();

        events.PlayBG(party);
        Assert.True(source.Mute);
        // The requested clip is dropped, not kept for later: the source still holds the theme and
        // has not started.
        Assert.Same(theme, source.Clip);
        Assert.False(source.IsPlaying);

        player.resetBG();
        Assert.Same(theme, source.Clip);
        Assert.True(source.Mute);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void With_the_switch_on_music_changes_loop_a_missing_clip_stops_and_reset_restores_the_default_at_0_2()
    {
        var player = NewMusicPlayer();
        var source = player.GetAudioSource()!;
        var events = new SceneObject("Kitten").AddComponent<AnimationEvents>();

        events.PlayBG(party);
        Assert.Same(party, source.Clip);
        Assert.True(source is { Loop: true, IsPlaying: true, Mute: false });
        events.PlayBG(null);
        Assert.False(source.IsPlaying);

        // Sets the paint scene's lowered volume after the music was stopped by the null clip, so
        // the reset has to restore the clip, the playing and the 0.2 volume.
        source.Volume = 0.07f;
        player.resetBG();
        Assert.Same(theme, source.Clip);
        Assert.True(source.IsPlaying);
        Assert.Equal(0.2f, source.Volume);
    }

    [Fact]
    public void A_destroyed_music_player_is_left_alone_by_a_change_of_music()
    {
        var player = NewMusicPlayer();
        var events = new SceneObject("Kitten").AddComponent<AnimationEvents>();
        player.SceneObject.Destroy();
        // The step lets the destruction finish, so both calls below, with a clip and with null,
        // meet a player that is gone.
        host.Step();

        events.PlayBG(party);
        events.PlayBG(null);

        Assert.Empty(host.Captured.MessagesAt(LogLevel.Warning));
        Assert.Empty(host.Captured.MessagesAt(LogLevel.Error));
    }

    [Fact]
    public void The_paint_scene_lowers_the_music_and_leaving_it_puts_the_default_music_back()
    {
        using var story = new StoryFixture();
        // The story fixture's host is the current one now; the player lives in it.
        var player = new SceneObject("Music").AddComponents(theme);
        // The fixture's own panels opened before this player existed and could not lower it, so a
        // second DragObjects is added to take the volume from 0.2 to 0.07.
        new SceneObject("Another paint scene's panels").AddComponent<DragObjects>();
        Assert.Equal(0.07f, player.GetAudioSource()!.Volume);
        // Destroying the kitten stands for leaving the paint scene; after one step the volume is
        // back at 0.2 and the music is playing.
        story.Kitten.Destroy();
        story.Host.Step();
        Assert.Equal(0.2f, player.GetAudioSource()!.Volume);
        Assert.True(player.GetAudioSource()!.IsPlaying);
    }
}

internal static class MusicPlayerBuilder
{
    /// <summary>The music player as a scene holds it: a looping source with the default clip, and the handler.</summary>
    public static AudioHandler AddComponents(this SceneObject obj, AudioClip theme)
    {
        // The source is added before the handler, which sets its mute as it starts; tests read
        // that mute with no step in between. The 0.2 matches the volume that resetBG restores.
        obj.AddComponent<AudioSource>(s => { s.Clip = theme; s.Loop = true; s.Volume = 0.2f; });
        return obj.AddComponent<AudioHandler>(h => h.m_default_BGM = theme);
    }
}
