/*
 * Collects one sample per frame and condenses the run into a single line of figures. Add stores
 * the time and the highest unit count; AddWithStats also reads the static DrawStats, so it must
 * run after the frame is drawn and before the next Clear. Format reports the counters as means per
 * frame, and the field timings as medians.
 */
using System.Globalization;

namespace FourAltars.Desktop;

/// <summary>Frame times, units in view and draw figures of a window run, printed as one line at the end.</summary>
public sealed class FrameReport
{
    private readonly List<double> frameMs = [];
    private int maxUnits;
    private long near, middle, far;
    private long draws, vertices;
    private double unitCpuMs;
    private long unitBytes;
    /// <summary>
    /// These five lists grow together, and only on frames where the field was timed, so they can be
    /// shorter than frameMs.
    /// </summary>
    private readonly List<double> fieldMs = [];
    private readonly List<double> solidsMs = [];
    private readonly List<double> fieldCpuMs = [];
    private readonly List<double> sceneryMs = [];
    private readonly List<double> sceneryCpuMs = [];

    public void Add(double ms, int units)
    {
        frameMs.Add(ms);
        maxUnits = Math.Max(maxUnits, units);
    }

    /// <summary>A frame with the draw figures it left in <see cref="DrawStats"/>.</summary>
    public void AddWithStats(double ms, int units)
    {
        Add(ms, units);
        near += DrawStats.UnitsNear;
        middle += DrawStats.UnitsMiddle;
        far += DrawStats.UnitsFar;
        draws += DrawStats.DrawCalls;
        vertices += DrawStats.Vertices;
        unitCpuMs += DrawStats.UnitCpuMs;
        unitBytes += DrawStats.UnitAllocatedBytes;
        // FieldMs stays at -1 when nothing was timed; skipping such frames keeps them out of the
        // medians.
        if (DrawStats.FieldMs >= 0)
        {
            fieldMs.Add(DrawStats.FieldMs);
            solidsMs.Add(DrawStats.SolidsMs);
            fieldCpuMs.Add(DrawStats.FieldCpuMs);
            sceneryMs.Add(DrawStats.SceneryMs);
            sceneryCpuMs.Add(DrawStats.SceneryCpuMs);
        }
    }

    public string Format()
    {
        int n = frameMs.Count;
        double mean = n == 0 ? 0 : frameMs.Average();
        double p95 = 0;
        if (n > 0)
        {
            var sorted = frameMs.Order().ToArray();
            // Nearest-rank percentile: 50 frames give ceil(47.5) - 1 = 47, the 48th smallest time.
            p95 = sorted[Math.Clamp((int)Math.Ceiling(0.95 * sorted.Length) - 1, 0, sorted.Length - 1)];
        }
        // At least 1, so a run without frames prints zeros instead of dividing by zero.
        double per = Math.Max(1, n);
        // The median: one frame the shared machine held up does not move it.
        return string.Format(CultureInfo.InvariantCulture,
            "frames n={0} mean_ms={1:0.00} p95_ms={2:0.00} units={3} near={4:0} middle={5:0} far={6:0} draws={7:0} vertices={8:0} unit_cpu_ms={9:0.000} unit_alloc_bytes={10:0} field_ms={11:0.000} solids_ms={12:0.000} field_cpu_ms={13:0.000} scenery_ms={14:0.000} scenery_cpu_ms={15:0.000}",
            n, mean, p95, maxUnits, near / per, middle / per, far / per, draws / per, vertices / per, unitCpuMs / per, unitBytes / per, Median(fieldMs), Median(solidsMs), Median(fieldCpuMs), Median(sceneryMs), Median(sceneryCpuMs));
    }

    /// <summary>
    /// An even count takes the upper middle value, not an average: four samples give index 2, the
    /// third smallest. An empty list gives 0.
    /// </summary>
    private static double Median(List<double> xs)
    {
        var sorted = xs.Order().ToArray();
        return sorted.Length == 0 ? 0 : sorted[sorted.Length / 2];
    }
}
