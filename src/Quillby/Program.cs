using System.Runtime.InteropServices;
using System.Globalization;
using Quillby.Engine;
using Quillby.Engine.Desktop;

namespace Quillby;

/// <summary>
/// Opens the game window on a scene:
///   quillby [--version] [--scene NAME] [--picture ID] [--window WIDTHxHEIGHT] [--screenshot FILE --after SECONDS] [--verbose]
/// </summary>
public static class Program
{
    public const string DefaultScene = SplashScene.Name;

    public static int Main(string[] args)
    {
        NativeHeap.Limit();
        if (!CommandLine.TryParse(args, out var command, out var problem))
        {
            Console.Error.WriteLine(problem);
            Console.Error.WriteLine(CommandLine.Usage);
            return 2;
        }
        if (command.Help)
        {
            Console.WriteLine(CommandLine.Usage);
            return 0;
        }
        if (command.Version)
        {
            Console.WriteLine(AppServices.ProgramVersion);
            return 0;
        }

        var options = HostOptions.ForUser();
        if (Installation.FindProblem(options.AssetsFolder) is { } missing) return Fail(options, missing);
        if (!Display.TryReach(null, out var screen, out var noDisplay)) return Fail(options, noDisplay);
        command = command.FitTo(screen);
        if (!GameScenes.Names.Contains(command.Scene))
        {
            Console.Error.WriteLine($"There is no scene \"{command.Scene}\"; the scenes are: {string.Join(", ", GameScenes.Names)}");
            return 2;
        }
        // A logout or shutdown ends the game as the window's close does, so the child's picture is kept; listened
        // for before the window opens, since a signal then would otherwise end the process on the spot.
        DesktopHost? running = null;
        var closeAsked = false;
        var deadline = new CloseDeadline(line => Volatile.Read(ref running)?.Logger.Warning(line), Environment.Exit);
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, CloseOnSignal);
        using var hangUp = PosixSignalRegistration.Create(PosixSignal.SIGHUP, CloseOnSignal);
        void CloseOnSignal(PosixSignalContext context)
        {
            context.Cancel = true;
            Volatile.Write(ref closeAsked, true);
            Volatile.Read(ref running)?.RequestClose();
            deadline.Start(CloseDeadline.Limit);
        }

        // A size asked for on the command line is for this run alone; otherwise the window opens as it was left.
        var window = (command.WindowGiven ? new WindowOptions { Width = command.Width, Height = command.Height } : WindowOptions.At(WindowPlacement.Default(screen))) with
        {
            Title = "Quillby",
            OpeningFrame = true,
            IconPath = Path.Combine(options.AssetsFolder, "icon", "quillby.svg"),
            RestoreOn = command.WindowGiven || command.ScreenshotPath is not null ? null : screen,
            ScreenshotPath = command.ScreenshotPath,
            ScreenshotAfter = command.ScreenshotAfter,
        };
        // The window comes first, so that a child sees it as soon as can be; the opening scene's art and sounds are
        // then decoded on workers into the asset service the host will own while the host starts, and the scene
        // loads in the background, taking that work over.
        // The catalogue is read on a worker meanwhile: the run's first JSON, a worker alone slows the window little.
        var folders = options;
        var reading = Task.Run(() =>
        {
            var made = new GameScenes(folders.AssetsFolder, folders.CacheFolder, folders.DataFolder, folders.Assets);
            _ = made.Catalogue;
            return made;
        });
        DesktopHost.OpenWindow(window);
#pragma warning disable RS0030 // before the frame loop: nothing waits behind this but the start-up itself
        var scenes = reading.GetAwaiter().GetResult();
#pragma warning restore RS0030
        if (command.Picture is { } picture)
        {
            // Only a catalogue entry or a page on the shelf can be chosen, as on the selection screen.
            var catalogue = scenes.Catalogue;
            SelectionScreen.Index = catalogue.ToList().IndexOf(picture);
            if (SelectionScreen.Index < 0)
            {
                Console.Error.WriteLine($"There is no picture \"{picture}\"; the pictures are: {string.Join(", ", catalogue)}");
                return 2;
            }
        }
        // The sound device is sought before anything is loaded: where there is none, sounds are read for their
        // length only, as nothing would play them. The host closes it with the window.
        var audio = new RaylibAudioDevice();
        audio.Open();
        AudioClip.DecodesSamples = audio.IsAudible;
        var prefetch = scenes.Prefetch(command.Scene);
        options = options with
        {
            Audio = audio,
            Video = new WebPVideoDecoder(),
            ConsoleLevel = command.Verbose ? LogLevel.Information : LogLevel.Warning,
        };
        using var host = new DesktopHost(options, window);
        Volatile.Write(ref running, host);
        if (Volatile.Read(ref closeAsked)) host.RequestClose();
        // A crash still ends the game, but leaves its cause in the log file for a parent to send.
        AppDomain.CurrentDomain.UnhandledException += (_, e) => host.Logger.Write(LogLevel.Exception, e.ExceptionObject.ToString() ?? "");
        Console.CancelKeyPress += (_, e) =>
        {
            e.Cancel = true;
            host.RequestClose();
            deadline.Start(CloseDeadline.Limit);
        };
        scenes.RegisterAll(host);
        NativeHeap.TrimAfterLoads(host.Scenes);
        ArtRelease.Released += NativeHeap.Trim;
        if (prefetch.IsCompleted) host.Scenes.Load(command.Scene);
        else host.Scenes.LoadInBackground(command.Scene);
        host.Run();
        return 0;
    }

    /// <summary>A start-up failure: one line for the terminal, and the same line in the log file.</summary>
    private static int Fail(HostOptions options, string problem)
    {
        Console.Error.WriteLine(problem);
        try
        {
            using var log = new FileLogSink(options.LogPath);
            log.Write(new LogEntry(LogLevel.Error, problem));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { /* the terminal has it */ }
        return 1;
    }
}

/// <summary>The command line, read without surprises: unknown words are errors, not ignored.</summary>
internal sealed record CommandLine
{
    public const string Usage = "usage: quillby [--version] [--scene NAME] [--picture ID] [--window WIDTHxHEIGHT] [--screenshot FILE.png --after SECONDS] [--verbose]";

    public string Scene { get; init; } = Program.DefaultScene;

    /// <summary>The catalogue picture the Paint scene shows, as if chosen on the selection screen.</summary>
    public string? Picture { get; init; }

    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;

    /// <summary>Whether --window named the size; otherwise the size kept from the last run is used.</summary>
    public bool WindowGiven { get; init; }

    public string? ScreenshotPath { get; init; }
    public double ScreenshotAfter { get; init; }
    public bool Help { get; init; }
    public bool Version { get; init; }

    /// <summary>Information lines on the console too, not only in the log file.</summary>
    public bool Verbose { get; init; }

    /// <summary>The window no larger than the screen, so a huge size asked for cannot upset the X server.</summary>
    public CommandLine FitTo((int Width, int Height) screen) =>
        this with { Width = Math.Clamp(Width, MinWidth, Math.Max(MinWidth, screen.Width)), Height = Math.Clamp(Height, MinHeight, Math.Max(MinHeight, screen.Height)) };

    private const int MinWidth = 320;
    private const int MinHeight = 240;

    public static bool TryParse(string[] args, out CommandLine command, out string problem)
    {
        command = new CommandLine();
        problem = "";
        var hasAfter = false;
        for (var i = 0; i < args.Length; i++)
        {
            var word = args[i];
            if (word is "-h" or "--help")
            {
                command = command with { Help = true };
                continue;
            }
            if (word is "--verbose")
            {
                command = command with { Verbose = true };
                continue;
            }
            if (word is "--version")
            {
                command = command with { Version = true };
                continue;
            }
            if (word is not ("--scene" or "--picture" or "--window" or "--screenshot" or "--after"))
            {
                problem = $"Unknown argument \"{word}\"";
                return false;
            }
            if (i + 1 >= args.Length)
            {
                problem = $"{word} needs a value";
                return false;
            }
            var value = args[++i];
            switch (word)
            {
                case "--scene":
                    command = command with { Scene = value };
                    break;
                case "--picture":
                    command = command with { Picture = value };
                    break;
                case "--window":
                    var parts = value.Split('x');
                    if (parts.Length != 2 || !int.TryParse(parts[0], out var w) || !int.TryParse(parts[1], out var h) || w < MinWidth || h < MinHeight)
                    {
                        problem = $"--window wants WIDTHxHEIGHT of at least 320x240, not \"{value}\"";
                        return false;
                    }
                    command = command with { Width = w, Height = h, WindowGiven = true };
                    break;
                case "--screenshot":
                    if (string.IsNullOrWhiteSpace(value))
                    {
                        problem = "--screenshot wants a file name";
                        return false;
                    }
                    command = command with { ScreenshotPath = value };
                    break;
                case "--after":
                    if (!double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds) || seconds < 0 || !double.IsFinite(seconds))
                    {
                        problem = $"--after wants a number of seconds, not \"{value}\"";
                        return false;
                    }
                    command = command with { ScreenshotAfter = seconds };
                    hasAfter = true;
                    break;
            }
        }
        if (hasAfter && command.ScreenshotPath is null)
        {
            problem = "--after goes with --screenshot FILE";
            return false;
        }
        return true;
    }
}
