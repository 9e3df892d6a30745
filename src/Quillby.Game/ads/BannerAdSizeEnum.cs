namespace Plumkit.Scripts;

/// <summary>Which banner size to request; 1 and 3 have no name and fall back to the standard banner.</summary>
public enum BannerAdSizeEnum
{
    Banner = 0,
    MediumRectangle = 2,
    LeaderBoard = 4,
    AdaptiveBanner = 5,
}
