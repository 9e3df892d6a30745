/*
 * Checks that what a scene declares under Needs is loaded ahead of its opening. One test runs a
 * scene that names another as Next and sees the neighbour's need loaded on another thread; the
 * other follows a background load, where needs come before Prepare. Both poll with SpinUntil,
 * since the work ends at no fixed moment.
 */
namespace Quillby.Engine.Tests;

public sealed class SceneNeedsTests : HostTest
{
    [Fact]
    public void A_scene_next_to_the_running_one_has_its_needs_loaded_on_a_worker_before_it_is_opened()
    {
        var main = Environment.CurrentManagedThreadId;
        // Zero means not loaded yet, as no managed thread has that id.
        var loadedOn = 0;
        Host.Scenes.Register(new SceneDefinition("Home", () => new SceneObject("home"))
        {
            Needs = assets => assets.Load("title art", () => loadedOn = Environment.CurrentManagedThreadId),
        });
        Host.Scenes.Register(new SceneDefinition("Splash", () => new SceneObject("splash")) { Next = ["Home"] });

        Scenes.Load("Splash");
        Host.Step();
        // No frame is stepped while waiting, so the load has to finish without the main thread's
        // help.
        SpinUntil(() => Volatile.Read(ref loadedOn) != 0);

        Assert.Equal("Splash", Scenes.ActiveScene.Name);
        Assert.NotEqual(main, loadedOn);
        Assert.True(Host.Scenes.LoadNeeds("Splash").IsCompleted);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_background_load_loads_the_needs_before_its_preparation_and_a_failing_need_is_left_to_the_build(bool needFails)
    {
        var loadedBeforePreparation = false;
        Host.Scenes.Register(new SceneDefinition("Paint", () => new SceneObject("paint"))
        {
            Needs = assets => assets.Load("art", () => needFails ? throw new InvalidDataException("art.svg") : "art"),
            Prepare = (_, _) =>
            {
                // A need that failed leaves nothing under its name, so this stays false in that
                // case.
                loadedBeforePreparation = Host.Assets.Loaded<string>("art") is not null;
                return Task.CompletedTask;
            },
        });

        var load = Scenes.LoadInBackground("Paint");
        SpinUntil(() =>
        {
            // Frames must go on here: the finished load replaces the scene only within a step.
            Host.Step();
            return load.IsDone;
        });

        Assert.False(load.Failed);
        Assert.Equal("Paint", Scenes.ActiveScene.Name);
        Assert.Equal(!needFails, loadedBeforePreparation);
        // The failed need logs no error by itself, and this scene's build never asks for the art.
        Assert.Empty(Host.Captured.MessagesAt(LogLevel.Error));
    }

    private static void SpinUntil(Func<bool> condition) =>
        Assert.True(SpinWait.SpinUntil(condition, TimeSpan.FromSeconds(10)));
}
