using System.Runtime.InteropServices;

namespace Quillby.Engine.Desktop;

/// <summary>
/// Asks the X server for its screen before raylib opens a window: raylib takes the whole process down with a
/// segmentation fault when there is no display, leaving no message and no log.
/// </summary>
public static class Display
{
    /// <summary>The size of the default screen of <paramref name="name"/> (DISPLAY when null), or why it cannot be reached.</summary>
    public static bool TryReach(string? name, out (int Width, int Height) screen, out string problem)
    {
        screen = default;
        problem = "";
        name ??= Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(name))
        {
            problem = "No display to open the game's window on (DISPLAY is not set)";
            return false;
        }
        IntPtr display;
        try { display = name == reachedName ? reached : XOpenDisplay(name); }
        catch (DllNotFoundException)
        {
            problem = "The X library (libX11) is not installed, so the game's window cannot be opened";
            return false;
        }
        if (display == IntPtr.Zero)
        {
            problem = $"The display {name} cannot be reached, so the game's window cannot be opened";
            return false;
        }
        var number = XDefaultScreen(display);
        screen = (XDisplayWidth(display, number), XDisplayHeight(display, number));
        // Kept open for the run: closing it just before raylib opens its own connection crashed the process now and then.
        (reached, reachedName) = (display, name);
        return true;
    }

    private static IntPtr reached;
    private static string? reachedName;

    private const string X11 = "libX11.so.6";

    [DllImport(X11)]
    private static extern IntPtr XOpenDisplay([MarshalAs(UnmanagedType.LPUTF8Str)] string name);

    [DllImport(X11)]
    private static extern int XDefaultScreen(IntPtr display);

    [DllImport(X11)]
    private static extern int XDisplayWidth(IntPtr display, int screen);

    [DllImport(X11)]
    private static extern int XDisplayHeight(IntPtr display, int screen);
}
