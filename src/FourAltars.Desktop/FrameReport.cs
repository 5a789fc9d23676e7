using System.Globalization;

namespace FourAltars.Desktop;

/// <summary>Frame times, units in view and draw figures of a window run, printed as one line at the end.</summary>
public sealed class FrameReport
{
    private readonly List<double> frameMs = [];
    private int maxUnits;
    private long near, far;
    private long draws, vertices;
    private double unitCpuMs;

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
        far += DrawStats.UnitsFar;
        draws += DrawStats.DrawCalls;
        vertices += DrawStats.Vertices;
        unitCpuMs += DrawStats.UnitCpuMs;
    }

    public string Format()
    {
        int n = frameMs.Count;
        double mean = n == 0 ? 0 : frameMs.Average();
        double p95 = 0;
        if (n > 0)
        {
            var sorted = frameMs.Order().ToArray();
            p95 = sorted[Math.Clamp((int)Math.Ceiling(0.95 * sorted.Length) - 1, 0, sorted.Length - 1)];
        }
        double per = Math.Max(1, n);
        return string.Format(CultureInfo.InvariantCulture,
            "frames n={0} mean_ms={1:0.00} p95_ms={2:0.00} units={3} near={4:0} far={5:0} draws={6:0} vertices={7:0} unit_cpu_ms={8:0.000}",
            n, mean, p95, maxUnits, near / per, far / per, draws / per, vertices / per, unitCpuMs / per);
    }
}
