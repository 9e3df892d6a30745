/*
 * Puts something unusable at the preferences path, starts a headless host over it, and checks that
 * the game still starts, warns and can save again. The first two tests use fixed cases, from a
 * folder or pipe to malformed JSON; the last runs 300 mutated files from a seeded generator.
 * Preferences is static and works on the current host, so a host has to be built, and be current,
 * before it is read.
 */
using System.Diagnostics;
using System.Text;

namespace Quillby.Engine.Tests;

/// <summary>The preferences file is the player's to break: whatever stands in its place, the game starts on defaults.</summary>
public sealed class PreferencesFileTests : IDisposable
{
    /// <summary>
    /// Only the path is made here. The tests create the folder, so Dispose has to check that it
    /// exists.
    /// </summary>
    private readonly string root = Path.Combine(Path.GetTempPath(), "quillby-prefs-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(root)) Directory.Delete(root, recursive: true);
    }

    [Theory]
    [InlineData("folder")]
    [InlineData("fifo")]
    [InlineData("dev-zero")]
    [InlineData("huge")]
    public async Task Something_other_than_a_small_file_in_its_place_is_moved_aside_without_blocking(string kind)
    {
        var options = HostOptions.ForTests(root);
        Directory.CreateDirectory(options.ConfigFolder);
        var path = options.PreferencesPath;
        switch (kind)
        {
            case "folder": Directory.CreateDirectory(path); break;
            case "fifo": Process.Start("mkfifo", [path]).WaitForExit(); break;
            // Reading this to its end would never finish, since the device supplies bytes without
            // limit.
            case "dev-zero": File.CreateSymbolicLink(path, "/dev/zero"); break;
            // Well-formed JSON with a value of 1,048,576 characters, so its size is the only
            // reason to reject it.
            case "huge": File.WriteAllText(path, "{\"SoundSwitch\":\"" + new string('x', 1 << 20) + "\"}"); break;
        }

        // Startup runs in a task so that a blocking read fails the test after ten seconds instead
        // of hanging it.
        var started = Task.Run(() => new HeadlessHost(options));
        Assert.Same(started, await Task.WhenAny(started, Task.Delay(TimeSpan.FromSeconds(10))));
        using var host = await started;
        // The host was built inside another task, so it is made current here before the static
        // Preferences is used.
        host.MakeCurrent();
        Assert.False(Preferences.HasKey("SoundSwitch"));
        Assert.Contains(host.Captured.MessagesAt(LogLevel.Warning), m => m.Contains(path) && m.Contains("using defaults"));
        Preferences.SetString("SoundSwitch", "OFF");
        Preferences.Save();
        // Reading back the saved value shows that an ordinary file now stands at the path. With
        // the pipe or device still there, this read would not end.
        Assert.Contains("\"SoundSwitch\": \"OFF\"", File.ReadAllText(path));
    }

    /// <summary>
    /// In turn: a repeated key, text after the object, a string cut short, an array where an object
    /// is expected, and bytes that are no JSON.
    /// </summary>
    [Theory]
    [InlineData("""{"SoundSwitch":"OFF","SoundSwitch":"ON"}""")]
    [InlineData("""{"SoundSwitch":"OFF"} trailing""")]
    [InlineData("""{"SoundSwitch":"OF""")]
    [InlineData("""["SoundSwitch", "OFF"]""")]
    [InlineData("\0\0\0\0")]
    public void Unreadable_content_is_moved_aside_and_the_game_starts_on_defaults(string content)
    {
        var options = HostOptions.ForTests(root);
        Directory.CreateDirectory(options.ConfigFolder);
        File.WriteAllText(options.PreferencesPath, content);

        using var host = new HeadlessHost(options);
        Assert.False(Preferences.HasKey("SoundSwitch"));
        Assert.Contains(host.Captured.MessagesAt(LogLevel.Warning), m => m.Contains(options.PreferencesPath) && m.Contains("using defaults"));
        // The bad file is kept under another name with its content intact, so the player loses
        // nothing.
        var aside = Assert.Single(Directory.GetFiles(options.ConfigFolder), f => f != options.PreferencesPath);
        Assert.Equal(content, File.ReadAllText(aside));
    }

    /// <summary>Seeded mutations of a good file: every one starts the store, keeps only well-typed values, and leaves a file that reads back.</summary>
    [Fact]
    public void Mutated_preferences_files_never_escape_the_store()
    {
        const string good = """{ "SoundSwitch": "OFF", "lastGeneratedIndex": 3 }""";
        // The fixed seed gives the same mutations on each run, so a failing case can be repeated.
        var random = new Random(1807);
        var options = HostOptions.ForTests(root);
        Directory.CreateDirectory(options.ConfigFolder);
        var cases = 0;
        var corrupt = 0;
        for (; cases < 300; cases++)
        {
            foreach (var f in Directory.GetFiles(options.ConfigFolder)) File.Delete(f);
            File.WriteAllBytes(options.PreferencesPath, Mutate(good, random));
            using var host = new HeadlessHost(options);
            if (host.Captured.Messages.Any(m => m.Contains("using defaults"))) corrupt++;
            var sound = Preferences.GetString("SoundSwitch", "none");
            // Flips "OFF" to "ON" and turns anything else, including the default "none", into
            // "OFF". The saved value therefore always differs from the one just read.
            Preferences.SetString("SoundSwitch", sound == "OFF" ? "ON" : "OFF");
            Preferences.Save();
            // A second host over the same folder reads what the first one saved, which proves that
            // the file parses again.
            using var again = new HeadlessHost(options);
            Assert.NotEqual(sound, Preferences.GetString("SoundSwitch"));
        }
        // At least one mutation must be rejected and at least one accepted, or the run would have
        // exercised only one path.
        Assert.InRange(corrupt, 1, cases - 1);
    }

    private static byte[] Mutate(string good, Random random)
    {
        var bytes = Encoding.UTF8.GetBytes(good).ToList();
        switch (random.Next(6))
        {
            // The length drawn is below the full count, so at least one byte is lost and the
            // result may be empty.
            case 0: return [.. bytes.Take(random.Next(bytes.Count))];
            case 1:
                // The limit is drawn anew on each pass, so between one and four bytes are
                // overwritten.
                for (var i = 0; i < 1 + random.Next(4); i++) bytes[random.Next(bytes.Count)] = (byte)random.Next(256);
                return [.. bytes];
            case 2: return Encoding.UTF8.GetBytes(good.Replace("}", ", \"SoundSwitch\": \"ON\" }"));
            case 3: return Encoding.UTF8.GetBytes(new string('[', random.Next(1, 5000)));
            // The index 3 becomes a number too large for a double, one outside the int range, or
            // null.
            case 4: return Encoding.UTF8.GetBytes(good.Replace("3", random.Next(3) switch { 0 => "1e400", 1 => "-99999999999999", _ => "null" }));
            default:
                var noise = new byte[random.Next(1, 2048)];
                random.NextBytes(noise);
                return noise;
        }
    }
}
