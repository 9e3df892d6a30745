namespace Quillby.Engine;

/// <summary>Where a host keeps its files and what it assumes of its surroundings.</summary>
public sealed record HostOptions
{
    public required string ConfigFolder { get; init; }
    public required string StateFolder { get; init; }
    public required string DataFolder { get; init; }

    /// <summary>Files the game can make again, such as rasterised art; losing them costs only time.</summary>
    public required string CacheFolder { get; init; }
    public required string AssetsFolder { get; init; }
    public int ScreenWidth { get; init; } = 1920;
    public int ScreenHeight { get; init; } = 1080;
    public SafeAreaInsets SafeAreaInsets { get; init; }

    /// <summary>A fixed answer for internet reachability; null asks the system.</summary>
    public bool? InternetReachable { get; init; }

    /// <summary>Hands an already checked link to the desktop.</summary>
    public Action<string> UrlOpener { get; init; } = AppServices.OpenWithDesktop;

    /// <summary>Where audio sources send their sound; silent unless a backend is given.</summary>
    public IAudioDevice Audio { get; init; } = NullAudioDevice.Instance;

    /// <summary>Opens video files; without one a video is skipped with a warning. Headless, videos keep time but show nothing.</summary>
    public IVideoDecoder? Video { get; init; } = new NullVideoDecoder();

    /// <summary>Where the run's files load; made before the host when loading starts while the window opens.</summary>
    public AssetService Assets { get; init; } = new();

    public bool LogToConsole { get; init; } = true;

    /// <summary>The least serious entries the console shows; the log file keeps everything.</summary>
    public LogLevel ConsoleLevel { get; init; } = LogLevel.Warning;
    public bool LogToFile { get; init; } = true;

    /// <summary>Makes the graphics device, once the host is current on its thread; headless hosts draw nothing.</summary>
    public Func<IGraphicsDevice> Graphics { get; init; } = () => new NullGraphicsDevice();

    /// <summary>Tests want a failing handler to fail the test; the game logs it and goes on.</summary>
    public bool RethrowHandlerExceptions { get; init; }

    /// <summary>A temporary folder made up for this host alone; the host deletes it, with everything in it, when disposed.</summary>
    public string? ScratchRoot { get; init; }

    public string PreferencesPath => Path.Combine(ConfigFolder, "preferences.json");
    public string LogPath => Path.Combine(StateFolder, "quillby.log");

    /// <summary>The user's folders by the desktop's conventions (XDG on Linux), and the assets beside the executable.</summary>
    public static HostOptions ForUser() => new()
    {
        ConfigFolder = UserFolder("XDG_CONFIG_HOME", Environment.SpecialFolder.ApplicationData, ".config"),
        StateFolder = UserFolder("XDG_STATE_HOME", Environment.SpecialFolder.LocalApplicationData, Path.Combine(".local", "state")),
        DataFolder = UserFolder("XDG_DATA_HOME", Environment.SpecialFolder.LocalApplicationData, Path.Combine(".local", "share")),
        CacheFolder = UserFolder("XDG_CACHE_HOME", Environment.SpecialFolder.InternetCache, ".cache"),
        AssetsFolder = Path.Combine(AppContext.BaseDirectory, "assets"),
        SafeAreaInsets = SafeAreaInsets.Parse(Environment.GetEnvironmentVariable("QUILLBY_SAFE_AREA")),
    };

    /// <summary>
    /// Fresh folders under one temporary root, silent logs, no links opened, offline, and failing handlers rethrown.
    /// Without a <paramref name="root"/> of the caller's, the root is made up and goes with the host.
    /// </summary>
    public static HostOptions ForTests(string? root = null)
    {
        var scratch = root is null ? Path.Combine(Path.GetTempPath(), "quillby-test-" + Guid.NewGuid().ToString("N")) : null;
        root ??= scratch!;
        return new HostOptions
        {
            ScratchRoot = scratch,
            ConfigFolder = Path.Combine(root, "config"),
            StateFolder = Path.Combine(root, "state"),
            DataFolder = Path.Combine(root, "data"),
            CacheFolder = Path.Combine(root, "cache"),
            AssetsFolder = Path.Combine(AppContext.BaseDirectory, "assets"),
            InternetReachable = false,
            UrlOpener = _ => { },
            LogToConsole = false,
            LogToFile = false,
            RethrowHandlerExceptions = true,
        };
    }

    private static string UserFolder(string xdgVariable, Environment.SpecialFolder windowsFolder, string homeRelative)
    {
        var xdg = Environment.GetEnvironmentVariable(xdgVariable);
        string baseFolder;
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) baseFolder = xdg;
        else if (OperatingSystem.IsWindows()) baseFolder = Environment.GetFolderPath(windowsFolder);
        else baseFolder = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), homeRelative);
        return Path.Combine(baseFolder, "quillby");
    }
}
