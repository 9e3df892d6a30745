using System.Runtime.InteropServices;

namespace Quillby.Engine.Desktop;

/// <summary>
/// A connection of our own to the X server the window is on, listening to some XInput 2 events on one window. The
/// window's own input is read once a frame by the toolkit; this sees what it cannot (presses that come and go within a
/// frame, a touch screen's fingers). Without X, its input extension or the version asked for, there is none.
/// </summary>
internal sealed unsafe partial class XInputConnection : IDisposable
{
    private const int GenericEvent = 35;
    private const int Expose = 12;
    private const long ExposureMask = 1 << 15;
    private const int AllMasterDevices = 1;

    // XGenericEventCookie on 64-bit: where the fields read here lie.
    private const int CookieExtension = 32;
    private const int CookieEventType = 36;
    private const int CookieData = 48;

    private IntPtr display;
    private readonly int opcode;
    private bool exposed;

    private XInputConnection(IntPtr display, int opcode)
    {
        this.display = display;
        this.opcode = opcode;
    }

    /// <summary>Opens a connection that selects the event types on the window <paramref name="window"/> picks (the root, one of ours).</summary>
    public static XInputConnection? Open(int minorVersion, Func<IntPtr, IntPtr> window, params int[] eventTypes)
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        IntPtr display;
        try { display = XOpenDisplay(null); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return null; }
        if (display == IntPtr.Zero) return null;
        try
        {
            int opcode, firstEvent, firstError, major = 2, minor = minorVersion;
            var target = IntPtr.Zero;
            if (XQueryExtension(display, "XInputExtension", &opcode, &firstEvent, &firstError) != 0 &&
                XIQueryVersion(display, &major, &minor) == 0 && (major > 2 || minor >= minorVersion))
                target = window(display);
            if (target == IntPtr.Zero)
            {
                XCloseDisplay(display);
                return null;
            }
            var mask = stackalloc byte[4];
            foreach (var type in eventTypes) mask[type >> 3] |= (byte)(1 << (type & 7));
            var eventMask = new EventMask { DeviceId = AllMasterDevices, MaskLength = 4, Mask = mask };
            XISelectEvents(display, target, &eventMask, 1);
            XFlush(display);
            return new XInputConnection(display, opcode);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            XCloseDisplay(display);
            return null;
        }
    }

    /// <summary>Hands every XInput event that arrived since the last call to the handler, with its type and data, without waiting.</summary>
    public void Drain(EventHandler handle)
    {
        if (display == IntPtr.Zero) return;
        var xevent = stackalloc byte[192];
        while (XPending(display) > 0)
        {
            XNextEvent(display, xevent);
            if (*(int*)xevent != GenericEvent || *(int*)(xevent + CookieExtension) != opcode || XGetEventData(display, xevent) == 0) continue;
            var data = *(byte**)(xevent + CookieData);
            if (data is not null) handle(*(int*)(xevent + CookieEventType), data);
            XFreeEventData(display, xevent);
        }
    }

    public delegate void EventHandler(int type, byte* data);

    /// <summary>Waits until an event arrives or the time is up, and discards what arrived; true when something did.</summary>
    public bool WaitForEvents(int milliseconds)
    {
        if (display == IntPtr.Zero) return false;
        if (XPending(display) == 0)
        {
            var fd = new PollFd { Fd = XConnectionNumber(display), Events = PollIn };
            // Interrupted or not, the caller's loop comes back: a short rest is harmless.
            poll(&fd, 1, milliseconds);
        }
        return Discard();
    }

    /// <summary>
    /// Also hears when part of this process's window (<see cref="OwnWindow(IntPtr)"/>) comes back into view: any
    /// client may ask for a window's exposures, so this works on the toolkit's window. False when there is none yet.
    /// </summary>
    public bool WatchOwnWindowExposure() => display != IntPtr.Zero && WatchExposure(OwnWindow(display));

    /// <summary>Also hears when part of <paramref name="window"/>, which must exist, comes back into view.</summary>
    public bool WatchExposure(IntPtr window)
    {
        if (display == IntPtr.Zero || window == IntPtr.Zero) return false;
        XSelectInput(display, window, ExposureMask);
        XFlush(display);
        return true;
    }

    /// <summary>Whether a watched window came back into view since the last call; reads what arrived, without waiting.</summary>
    public bool TakeExposed()
    {
        if (display == IntPtr.Zero) return false;
        Discard();
        var was = exposed;
        exposed = false;
        return was;
    }

    // Reads every event that arrived, noting exposures; events whose data is never fetched are freed by the next read.
    private bool Discard()
    {
        var any = false;
        var xevent = stackalloc byte[192];
        while (XPending(display) > 0)
        {
            XNextEvent(display, xevent);
            exposed |= *(int*)xevent == Expose;
            any = true;
        }
        return any;
    }

    public static IntPtr RootWindow(IntPtr display) => XDefaultRootWindow(display);

    /// <summary>
    /// The window of this process, found by the process id its toolkit puts on it: among the root's children, or a
    /// level or two below where a window manager has framed it.
    /// </summary>
    public static IntPtr OwnWindow(IntPtr display) => OwnWindow(display, XDefaultRootWindow(display), XInternAtom(display, "_NET_WM_PID", 1), 0);

    private static IntPtr OwnWindow(IntPtr display, IntPtr window, IntPtr pidAtom, int depth)
    {
        if (pidAtom == IntPtr.Zero) return IntPtr.Zero;
        if (depth > 0 && PidOf(display, window, pidAtom) == Environment.ProcessId) return window;
        if (depth >= 3) return IntPtr.Zero;
        IntPtr root, parent, children;
        uint count;
        if (XQueryTree(display, window, &root, &parent, &children, &count) == 0 || children == IntPtr.Zero) return IntPtr.Zero;
        var found = IntPtr.Zero;
        for (var i = 0; i < count && found == IntPtr.Zero; i++)
            found = OwnWindow(display, ((IntPtr*)children)[i], pidAtom, depth + 1);
        XFree(children);
        return found;
    }

    private static long PidOf(IntPtr display, IntPtr window, IntPtr pidAtom)
    {
        IntPtr actualType, data;
        int format;
        ulong items, after;
        if (XGetWindowProperty(display, window, pidAtom, 0, 1, 0, IntPtr.Zero, &actualType, &format, &items, &after, &data) != 0 || data == IntPtr.Zero)
            return -1;
        // Format 32 properties come as longs on 64-bit.
        var pid = items == 1 && format == 32 ? *(long*)data : -1;
        XFree(data);
        return pid;
    }

    public void Dispose()
    {
        if (display == IntPtr.Zero) return;
        XCloseDisplay(display);
        display = IntPtr.Zero;
    }

    private const short PollIn = 1;

    [StructLayout(LayoutKind.Sequential)]
    private struct PollFd
    {
        public int Fd;
        public short Events;
        public short Returned;
    }

    [LibraryImport("libc", SetLastError = true)]
    private static partial int poll(PollFd* fds, ulong count, int timeout);

    [LibraryImport("libX11.so.6")]
    private static partial int XConnectionNumber(IntPtr display);

    [StructLayout(LayoutKind.Sequential)]
    private struct EventMask
    {
        public int DeviceId;
        public int MaskLength;
        public byte* Mask;
    }

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(byte* name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int XQueryExtension(IntPtr display, string name, int* opcode, int* firstEvent, int* firstError);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XInternAtom(IntPtr display, string name, int onlyIfExists);

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XDefaultRootWindow(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XQueryTree(IntPtr display, IntPtr window, IntPtr* root, IntPtr* parent, IntPtr* children, uint* count);

    [LibraryImport("libX11.so.6")]
    private static partial int XGetWindowProperty(IntPtr display, IntPtr window, IntPtr property, long offset, long length, int delete,
        IntPtr requestedType, IntPtr* actualType, int* actualFormat, ulong* items, ulong* bytesAfter, IntPtr* data);

    [LibraryImport("libX11.so.6")]
    private static partial int XFree(IntPtr data);

    [LibraryImport("libX11.so.6")]
    private static partial int XFlush(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XSelectInput(IntPtr display, IntPtr window, long eventMask);

    [LibraryImport("libX11.so.6")]
    private static partial int XPending(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XNextEvent(IntPtr display, byte* xevent);

    [LibraryImport("libX11.so.6")]
    private static partial int XGetEventData(IntPtr display, byte* cookie);

    [LibraryImport("libX11.so.6")]
    private static partial void XFreeEventData(IntPtr display, byte* cookie);

    [LibraryImport("libXi.so.6")]
    private static partial int XIQueryVersion(IntPtr display, int* major, int* minor);

    [LibraryImport("libXi.so.6")]
    private static partial int XISelectEvents(IntPtr display, IntPtr window, EventMask* masks, int count);
}
