using System.Diagnostics;
using System.Net.NetworkInformation;
using System.Reflection;

namespace Quillby.Engine;

/// <summary>Files, version, links and reachability of the running application.</summary>
public sealed class AppServices
{
    private static readonly string[] AllowedSchemes = ["http", "https", "mailto"];

    private readonly HostOptions options;
    private readonly Logger log;
    private bool? reachableOverride;

    internal AppServices(HostOptions options, Logger log)
    {
        this.options = options;
        this.log = log;
        reachableOverride = options.InternetReachable;
    }

    /// <summary>The writable folder for the game's own files.</summary>
    public string DataFolder => options.DataFolder;

    /// <summary>The read-only folder of files shipped with the game.</summary>
    public string AssetsFolder => options.AssetsFolder;

    /// <summary>The version of the game, from its project file (the entry assembly's informational version).</summary>
    public string Version => ProgramVersion;

    /// <summary>The same version before any host runs, for the command line.</summary>
    public static string ProgramVersion { get; } = ReadVersion();

    /// <summary>Whether a network is up. Tests set it to try both answers.</summary>
    public bool InternetReachable
    {
        get => reachableOverride ?? NetworkInterface.GetIsNetworkAvailable();
        set => reachableOverride = value;
    }

    /// <summary>
    /// Opens a web or mail link with the desktop's opener, passed as one argument and never through a shell.
    /// Any other kind of link is refused with a warning. Returns whether the link was handed on.
    /// </summary>
    public bool OpenUrl(string url)
    {
        if (!IsAllowedLink(url))
        {
            log.Warning($"Refused to open \"{url}\": only http, https and mailto links are opened");
            return false;
        }
        return Hand(url);
    }

    /// <summary>
    /// Opens a page shipped in the assets folder (the privacy policy, say) with the desktop's opener. Only a file
    /// that exists inside the assets folder is opened; anything else is refused with a warning.
    /// </summary>
    public bool OpenShippedFile(string relativePath)
    {
        var root = Path.GetFullPath(options.AssetsFolder);
        var full = Path.GetFullPath(Path.Combine(root, relativePath));
        if (!full.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal) || !File.Exists(full))
        {
            log.Warning($"Refused to open \"{relativePath}\": it is not a file shipped in {root}");
            return false;
        }
        return Hand(new Uri(full).AbsoluteUri);
    }

    private bool Hand(string link)
    {
        try
        {
            options.UrlOpener(link);
            return true;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            log.Warning($"Could not open \"{link}\": {e.Message}");
            return false;
        }
    }

    internal static bool IsAllowedLink(string url)
    {
        var colon = url.IndexOf(':');
        if (colon <= 0 || url.Any(char.IsControl)) return false;
        var scheme = url[..colon];
        if (!AllowedSchemes.Contains(scheme, StringComparer.OrdinalIgnoreCase)) return false;
        // Web links must name a host; mail links need an address or at least a query.
        return scheme.Equals("mailto", StringComparison.OrdinalIgnoreCase)
            ? url.Length > colon + 1
            : Uri.TryCreate(url, UriKind.Absolute, out var uri) && uri.Host.Length > 0;
    }

    /// <summary>The desktop's opener: xdg-open on Linux, open on macOS (found on PATH only), the shell's association on Windows.</summary>
    internal static void OpenWithDesktop(string url) => OpenWithDesktop(url, Environment.GetEnvironmentVariable("PATH"));

    internal static void OpenWithDesktop(string url, string? path)
    {
        ProcessStartInfo info;
        if (OperatingSystem.IsWindows())
            info = new ProcessStartInfo(url) { UseShellExecute = true };
        else
        {
            var opener = OperatingSystem.IsMacOS() ? "open" : "xdg-open";
            var program = ProgramOnPath.Find(opener, path)
                ?? throw new InvalidOperationException($"There is no {opener} on PATH");
            info = new ProcessStartInfo(program) { UseShellExecute = false };
            info.ArgumentList.Add(url);
        }
        using var process = Process.Start(info);
    }

    private static string ReadVersion()
    {
        var assembly = Assembly.GetEntryAssembly() ?? typeof(AppServices).Assembly;
        var informational = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        // Drop the source-revision suffix the SDK appends after '+'.
        return informational?.Split('+')[0] ?? assembly.GetName().Version?.ToString(3) ?? "0.0.0";
    }
}

/// <summary>The running application's services.</summary>
public static class App
{
    private static AppServices Services => EngineHost.Current.App;

    public static string DataFolder => Services.DataFolder;
    public static string AssetsFolder => Services.AssetsFolder;
    public static string Version => Services.Version;
    public static bool InternetReachable => Services.InternetReachable;
    public static bool OpenUrl(string url) => Services.OpenUrl(url);
    public static bool OpenShippedFile(string relativePath) => Services.OpenShippedFile(relativePath);
}
