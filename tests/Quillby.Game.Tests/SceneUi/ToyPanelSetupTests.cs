/*
 * Checks what the paint scene's start-up does with the toy pictures and the follow camera. Both
 * tests hand StoryFixture callbacks that fill in the picture entry or the panel manager, and the
 * results are read from objects those callbacks kept. The fixture has to be built before those
 * objects are looked at.
 */
using Quillby.Engine;
using Quillby.Game.Tests.Flow;

namespace Quillby.Game.Tests.SceneUi;

/// <summary>What the panel manager sets up on the paint scene's first frame: the toy pictures and the follow camera.</summary>
public sealed class ToyPanelSetupTests : GameTest
{
    /// <summary>
    /// A blank 4 by 4 picture, four bytes a pixel making 64; the tests tell pictures apart by name
    /// alone.
    /// </summary>
    private static Sprite Picture(string name) => new(new Texture(4, 4, new byte[64]), new Rect(0, 0, 4, 4), new(0.5f, 0.5f), 4) { Name = name };

    [Theory]
    [InlineData(true, "fish", "mouse", "bell")]
    [InlineData(false, "placed 1", "placed 2", "placed 3")] // without the first, even a set second and third are ignored
    public void The_entry_gives_the_toy_pictures_only_when_it_has_a_first_one(bool first, string one, string two, string three)
    {
        var images = new List<Image>();
        using var f = new StoryFixture(
            entry: e =>
            {
                // The second and third pictures are set in both cases, so the case without a first
                // shows that they are passed over together with it.
                e.object_1 = first ? Picture("fish") : null;
                e.object_2 = Picture("mouse");
                e.object_3 = Picture("bell");
            },
            panels: d =>
            {
                var toys = new SceneObject[3];
                for (var n = 1; n <= 3; n++)
                {
                    toys[n - 1] = SceneObject.WithRect($"Object_{n}", d.m_Objects_Panel!.Transform);
                    var placed = Picture($"placed {n}");
                    // Each toy starts with a picture of its own, so a name such as "placed 2" at
                    // the end proves that it was left alone.
                    images.Add(toys[n - 1].AddComponent<Image>(i => i.Sprite = placed));
                }
                (d.m_Object_1, d.m_Object_2, d.m_Object_3) = (toys[0], toys[1], toys[2]);
            });
        Assert.Equal([one, two, three], images.Select(i => i.Sprite!.Name));
    }

    [Fact]
    public void The_follow_camera_follows_the_target_at_the_overall_zoom_and_is_on_only_for_the_kitten_s_animations()
    {
        FollowCamera? follow = null;
        using var f = new StoryFixture(panels: d =>
        {
            var vcam = new SceneObject("Follow Camera");
            follow = vcam.AddComponent<FollowCamera>();
            d.m_VCam = vcam;
        });
        // The panels callback has run by the time the fixture is built, so the camera it made is
        // there to read.
        var vcam = follow!.SceneObject;
        Assert.Same(f.Flow.Target, follow.Follow);
        Assert.Equal(f.Flow.cameraZoom, follow.OrthographicSize);
        f.Host.Step();
        Assert.False(vcam.ActiveSelf); // the story glides the main camera itself

        f.SkipStory();
        Assert.True(vcam.ActiveSelf); // on since the end animation
        // The colouring trigger is set before the toy's first state is played, as after a toy is
        // dragged in; the camera, on until then, must go off for the colouring.
        f.Flow.Objects_Color_Trigger = "Anim_Coloring_1";
        f.Flow.playStateID(f.Flow.m_Object1_index);
        Assert.False(vcam.ActiveSelf);
    }
}
