using System.Numerics;
using Quillby.Engine;

namespace Quillby.Ads;

/// <summary>
/// A loaded full-screen house ad: shown once, it covers the window with its poster until the player closes it with
/// the button that appears after <see cref="CloseAfter"/> seconds. A press on the poster counts as a click, never followed.
/// </summary>
public abstract class FullScreenAd
{
    public const float CloseAfter = 3f;

    private readonly AdLayer layer;
    private readonly ResponseInfo response;
    private bool used;

    private protected FullScreenAd(AdLayer layer, ResponseInfo response, AdKind kind)
    {
        this.layer = layer;
        this.response = response;
        Kind = kind;
    }

    public AdKind Kind { get; }
    public bool IsDestroyed { get; private set; }

    /// <summary>The surface while the ad is on screen.</summary>
    internal FullScreenSurface? OnScreen { get; private set; }

    public event Action<AdValue>? OnAdPaid;
    public event Action? OnAdImpressionRecorded;
    public event Action? OnAdClicked;
    public event Action? OnAdFullScreenContentOpened;
    public event Action? OnAdFullScreenContentClosed;
    public event Action<AdError>? OnAdFullScreenContentFailed;

    /// <summary>A loaded ad can be shown once; false once shown or destroyed, and while the player does not agree to ads (they can take it back at any time).</summary>
    public bool CanShowAd() => !used && !IsDestroyed && layer.Consent.AllowsAds;

    public ResponseInfo? GetResponseInfo() => IsDestroyed ? null : response;

    public void Destroy()
    {
        if (IsDestroyed) return;
        IsDestroyed = true;
        if (OnScreen is { } surface) layer.Close(surface);
        OnScreen = null;
    }

    /// <summary>Asks the network for an ad of the kind and hands it over when it comes.</summary>
    private protected static void Request<T>(AdKind kind, string unitId, Func<AdLayer, ResponseInfo, T> make, Action<T?, AdError?> loaded) where T : FullScreenAd
    {
        var layer = AdLayer.Current;
        layer.RequestLoad(kind, unitId, (info, error) =>
        {
            if (error is not null || info is null)
            {
                loaded(null, error);
                return;
            }
            loaded(make(layer, info), null);
        });
    }

    private protected void Present(float rewardAfter = float.PositiveInfinity, Action? earned = null)
    {
        if (!CanShowAd())
        {
            layer.After(0f, () => OnAdFullScreenContentFailed?.Invoke(new AdError(4, "The ad was already shown or destroyed, or the player does not agree to ads")));
            return;
        }
        used = true;
        if (layer.ShowShouldFail())
        {
            layer.After(0f, () => OnAdFullScreenContentFailed?.Invoke(new AdError(1, "The ad could not open (a failure asked for by the ad settings)")));
            return;
        }
        OnScreen = new FullScreenSurface(layer, this, layer.Creatives.For(Kind), rewardAfter, earned);
        layer.Opened(this, response);
        layer.After(0f, () =>
        {
            OnAdFullScreenContentOpened?.Invoke();
            OnAdImpressionRecorded?.Invoke();
            OnAdPaid?.Invoke(new AdValue(0, "USD"));
        });
    }

    internal void Clicked()
    {
        layer.Clicks++;
        layer.Deliver(() => OnAdClicked?.Invoke());
    }

    internal void Closed()
    {
        if (OnScreen is { } surface) layer.Close(surface);
        OnScreen = null;
        layer.Deliver(() => OnAdFullScreenContentClosed?.Invoke());
    }
}

/// <summary>An interstitial: a poster between two moments of the game.</summary>
public sealed class InterstitialAd : FullScreenAd
{
    private InterstitialAd(AdLayer layer, ResponseInfo response) : base(layer, response, AdKind.Interstitial) { }

    public static void Load(string unitId, AdRequest request, Action<InterstitialAd?, AdError?> loaded) =>
        Request(AdKind.Interstitial, unitId, (l, r) => new InterstitialAd(l, r), loaded);

    public void Show() => Present();
}

/// <summary>A rewarded ad: it runs <see cref="RewardAfter"/> seconds and then grants its reward, unless it was closed before.</summary>
public sealed class RewardedAd : FullScreenAd
{
    public const float RewardAfter = 5f;
    public static readonly Reward HouseReward = new("star", 1);

    private RewardedAd(AdLayer layer, ResponseInfo response) : base(layer, response, AdKind.Rewarded) { }

    public static void Load(string unitId, AdRequest request, Action<RewardedAd?, AdError?> loaded) =>
        Request(AdKind.Rewarded, unitId, (l, r) => new RewardedAd(l, r), loaded);

    public void Show(Action<Reward> earned) => Present(RewardAfter, () => earned(HouseReward));
}

/// <summary>The window-covering poster with its "Ad" mark, its close button and, for a rewarded ad, its countdown.</summary>
internal sealed class FullScreenSurface : Surface
{
    private readonly FullScreenAd ad;
    private readonly SceneObject poster;
    private readonly SceneObject close;
    private readonly Text? countdown;
    private readonly float rewardAfter;
    private readonly Action? earned;
    private readonly double shownAt;
    private bool rewarded;
    private int shownLeft = -1;

    public FullScreenSurface(AdLayer layer, FullScreenAd ad, Sprite? art, float rewardAfter, Action? earned) : base(layer, ad.Kind.ToString())
    {
        this.ad = ad;
        this.rewardAfter = rewardAfter;
        this.earned = earned;
        shownAt = Time.TimeSinceStart;
        var scale = AdLayer.Density;
        Fill(Root, Shade with { A = 1 }); // it covers the game whole, as a phone's full-screen ad does
        poster = Widget("Poster", Root.Transform, Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(-120, -120) * scale);
        Fill(poster, art is null ? BadgeYellow : Color.White, art, preserveAspect: true);
        if (art is null) Badge(poster.Transform, scale);
        close = CaptionBox("Close", Root.Transform, Vector2.One, new Vector2(-50, -50) * scale, new Vector2(64, 64) * scale, Color.White, "X", 34 * scale, Ink);
        close.SetActive(false);
        if (earned is not null)
        {
            var box = Widget("Countdown", Root.Transform, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 30) * scale, new Vector2(600, 48) * scale);
            countdown = Label(box, "", 30 * scale, Color.White);
        }
    }

    public override void Update(InputState input)
    {
        var elapsed = Time.TimeSinceStart - shownAt;
        if (!close.ActiveSelf && elapsed >= FullScreenAd.CloseAfter) close.SetActive(true);
        if (earned is not null && !rewarded && elapsed >= rewardAfter)
        {
            rewarded = true;
            Layer.Deliver(earned);
        }
        if (countdown is not null)
        {
            var left = rewarded ? 0 : (int)Math.Ceiling(rewardAfter - elapsed);
            if (left != shownLeft) countdown.Content = left == 0 ? "Reward earned!" : $"Reward in {left}";
            shownLeft = left;
        }

        // Keys, a gamepad or one switch close it too, once its close button shows, so no way of playing is stuck behind it.
        if (ReleasedOver(input, close) || close.ActiveSelf && input.ChoicePressed) ad.Closed();
        else if (ReleasedOver(input, poster)) ad.Clicked();
    }
}
