/*
 * Runs the built game as a separate process and judges it from outside, by its exit code, its
 * standard error, its log and the files it leaves. A test first lays out what the game will find
 * under a temporary home, then calls RunGame, which points the game's XDG folders there and gives
 * up after 30 seconds. Tests that need a window go through xvfb-run, and those that send signals
 * or mouse input have a small shell script write down the process id and display. Two tests start
 * no process and call the command line parser and the install check directly.
 */
using System.Diagnostics;

namespace Quillby.Desktop.Tests;

/// <summary>The game started as a parent would start it: a fault before the window opens ends in one clear line, a non-zero code and the log.</summary>
public sealed class StartupTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each case gets its own home. The path is
    /// only a name until a test or the game creates something under it.
    /// </summary>
    private readonly string home = Path.Combine(Path.GetTempPath(), "quillby-startup-" + Guid.NewGuid().ToString("N"));
    /// <summary>The folder of the game that <see cref="RunGame"/> starts: the one built beside the tests unless a test makes its own.</summary>
    private string install = AppContext.BaseDirectory;

    /// <summary>
    /// Runs after each case. The folder may be missing, as in the tests that start no game, and
    /// folders linked into a copied install are removed as links, leaving the real build output in
    /// place.
    /// </summary>
    public void Dispose()
    {
        if (Directory.Exists(home)) Directory.Delete(home, recursive: true);
    }

    /// <summary>
    /// A null display leaves DISPLAY unset in RunGame, whereas :9999 is set but has no server
    /// behind it, so the two cases take different error paths to the same exit code.
    /// </summary>
    [Theory]
    [InlineData(null, "DISPLAY is not set")]
    [InlineData(":9999", "The display :9999 cannot be reached")]
    public async Task Without_a_display_the_game_says_so_and_exits_with_an_error(string? display, string message)
    {
        var (code, errors) = await RunGame(display, [], "--scene", "Paint");

        Assert.Equal(1, code);
        // A line containing the message is reduced to the message and other lines stay as they
        // are, so this passes only for exactly one line on standard error, and a failure shows the
        // unexpected lines in full.
        Assert.Equal([message], errors.Select(e => e.Contains(message) ? message : e));
        Assert.Contains(message, File.ReadAllText(Path.Combine(home, "state", "quillby", "quillby.log")));
    }

    [Fact]
    public async Task An_empty_screenshot_path_is_refused_before_anything_opens()
    {
        var (code, errors) = await RunGame(":9999", [], "--screenshot", "");

        // The display given is unreachable, which alone would end in code 1. Code 2 therefore
        // shows that the argument was refused before the display was tried.
        Assert.Equal(2, code);
        Assert.Equal("--screenshot wants a file name", errors[0]);
    }

    [Fact]
    public async Task A_huge_window_and_a_screenshot_that_cannot_be_saved_end_the_run_cleanly()
    {
        if (Gpu.SkipReason is not null) return;
        // A display of its own, so the game's window cannot disturb the test window's.
        var (code, errors) = await RunGame(null, ["xvfb-run", "-a", "-s", "-screen 0 1280x720x24"],
            "--window", "99999x99999", "--screenshot", "/proc/no-such-folder/shot.png", "--after", "0.2");

        // No folder can be made under /proc, so the save must fail, yet the run still has to end
        // with code 0.
        Assert.Equal(0, code);
        Assert.Contains(errors, e => e.Contains("Screenshot could not be saved to /proc/no-such-folder/shot.png"));
        Assert.DoesNotContain(errors, e => e.StartsWith("ALSA lib")); // a machine without a sound card stays quiet
    }

    [Theory]
    [InlineData("fifo")]
    [InlineData("device")]
    [InlineData("huge")]
    public async Task Ad_settings_that_are_no_plain_small_file_are_refused_at_once_and_the_game_plays_on_defaults(string kind)
    {
        if (Gpu.SkipReason is not null) return;
        var settings = Path.Combine(Directory.CreateDirectory(Path.Combine(home, "config", "quillby")).FullName, "ads.json");
        switch (kind)
        {
            // Each kind harms a plain read differently: opening a FIFO waits for a writer,
            // /dev/zero never ends, and the last is a file of 200 × 2^20 = 209,715,200 bytes.
            case "fifo": Process.Start("mkfifo", [settings])!.WaitForExit(); break;
            case "device": File.CreateSymbolicLink(settings, "/dev/zero"); break;
            default:
                using (var huge = File.Create(settings)) huge.SetLength(200L << 20);
                break;
        }
        var shot = Path.Combine(home, "shot.png");
        var started = Stopwatch.StartNew();

        // The splash asks the ad network first, so the settings are read before its first frames.
        var (code, errors) = await RunGame(null, ["xvfb-run", "-a", "-s", "-screen 0 1280x720x24"],
            "--window", "640x360", "--screenshot", shot, "--after", "1");

        Assert.Equal(0, code);
        Assert.True(File.Exists(shot), "the game did not get as far as its first frames");
        // The bound is below RunGame's own limit of 30 seconds, so a start that is slow but does
        // finish fails here, while one that hangs fails there.
        Assert.InRange(started.Elapsed, TimeSpan.Zero, TimeSpan.FromSeconds(25));
        var warning = Assert.Single(errors, e => e.Contains("Ad settings in " + settings));
        Assert.EndsWith("using the defaults", warning);
        // At least one byte shows that the log was written, and the upper bound of 64 KiB would be
        // broken if the contents of the bad settings were copied into it.
        Assert.InRange(new FileInfo(Path.Combine(home, "state", "quillby", "quillby.log")).Length, 1, 64 * 1024);
    }

    [Fact]
    public async Task A_FIFO_for_the_desktop_folders_is_refused_at_start_and_a_storybook_a_kill_left_is_cleared()
    {
        if (Gpu.SkipReason is not null) return;
        // With the desktop's folders unreadable, exports go to the home folder, where a killed storybook left its part.
        Directory.CreateDirectory(Path.Combine(home, "config"));
        // Reading this FIFO would block for good, since nothing in the test opens it for writing.
        Process.Start("mkfifo", [Path.Combine(home, "config", "user-dirs.dirs")])!.WaitForExit();
        var left = Path.Combine(home, $".Quillby - My storybook.{Guid.NewGuid():N}.pdf.partial");
        File.WriteAllText(left, "half a book");
        // Without this the leftover would carry the present time, as the part of an export still
        // under way does.
        File.SetLastWriteTimeUtc(left, DateTime.UtcNow - TimeSpan.FromHours(1));
        var started = Stopwatch.StartNew();

        var (code, _) = await RunGame(null, ["xvfb-run", "-a", "-s", "-screen 0 1280x720x24"],
            "--scene", "Gallery", "--window", "640x360", "--screenshot", Path.Combine(home, "shot.png"), "--after", "1");

        Assert.Equal(0, code);
        Assert.InRange(started.Elapsed, TimeSpan.Zero, TimeSpan.FromSeconds(25));
        Assert.False(File.Exists(left), "the folders' file was waited on, or the leftover was not cleared");
    }

    [Fact]
    public async Task A_catalogue_id_no_saved_picture_could_be_kept_under_is_refused_with_a_line_at_start()
    {
        if (Gpu.SkipReason is not null) return;
        // Must come before RunGame, which takes the program from this field. Kitten2 gets a real
        // picture folder, copied from rocket, so a missing folder cannot be the reason for its
        // refusal.
        install = CopyOfTheGame(catalogue: """{"pictures": ["kitten", "Kitten2"]}""", ("Kitten2", "rocket"));

        var (code, errors) = await RunGame(null, ["xvfb-run", "-a", "-s", "-screen 0 1280x720x24"],
            "--scene", "SelectionScreen", "--window", "640x360", "--screenshot", Path.Combine(home, "shot.png"), "--after", "1");

        Assert.Equal(0, code);
        Assert.Single(errors, e => e.Contains("\"Kitten2\" is not a picture id") && e.EndsWith("it is left out", StringComparison.Ordinal));
    }

    /// <summary>
    /// The built game under <see cref="home"/> with a catalogue of its own and picture folders copied under other
    /// names; its files and assets copied (the runtime resolves a link to the program), its native libraries linked.
    /// </summary>
    private string CopyOfTheGame(string catalogue, params (string Name, string Of)[] pictures)
    {
        // Lies under home, so Dispose removes it with everything else.
        var copy = Directory.CreateDirectory(Path.Combine(home, "game")).FullName;
        foreach (var file in Directory.GetFiles(AppContext.BaseDirectory)) File.Copy(file, Path.Combine(copy, Path.GetFileName(file)));
        // The assets are left out of the linking because the catalogue is overwritten below, and
        // writing through a link would change the build output that other tests use.
        foreach (var folder in Directory.GetDirectories(AppContext.BaseDirectory).Where(d => Path.GetFileName(d) != "assets"))
            Directory.CreateSymbolicLink(Path.Combine(copy, Path.GetFileName(folder)), folder);
        var shipped = Path.Combine(AppContext.BaseDirectory, "assets");
        CopyFolder(shipped, Path.Combine(copy, "assets"));
        // For ("Kitten2", "rocket") this copies the built assets/pictures/rocket to
        // assets/pictures/Kitten2 in the copy.
        foreach (var (name, of) in pictures) CopyFolder(Path.Combine(shipped, "pictures", of), Path.Combine(copy, "assets", "pictures", name));
        // Comes after the assets are copied, as it replaces the catalogue that came with them; the
        // other way round, File.Copy would throw on the existing file.
        File.WriteAllText(Path.Combine(copy, "assets", "pictures", "catalogue.json"), catalogue);
        return copy;
    }

    /// <summary>
    /// Copies a folder with its subfolders by calling itself on each of them. File.Copy does not
    /// overwrite here, so the target must not already hold files of the same names.
    /// </summary>
    private static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        foreach (var folder in Directory.GetDirectories(from)) CopyFolder(folder, Path.Combine(to, Path.GetFileName(folder)));
    }

    [Fact]
    public async Task Two_copies_of_the_game_on_the_same_folders_both_keep_their_log_lines_whole()
    {
        if (Gpu.SkipReason is not null) return;
        var shots = Directory.CreateDirectory(Path.Combine(home, "shots")).FullName;
        // RunGame starts its process before its first await, so both games run at once, sharing
        // one home and one log. The -a option gives each a display number of its own.
        Task<(int Code, string[] Errors)> Start(string name) => RunGame(null, ["xvfb-run", "-a", "-s", "-screen 0 1280x720x24"],
            "--scene", "HomeScreen", "--window", "640x360", "--screenshot", Path.Combine(shots, name), "--after", "1", "--verbose");

        var runs = await Task.WhenAll(Start("first.png"), Start("second.png"));

        Assert.All(runs, r => Assert.Equal(0, r.Code));
        var lines = File.ReadAllLines(Path.Combine(home, "state", "quillby", "quillby.log"));
        // Every line must open with a timestamp and a level. If the two processes cut into each
        // other's writes, some line would begin in the middle of a message and fail the pattern.
        Assert.All(lines, l => Assert.Matches(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3} (Information|Warning|Error|Exception) ", l));
        foreach (var name in new[] { "first.png", "second.png" })
            Assert.Single(lines, l => l.EndsWith("Screenshot saved to " + Path.Combine(shots, name), StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_screenshot_named_for_a_FIFO_replaces_it_instead_of_waiting_for_a_reader()
    {
        if (Gpu.SkipReason is not null) return;
        var shot = Path.Combine(Directory.CreateDirectory(home).FullName, "shot.png");
        Process.Start("mkfifo", [shot])!.WaitForExit();

        var (code, _) = await RunGame(null, ["xvfb-run", "-a", "-s", "-screen 0 1280x720x24"],
            "--scene", "HomeScreen", "--window", "640x360", "--screenshot", shot, "--after", "0.5");

        Assert.Equal(0, code);
        // These four bytes open every PNG file. Had the FIFO been left in place, this read would
        // itself wait for a writer.
        Assert.Equal([0x89, (byte)'P', (byte)'N', (byte)'G'], File.ReadAllBytes(shot)[..4]);
        // A file still bearing the partial suffix would mean that a save was begun under a
        // temporary name and not finished or cleared.
        Assert.Empty(Directory.GetFiles(home, "*.partial*"));
    }

    [Theory]
    [InlineData("TERM")]
    [InlineData("HUP")]
    public async Task A_logout_signal_closes_the_game_as_its_window_would(string signal)
    {
        if (Gpu.SkipReason is not null) return;
        // The wrapping shell writes the game's own process id here, so the signal goes to the game
        // and not to xvfb-run or the shell around it.
        var pid = Path.Combine(Directory.CreateDirectory(home).FullName, "game.pid");
        var log = Path.Combine(home, "state", "quillby", "quillby.log");
        // A run started under nohup hands its children a hang-up that is ignored, which the game rightly keeps.
        // A run started under nohup hands its children a hang-up that is ignored, which the game rightly keeps.
        var run = RunGame(null, ["xvfb-run", "-a", "-s", "-screen 0 1280x720x24", "env", "--default-signal=HUP", "sh", "-c", $"\"$@\" & echo $! > '{pid}'; wait $!", "game"],
            "--scene", "Paint", "--window", "640x360");
        try
        {
            using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(30));
            // The signal is sent only once the log tells of the window, so that it tests closing
            // and not starting. The loop also ends if the game exits early, and the delay throws
            // after 30 seconds.
            while (!(File.Exists(log) && File.ReadAllText(log).Contains("Window 640x360")) && !run.IsCompleted)
                await Task.Delay(100, limit.Token);
            Assert.True(File.Exists(pid), "the game did not start");
            Process.Start("kill", ["-" + signal, File.ReadAllText(pid).Trim()]).WaitForExit();
        }
        finally
        {
            await Task.WhenAny(run); // on a failure too, the run ends (or is killed at its time limit) before the test does
        }

        var (code, _) = await run;
        Assert.Equal(0, code); // killed by the signal, it would be 128 and more
        Assert.DoesNotContain("Exception", File.ReadAllText(log));
    }

    [Theory]
    [InlineData(int.MaxValue)]
    [InlineData(-5)]
    public async Task A_picture_coloured_with_the_counter_at_its_limits_is_kept_where_the_gallery_finds_it(int stored)
    {
        if (Gpu.SkipReason is not null) return;
        var config = Directory.CreateDirectory(Path.Combine(home, "config", "quillby")).FullName;
        // With two dollar signs only the double braces are filled in, so -5 gives
        // {"lastGeneratedIndex": -5}.
        File.WriteAllText(Path.Combine(config, "preferences.json"), $$"""{"lastGeneratedIndex": {{stored}}}""");
        var folder = Directory.CreateDirectory(home).FullName;
        var (pid, display) = (Path.Combine(folder, "game.pid"), Path.Combine(folder, "display"));
        var log = Path.Combine(home, "state", "quillby", "quillby.log");
        // The word game becomes the script's $0 and the dotnet command its "$@". The script notes
        // the display and key that xvfb-run set, starts the game in the background, saves its id,
        // and waits, so the game's exit code is passed on.
        var run = RunGame(null, ["xvfb-run", "-a", "-s", "-screen 0 1280x720x24", "sh", "-c", $"echo \"$DISPLAY $XAUTHORITY\" > '{display}'; \"$@\" & echo $! > '{pid}'; wait $!", "game"],
            "--scene", "Paint", "--picture", "kitten", "--window", "640x360", "--verbose");
        try
        {
            var limit = Stopwatch.StartNew();
            // One clock covers both loops below. It stops them before RunGame's 30 seconds are up,
            // leaving time to close the game by signal instead of having it killed, which would
            // lose the picture.
            bool Waiting() => !run.IsCompleted && limit.Elapsed < TimeSpan.FromSeconds(25);
            while (!(File.Exists(log) && File.ReadAllText(log).Contains("Window 640x360")) && Waiting()) await Task.Delay(100);
            // The line reads display, space, key file. Splitting into two parts at most keeps a
            // path with spaces whole.
            var opened = File.ReadAllText(display).Trim().Split(' ', 2);
            void Xdotool(params string[] arguments)
            {
                // The window lies in the middle of the screen.
                var start = new ProcessStartInfo("xdotool", arguments);
                start.Environment["DISPLAY"] = opened[0];
                start.Environment["XAUTHORITY"] = opened[^1];
                // Waiting for each xdotool to end keeps press, moves and release in order.
                Process.Start(start)!.WaitForExit();
            }
            // Strokes over the kitten's head, again and again while the opening zooms in to it (they colour nothing
            // until it has), for long enough that the last ones colour.
            var stroking = Stopwatch.StartNew();
            while (stroking.Elapsed < TimeSpan.FromSeconds(15) && Waiting())
            {
                // A 640x360 window centred on 1280x720 has its corner at (320, 180), so this press
                // lands at (150, 140) inside it and the stroke runs on to (260, 142).
                Xdotool("mousemove", "470", "320", "mousedown", "1");
                for (var x = 480; x <= 580; x += 10) Xdotool("mousemove", x.ToString(System.Globalization.CultureInfo.InvariantCulture), "322");
                Xdotool("mouseup", "1");
                await Task.Delay(300);
            }
        }
        finally
        {
            // Closing keeps what was coloured.
            if (File.Exists(pid)) Process.Start("kill", ["-TERM", File.ReadAllText(pid).Trim()]).WaitForExit();
            await Task.WhenAny(run);
        }

        Assert.Equal(0, (await run).Code);
        var gallery = Path.Combine(home, "data", "quillby", "Storage", "gallery");
        var entry = Assert.Single(Directory.GetFiles(gallery, "*.json"));
        // Allows 1 to 999999999. A negative name, a zero, or the ten digits of int.MaxValue,
        // 2147483647, would fail.
        Assert.Matches(@"^[1-9][0-9]{0,8}\.json$", Path.GetFileName(entry));
        Assert.Contains("The picture is kept in the gallery as gallery/" + Path.GetFileNameWithoutExtension(entry) + ".png", File.ReadAllText(log));
    }

    [Fact]
    public async Task A_click_pressed_and_released_within_one_frame_is_a_tap()
    {
        if (Gpu.SkipReason is not null) return;
        var folder = Directory.CreateDirectory(home).FullName;
        var (pid, display) = (Path.Combine(folder, "game.pid"), Path.Combine(folder, "display"));
        var log = Path.Combine(home, "state", "quillby", "quillby.log");
        var run = RunGame(null, ["xvfb-run", "-a", "-s", "-screen 0 1280x720x24", "sh", "-c", $"echo \"$DISPLAY $XAUTHORITY\" > '{display}'; \"$@\" & echo $! > '{pid}'; wait $!", "game"],
            "--scene", "HomeScreen", "--window", "640x360");
        try
        {
            var limit = Stopwatch.StartNew();
            bool Waiting() => !run.IsCompleted && limit.Elapsed < TimeSpan.FromSeconds(30);
            while (!(File.Exists(log) && File.ReadAllText(log).Contains("Window 640x360")) && Waiting()) await Task.Delay(100);
            // What a touchpad's tap sends: the press and the release at once, here with the move that brought the
            // pointer from outside the window into its middle. Again each second, as the home screen may not be up yet.
            var opened = File.ReadAllText(display).Trim().Split(' ', 2);
            void Xdotool(params string[] arguments)
            {
                // Inside this function the name run means the xdotool process and hides the game's
                // task outside.
                var run = new ProcessStartInfo("xdotool", arguments);
                // The display that xvfb-run opened, and the key it locked it with.
                run.Environment["DISPLAY"] = opened[0];
                run.Environment["XAUTHORITY"] = opened[^1];
                Process.Start(run)!.WaitForExit();
            }
            // The log is the only sign that a click was taken, so the tap is repeated until it
            // appears there or time runs out.
            while (!File.ReadAllText(log).Contains("Information Click") && Waiting())
            {
                // The window spans 320 to 960 across and 180 to 540 down, so this point is outside
                // it and the next move has to enter.
                Xdotool("mousemove", "5", "5");
                await Task.Delay(500);
                // Move and click go in a single xdotool call, so no new process has to start
                // between them.
                Xdotool("mousemove", "640", "360", "click", "1");
                await Task.Delay(500);
            }
        }
        finally
        {
            if (File.Exists(pid)) Process.Start("kill", ["-TERM", File.ReadAllText(pid).Trim()]).WaitForExit();
            await Task.WhenAny(run);
        }

        Assert.Contains("Information Click", File.ReadAllText(log));
    }

    /// <summary>
    /// Each side is capped by itself and the proportions are not kept: 2560x900 on a 1920x1080
    /// screen becomes 1920x900.
    /// </summary>
    [Theory]
    [InlineData(99999, 99999, 1920, 1080)]
    [InlineData(1280, 720, 1280, 720)]
    [InlineData(2560, 900, 1920, 900)]
    public void The_window_asked_for_is_fitted_to_the_screen(int width, int height, int fittedWidth, int fittedHeight)
    {
        Assert.True(CommandLine.TryParse(["--window", $"{width}x{height}"], out var command, out _));

        var fitted = command.FitTo((1920, 1080));
        Assert.Equal((fittedWidth, fittedHeight), (fitted.Width, fitted.Height));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("ui")]
    [InlineData("shaders")]
    [InlineData("pictures")]
    [InlineData("pictures/catalogue.json")]
    public void A_broken_install_is_named_before_the_window_opens(string? removed)
    {
        var assets = Path.Combine(home, "assets");
        // Builds a complete install first, so that the one thing removed afterwards is the only
        // thing that can be reported.
        foreach (var folder in new[] { "pictures", "ui", "shaders", "fonts" }) Directory.CreateDirectory(Path.Combine(assets, folder));
        File.WriteAllText(Path.Combine(assets, "pictures", "catalogue.json"), """{"pictures": []}""");
        var gone = removed is null ? null : Path.Combine(assets, removed);
        // File.Exists gives false for null, so the null case passes both branches and deletes
        // nothing.
        if (File.Exists(gone)) File.Delete(gone);
        else if (gone is not null) Directory.Delete(gone, recursive: true);

        var problem = Installation.FindProblem(assets);
        // With the whole pictures folder gone its catalogue is gone too, and the message must name
        // the folder, not the file in it.
        if (removed is null) Assert.Null(problem);
        else Assert.Contains(gone + " is missing", problem);
    }

    private static string Run(string program, params string[] arguments)
    {
        var start = new ProcessStartInfo(program, arguments) { RedirectStandardOutput = true };
        // Output is read to its end before waiting, because a program that fills the pipe would
        // otherwise never exit.
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        return output;
    }

    /// <summary>
    /// The built game in a process of its own (behind <paramref name="wrapper"/>, if any), with its files under a fresh
    /// home; its exit code and the lines it wrote to standard error.
    /// </summary>
    private async Task<(int Code, string[] Errors)> RunGame(string? display, string[] wrapper, params string[] args)
    {
        // The first word is the program and the rest its arguments: with an empty wrapper that is
        // dotnet, otherwise xvfb-run with the game's command behind it.
        string[] command = [.. wrapper, "dotnet", Path.Combine(install, "Quillby.dll"), .. args];
        var start = new ProcessStartInfo(command[0]) { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in command.Skip(1)) start.ArgumentList.Add(a);
        // Both variables would be inherited from the tester's desktop, and the game could then
        // open its window there.
        start.Environment.Remove("DISPLAY");
        start.Environment.Remove("WAYLAND_DISPLAY");
        if (display is not null) start.Environment["DISPLAY"] = display;
        foreach (var (variable, folder) in new[] { ("XDG_CONFIG_HOME", "config"), ("XDG_STATE_HOME", "state"), ("XDG_DATA_HOME", "data"), ("XDG_CACHE_HOME", "cache") })
            start.Environment[variable] = Path.Combine(home, folder);
        start.Environment["HOME"] = home;
        // An inherited value could lead the game to a pictures folder outside home.
        start.Environment.Remove("XDG_PICTURES_DIR");
        using var game = Process.Start(start)!;
        // Both streams are drained while the game runs, since a full pipe would block it. Standard
        // output is read only for that and dropped.
        var errors = game.StandardError.ReadToEndAsync();
        _ = game.StandardOutput.ReadToEndAsync();
        using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(30));
        try { await game.WaitForExitAsync(limit.Token); }
        catch (OperationCanceledException)
        {
            // What was still running, and what the game last wrote, say where it hung.
            var tree = Run("ps", "-o", "pid,stat,wchan:20,args", "--ppid", game.Id.ToString(System.Globalization.CultureInfo.InvariantCulture));
            // The process list above has to be taken before this, as there would be nothing left
            // to list.
            game.Kill(entireProcessTree: true); // a game that hangs must not outlive its test
            var log = Path.Combine(home, "state", "quillby", "quillby.log");
            var last = File.Exists(log) ? string.Join('\n', File.ReadLines(log).TakeLast(8)) : "(no log)";
            throw new TimeoutException($"The game did not end within 30 s.\nProcesses under it:\n{tree}\nIts log ended:\n{last}");
        }
        // A quiet run gives an empty array, because empty lines are dropped.
        return (game.ExitCode, (await errors).Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }
}
