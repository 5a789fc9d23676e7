using System.Diagnostics;
using System.Globalization;

namespace FourAltars.Desktop;

/// <summary>
/// Resident memory of a window run, printed as one line at the end: the highest and the usual resident size,
/// and, on Linux, what the resident pages at the end belong to (mapped files such as libraries, the C heap,
/// other anonymous memory) beside the collector's own figures.
/// </summary>
public sealed class MemoryReport
{
    /// <summary>Frames between two samples of the resident size (reading it costs a system call or two).</summary>
    public const int SAMPLE_EVERY_FRAMES = 30;

    private readonly List<long> samples = [];
    private int frame;

    /// <summary>Once per frame.</summary>
    public void Frame()
    {
        if (frame++ % SAMPLE_EVERY_FRAMES == 0)
        {
            samples.Add(Environment.WorkingSet);
        }
    }

    public string Format()
    {
        samples.Add(Environment.WorkingSet);
        long peak;
        using (var self = Process.GetCurrentProcess())
        {
            peak = self.PeakWorkingSet64;
        }
        var sorted = samples.Order().ToArray();
        var split = ResidentSplit.OfThisProcess();
        var gc = GC.GetGCMemoryInfo(GCKind.Any);
        return string.Format(CultureInfo.InvariantCulture,
            "memory peak_rss_mb={0:0.0} rss_median_mb={1:0.0} rss_max_mb={2:0.0} files_mb={3:0.0} heap_mb={4:0.0} anon_mb={5:0.0} gc_heap_mb={6:0.0} gc_committed_mb={7:0.0} gc_allocated_mb={8:0.0}",
            Mb(peak), Mb(sorted[sorted.Length / 2]), Mb(sorted[^1]), Mb(split.Files), Mb(split.Heap), Mb(split.Anonymous),
            Mb(gc.HeapSizeBytes), Mb(gc.TotalCommittedBytes), Mb(GC.GetTotalAllocatedBytes()));
    }

    // An unknown figure (-1) stays -1.
    private static double Mb(long bytes) => bytes < 0 ? -1 : bytes / (1024.0 * 1024.0);
}
