using System.Numerics;
using Quillby.Engine;

namespace Quillby.Ads;

/// <summary>
/// The house network and the consent platform of one running game: a canvas kept across scene loads and drawn over
/// every other one, the requests the network has seen, and the surfaces it shows (banners, full-screen ads, forms).
/// Everything it answers is raised from the frame loop, so every callback reaches the game on its main thread.
/// </summary>
public sealed class AdLayer : Component, IPointerOverlay
{
    private readonly List<AdRequestRecord> record = [];
    private readonly List<AdShowRecord> shows = [];
    private readonly List<Surface> modal = [];
    private readonly List<BannerView> banners = [];
    private int mainThread;
    private int loadFailuresLeft;
    private int showFailuresLeft;

    public NetworkSettings Settings { get; private set; } = new();
    public HouseCreatives Creatives { get; private set; } = null!;
    public ConsentState Consent { get; private set; } = null!;

    /// <summary>Every ad request that reached the network, in order.</summary>
    public IReadOnlyList<AdRequestRecord> Record => record;

    /// <summary>Every full-screen ad that went on screen, in order.</summary>
    public IReadOnlyList<AdShowRecord> Shows => shows;

    /// <summary>Clicks on house ads: counted, never followed.</summary>
    public int Clicks { get; internal set; }

    internal RequestConfiguration Configuration { get; set; } = new(ChildDirectedTag.Unspecified);
    internal bool DeliversOnMainThread { get; set; }
    internal bool IsInitialized { get; private set; }

    /// <summary>
    /// Screen pixels per ad unit, from the screen's shorter side (1 at 720 pixels, 1.5 at 1080), so an ad takes the
    /// same share of any window, as the game's own interface does.
    /// </summary>
    public static float Density => Math.Min(Engine.Screen.Width, Engine.Screen.Height) / 720f;

    /// <summary>The running game's layer, made with the settings on first use.</summary>
    public static AdLayer Current => Scenes.FindFirst<AdLayer>() ?? Create();

    private static AdLayer Create()
    {
        var host = EngineHost.Current;
        var obj = SceneObject.WithRect("Ad Layer");
        Scenes.KeepAcrossLoads(obj);
        obj.AddComponent<Canvas>(c => { c.RenderMode = CanvasRenderMode.ScreenSpaceOverlay; c.SortingOrder = int.MaxValue; });
        var rect = obj.RectTransform!;
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.SizeDelta = Vector2.Zero;
        var settings = NetworkSettings.Read(host.Options.ConfigFolder, Environment.GetEnvironmentVariable(NetworkSettings.Variable), host.Logger);
        return obj.AddComponent<AdLayer>(l => l.Configure(host, settings));
    }

    private void Configure(EngineHost host, NetworkSettings settings)
    {
        mainThread = Environment.CurrentManagedThreadId;
        Settings = settings;
        loadFailuresLeft = settings.FailLoads;
        showFailuresLeft = settings.FailShows;
        Creatives = new HouseCreatives(Path.Combine(host.App.AssetsFolder, "ads"), host.Logger, host.Assets, new RasterCache(Path.Combine(host.Options.CacheFolder, "art")));
        Consent = new ConsentState(this, host.Preferences, settings);
        // The house network stands for the internet: the device reaches it unless the settings switch it off.
        host.App.InternetReachable = !settings.NetworkOff;
        host.PointerOverlay = this;
    }

    /// <summary>Calls a handler of the game; one raised from any other thread is a fault of the caller, refused loudly.</summary>
    internal void Deliver(Action callback)
    {
        if (Environment.CurrentManagedThreadId != mainThread)
            throw new InvalidOperationException("An ad callback was raised off the main thread; ad and consent callbacks run on the main thread only");
        callback();
    }

    /// <summary>Raises the callback from the frame loop after the delay (at the next frame for 0).</summary>
    internal void After(float seconds, Action callback) => StartRoutine(Later(seconds, callback));

    private IEnumerator<Wait> Later(float seconds, Action callback)
    {
        yield return Wait.Seconds(seconds);
        Deliver(callback);
    }

    internal void Initialize(Action<InitializationStatus> completed)
    {
        if (!DeliversOnMainThread) Log.Warning("The ad service was started without main-thread delivery; its callbacks still come on the main thread");
        var state = Settings.NetworkOff ? AdapterState.NotReady : AdapterState.Ready;
        var status = new InitializationStatus([new("HouseAdapter", new AdapterStatus(state, "house creatives shipped with the game"))]);
        After(0.5f, () =>
        {
            IsInitialized = true;
            completed(status);
        });
    }

    /// <summary>
    /// Sends a request to the network, which answers after the settings' latency with an ad or an error. Before the
    /// service has been started, or once the player has taken back their consent, nothing is sent: the request is
    /// refused at the next frame.
    /// </summary>
    internal void RequestLoad(AdKind kind, string unitId, Action<ResponseInfo?, AdError?> answer)
    {
        if (!IsInitialized)
        {
            After(0f, () => answer(null, new AdError(0, "The ad service has not been started; no request was sent")));
            return;
        }
        if (!Consent.AllowsAds)
        {
            After(0f, () => answer(null, new AdError(0, "The player has not agreed to ads; no request was sent")));
            return;
        }
        record.Add(new AdRequestRecord(Time.TimeSinceStart, kind, unitId, Configuration.ChildDirected));
        Log.Info($"House network: {kind} request for \"{unitId}\", child-directed {Configuration.ChildDirected}");
        After(Settings.LoadLatency, () =>
        {
            if (LoadError() is { } error) answer(null, error);
            else answer(new ResponseInfo(unitId, Creatives.NameFor(kind)), null);
        });
    }

    private AdError? LoadError()
    {
        if (Settings.NetworkOff) return new AdError(2, "Network error: the network cannot be reached");
        if (loadFailuresLeft > 0)
        {
            loadFailuresLeft--;
            return new AdError(2, "Network error (a failure asked for by the ad settings)");
        }
        return Settings.FillRate < 1f && SharedRandom.Range(0f, 1f) >= Settings.FillRate ? new AdError(3, "No fill") : null;
    }

    /// <summary>True when the settings ask this show to fail.</summary>
    internal bool ShowShouldFail()
    {
        if (showFailuresLeft <= 0) return false;
        showFailuresLeft--;
        return true;
    }

    /// <summary>True while a form or a full-screen ad lies over the whole game.</summary>
    public bool CoversGame => modal.Count > 0;

    internal void Open(Surface surface) => modal.Add(surface);

    internal void Opened(FullScreenAd ad, ResponseInfo response)
    {
        shows.Add(new AdShowRecord(Time.TimeSinceStart, ad.Kind, response.UnitId));
        Open(ad.OnScreen!);
    }

    internal void Close(Surface surface)
    {
        modal.Remove(surface);
        surface.Root.Destroy();
    }

    internal void Add(BannerView banner) => banners.Add(banner);
    internal void Remove(BannerView banner) => banners.Remove(banner);

    protected override void OnFrame()
    {
        foreach (var banner in banners) banner.Refresh();
    }

    /// <summary>The topmost form or full-screen ad keeps the pointer; else a press on a visible banner does.</summary>
    public bool TakePointer(InputState input)
    {
        if (modal.Count > 0)
        {
            modal[^1].Update(input);
            return true;
        }
        foreach (var banner in banners)
            if (banner.TakePointer(input)) return true;
        return false;
    }

    protected override void OnDestroyed()
    {
        if (EngineHost.Current.PointerOverlay == this) EngineHost.Current.PointerOverlay = null;
        Creatives.Release();
    }
}
