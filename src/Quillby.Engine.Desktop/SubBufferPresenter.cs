using System.Runtime.InteropServices;

namespace Quillby.Engine.Desktop;

/// <summary>
/// Shows a rectangle of the window's back buffer without swapping (GLX_MESA_copy_sub_buffer): the back buffer keeps
/// what was drawn, so the next frame can draw over the part that changed and show that part alone. With a software
/// renderer, where every pixel drawn and every pixel sent to the X server costs CPU time, this is what keeps a stroke
/// of paint cheap. Null where the context is not GLX or the extension is missing; the window then swaps as usual.
/// </summary>
internal sealed unsafe class SubBufferPresenter
{
    private const string Extension = "GLX_MESA_copy_sub_buffer";
    private readonly IntPtr display;
    private readonly IntPtr drawable;
    private readonly delegate* unmanaged<IntPtr, IntPtr, int, int, int, int, void> copySubBuffer;

    private SubBufferPresenter(IntPtr display, IntPtr drawable, IntPtr copy)
    {
        this.display = display;
        this.drawable = drawable;
        copySubBuffer = (delegate* unmanaged<IntPtr, IntPtr, int, int, int, int, void>)copy;
    }

    /// <summary>The presenter for the context current on this thread, or null.</summary>
    public static SubBufferPresenter? ForCurrentContext()
    {
        if (!NativeLibrary.TryLoad("libGL.so.1", out var gl) || !NativeLibrary.TryLoad("libX11.so.6", out var x11)) return null;
        if (!NativeLibrary.TryGetExport(gl, "glXGetCurrentDisplay", out var currentDisplay) ||
            !NativeLibrary.TryGetExport(gl, "glXGetCurrentDrawable", out var currentDrawable) ||
            !NativeLibrary.TryGetExport(gl, "glXQueryExtensionsString", out var queryExtensions) ||
            !NativeLibrary.TryGetExport(gl, "glXGetProcAddressARB", out var getProcAddress) ||
            !NativeLibrary.TryGetExport(x11, "XDefaultScreen", out var defaultScreen))
            return null;
        var display = ((delegate* unmanaged<IntPtr>)currentDisplay)();
        var drawable = ((delegate* unmanaged<IntPtr>)currentDrawable)();
        if (display == IntPtr.Zero || drawable == IntPtr.Zero) return null;
        var screen = ((delegate* unmanaged<IntPtr, int>)defaultScreen)(display);
        var extensions = Marshal.PtrToStringAnsi(((delegate* unmanaged<IntPtr, int, IntPtr>)queryExtensions)(display, screen));
        if (extensions is null || !extensions.Split(' ').Contains(Extension)) return null;
        var name = Marshal.StringToHGlobalAnsi("glXCopySubBufferMESA");
        try
        {
            var copy = ((delegate* unmanaged<IntPtr, IntPtr>)getProcAddress)(name);
            return copy == IntPtr.Zero ? null : new SubBufferPresenter(display, drawable, copy);
        }
        finally { Marshal.FreeHGlobal(name); }
    }

    /// <summary>Shows the rectangle (pixels from the window's bottom-left) of what has been drawn; the back buffer stays as it is.</summary>
    public void Present(TexelRect region) => copySubBuffer(display, drawable, region.X, region.Y, region.Width, region.Height);
}
