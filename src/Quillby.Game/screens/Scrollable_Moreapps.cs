using Quillby.Engine;

/// <summary>Opens the store listing of another game for the more-apps button just tapped, looked up by the button's name in the settings' table.</summary>
public sealed class Scrollable_Moreapps : Component
{
    public List<MoreAppsEntry> moreApps = [];

    public void OnMoreappsClick()
    {
        var name = EventSystem.Current?.CurrentSelected?.Name;
        var link = moreApps.Find(e => e.Button == name)?.Link ?? "";
        // An unknown button, or a row without a game, opens an empty link: nothing happens.
        if (link.Length > 0) App.OpenUrl(link);
    }
}
