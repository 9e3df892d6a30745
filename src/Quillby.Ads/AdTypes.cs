using System.Globalization;

namespace Quillby.Ads;

/// <summary>Where a banner sits on the screen.</summary>
public enum AdPosition { Top = 0, Bottom = 1, TopLeft = 2, TopRight = 3, BottomLeft = 4, BottomRight = 5, Center = 6 }

/// <summary>How the network should treat requests: unspecified, not child-directed, or child-directed.</summary>
public enum ChildDirectedTag { Unspecified = -1, False = 0, True = 1 }

public enum AdKind { Banner, Interstitial, Rewarded }

/// <summary>What every later request carries.</summary>
public sealed record RequestConfiguration(ChildDirectedTag ChildDirected);

/// <summary>An ad request; the house network needs nothing in it.</summary>
public sealed class AdRequest;

/// <summary>A banner's size in density-independent units; an adaptive banner takes its height from its width.</summary>
public sealed record AdSize(int Width, int Height, bool IsAdaptive = false)
{
    /// <summary>The width that asks an adaptive banner for the whole screen width.</summary>
    public const int FullWidth = -1;

    public static readonly AdSize Banner = new(320, 50);
    public static readonly AdSize MediumRectangle = new(300, 250);
    public static readonly AdSize Leaderboard = new(728, 90);

    /// <summary>An anchored adaptive banner for the screen's current orientation: taller on a portrait screen.</summary>
    public static AdSize AnchoredAdaptive(int width)
    {
        var landscape = Engine.Screen.Width >= Engine.Screen.Height;
        var w = width == FullWidth ? (int)MathF.Round(Engine.Screen.Width / AdLayer.Density) : width;
        return new AdSize(w, landscape ? 50 : 60, IsAdaptive: true);
    }

    public override string ToString() => IsAdaptive ? $"adaptive {Width}x{Height}" : $"{Width}x{Height}";
}

/// <summary>Why an ad did not load or show.</summary>
public sealed record AdError(int Code, string Message)
{
    public override string ToString() => $"Code: {Code}, Message: {Message}";
}

/// <summary>Which house creative answered which request.</summary>
public sealed record ResponseInfo(string UnitId, string Creative)
{
    public override string ToString() => $"{{ Network: house, Unit: {UnitId}, Creative: {Creative} }}";
}

/// <summary>What an ad earned, in micros of a currency; house ads earn nothing.</summary>
public sealed record AdValue(long Value, string CurrencyCode);

public sealed record Reward(string Type, double Amount)
{
    public override string ToString() => $"{Amount.ToString(CultureInfo.InvariantCulture)} {Type}";
}

public enum AdapterState { NotReady = 0, Ready = 1 }

public sealed record AdapterStatus(AdapterState State, string Description);

/// <summary>The answer of the service's start: the state of each adapter, in a fixed order.</summary>
public sealed class InitializationStatus(IReadOnlyList<KeyValuePair<string, AdapterStatus>> adapters)
{
    public IReadOnlyList<KeyValuePair<string, AdapterStatus>> AdapterStatusMap { get; } = adapters;

    public override string ToString() =>
        string.Join(", ", AdapterStatusMap.Select(a => $"{a.Key}: {a.Value.State} ({a.Value.Description})"));
}

/// <summary>One ad request as it reached the network.</summary>
public sealed record AdRequestRecord(double Time, AdKind Kind, string UnitId, ChildDirectedTag ChildDirected);

/// <summary>One full-screen ad as it went on screen.</summary>
public sealed record AdShowRecord(double Time, AdKind Kind, string UnitId);
