using System.Runtime.InteropServices;

namespace Quillby.Engine.Desktop;

/// <summary>
/// The C library's heap, which the GL driver, the SVG rasteriser and the image decoders allocate from. Left to its
/// defaults it keeps what they free: an arena per thread that ever allocated, and big blocks reused inside the heap
/// once one was freed, so the pages of a load stay resident long after it is done.
/// </summary>
public static partial class NativeHeap
{
    private const int TrimThreshold = -1, MmapThreshold = -3, ArenaMax = -8;

    /// <summary>Few arenas, and blocks of a quarter MiB or more mapped apart so that freeing them unmaps them.</summary>
    public static void Limit()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            mallopt(ArenaMax, 2);
            mallopt(MmapThreshold, 256 * 1024);
            mallopt(TrimThreshold, 1024 * 1024);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    /// <summary>
    /// Gives what a load freed back to the system: the managed garbage it left (large buffers among it) and then the
    /// heap's free pages.
    /// </summary>
    public static void Trim()
    {
        System.Runtime.GCSettings.LargeObjectHeapCompactionMode = System.Runtime.GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        if (!OperatingSystem.IsLinux()) return;
        try { malloc_trim(0); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    /// <summary>Trims once each scene comes in, which is once its load is done.</summary>
    public static void TrimAfterLoads(SceneManager scenes) => scenes.ActiveSceneChanged += (_, _) => Trim();

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int mallopt(int param, int value);

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int malloc_trim(nuint pad);
}
