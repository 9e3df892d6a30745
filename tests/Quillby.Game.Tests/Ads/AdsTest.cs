using System.Numerics;
using Plumkit.Scripts;
using Quillby.Ads;
using Quillby.Engine;

namespace Quillby.Game.Tests.Ads;

/// <summary>
/// A headless game with the house network: its settings written to the config folder as a player would, the device
/// online, frames of 0.1 s, and the shipped ad posters.
/// </summary>
public abstract class AdsTest : GameTest
{
    private readonly string root = Path.Combine(Path.GetTempPath(), "quillby-ads-" + Guid.NewGuid().ToString("N"));

    protected AdsTest(string settings = "{}")
    {
        GameStatics.Reset();
        Options = HostOptions.ForTests(root) with { AssetsFolder = TestAssets.Folder, InternetReachable = true };
        WriteSettings(settings);
        Host = new HeadlessHost(Options);
    }

    protected HostOptions Options { get; }
    protected HeadlessHost Host { get; set; }
    protected AdLayer Layer => AdLayer.Current;
    protected IReadOnlyList<AdRequestRecord> Record => Layer.Record;

    protected IEnumerable<string> Lines => Host.Captured.Messages;
    protected IEnumerable<string> LinesAt(LogLevel level) => Host.Captured.MessagesAt(level);
    protected int Count(string line) => Lines.Count(l => l == line);

    protected void WriteSettings(string json)
    {
        Directory.CreateDirectory(Options.ConfigFolder);
        File.WriteAllText(Path.Combine(Options.ConfigFolder, NetworkSettings.FileName), json);
    }

    /// <summary>The game's controller as the scene builder places it; fields may be changed before its first frame.</summary>
    protected AdsHandler NewController(Action<AdsHandler>? init = null, string name = "AdsHandler") =>
        new SceneObject(name).AddComponent<AdsHandler>(init);

    /// <summary>Both ad kinds on, banners shown as they load.</summary>
    protected static void BannerAndInterstitial(AdsHandler ads)
    {
        ads.hasBannerAds = true;
        ads.ShowBannerAtStart = true;
        ads.hasInterstitialAds = true;
    }

    /// <summary>A later launch of the game on the same computer: same settings, preferences and statics reset.</summary>
    protected void Relaunch()
    {
        Host.Dispose();
        GameStatics.Reset();
        Host = new HeadlessHost(Options);
    }

    /// <summary>The grown-ups' question that stands before the consent form, answered on the keyboard as a grown-up would.</summary>
    protected void AnswerGrownUpsQuestion()
    {
        var gate = GrownUpsGate.Current ?? throw new InvalidOperationException("no grown-ups' question is open");
        Host.Pointer.Type(gate.Answer.ToString(System.Globalization.CultureInfo.InvariantCulture) + "\n");
        Host.Step(2);
    }

    /// <summary>A press and, a frame later, a release at a screen point.</summary>
    protected void Tap(Vector2 at)
    {
        Host.Pointer.Press(at);
        Host.Step();
        Host.Pointer.Release();
        Host.Step();
    }

    protected void TapCentreOf(SceneObject widget) => Tap(Surface.ScreenRect(widget).Center);

    /// <summary>A widget of the layer by name (a form's button, a full-screen ad's close button), active or not.</summary>
    protected SceneObject LayerWidget(string name) =>
        Find(Layer.Transform, name) ?? throw new InvalidOperationException($"The layer has no \"{name}\"");

    protected bool LayerShows(string name) => Find(Layer.Transform, name) is { ActiveInHierarchy: true };

    private static SceneObject? Find(Transform node, string name)
    {
        if (node.SceneObject.Name == name && !node.SceneObject.IsDestroyed) return node.SceneObject;
        foreach (var child in node.Children)
            if (Find(child, name) is { } found) return found;
        return null;
    }

    protected override void TearDown()
    {
        Host.Dispose();
        try { Directory.Delete(root, recursive: true); }
        catch (IOException) { /* a left-over temporary folder harms nothing */ }
    }
}
