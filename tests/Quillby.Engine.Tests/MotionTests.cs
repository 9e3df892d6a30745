/*
 * Checks camera conversions, tweens, the follow camera and touch input against values worked out
 * by hand. The host's default screen is 1920 by 1080 and a step advances 0.1 seconds, so a
 * one-second tween takes ten steps. Tests set up a camera or pointer state, step the host, and
 * read the result from the camera or from the static Input, Time and Camera.Main.
 */
using System.Numerics;

namespace Quillby.Engine.Tests;

public sealed class MotionTests : HostTest
{
    /// <summary>
    /// The tag is what lets Camera.Main find this camera; clearing it makes Camera.Main null.
    /// Standing at z -10 puts the camera in front of the z 0 plane where the tests place things.
    /// </summary>
    private Camera NewMainCamera()
    {
        var obj = new SceneObject("Main Camera") { Tag = Camera.MainTag };
        obj.Transform.Position = new Vector3(0, 0, -10);
        return obj.AddComponent<Camera>();
    }

    [Fact]
    public void Screen_and_world_convert_both_ways_with_a_bottom_left_origin()
    {
        var cam = NewMainCamera();
        cam.OrthographicSize = 5;
        cam.Position = new Vector3(2, 1, -10);

        Assert.Same(cam, Camera.Main);
        // The screen's centre maps to the camera's own position, and a screen z of 0 gives the
        // camera's depth, -10.
        Assert.Equal(new Vector3(2, 1, -10), cam.ScreenToWorld(new Vector3(960, 540, 0)));
        var bottomLeft = cam.ScreenToWorld(Vector3.Zero);
        // Half the view is 5 high and 5 × 16/9 ≈ 8.89 wide, so the left edge is at 2 - 8.89 =
        // -6.89 and the bottom at 1 - 5 = -4.
        Assert.Equal(2 - 5 * 16f / 9, bottomLeft.X, 4);
        Assert.Equal(-4, bottomLeft.Y, 4);
        var p = new Vector3(3.3f, -2.2f, 0);
        var back = cam.ScreenToWorld(cam.WorldToScreen(p));
        Assert.Equal(p.X, back.X, 4);
        Assert.Equal(p.Y, back.Y, 4);

        cam.SceneObject.Tag = "Untagged";
        Assert.Null(Camera.Main);
    }

    [Theory]
    [InlineData(1920, 1080, 16 / 9f * 5, 5)]   // as wide as the fit: the plain view
    [InlineData(2560, 1080, 2560 / 1080f * 5, 5)]
    [InlineData(1080, 1920, 16 / 9f * 5, 16 / 9f * 5 * 1920 / 1080)] // upright: the sides stay, the view grows taller
    public void A_view_with_a_fit_aspect_never_shows_less_than_that_width(int width, int height, float halfWidth, float halfHeight)
    {
        Host.ResizeScreen(width, height);
        var cam = NewMainCamera();
        (cam.OrthographicSize, cam.FitAspect) = (5, 16 / 9f);

        // On the upright screen the fit keeps the half width at 8.89, so the half height grows to
        // 8.89 × 1920 / 1080 ≈ 15.8. On the wide one the half height stays 5 and the half width
        // becomes about 11.85.
        Assert.Equal(halfWidth, cam.ViewHalfSize.X, 3);
        Assert.Equal(halfHeight, cam.ViewHalfSize.Y, 3);
        var corner = cam.ScreenToWorld(new Vector3(width, height, 0));
        Assert.Equal(halfWidth, corner.X, 3); // the screen's corner is the view's
        Assert.Equal(halfHeight, corner.Y, 3);
    }

    /// <summary>
    /// The view needs 10 units of height and 17.78 of width. A frame of 1800 by 900 gives 90 pixels
    /// per unit and so 20 units of width, which is enough. A frame 600 wide must drop to 600 /
    /// 17.78 = 33.75 to fit the width.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 1800, 900, 900 / 10f)]        // wide enough: the scale of its height, the centre moved
    [InlineData(1080, 1920, 600, 1920, 600 / (10 * 16 / 9f))] // upright: the fit holds in the narrow frame
    [InlineData(1920, 1080, 0, 1080, 1080 / 10f)]          // no room left: the whole screen
    public void A_frame_centres_and_fits_the_view_in_its_part_of_the_screen(int width, int height, float frameWidth, float frameHeight, float pixelsPerUnit)
    {
        Host.ResizeScreen(width, height);
        var cam = NewMainCamera();
        (cam.OrthographicSize, cam.FitAspect, cam.Position) = (5, 16 / 9f, new Vector3(2, 1, -10));
        cam.Frame = new Rect(0, 0, frameWidth, frameHeight);
        // A frame with no width falls back to the whole screen, so the expected centre does too.
        var centre = frameWidth >= 1 ? new Vector2(frameWidth / 2, frameHeight / 2) : new Vector2(width / 2f, height / 2f);

        Assert.Equal(pixelsPerUnit, cam.PixelsPerUnit, 3);
        var onScreen = cam.WorldToScreen(new Vector3(3, 1, 0));
        Assert.Equal(centre.X + pixelsPerUnit, onScreen.X, 2); // a unit right of the camera is that many pixels right of the centre
        Assert.Equal(centre.Y, onScreen.Y, 2);
        // The plane at z 0 lies 10 units in front of the camera, so this depth brings the point
        // back to where it started.
        var back = cam.ScreenToWorld(onScreen with { Z = 10 });
        Assert.Equal(3, back.X, 3);
        Assert.Equal(1, back.Y, 3);
        var view = cam.ViewRect; // the world still fills the whole window
        Assert.Equal(cam.ScreenToWorld(Vector3.Zero).X, view.X, 3);
        // The width comes from the screen, not the frame: 1920 / 90 ≈ 21.33 units in the first
        // case.
        Assert.Equal(width / pixelsPerUnit, view.Width, 3);
    }

    [Theory]
    [InlineData(Ease.Linear, 0.5f)]
    [InlineData(Ease.OutQuad, 0.75f)]
    public void A_tween_starts_next_frame_reaches_its_target_on_time_then_completes(Ease ease, float halfway)
    {
        var cam = NewMainCamera();
        // No frame has the number -1, so it stands for "not completed yet".
        var completedAt = -1L;
        Tween.CameraSize(cam, 15, 1f, ease).OnComplete(() => completedAt = Time.FrameCount);
        var startSize = cam.OrthographicSize;

        Host.Step(); // the frame it was started in counts from the next one
        // The size goes from 5 to 15. After a tenth of the time Linear has covered 0.1 of the way
        // and OutQuad 1 - 0.9² = 0.19, which is 0.1 × 1.9.
        Assert.Equal(startSize + 10 * 0.1f * (ease == Ease.Linear ? 1 : 1.9f), cam.OrthographicSize, 4);
        Host.Step(4);
        Assert.Equal(startSize + 10 * halfway, cam.OrthographicSize, 4);
        Host.Step(5);
        // Ten steps have run by now. The comparison has no tolerance, so the tween must end on its
        // exact target and not on a rounded sum.
        Assert.Equal(15, cam.OrthographicSize);
        Assert.Equal(10, completedAt);
        Assert.Equal(0, Host.Tweens.Count);
    }

    [Fact]
    public void Position_tweens_can_snap_and_overlapping_tweens_leave_the_last_to_end()
    {
        var cam = NewMainCamera();
        Tween.CameraPosition(cam, new Vector3(10, 0, -10), 0.3f, Ease.Linear, snapping: true);
        Host.Step();
        Assert.Equal(new Vector3(3, 0, -10), cam.Position); // 3.33 snapped

        // Starts while the first tween still has 0.2 seconds to run, so both drive the position
        // for a while. Twelve steps outlast both, and the later one decides the end.
        Tween.CameraPosition(cam, new Vector3(0, 4, -10), 1f, Ease.Linear);
        Host.Step(12);
        Assert.Equal(new Vector3(0, 4, -10), cam.Position);
    }

    [Fact]
    public void A_tween_whose_target_is_destroyed_ends_silently()
    {
        var panel = SceneObject.WithRect("panel");
        var completed = false;
        Tween.AnchoredX(panel.RectTransform!, -200, 0.5f).OnComplete(() => completed = true);
        Host.Step(2);
        // Two of the tween's five steps are done. The ten that follow would complete it if the
        // target still existed.
        panel.Destroy();
        Host.Step(10);
        Assert.False(completed);
        Assert.Equal(0, Host.Tweens.Count);
    }

    [Fact]
    public void The_follow_camera_drives_the_main_camera_only_while_active()
    {
        var cam = NewMainCamera();
        var kitten = new SceneObject("kitten");
        kitten.Transform.Position = new Vector3(3, 2, 0);
        var vcam = new SceneObject("vcam");
        vcam.AddComponent<FollowCamera>(f => { f.Follow = kitten; f.OrthographicSize = 7; });

        Host.Step();
        // X and y come from the followed object while the camera keeps its own z of -10.
        Assert.Equal(new Vector3(3, 2, -10), cam.Position);
        Assert.Equal(7, cam.OrthographicSize);

        vcam.SetActive(false);
        // The target moves while the follower is inactive, so the camera must stay where it was.
        kitten.Transform.Position = new Vector3(-5, 0, 0);
        Host.Step();
        Assert.Equal(new Vector3(3, 2, -10), cam.Position);

        // With damping it trails: after one damping time it has closed 1 - 1/e of the way.
        vcam.GetComponent<FollowCamera>()!.Damping = 0.5f;
        vcam.SetActive(true);
        Host.Run(0.5);
        // The target is 8 units left and 2 down, and 1 - 1/e ≈ 0.632 of that is covered: x goes
        // from 3 to about -2.06 and y from 2 to about 0.74.
        Assert.Equal(3 - 8 * (1 - 1 / MathF.E), cam.Position.X, 3);
        Assert.Equal(2 - 2 * (1 - 1 / MathF.E), cam.Position.Y, 3);
    }

    [Fact]
    public void Touch_phases_follow_the_fingers_and_the_primary_pointer_is_the_first_touch()
    {
        var phases = new List<string>();
        // Steps once, then records the frame as finger ids with phases, a bar, and the letters P,
        // H and R for pressed, held and released.
        void Frame()
        {
            Host.Step();
            phases.Add(string.Join(",", Enumerable.Range(0, Input.TouchCount).Select(i => $"{Input.GetTouch(i).FingerId}{Input.GetTouch(i).Phase}")) +
                       $"|{(Input.PointerPressed ? "P" : "")}{(Input.PointerHeld ? "H" : "")}{(Input.PointerReleased ? "R" : "")}");
        }
        Host.Pointer.Press(new Vector2(10, 10), pressure: 0);
        Frame();
        Host.Pointer.Press(new Vector2(50, 50), finger: 1);
        Frame();
        Host.Pointer.MoveTo(new Vector2(20, 10));
        Frame();
        // Both touches end in the same frame. They are still listed for that frame with their
        // final phase and gone in the next, which is why the last entry is a bare bar.
        Host.Pointer.Release();
        Host.Pointer.Cancel(finger: 1);
        Frame();
        Frame();

        Assert.Equal([
            "0Began|PH",
            "0Stationary,1Began|H",
            "0Moved,1Stationary|H",
            "0Ended,1Cancelled|R",
            "|",
        ], phases);
    }

    [Fact]
    public void A_pressure_of_zero_reads_as_full_pressure()
    {
        Host.Pointer.Press(new Vector2(5, 5), pressure: 0);
        Host.Step();
        // Zero is read as 1, while any other value set here, such as 0.25, comes through
        // unchanged.
        Assert.Equal(1f, Input.GetTouch(0).Pressure);
        Host.Pointer.SetPressure(0.25f);
        Host.Step();
        Assert.Equal(0.25f, Input.GetTouch(0).Pressure);
        Assert.Equal(new Vector2(5, 5), Input.PointerPosition);
    }
}
