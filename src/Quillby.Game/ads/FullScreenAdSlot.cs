using Library.Extensions;
using Plumkit.Scripts;
using Quillby.Ads;
using Quillby.Engine;

/// <summary>
/// The life a full-screen viewer gives its one ad: it loads after a wait, logs each event, backs off after failures
/// and reloads when the ad closes. The viewer says how it shows the ad and what a close and a retry wait for.
/// </summary>
internal sealed class FullScreenAdSlot<TAd> where TAd : FullScreenAd
{
    private const float FailedRetryDelay = 10;
    private const int MaxFailedRetryCount = 5;

    private readonly Component owner;
    private readonly Kind kind;
    private int failedRetryCounter;

    /// <summary>What tells one kind of full-screen ad from the other.</summary>
    /// <param name="Name">Starts each log line: "Interstitial" or "Rewarded".</param>
    /// <param name="RetryPrefix">Starts the back-off's log lines.</param>
    /// <param name="Load">The network's load call for this kind.</param>
    /// <param name="UnitId">The ad unit asked for, read when a load starts.</param>
    /// <param name="FirstDelay">The wait before a load that nothing delayed.</param>
    /// <param name="RetryNeedsNetwork">A delayed load waits for the network; otherwise it is skipped while an ad is loaded.</param>
    /// <param name="Closed">What the viewer does when its ad closes, after the slot has logged it.</param>
    public sealed record Kind(
        string Name, string RetryPrefix, Action<string, AdRequest, Action<TAd?, AdError?>> Load, Func<string> UnitId,
        float FirstDelay, bool RetryNeedsNetwork, Action Closed);

    public FullScreenAdSlot(Component owner, Kind kind) => (this.owner, this.kind) = (owner, kind);

    public TAd? Ad { get; private set; }
    public AdLoadState State { get; private set; } = AdLoadState.None;

    /// <summary>Loads once the ad service has started.</summary>
    public void StartLoading() => owner.WaitUntilAndInvoke(() => AdsHandler.Instance?.IsInitialized == true, Load);

    public void Load()
    {
        if (State == AdLoadState.Loading || !AdsHandler.IsNetworkReachable()) return;
        Begin(kind.FirstDelay);
    }

    public void Load(float delay)
    {
        if (delay < 0 || State == AdLoadState.Loading) return;
        if (kind.RetryNeedsNetwork ? !AdsHandler.IsNetworkReachable() : State == AdLoadState.Loaded) return;
        Begin(delay);
    }

    private void Begin(float delay)
    {
        Log.Info($"Loading the {kind.Name.ToLowerInvariant()} ad.");
        State = AdLoadState.Loading;
        owner.StartRoutine(Loading(delay));
    }

    private IEnumerator<Wait> Loading(float delay)
    {
        yield return Wait.Seconds(delay);
        Ad?.Destroy();
        Ad = null;
        kind.Load(kind.UnitId(), new AdRequest(), OnLoaded);
    }

    private void OnLoaded(TAd? ad, AdError? error)
    {
        if (ad is null || error is not null)
        {
            Failed(kind.Name + " ad failed to load an ad with error : " + error);
            return;
        }
        State = AdLoadState.Loaded;
        failedRetryCounter = 0;
        Log.Info(kind.Name + " ad loaded with response : " + ad.GetResponseInfo());
        Ad = ad;
        FullScreenAdLogging.RegisterEventHandlers(ad, kind.Name);
        ad.OnAdFullScreenContentClosed += () =>
        {
            State = AdLoadState.None;
            Log.Info(kind.Name + " Ad full screen content closed.");
            kind.Closed();
        };
        ad.OnAdFullScreenContentFailed += error => Failed(kind.Name + " ad failed to open full screen content with error : " + error);
    }

    private void Failed(string message)
    {
        failedRetryCounter++;
        State = AdLoadState.Failed;
        Log.Error(message);
        Load(FullScreenAdLogging.GetDelayForReloadingAfterFail(failedRetryCounter, MaxFailedRetryCount, FailedRetryDelay, kind.RetryPrefix));
    }
}
