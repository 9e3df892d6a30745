namespace Quillby.Engine.Tests;

public sealed class ServicesTests : IDisposable
{
    private readonly string root = Path.Combine(Path.GetTempPath(), "quillby-services-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(root)) Directory.Delete(root, recursive: true);
    }

    [Fact]
    public void Preferences_survive_a_restart()
    {
        using (var first = new HeadlessHost(HostOptions.ForTests(root)))
        {
            Preferences.SetString("SoundSwitch", "OFF");
            Preferences.SetInt("lastGeneratedIndex", 3);
            Preferences.SetInt("gone", 1);
            Preferences.DeleteKey("gone");
        }
        using var second = new HeadlessHost(HostOptions.ForTests(root));
        Assert.Equal("OFF", Preferences.GetString("SoundSwitch"));
        Assert.Equal(3, Preferences.GetInt("lastGeneratedIndex"));
        Assert.False(Preferences.HasKey("gone"));
        Assert.Equal(7, Preferences.GetInt("SoundSwitch", 7)); // a string is not an int
        Assert.False(File.Exists(second.Options.PreferencesPath + ".tmp"));
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2]")]
    [InlineData("")]
    [InlineData("""{"SoundSwitch":"OFF","SoundSwitch":"ON"}""")]
    [InlineData("""{"SoundSwitch":"OF""")]
    [InlineData("\u0000\u00ff\u0001binary")]
    public void A_corrupt_preferences_file_is_moved_aside_and_defaults_are_used(string content)
    {
        var options = HostOptions.ForTests(root);
        Directory.CreateDirectory(options.ConfigFolder);
        File.WriteAllText(options.PreferencesPath, content);

        using var host = new HeadlessHost(options);
        Assert.False(Preferences.HasKey("SoundSwitch"));
        Assert.Contains(host.Captured.MessagesAt(LogLevel.Warning), m => m.Contains(options.PreferencesPath));
        Assert.Single(Directory.GetFiles(options.ConfigFolder, "preferences.json.corrupt-*"));

        Preferences.SetString("SoundSwitch", "ON");
        Preferences.Save();
        Assert.Contains("\"SoundSwitch\": \"ON\"", File.ReadAllText(options.PreferencesPath));
    }

    [Theory]
    [InlineData("https://example.org/privacy", true)]
    [InlineData("http://example.org", true)]
    [InlineData("HTTPS://example.org/terms", true)]
    [InlineData("mailto:help@example.org?subject=Feedback for the App&body=Hello, it's me : ", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("/usr/bin/xterm", false)]
    [InlineData("--help", false)]
    [InlineData("https://", false)]
    [InlineData("https://example.org/\nrm -rf", false)]
    [InlineData("", false)]
    public void Only_web_and_mail_links_are_handed_to_the_opener(string url, bool opened)
    {
        var handed = new List<string>();
        using var host = new HeadlessHost(HostOptions.ForTests(root) with { UrlOpener = handed.Add });
        Assert.Equal(opened, App.OpenUrl(url));
        Assert.Equal(opened ? [url] : [], handed);
        Assert.Equal(opened ? 0 : 1, host.Captured.MessagesAt(LogLevel.Warning).Count(m => m.StartsWith("Refused")));
    }

    [Fact]
    public void Reachability_and_safe_area_follow_their_settings()
    {
        using var host = new HeadlessHost(HostOptions.ForTests(root) with
        {
            ScreenWidth = 1280,
            ScreenHeight = 720,
            SafeAreaInsets = SafeAreaInsets.Parse("40, 10, 20, 30"),
        });
        Assert.False(App.InternetReachable);
        host.App.InternetReachable = true;
        Assert.True(App.InternetReachable);
        Assert.Equal(new Rect(40, 30, 1220, 680), Screen.SafeArea);
        Assert.Equal(default, SafeAreaInsets.Parse("1,2,3"));
    }

    [Fact]
    public void The_log_reaches_every_sink_and_a_file()
    {
        var options = HostOptions.ForTests(root) with { LogToFile = true };
        using (var host = new HeadlessHost(options))
        {
            Log.Info("hello");
            Log.Warning("careful");
            Log.Exception(new InvalidOperationException("broken"));
            Assert.Equal(["hello", "careful"], host.Captured.Messages.Take(2));
            Assert.Equal(LogLevel.Exception, host.Captured.Entries[2].Level);
        }
        var text = File.ReadAllText(options.LogPath);
        Assert.Contains("hello", text);
        Assert.Contains("InvalidOperationException: broken", text);
    }
}
