using System.Runtime;
using System.Runtime.InteropServices;

namespace FourAltars.Desktop;

/// <summary>
/// Keeps the C heap from holding on to freed memory, and gives back what loading left behind, once, when a battle's assets are all in place: the collector's heap is
/// compacted (loading makes tens of megabytes of short-lived arrays) and, on Linux, the C heap returns its free
/// pages (images decoded for upload and meshes built for the driver are freed after it copies them, but the
/// allocator keeps the pages unless told).
/// </summary>
public static partial class MemorySettle
{
    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int MallOpt(int param, int value);

    private const int M_TRIM_THRESHOLD = -1;
    private const int M_MMAP_THRESHOLD = -3;

    /// <summary>
    /// Blocks from this size up get pages of their own, given back when freed. The driver's buffers that stayed
    /// resident are between this and a few megabytes; from 128 KB up, the driver's many per-frame blocks would each
    /// cost a fresh mapping and tripled its CPU time in the frame.
    /// </summary>
    public const int OWN_PAGES_FROM_BYTES = 1 << 20;

    /// <summary>Free memory at the heap's top beyond this is given back.</summary>
    public const int TRIM_FROM_BYTES = 4 << 20;

    /// <summary>
    /// At start-up, on Linux: the C library's allocator raises the size from which blocks get pages of their own
    /// each time such a block is freed, up to 32 MB, after which the graphics driver's large, short-lived buffers
    /// are carved out of the heap and their pages stay resident after they are freed (about 40 MB in a large
    /// battle). A fixed threshold, and trimming the heap's top, keeps them out.
    /// </summary>
    public static void AtStart()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        try
        {
            MallOpt(M_MMAP_THRESHOLD, OWN_PAGES_FROM_BYTES);
            MallOpt(M_TRIM_THRESHOLD, TRIM_FROM_BYTES);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Another C library, with its own ways.
        }
    }

    public static void AfterLoad()
    {
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        try
        {
            MallocTrim(0);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Another C library: it keeps its pages.
        }
    }
}
