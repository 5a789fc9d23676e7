using System.Globalization;

namespace FourAltars.Desktop;

/// <summary>Frame times and unit counts of a window run, printed as one line at the end.</summary>
public sealed class FrameReport
{
    private readonly List<double> frameMs = [];
    private int maxUnits;

    public void Add(double ms, int units)
    {
        frameMs.Add(ms);
        maxUnits = Math.Max(maxUnits, units);
    }

    public string Format()
    {
        double mean = frameMs.Count == 0 ? 0 : frameMs.Average();
        double p95 = 0;
        if (frameMs.Count > 0)
        {
            var sorted = frameMs.Order().ToArray();
            p95 = sorted[Math.Clamp((int)Math.Ceiling(0.95 * sorted.Length) - 1, 0, sorted.Length - 1)];
        }
        return string.Format(CultureInfo.InvariantCulture, "frames n={0} mean_ms={1:0.00} p95_ms={2:0.00} units={3}", frameMs.Count, mean, p95, maxUnits);
    }
}
