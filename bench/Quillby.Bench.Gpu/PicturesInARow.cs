using System.Diagnostics;
using Quillby.Engine;
using Quillby.Engine.Desktop;

/// <summary>
/// Memory over many pictures opened one after another in a real 1920x1080 window, as a child goes from the selection
/// screen to a picture and back: every picture of the catalogue in turn, round after round, with the resident memory,
/// the managed heap and the device's textures printed after each opening. What a picture leaves behind shows as a
/// climb from round to round.
/// </summary>
internal static class PicturesInARow
{
    public static int Run(int rounds)
    {
        NativeHeap.Limit();
        var root = Path.Combine(Path.GetTempPath(), "quillby-pictures-" + Guid.NewGuid().ToString("N"));
        try
        {
            var options = HostOptions.ForTests(root) with { AssetsFolder = Path.Combine(AppContext.BaseDirectory, "assets"), LogToConsole = false };
            var scenes = new GameScenes(options.AssetsFolder, options.CacheFolder, options.DataFolder, options.Assets);
            using var host = new DesktopHost(options, new WindowOptions { Title = "Quillby bench", Width = 1920, Height = 1080 });
            scenes.RegisterAll(host);
            NativeHeap.TrimAfterLoads(host.Scenes);
            ArtRelease.Released += NativeHeap.Trim;
            var self = Process.GetCurrentProcess();
            var firstRound = new List<double>();
            var lastRound = new List<double>();
            Console.WriteLine("round picture resident-MiB managed-MiB device-MiB");
            for (var round = 1; round <= rounds; round++)
            {
                for (var i = 0; i < scenes.Catalogue.Count; i++)
                {
                    Open(host, SelectionScene.Name, 30);
                    SelectionScreen.Index = i;
                    Open(host, PaintScene.Name, 60);
                    self.Refresh();
                    var resident = self.WorkingSet64 / (1024.0 * 1024.0);
                    if (round == 1) firstRound.Add(resident);
                    if (round == rounds) lastRound.Add(resident);
                    Console.WriteLine($"{round,5} {scenes.Catalogue[i],-10} {resident,8:0} {GC.GetTotalMemory(false) / (1024.0 * 1024.0),8:0} {host.Graphics.Stats.Bytes / (1024.0 * 1024.0),8:0}");
                }
            }
            Console.WriteLine($"Resident, mean over a round: first {firstRound.Average():0} MiB, last {lastRound.Average():0} MiB, " +
                              $"growth {lastRound.Average() - firstRound.Average():0} MiB over {rounds - 1} rounds");
        }
        finally
        {
            if (Directory.Exists(root)) Directory.Delete(root, recursive: true);
        }
        return 0;
    }

    /// <summary>Loads the scene as the game does, in the background behind the loading screen, and shows it a while.</summary>
    private static void Open(DesktopHost host, string scene, int frames)
    {
        host.Scenes.LoadInBackground(scene);
        while (host.Scenes.ActiveScene.Name != scene) host.RunFrame();
        for (var f = 0; f < frames; f++) host.RunFrame();
    }
}
