using System.Globalization;
using Quillby.Ads;
using Quillby.Engine;

/// <summary>What the two full-screen viewers share: the logging handlers of an ad's events and the back-off after failures.</summary>
internal static class FullScreenAdLogging
{
    /// <summary>Logs each event of the ad, as "{kind} ad ..." ("Interstitial" or "Rewarded").</summary>
    public static void RegisterEventHandlers(FullScreenAd ad, string kind)
    {
        ad.OnAdPaid += value => Log.Info(kind + " ad paid " + value.Value + " " + value.CurrencyCode + ".");
        ad.OnAdImpressionRecorded += () => Log.Info(kind + " ad recorded an impression.");
        ad.OnAdClicked += () => Log.Info(kind + " ad was clicked.");
        ad.OnAdFullScreenContentOpened += () => Log.Info(kind + " ad full screen content opened.");
        ad.OnAdFullScreenContentClosed += () => Log.Info(kind + " ad full screen content closed.");
        ad.OnAdFullScreenContentFailed += error => Log.Error(kind + " ad failed to open full screen content with error : " + error);
    }

    /// <summary>
    /// The base delay for the first <paramref name="maxCount"/> failures in a row, then 10 seconds more for each
    /// further one, and -999 (never again) after the 20th; <paramref name="prefix"/> starts both messages.
    /// </summary>
    public static float GetDelayForReloadingAfterFail(int counter, int maxCount, float baseDelay, string prefix)
    {
        if (counter <= maxCount) return baseDelay;
        var delay = (counter - maxCount) * 10 + baseDelay;
        Log.Info(prefix + "Ad Failed Retry Delay is increased to " + delay.ToString(CultureInfo.InvariantCulture) +
                 " secs as ad has failed consequently " + counter + " times");
        if (counter > 20)
        {
            delay = -999f;
            Log.Info(prefix + "Ad has failed " + counter + " times. Ad Failed Retry Delay is set to -999f so that it will never be called again");
        }
        return delay;
    }
}
