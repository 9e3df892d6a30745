/*
 * Requests a banner through the ad layer, draws its poster under a root object and raises the
 * banner's events. The constructor registers the banner with the layer, which then refreshes it
 * each frame and offers it the pointer when no form or full-screen ad is open. Load, show and
 * consent state combine in IsVisible, which decides drawing, pointer capture and impressions
 * alike. Destroy unregisters it and makes later loads and late answers do nothing.
 */
using System.Numerics;
using Quillby.Engine;

namespace Quillby.Ads;

/// <summary>
/// A banner drawn at its position and size over the game. It shows its house poster once loaded and shown; a
/// press on it is the banner's own (counted as a click, never followed), every other press goes to the game.
/// </summary>
public sealed class BannerView
{
    private readonly AdLayer layer;
    private readonly SceneObject root;
    private readonly AdPosition position;
    private bool loaded;
    private bool shown = true;
    private bool impressionRecorded;
    /// <summary>
    /// Set while a press that began on the banner is still held.
    /// </summary>
    private bool pressedHere;
    private ResponseInfo? response;

    public BannerView(string unitId, AdSize size, AdPosition position)
    {
        layer = AdLayer.Current;
        UnitId = unitId;
        Size = size;
        this.position = position;
        // Zero anchors and pivot put the origin at the lower-left corner, so Refresh can assign
        // ScreenRect's corner and size unchanged.
        root = Surface.Widget("Banner", layer.Transform, Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        root.SetActive(false);
        layer.Add(this);
    }

    public string UnitId { get; }
    public AdSize Size { get; }
    public bool IsDestroyed { get; private set; }

    /// <summary>Whether the banner is on screen now: loaded, shown, not destroyed, and the player still agrees to ads.</summary>
    public bool IsVisible => loaded && shown && !IsDestroyed && layer.Consent.AllowsAds;

    public event Action? OnBannerAdLoaded;
    public event Action<AdError>? OnBannerAdLoadFailed;
    public event Action<AdValue>? OnAdPaid;
    public event Action? OnAdImpressionRecorded;
    public event Action? OnAdClicked;
#pragma warning disable CS0067 // House banners open nothing full screen; the events are there for handlers that listen anyway.
    public event Action? OnAdFullScreenContentOpened;
    public event Action? OnAdFullScreenContentClosed;
#pragma warning restore CS0067

    public float GetWidthInPixels() => Size.Width * AdLayer.Density;
    public float GetHeightInPixels() => Size.Height * AdLayer.Density;

    public ResponseInfo? GetResponseInfo() => response;

    /// <summary>The banner's place on screen in pixels, inside the safe area.</summary>
    public Rect ScreenRect
    {
        // Y grows upwards, so top positions subtract the height from YMax. With a 1080x1920 safe
        // area filling the screen, density is 1.5 and a 320x50 banner takes 480x75 pixels; at Top
        // it starts at x 540 - 240 = 300, y 1920 - 75 = 1845.
        get
        {
            var safe = Engine.Screen.SafeArea;
            var size = new Vector2(GetWidthInPixels(), GetHeightInPixels());
            var x = position switch
            {
                AdPosition.TopLeft or AdPosition.BottomLeft => safe.X,
                AdPosition.TopRight or AdPosition.BottomRight => safe.XMax - size.X,
                _ => safe.Center.X - size.X / 2,
            };
            var y = position switch
            {
                AdPosition.Top or AdPosition.TopLeft or AdPosition.TopRight => safe.YMax - size.Y,
                AdPosition.Center => safe.Center.Y - size.Y / 2,
                _ => safe.Y,
            };
            return new Rect(x, y, size.X, size.Y);
        }
    }

    public void LoadAd(AdRequest request)
    {
        if (IsDestroyed) return;
        layer.RequestLoad(AdKind.Banner, UnitId, (info, error) =>
        {
            // The answer comes on a later frame, and the game may have destroyed the banner
            // meanwhile.
            if (IsDestroyed) return;
            if (error is not null)
            {
                // A failed reload leaves the loaded flag and the earlier poster as they were.
                OnBannerAdLoadFailed?.Invoke(error);
                return;
            }
            response = info;
            loaded = true;
            // Each successful load earns one new impression; hiding and showing the same ad does
            // not.
            impressionRecorded = false;
            Draw();
            OnBannerAdLoaded?.Invoke();
            // Runs after the loaded handlers, so one that hides the banner there holds the
            // impression back until Show.
            RecordImpressionIfSeen();
        });
    }

    public void Show()
    {
        shown = true;
        Refresh();
        RecordImpressionIfSeen();
    }

    public void Hide()
    {
        shown = false;
        Refresh();
    }

    public void Destroy()
    {
        if (IsDestroyed) return;
        IsDestroyed = true;
        layer.Remove(this);
        root.Destroy();
    }

    internal bool TakePointer(InputState input)
    {
        // A banner that disappears mid-press forgets the press and lets the pointer go.
        if (!IsVisible) return pressedHere = false;
        var inside = ScreenRect.Contains(input.PointerPosition);
        // Ownership is settled at the press: dragging off keeps the pointer with the banner, and
        // dragging on from outside does not take it.
        if (input.PointerPressed) pressedHere = inside;
        if (!pressedHere) return false;
        if (input.PointerReleased)
        {
            pressedHere = false;
            // Only a release still over the banner counts as a click.
            if (inside)
            {
                layer.Clicks++;
                layer.Deliver(() => OnAdClicked?.Invoke());
            }
        }
        // Also true on the release frame. The layer stops looping over its banners here, so a
        // click handler may destroy this one without breaking that enumeration.
        return true;
    }

    private void RecordImpressionIfSeen()
    {
        if (!IsVisible || impressionRecorded) return;
        // Set before the events are raised, so a handler that calls Show cannot record the
        // impression twice.
        impressionRecorded = true;
        OnAdImpressionRecorded?.Invoke();
        OnAdPaid?.Invoke(new AdValue(0, "USD"));
    }

    private void Draw()
    {
        // Copied to a list first, because destroying children can change the collection being
        // walked.
        foreach (var child in root.Transform.Children.ToList()) child.SceneObject.Destroy();
        var poster = layer.Creatives.For(AdKind.Banner);
        Surface.Fill(Surface.Widget("Poster", root.Transform, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero),
            poster is null ? Surface.BadgeYellow : Color.White, poster);
        // Without a poster, a badge scaled to the banner's height stands on a yellow fill.
        if (poster is null) Surface.Badge(root.Transform, GetHeightInPixels() / 110f);
        Refresh();
    }

    /// <summary>Follows the window's size and the visibility asked for; the layer calls it each frame.</summary>
    internal void Refresh()
    {
        if (IsDestroyed) return;
        var rect = ScreenRect;
        root.RectTransform!.AnchoredPosition = rect.Min;
        root.RectTransform.SizeDelta = rect.Size;
        root.SetActive(IsVisible);
    }
}
