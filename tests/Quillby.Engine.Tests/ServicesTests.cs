/*
 * Runs the preferences, link opening, reachability, safe area and log of a headless host against
 * real files in a temporary folder. A test builds host options rooted in that folder, creates a
 * HeadlessHost, and calls the static Preferences, App and Log classes, which then act on that
 * host. Results are read back from the files on disk, from the host's captured log or from a list
 * that stands in for the link opener. Several tests never call Save and depend on disposing the
 * host to write the preferences, so where a using block ends is part of what they check.
 */
namespace Quillby.Engine.Tests;

public sealed class ServicesTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the Guid gives every case its own folder
    /// and no case sees files left by another.
    /// </summary>
    private readonly string root = Path.Combine(Path.GetTempPath(), "quillby-services-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Nothing in the constructor creates the folder, and deleting a missing one would throw.
        if (Directory.Exists(root)) Directory.Delete(root, recursive: true);
    }

    [Fact]
    public void Preferences_survive_a_restart()
    {
        // There is no Save here: disposing the first host at the end of this block writes the file
        // that the second host reads.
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
        // The stored text is not converted, so the caller's default of 7 comes back.
        Assert.Equal(7, Preferences.GetInt("SoundSwitch", 7)); // a string is not an int
        // Saving goes through a temporary file beside the real one, and a finished save must not
        // leave it behind.
        Assert.False(File.Exists(AtomicFile.TemporaryPathFor(second.Options.PreferencesPath)));
    }

    [Fact]
    public void A_save_that_cannot_finish_keeps_the_earlier_file_and_its_changes_for_the_next_save()
    {
        using var host = new HeadlessHost(HostOptions.ForTests(root));
        var path = host.Options.PreferencesPath;
        Preferences.SetString("SoundSwitch", "OFF");
        Preferences.Save();
        var earlier = File.ReadAllText(path);

        // A folder where the temporary file must go makes the write fail before the old file is touched.
        var blocker = AtomicFile.TemporaryPathFor(path);
        Directory.CreateDirectory(blocker);
        Preferences.SetString("SoundSwitch", "ON");
        // This save fails, yet it must return normally: the failure shows only as a warning, and
        // the file still holds "OFF".
        Preferences.Save();
        Assert.Equal(earlier, File.ReadAllText(path));
        Assert.Contains(host.Captured.MessagesAt(LogLevel.Warning), m => m.Contains("could not be saved", StringComparison.Ordinal));

        Directory.Delete(blocker);
        // Nothing is set between the two saves, so "ON" can reach the file only if the failed save
        // left the change pending.
        Preferences.Save();
        Assert.Contains("\"SoundSwitch\": \"ON\"", File.ReadAllText(path));
    }

    [Fact]
    public void A_stale_temporary_file_from_a_crash_does_not_stop_the_next_save()
    {
        var options = HostOptions.ForTests(root);
        Directory.CreateDirectory(options.ConfigFolder);
        File.WriteAllText(AtomicFile.TemporaryPathFor(options.PreferencesPath), "{ \"SoundSwitch\": \"half");

        // The host becomes current on construction, so the static call reaches it although no
        // variable holds it; disposing it then saves over the stale temporary file.
        using (new HeadlessHost(options)) Preferences.SetString("SoundSwitch", "OFF");
        using var again = new HeadlessHost(options);

        Assert.Equal("OFF", Preferences.GetString("SoundSwitch"));
        // Matching the whole listing also shows that the stale file is gone and that nothing was
        // set aside as corrupt.
        Assert.Equal([options.PreferencesPath], Directory.GetFiles(options.ConfigFolder));
    }

    [Fact]
    public void A_test_host_takes_its_made_up_folders_away_and_leaves_folders_it_was_given()
    {
        // Without options the host makes up its own scratch folder, and it deletes that folder on
        // disposal.
        var made = new HeadlessHost();
        Preferences.SetString("SoundSwitch", "OFF");
        made.Dispose();
        Assert.StartsWith(Path.GetTempPath(), made.Options.ScratchRoot);
        Assert.False(Directory.Exists(made.Options.ScratchRoot));

        var given = HostOptions.ForTests(root);
        using (new HeadlessHost(given)) Preferences.SetString("SoundSwitch", "OFF");
        // A null ScratchRoot marks folders that belong to the caller, so disposal leaves the
        // preferences file in place.
        Assert.Null(given.ScratchRoot);
        Assert.True(File.Exists(given.PreferencesPath));
    }

    /// <summary>
    /// Being valid JSON is not enough: an array at the root is refused too, and a repeated key
    /// discards the whole file instead of letting the first or last value win.
    /// </summary>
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
        // The bad content is kept under a new name, which also frees the usual path for the save
        // below.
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
        // An accepted link arrives exactly as given, spaces included; a refused one never reaches
        // the opener and logs one warning.
        Assert.Equal(opened ? [url] : [], handed);
        Assert.Equal(opened ? 0 : 1, host.Captured.MessagesAt(LogLevel.Warning).Count(m => m.StartsWith("Refused")));
    }

    /// <summary>
    /// The path is resolved before it is judged, so ".." is fine as long as the result stays inside
    /// the assets folder.
    /// </summary>
    [Theory]
    [InlineData("legal/privacy.html", true)]
    [InlineData("legal/../legal/privacy.html", true)]
    [InlineData("legal/missing.html", false)]
    [InlineData("../outside.html", false)]
    [InlineData("/etc/passwd", false)]
    public void Only_files_shipped_in_the_assets_folder_are_opened_as_pages(string file, bool opened)
    {
        var assets = Path.Combine(root, "assets");
        Directory.CreateDirectory(Path.Combine(assets, "legal"));
        File.WriteAllText(Path.Combine(assets, "legal", "privacy.html"), "<p>kept here</p>");
        // This file really exists, so "../outside.html" is refused for where it lies and not for
        // being missing.
        File.WriteAllText(Path.Combine(root, "outside.html"), "<p>not ours</p>");
        var handed = new List<string>();
        using var host = new HeadlessHost(HostOptions.ForTests(root) with { AssetsFolder = assets, UrlOpener = handed.Add });

        Assert.Equal(opened, App.OpenShippedFile(file));
        // The opener gets a file URI of the resolved path, a scheme that OpenUrl itself refuses.
        Assert.Equal(opened ? [new Uri(Path.Combine(assets, "legal", "privacy.html")).AbsoluteUri] : [], handed);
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
        // The insets read left, top, right, bottom: the width is 1280 - 40 - 20 = 1220, the height
        // 720 - 10 - 30 = 680, and y is the bottom inset, 30.
        Assert.Equal(new Rect(40, 30, 1220, 680), Screen.SafeArea);
        // Three numbers instead of four give no insets at all, not an exception.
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
            // Only the first two texts are compared; the exception is the third entry and is
            // checked by its level.
            Assert.Equal(["hello", "careful"], host.Captured.Messages.Take(2));
            Assert.Equal(LogLevel.Exception, host.Captured.Entries[2].Level);
        }
        var text = File.ReadAllText(options.LogPath);
        Assert.Contains("hello", text);
        Assert.Contains("InvalidOperationException: broken", text);
    }

    [Fact]
    public void A_warning_logged_before_the_host_exists_reaches_its_log_file_and_no_other_sink()
    {
        // A thread of its own has no host current, as the game's main thread before its window opens.
        var before = new Thread(() => Log.Warning("the catalogue cannot be read"));
        before.Start();
        // Joining makes sure the warning is logged before the host is created.
        before.Join();

        var options = HostOptions.ForTests(root) with { LogToFile = true };
        // The early warning waits until a host with a log file starts; it goes into that file but
        // not into the captured messages.
        using (var host = new HeadlessHost(options))
            Assert.DoesNotContain("the catalogue cannot be read", host.Captured.Messages);
        Assert.Contains("the catalogue cannot be read", File.ReadAllText(options.LogPath));
    }

    [Fact]
    public void A_warning_logged_on_a_worker_while_the_game_runs_reaches_the_log_file_at_the_next_frame()
    {
        var options = HostOptions.ForTests(root) with { LogToFile = true };
        using var host = new HeadlessHost(options);
        var worker = new Thread(() => Log.Warning("a sound of the picture cannot be read"));
        worker.Start();
        worker.Join();
        // The worker has no current host, so its line waits for the game thread's next frame. The
        // file is read while the host is still alive, which rules out disposal as the moment of
        // writing.
        host.Step();
        Assert.Contains("a sound of the picture cannot be read", File.ReadAllText(options.LogPath));
    }

    [Theory]
    [InlineData(null, false)]
    [InlineData(LogLevel.Information, true)]
    public void The_console_shows_information_only_when_asked_and_the_file_keeps_everything(LogLevel? consoleLevel, bool informationShown)
    {
        var options = HostOptions.ForTests(root) with { LogToConsole = true, LogToFile = true };
        // A null level leaves the options untouched, so that case tests the default console level.
        if (consoleLevel is { } level) options = options with { ConsoleLevel = level };
        var (output, errors) = (Console.Out, Console.Error);
        var console = new StringWriter();
        // Output and errors share one writer, so the test does not depend on which stream a level
        // uses.
        Console.SetOut(console);
        Console.SetError(console);
        try
        {
            using var host = new HeadlessHost(options);
            Log.Info("a fade begins");
            Log.Warning("no sound device");
            Log.Error("a picture is broken");
            Assert.Equal(3, host.Captured.Entries.Count);
        }
        finally
        {
            // The console belongs to the whole process, so it is restored even when an assertion
            // fails.
            Console.SetOut(output);
            Console.SetError(errors);
        }
        Assert.Equal(informationShown, console.ToString().Contains("a fade begins"));
        Assert.Contains("no sound device", console.ToString());
        Assert.Contains("a picture is broken", console.ToString());
        Assert.Contains("a fade begins", File.ReadAllText(options.LogPath));
    }
}
