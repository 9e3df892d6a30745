using System.Diagnostics;
using Quillby.Engine;
using Quillby.Engine.Desktop;

/// <summary>
/// Launch and loading figures in a real 1920x1080 window: launch to the first drawn frame of the home screen (the
/// splash video skipped), and a chosen picture to the paint scene's first interactive frame after the loading
/// screen's 2-second wait, with the work of every loading-screen frame.
/// </summary>
internal static class LaunchBench
{
    /// <summary>Twice over the same folders: with empty caches, then with the caches the first run filled.</summary>
    /// <param name="picture">Which of the catalogue's pictures is chosen, from 0.</param>
    public static int Run(int picture = 0)
    {
        var root = Path.Combine(Path.GetTempPath(), "quillby-launch-" + Guid.NewGuid().ToString("N"));
        try
        {
            Console.WriteLine($"Garbage collector: {(System.Runtime.GCSettings.IsServerGC ? "server" : "workstation")}, {Environment.ProcessorCount} cores");
            Console.WriteLine("Empty caches:");
            Once(root, picture);
            Console.WriteLine("Filled caches:");
            Once(root, picture);
        }
        finally
        {
            if (Directory.Exists(root)) Directory.Delete(root, recursive: true);
        }
        return 0;
    }

    private static void Once(string root, int picture)
    {
        var launch = Stopwatch.StartNew();
        var options = HostOptions.ForTests(root) with { AssetsFolder = Path.Combine(AppContext.BaseDirectory, "assets"), LogToConsole = false, Video = new WebPVideoDecoder() };
        using var host = new DesktopHost(options, new WindowOptions { Title = "Quillby bench", Width = 1920, Height = 1080 });
        GameScenes.Register(host);
        host.Scenes.Load(HomeScene.Name);
        while (host.Scenes.ActiveScene.Name != HomeScene.Name) host.RunFrame();
        host.RunFrame();
        host.FinishGpuWork();
        var home = launch.Elapsed;
        Console.WriteLine($"Launch to the first frame of the home screen: {home.TotalMilliseconds:0} ms (target 1500 ms)");

        for (var i = 0; i < 90; i++) host.RunFrame();   // the child looks, the thumbnails are drawn
        host.Scenes.Load(SelectionScene.Name);
        while (host.Scenes.ActiveScene.Name != SelectionScene.Name) host.RunFrame();
        for (var i = 0; i < 30; i++) host.RunFrame();

        var screen = host.Scenes.FindFirst<SelectionScreen>()!;
        EventSystem.Current!.SetSelected(screen.m_buttonScroll!.Content!.SceneObject.Transform.Children[picture].SceneObject);
        screen.onButtonClick();
        var frames = new List<double>();
        var worstWait = (Ms: 0.0, Paused: TimeSpan.Zero, Gen0: 0, Gen1: 0, Gen2: 0);
        while (screen.m_percentText!.Content == "0 %")
        {
            var (pausedBefore, gen0, gen1, gen2) = (GC.GetTotalPauseDuration(), GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2));
            host.RunFrame();
            frames.Add(host.LastFrameWork.TotalMilliseconds);
            if (frames[^1] > worstWait.Ms)
                worstWait = (frames[^1], GC.GetTotalPauseDuration() - pausedBefore, GC.CollectionCount(0) - gen0, GC.CollectionCount(1) - gen1, GC.CollectionCount(2) - gen2);
        }
        var waitFrames = frames.Count;
        var afterWait = Stopwatch.StartNew();
        var drawn = TimeSpan.Zero;
        var pauses = TimeSpan.Zero;
        var collections = 0;
        while (host.Scenes.ActiveScene.Name != PaintScene.Name)
        {
            var (pausedBefore, countedBefore) = (GC.GetTotalPauseDuration(), GC.CollectionCount(0));
            host.RunFrame();
            (pauses, collections) = (GC.GetTotalPauseDuration() - pausedBefore, GC.CollectionCount(0) - countedBefore);
            frames.Add(host.LastFrameWork.TotalMilliseconds);
            if (drawn == TimeSpan.Zero && screen.m_Loading_Slider!.Value >= 0.85f) drawn = afterWait.Elapsed;
        }
        var switched = afterWait.Elapsed;
        var switchFrame = frames[^1];
        var loading = frames.Skip(waitFrames).SkipLast(1).ToList();
        // The scene's first frame creates the kitten with its paint buffers; the next one is the first a child can colour in.
        host.RunFrame();
        var firstPaintFrame = host.LastFrameWork.TotalMilliseconds;
        host.RunFrame();
        host.FinishGpuWork();
        var interactive = afterWait.Elapsed;
        Console.WriteLine($"End of the 2-second wait to the paint scene interactive: {interactive.TotalMilliseconds:0} ms (target 1000 ms); " +
                          $"art drawn on the worker after {drawn.TotalMilliseconds:0} ms, uploads done and scene switched after {switched.TotalMilliseconds:0} ms");
        Console.WriteLine($"Loading-screen frames after the wait: {loading.Count}, worst {loading.DefaultIfEmpty().Max():0.0} ms, median {Median(loading):0.0} ms; " +
                          $"during the wait worst {frames.Take(waitFrames).Max():0.0} ms (target: none over 50 ms), " +
                          $"paused {worstWait.Paused.TotalMilliseconds:0.0} ms in it by collections (gen0 {worstWait.Gen0}, gen1 {worstWait.Gen1}, gen2 {worstWait.Gen2})");
        Console.WriteLine($"The frame that builds the paint scene: {switchFrame:0.0} ms ({collections} collections pausing {pauses.TotalMilliseconds:0.0} ms); its first frame (kitten and paint buffers): {firstPaintFrame:0.0} ms");
    }

    private static double Median(List<double> values)
    {
        if (values.Count == 0) return 0;
        var sorted = values.OrderBy(v => v).ToList();
        return sorted[sorted.Count / 2];
    }
}
