using System.Runtime;
using System.Runtime.InteropServices;

namespace FourAltars.Desktop;

/// <summary>
/// Gives back what loading left behind, once, when a battle's assets are all in place: the collector's heap is
/// compacted (loading makes tens of megabytes of short-lived arrays) and, on Linux, the C heap returns its free
/// pages (images decoded for upload and meshes built for the driver are freed after it copies them, but the
/// allocator keeps the pages unless told).
/// </summary>
public static partial class MemorySettle
{
    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);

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
