using System.Globalization;
using Quillby.Engine;

namespace Library.Extensions;

/// <summary>Unix time in whole seconds, without time-zone conversion.</summary>
public static class DateTimeExtension
{
    public static readonly DateTime epoch = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Unspecified);

    /// <summary>Whole seconds since <see cref="epoch"/>, the fraction dropped toward zero on both sides of it.</summary>
    public static long ToUnixTime(this DateTime dateTime) => (dateTime.Ticks - epoch.Ticks) / TimeSpan.TicksPerSecond;

    public static DateTime FromUnixTime(this long unixTime) => epoch.AddSeconds(unixTime);

    /// <summary>
    /// The decimal seconds of <paramref name="unixTime"/> as a date; <paramref name="defaultTime"/> when the text is
    /// not a number, or (logged) when the date would lie outside the representable range.
    /// </summary>
    public static DateTime FromUnixTime(this string? unixTime, DateTime defaultTime)
    {
        if (!long.TryParse(unixTime, NumberStyles.Integer, CultureInfo.InvariantCulture, out var seconds)) return defaultTime;
        try
        {
            return seconds.FromUnixTime();
        }
        catch (ArgumentOutOfRangeException e)
        {
            Log.Exception(e);
            return defaultTime;
        }
    }
}
