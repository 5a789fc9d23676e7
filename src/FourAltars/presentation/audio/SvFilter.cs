/*
 * Filters a signal one sample at a time, carrying two integrator states from call to call, so each
 * signal needs its own instance. Set turns cutoff and q into the coefficients that Process reads.
 */
namespace FourAltars.Presentation.Audio;

/// <summary>Trapezoidal state-variable filter: low, band and high pass at once, stable at any cutoff.</summary>
public struct SvFilter
{
    private float ic1;
    private float ic2;
    private float g;
    private float k;
    private float a1;
    private float a2;
    private float a3;

    public float Low;
    public float Band;
    public float High;

    public SvFilter(double hz, double q)
    {
        ic1 = 0;
        ic2 = 0;
        g = 0;
        k = 0;
        a1 = 0;
        a2 = 0;
        a3 = 0;
        Low = 0;
        Band = 0;
        High = 0;
        Set(hz, q);
    }

    /// <summary>
    /// Leaves the integrator states alone, so retuning mid-signal doesn't restart the filter.
    /// </summary>
    public void Set(double hz, double q)
    {
        g = (float)SynthMath.PrewarpedGain(Math.Max(hz, 10.0));
        k = (float)(1.0 / Math.Max(q, 0.05));
        a1 = 1f / (1f + g * (g + k));
        a2 = g * a1;
        a3 = g * a2;
    }

    public void Process(float x)
    {
        float v3 = x - ic2;
        float v1 = a1 * ic1 + a2 * v3;
        float v2 = ic2 + a2 * ic1 + a3 * v3;
        // Both states must advance after v1 and v2, which read the old values.
        ic1 = 2f * v1 - ic1;
        ic2 = 2f * v2 - ic2;
        Low = v2;
        Band = v1;
        High = x - k * v1 - v2;
    }
}
