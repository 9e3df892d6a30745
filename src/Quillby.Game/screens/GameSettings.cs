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

    /// <summary>A few lines; a file beyond this is not the game's (and a FIFO or device in its place is refused).</summary>
    private const int MaxBytes = 1 << 20;

    public static GameSettings Load(string assetsFolder)
    {
        var path = Path.Combine(assetsFolder, FileName);
        try
        {
            var settings = JsonSerializer.Deserialize<GameSettings>(BoundedFile.ReadAllBytes(path, MaxBytes), PictureData.Json) ?? new GameSettings();
            // The reader refuses a null property but lets a null list entry through.
            if (settings.MoreApps.Contains(null!)) throw new JsonException("\"moreApps\" holds a null entry");
            return settings;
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
