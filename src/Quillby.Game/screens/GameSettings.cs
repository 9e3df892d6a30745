using System.Text.Json;
using Quillby.Engine;

/// <summary>
/// The game's own configuration, one file shipped in the assets folder (settings.json): the support mailbox for
/// the feedback mail, the shipped privacy and terms pages, and the more-apps table. A missing or broken file logs
/// a warning naming it and the defaults below are used.
/// </summary>
public sealed class GameSettings
{
    public const string FileName = "settings.json";
    public const string DefaultSupportMail = "support@quillby.example";

    public string SupportMail { get; set; } = DefaultSupportMail;

    /// <summary>Pages shipped in the assets folder, opened with the desktop's opener.</summary>
    public string PrivacyPolicyPage { get; set; } = "legal/privacy-policy.html";
    public string TermsOfServicePage { get; set; } = "legal/terms-of-service.html";

    /// <summary>The more-apps buttons' names and the store links they open.</summary>
    public List<MoreAppsEntry> MoreApps { get; set; } = [];

    public static GameSettings Load(string assetsFolder)
    {
        var path = Path.Combine(assetsFolder, FileName);
        try
        {
            using var stream = File.OpenRead(path);
            return JsonSerializer.Deserialize<GameSettings>(stream, PictureData.Json) ?? new GameSettings();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            Log.Warning($"{path} cannot be read ({e.Message}); the default settings are used");
            return new GameSettings();
        }
    }
}

public sealed class MoreAppsEntry
{
    public string Button { get; set; } = "";
    public string Link { get; set; } = "";
}
