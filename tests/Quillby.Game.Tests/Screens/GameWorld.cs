using System.Numerics;
using System.Text.Json.Nodes;
using Quillby.Ads;
using Quillby.Engine;

namespace Quillby.Game.Tests.Screens;

/// <summary>
/// The whole game, headless, over a copy of the assets whose catalogue lists the given pictures: "kitten", and
/// "kitten2", the kitten again under the name "Kitten Two" (a copy), or an id
/// with no folder. Taps land on interface elements by name, as a child's finger would.
/// </summary>
public sealed class GameWorld : IDisposable
{
    public const string SecondName = "Kitten Two";

    private readonly string root = Path.Combine(Path.GetTempPath(), "quillby-world-" + Guid.NewGuid().ToString("N"));

    public GameWorld(string[] catalogue, Func<HostOptions, HostOptions>? options = null)
    {
        Assets = Path.Combine(root, "assets");
        var pictures = Path.Combine(Assets, "pictures");
        Directory.CreateDirectory(pictures);
        foreach (var entry in Directory.EnumerateFileSystemEntries(TestAssets.Folder).Where(e => Path.GetFileName(e) != "pictures"))
            Link(entry, Path.Combine(Assets, Path.GetFileName(entry)));
        var kitten = Path.Combine(TestAssets.Folder, "pictures", "kitten");
        Link(kitten, Path.Combine(pictures, "kitten"));
        var second = Path.Combine(pictures, "kitten2");
        Directory.CreateDirectory(second);
        // Copied, not linked: the loader refuses art that a link leads out of its picture's folder.
        foreach (var file in Directory.EnumerateFiles(kitten, "*", SearchOption.AllDirectories).Where(f => Path.GetFileName(f) != PictureLoader.FileName || Path.GetDirectoryName(f) != kitten))
        {
            var to = Path.Combine(second, Path.GetRelativePath(kitten, file));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to);
        }
        var description = JsonNode.Parse(File.ReadAllText(Path.Combine(kitten, PictureLoader.FileName)))!;
        description["name"] = SecondName;
        File.WriteAllText(Path.Combine(second, PictureLoader.FileName), description.ToJsonString());
        File.WriteAllText(Path.Combine(pictures, PictureCatalogue.FileName), new JsonObject { ["pictures"] = new JsonArray([.. catalogue.Select(id => JsonValue.Create(id))]) }.ToJsonString());

        var made = HostOptions.ForTests(Path.Combine(root, "home")) with { AssetsFolder = Assets, UrlOpener = Opened.Add };
        Host = new HeadlessHost(options?.Invoke(made) ?? made);
        GameScenes.Register(Host);
    }

    public string Assets { get; }
    public HeadlessHost Host { get; }
    public List<string> Opened { get; } = [];
    public string Scene => Host.Scenes.ActiveScene.Name;

    private static void Link(string target, string at)
    {
        if (Directory.Exists(target)) Directory.CreateSymbolicLink(at, target);
        else File.CreateSymbolicLink(at, target);
    }

    public void Open(string scene)
    {
        Host.Scenes.Load(scene);
        Host.Step(2);
    }

    /// <summary>Presses and releases on the middle of the named interface element (or anywhere, for the home screen's tap target).</summary>
    public void Tap(string? element = null)
    {
        var at = new Vector2(Host.Screen.Width / 2f, Host.Screen.Height / 2f);
        if (element is not null)
        {
            var items = new List<InterfaceItem>();
            InterfaceTree.Collect(items);
            var item = items.FindLast(i => i.Graphic.Name == element);
            Assert.True(item.Graphic is not null, $"no \"{element}\" on {Scene}");
            at = item.ScreenRect.Center;
        }
        Host.Pointer.Press(at);
        Host.Step();
        Host.Pointer.Release();
        Host.Step();
    }

    /// <summary>On the settings screen: the door to the grown-ups' page, and the right answer to the question before it.</summary>
    public void OpenGrownUpsPage()
    {
        Tap(SettingsScene.GrownUpsDoor);
        var gate = GrownUpsGate.Current ?? throw new InvalidOperationException("no grown-ups' question before the grown-ups' page");
        SceneUi.GateKeys.Give(gate.Answer, e => Tap(e));
        Host.Step();
    }

    /// <summary>Waits for the close button of the interstitial on screen and presses it, as a grown-up or a child would.</summary>
    public void CloseInterstitial()
    {
        var layer = Find<AdLayer>();
        var ad = layer.Transform.Children.Select(c => c.SceneObject).SingleOrDefault(o => o.Name == nameof(AdKind.Interstitial) && !o.IsDestroyed);
        Assert.True(ad is not null, $"no interstitial on screen in {Scene}");
        Host.Run(FullScreenAd.CloseAfter);
        Tap("Close");
        Assert.True(ad.IsDestroyed, "the interstitial's close button closed it");
    }

    public T Find<T>() where T : class => Host.Scenes.FindFirst<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} in {Scene}");

    /// <summary>Steps until the condition holds; a background load works on a worker in real time, so each frame also gives it a moment.</summary>
    public void RunUntil(Func<bool> condition, string what, double seconds = 20)
    {
        var end = Host.Clock.Time + seconds;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(Host.Clock.Time < end || clock.Elapsed.TotalSeconds < 20, $"{what}: not within {seconds} s (in {Scene})");
            Host.Step();
            Thread.Sleep(1);
        }
    }

    public IEnumerable<string> Messages(LogLevel level) => Host.Captured.MessagesAt(level);

    public void Dispose()
    {
        Host.Dispose();
        Directory.Delete(root, recursive: true);
    }
}
