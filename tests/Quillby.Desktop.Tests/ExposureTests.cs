/*
 * Places two bare X11 windows under the root window and checks that XInputConnection reports the
 * lower one exposed when the upper is unmapped, but not when it is mapped. XSync follows each
 * change, so the server has handled it before Heard starts asking. Heard polls for a bounded time,
 * which makes silence testable too.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using Quillby.Engine.Desktop;

namespace Quillby.Desktop.Tests;

/// <summary>
/// A window drawn and shown only where it changes must hear when another window stops covering it, or the uncovered
/// part stays blank until the whole frame changes.
/// </summary>
public sealed class ExposureTests
{
    [GpuFact]
    public void A_window_uncovered_by_another_is_heard_once()
    {
        var display = XOpenDisplay(null);
        Assert.NotEqual(IntPtr.Zero, display);
        var root = XDefaultRootWindow(display);
        var watched = XCreateSimpleWindow(display, root, 0, 0, 200, 200, 0, 0, 0xFFFFFF);
        // Covers 50 to 150 on both axes, wholly inside the watched window's 200, and stays
        // unmapped until the test maps it.
        var cover = XCreateSimpleWindow(display, root, 50, 50, 100, 100, 0, 0, 0);
        try
        {
            XMapWindow(display, watched);
            // Mapping a window exposes it as well; that is over before the watch begins, or the
            // first check below could hear it.
            XSync(display, 0);
            using var connection = XInputConnection.Open(0, XInputConnection.RootWindow, 13);
            Assert.NotNull(connection);
            Assert.True(connection.WatchExposure(watched));
            Assert.False(Heard(connection, TimeSpan.FromMilliseconds(300)), "nothing covered it yet");

            XMapWindow(display, cover);
            XSync(display, 0);
            Assert.False(Heard(connection, TimeSpan.FromMilliseconds(300)), "being covered is not being uncovered");
            XUnmapWindow(display, cover);
            XSync(display, 0);
            Assert.True(Heard(connection, TimeSpan.FromSeconds(2)), "the uncovering was not heard");
            Assert.False(connection.TakeExposed(), "one uncovering is told once");
        }
        finally
        {
            XDestroyWindow(display, cover);
            XDestroyWindow(display, watched);
            XCloseDisplay(display);
        }
    }

    /// <summary>
    /// Asks at least once, then waits and asks again until the time is up. The question after the
    /// loop catches an event read by the last wait.
    /// </summary>
    private static bool Heard(XInputConnection connection, TimeSpan within)
    {
        var clock = Stopwatch.StartNew();
        do
        {
            if (connection.TakeExposed()) return true;
            connection.WaitForEvents(20);
            // A rest that read the event keeps it for the next question.
        } while (clock.Elapsed < within);
        return connection.TakeExposed();
    }

    [DllImport("libX11.so.6")]
    private static extern IntPtr XOpenDisplay([MarshalAs(UnmanagedType.LPUTF8Str)] string? name);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(IntPtr display);

    [DllImport("libX11.so.6")]
    private static extern IntPtr XDefaultRootWindow(IntPtr display);

    /// <summary>
    /// Border and background are C unsigned long, 8 bytes on 64-bit Linux, hence ulong; the window
    /// id returned has that size too and travels as IntPtr.
    /// </summary>
    [DllImport("libX11.so.6")]
    private static extern IntPtr XCreateSimpleWindow(IntPtr display, IntPtr parent, int x, int y, uint width, uint height,
        uint borderWidth, ulong border, ulong background);

    [DllImport("libX11.so.6")]
    private static extern int XMapWindow(IntPtr display, IntPtr window);

    [DllImport("libX11.so.6")]
    private static extern int XUnmapWindow(IntPtr display, IntPtr window);

    [DllImport("libX11.so.6")]
    private static extern int XDestroyWindow(IntPtr display, IntPtr window);

    /// <summary>
    /// A discard of 0 leaves events already queued in place.
    /// </summary>
    [DllImport("libX11.so.6")]
    private static extern int XSync(IntPtr display, int discard);
}
