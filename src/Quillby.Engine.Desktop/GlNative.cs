using System.Runtime.InteropServices;
using Raylib_cs;

namespace Quillby.Engine.Desktop;

/// <summary>
/// The few GL entry points that rlgl does not wrap usefully, taken from the function table raylib loaded for its
/// context (its exported glad pointers), so they act on the same context. Valid once the window is open.
/// </summary>
internal static unsafe class GlNative
{
    public const int ReadFramebuffer = 0x8CA8;
    public const int DrawFramebuffer = 0x8CA9;
    public const int ColorBufferBit = 0x4000;
    public const int Nearest = 0x2600;
    public const int Linear = 0x2601;
    public const int ClampToEdge = 0x812F;
    public const int Repeat = 0x2901;
    public const int Float = 0x1406;

    private static delegate* unmanaged<int, int, int, int, int, int, int, int, uint, int, void> blitFramebuffer;
    private static delegate* unmanaged<void> finish;

    public static void Load()
    {
        var raylib = NativeLibrary.Load("raylib", typeof(Raylib).Assembly, null);
        blitFramebuffer = (delegate* unmanaged<int, int, int, int, int, int, int, int, uint, int, void>)Pointer(raylib, "glad_glBlitFramebuffer");
        finish = (delegate* unmanaged<void>)Pointer(raylib, "glad_glFinish");
    }

    private static void* Pointer(IntPtr library, string name)
    {
        var slot = (void**)NativeLibrary.GetExport(library, name);
        if (*slot is null) throw new InvalidOperationException($"The GL function behind {name} was not loaded");
        return *slot;
    }

    /// <summary>Copies a rectangle between the bound read and draw framebuffers, texel for texel.</summary>
    public static void BlitRect(int x, int y, int width, int height, int toX, int toY) =>
        blitFramebuffer(x, y, x + width, y + height, toX, toY, toX + width, toY + height, ColorBufferBit, Nearest);

    /// <summary>Waits until the card has done everything asked of it (for timing).</summary>
    public static void Finish() => finish();
}
