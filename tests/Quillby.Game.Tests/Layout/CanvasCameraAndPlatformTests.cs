/*
 * Tests two components on a headless host: CanvasCameraSetter, which hands the main camera to its
 * canvas, and PlatformSpecificObject, which shows or hides its object by store platform. The
 * camera tests step the host so that start-up and scene changes take effect before the canvas is
 * read. The platform tests need no frame, but they touch a static and an environment variable, so
 * what they change must be put back.
 */
using Plumkit.Modules.Utils;
using Quillby.Engine;
using ToviBase.Core.Scripts;

namespace Quillby.Game.Tests.Layout;

public sealed class CanvasCameraAndPlatformTests : GameTest
{
    private readonly HeadlessHost host = new();

    protected override void TearDown() => host.Dispose();

    /// <summary>
    /// The tag is set before the component is added; it is what makes this camera a candidate for
    /// Camera.Main.
    /// </summary>
    private static Camera MainCamera(string name) =>
        new SceneObject(name) { Tag = Camera.MainTag }.AddComponent<Camera>();

    [Fact]
    public void The_canvas_follows_the_main_camera_of_each_new_active_scene_only_while_enabled()
    {
        host.Scenes.Register("Next", () => MainCamera("Next camera"));
        var first = MainCamera("First camera");
        var bound = new SceneObject("Bound");
        var setter = bound.AddComponent<CanvasCameraSetter>(); // brings its canvas
        var idle = new SceneObject("Idle");
        var idleSetter = idle.AddComponent<CanvasCameraSetter>();
        // Both canvases must outlive the load of "Next", or there would be nothing left to compare
        // after the scene change.
        host.Scenes.KeepAcrossLoads(bound);
        host.Scenes.KeepAcrossLoads(idle);
        host.Step();
        Assert.Same(first, bound.GetComponent<Canvas>()!.RenderCamera);

        idleSetter.Enabled = false;
        host.Scenes.Load("Next");
        host.Step();

        var next = Camera.Main;
        Assert.Equal("Next camera", next!.SceneObject.Name);
        Assert.Same(next, bound.GetComponent<Canvas>()!.RenderCamera);
        // The disabled setter missed the scene change, so its canvas still refers to the camera it
        // got in the first frame.
        Assert.Same(first, idle.GetComponent<Canvas>()!.RenderCamera);

        next.SceneObject.Destroy();
        host.Step();
        // With no main camera left, an explicit update clears the canvas's camera instead of
        // leaving the destroyed one there.
        setter.UpdateCamera();
        Assert.Null(bound.GetComponent<Canvas>()!.RenderCamera);
    }

    [Fact]
    public void A_setter_told_not_to_bind_at_start_leaves_the_canvas_alone()
    {
        MainCamera("Camera");
        var obj = new SceneObject("Canvas");
        obj.AddComponent<CanvasCameraSetter>(s => s.updateCameraOnStart = false);
        host.Step(2);
        Assert.Null(obj.GetComponent<Canvas>()!.RenderCamera);
    }

    /// <summary>
    /// The last row carries the Android and iOS marks in an Amazon build and stays hidden: only the
    /// mark of the current platform counts.
    /// </summary>
    [Theory]
    [InlineData(StorePlatform.Android, false, false, false, false)]
    [InlineData(StorePlatform.IOS, false, false, false, false)]
    [InlineData(StorePlatform.Android, true, false, false, true)]
    [InlineData(StorePlatform.Android, false, true, true, false)]
    [InlineData(StorePlatform.IOS, false, true, false, true)]
    [InlineData(StorePlatform.Amazon, true, true, false, false)]
    public void A_platform_object_shows_only_in_the_builds_it_is_marked_for(
        StorePlatform platform, bool android, bool ios, bool amazon, bool shown)
    {
        // Set before the component is added, since visibility is decided during AddComponent: the
        // assertion follows without a step.
        PlatformSpecificObject.BuildPlatform = platform;
        var obj = new SceneObject("Store link");
        obj.AddComponent<PlatformSpecificObject>(p => (p.showOnAndroid, p.showOnIOS, p.showOnAmazon) = (android, ios, amazon));
        Assert.Equal(shown, obj.ActiveSelf);
    }

    [Theory]
    [InlineData(null, StorePlatform.Android)]
    [InlineData("ios", StorePlatform.IOS)]
    [InlineData("Amazon", StorePlatform.Amazon)]
    [InlineData("windows phone", StorePlatform.Android)]
    public void The_build_platform_comes_from_the_environment_and_is_android_by_default(string? variable, StorePlatform platform)
    {
        // The variable belongs to the whole process, so the earlier value is restored even when
        // the assertion fails. A null value removes the variable, which is how the first row tests
        // the default.
        var before = Environment.GetEnvironmentVariable("QUILLBY_STORE_PLATFORM");
        Environment.SetEnvironmentVariable("QUILLBY_STORE_PLATFORM", variable);
        try { Assert.Equal(platform, PlatformSpecificObject.FromEnvironment()); }
        finally { Environment.SetEnvironmentVariable("QUILLBY_STORE_PLATFORM", before); }
    }
}
