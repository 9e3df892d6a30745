using System.Globalization;
using System.Text.Json;
using Quillby.Engine;

namespace Quillby.Ads;

/// <summary>
/// How the house network and the consent platform behave, from "ads.json" in the user's config folder, then the
/// QUILLBY_ADS variable ("key=value,key=value", for tests and demos). A bad value is named in a warning and ignored.
/// </summary>
public sealed record NetworkSettings
{
    public const string FileName = "ads.json";
    public const string Variable = "QUILLBY_ADS";

    /// <summary>Seconds from a load request to its answer.</summary>
    public float LoadLatency { get; init; } = 1f;

    /// <summary>The share of loads that bring an ad, 0 to 1.</summary>
    public float FillRate { get; init; } = 1f;

    /// <summary>This many loads fail first, with a network error.</summary>
    public int FailLoads { get; init; }

    /// <summary>This many shows fail first to open.</summary>
    public int FailShows { get; init; }

    /// <summary>The network cannot be reached: the device reports no internet, and consent cannot be updated.</summary>
    public bool NetworkOff { get; init; }

    /// <summary>Whether the player lives where a consent form is required before ads.</summary>
    public bool ConsentRequired { get; init; }

    /// <summary>Forgets the player's stored consent answers at start, so the form is asked again.</summary>
    public bool ResetConsent { get; init; }

    public static NetworkSettings Read(string configFolder, string? variable, Logger log)
    {
        var settings = new NetworkSettings();
        var path = Path.Combine(configFolder, FileName);
        if (Path.Exists(path)) settings = settings.FromFile(path, log);
        if (!string.IsNullOrWhiteSpace(variable))
        {
            var ignored = new FoldedWarnings(log, $"Ad settings in {Variable}: ");
            foreach (var pair in variable.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            {
                var eq = pair.IndexOf('=');
                var (key, value) = eq < 0 ? (pair, "true") : (pair[..eq].Trim(), pair[(eq + 1)..].Trim());
                settings = settings.With(key, value, Variable, ignored);
            }
            ignored.Close();
        }
        return settings;
    }

    /// <summary>Seven small keys need far less; anything larger is not a settings file someone wrote.</summary>
    private const int MaxFileBytes = 64 * 1024;

    /// <summary>A value is named in a warning only as far as a person would read it.</summary>
    private const int ShownValueLength = 40;

    private NetworkSettings FromFile(string path, Logger log)
    {
        var ignored = new FoldedWarnings(log, $"Ad settings in {path}: ");
        try
        {
            using var doc = JsonDocument.Parse(BoundedFile.ReadAllBytes(path, MaxFileBytes));
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("the file does not hold a JSON object");
            var settings = this;
            foreach (var p in doc.RootElement.EnumerateObject())
                settings = settings.With(p.Name, p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString()! : p.Value.GetRawText(), path, ignored);
            return settings;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            log.Warning($"Ad settings in {path} could not be read ({e.Message}); using the defaults");
            return this;
        }
        finally { ignored.Close(); }
    }

    private NetworkSettings With(string key, string value, string source, FoldedWarnings ignored)
    {
        var updated = key switch
        {
            "loadLatency" when Number(value) is >= 0 and var n => this with { LoadLatency = n },
            "fillRate" when Number(value) is >= 0 and <= 1 and var n => this with { FillRate = n },
            "failLoads" when int.TryParse(value, CultureInfo.InvariantCulture, out var n) && n >= 0 => this with { FailLoads = n },
            "failShows" when int.TryParse(value, CultureInfo.InvariantCulture, out var n) && n >= 0 => this with { FailShows = n },
            "networkOff" when bool.TryParse(value, out var b) => this with { NetworkOff = b },
            "consentRequired" when bool.TryParse(value, out var b) => this with { ConsentRequired = b },
            "resetConsent" when bool.TryParse(value, out var b) => this with { ResetConsent = b },
            _ => null,
        };
        if (updated is null) ignored.Warning($"Ad settings in {source}: ignored \"{Shown(key)}\" = \"{Shown(value)}\" (unknown setting or value out of range)");
        return updated ?? this;
    }

    private static string Shown(string text) => text.Length <= ShownValueLength ? text : text[..ShownValueLength] + "…";

    private static float? Number(string text) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var n) && float.IsFinite(n) ? n : null;
}
