namespace Quillby.Engine.Tests;

/// <summary>A background load's main-thread uploads, spread over frames, and the textures the new scene takes from them.</summary>
public sealed class UploadSliceTests : HostTest
{
    private static readonly PixelImage[] Images = [.. Enumerable.Range(0, 12).Select(_ => new PixelImage(4, 4, new byte[64]))];

    private int builds;

    private SceneLoad LoadWithUploads(int usedByScene, TimeSpan stepCost)
    {
        Host.Scenes.Register(new SceneDefinition("Paint", () =>
        {
            builds++;
            var holder = new SceneObject("Art");
            foreach (var image in Images.Take(usedByScene)) image.ToTexture();
        })
        {
            Prepare = (progress, _) => Task.Run(() => progress.Report(0.5f)),
            Upload = () => Steps(stepCost),
        });
        return Scenes.LoadInBackground("Paint");
    }

    private static IEnumerable<float> Steps(TimeSpan cost)
    {
        for (var i = 0; i < Images.Length; i++)
        {
            EngineHost.Current.StagedTextures.Stage(Images[i]);
            Thread.Sleep(cost);
            yield return 0.5f + 0.5f * (i + 1) / Images.Length;
        }
    }

    /// <summary>The preparation runs on a worker in real time, so each frame also gives it a moment.</summary>
    private void StepUntilDone(SceneLoad load, Action? afterFrame = null)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!load.IsDone && clock.Elapsed < TimeSpan.FromSeconds(10))
        {
            Host.Step();
            afterFrame?.Invoke();
            Thread.Sleep(1);
        }
    }

    [Fact]
    public void Uploads_run_a_few_milliseconds_a_frame_and_the_progress_only_rises()
    {
        // Over a scene already showing: the first scene of a run has more time a frame, as no scene's frames wait on it.
        Host.Scenes.Register("Home", () => { });
        Scenes.Load("Home");
        Host.Step();
        var load = LoadWithUploads(Images.Length, TimeSpan.FromMilliseconds(3));
        var seen = new List<float>();
        StepUntilDone(load, () => seen.Add(load.Progress));

        Assert.True(load.IsDone);
        // Twelve steps of 3 ms in a budget of 8 ms a frame take at least four frames.
        Assert.True(seen.Count(p => p > 0.45f && p < 0.9f) >= 3, string.Join(" ", seen));
        Assert.Equal(seen.OrderBy(p => p), seen);
        Assert.Equal("Paint", Scenes.ActiveScene.Name);
    }

    [Fact]
    public void The_scene_takes_its_staged_textures_and_what_it_did_not_take_is_released_a_frame_later()
    {
        var load = LoadWithUploads(usedByScene: 8, TimeSpan.Zero);
        StepUntilDone(load);
        Assert.Equal(4, Host.StagedTextures.Count);

        Host.Step();
        Assert.Equal(0, Host.StagedTextures.Count);
        // Eight textures in the scene, each uploaded once; the four left over are gone.
        Assert.Equal(8, Host.Graphics.Stats.LiveTextures);
    }

    [Fact]
    public void A_second_background_load_of_the_same_scene_joins_the_first()
    {
        var first = LoadWithUploads(Images.Length, TimeSpan.Zero);
        var second = Scenes.LoadInBackground("Paint");
        StepUntilDone(first);
        Host.Step(3);

        Assert.Same(first, second);
        Assert.Equal(1, builds);
    }

    [Fact]
    public void The_scene_takes_staged_render_targets_by_size_and_makes_the_ones_not_staged()
    {
        var made = new List<RenderTarget>();
        var stagedAtBuild = 0;
        Host.Scenes.Register(new SceneDefinition("Paint", () =>
        {
            stagedAtBuild = Host.StagedTextures.Count;
            made.Add(RenderTarget.CreateClear(8, 8));
            made.Add(RenderTarget.CreateClear(16, 4));
            made.Add(RenderTarget.CreateClear(8, 8));
            made.Add(RenderTarget.CreateClear(2, 2));
        })
        {
            Prepare = (_, _) => Task.CompletedTask,
            Upload = StageTargets,
        });
        var load = Scenes.LoadInBackground("Paint");
        StepUntilDone(load);
        Assert.Equal(4, stagedAtBuild);
        // Three of the four staged were taken, the 2x2 was made on the spot, and the 32x32 waits a frame.
        Assert.Equal(1, Host.StagedTextures.Count);
        Assert.Equal(5, Host.Graphics.Stats.LiveRenderTargets);
        Assert.Equal([(8, 8), (16, 4), (8, 8), (2, 2)], made.Select(t => (t.Width, t.Height)));
        Assert.Equal(4, made.Distinct().Count());

        Host.Step();
        Assert.Equal(0, Host.StagedTextures.Count);
        Assert.Equal(4, Host.Graphics.Stats.LiveRenderTargets);
    }

    private static IEnumerable<float> StageTargets()
    {
        foreach (var (w, h) in new[] { (8, 8), (8, 8), (16, 4), (32, 32) })
        {
            EngineHost.Current.StagedTextures.StageTarget(w, h);
            yield return 0.9f;
        }
    }
}
