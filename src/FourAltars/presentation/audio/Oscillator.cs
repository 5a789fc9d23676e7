/*
 * Produces one sample per call from a phase counted in turns, 0 up to 1. Each waveform method
 * reads the current phase, then calls Advance, so a single oscillator should be asked for one
 * waveform per sample.
 */
namespace FourAltars.Presentation.Audio;

/// <summary>A phase accumulator with band-limited (polyBLEP) saw and square and plain sine and triangle.</summary>
public struct Oscillator
{
    public double Phase;
    public double Increment;

    public Oscillator(double hz, double phase = 0)
    {
        Phase = phase;
        Increment = hz / SynthMath.SAMPLE_RATE;
    }

    public void SetFrequency(double hz) => Increment = hz / SynthMath.SAMPLE_RATE;

    private void Advance()
    {
        Phase += Increment;
        if (Phase >= 1.0)
        {
            // Floor removes every whole turn, so even an increment above 1 leaves the phase below
            // 1.
            Phase -= Math.Floor(Phase);
        }
    }

    public float Sine()
    {
        float v = SynthMath.FastSin01(Phase);
        Advance();
        return v;
    }

    public float Triangle()
    {
        double p = Phase;
        float v = (float)(p < 0.5 ? 4.0 * p - 1.0 : 3.0 - 4.0 * p);
        Advance();
        return v;
    }

    public float Saw()
    {
        double p = Phase;
        // At phase 0 Blep gives -1, so the result is 0, the middle of the jump from 1 to -1.
        double v = 2.0 * p - 1.0 - Blep(p, Increment);
        Advance();
        return (float)v;
    }

    public float Square(double width = 0.5)
    {
        double p = Phase;
        double v = p < width ? 1.0 : -1.0;
        v += Blep(p, Increment);
        // Phase measured from the falling edge, wrapped into one turn: phase 0.2 with width 0.5
        // gives 0.7.
        double q = p - width;
        if (q < 0)
        {
            q += 1.0;
        }
        v -= Blep(q, Increment);
        Advance();
        return (float)v;
    }

    // Smooths the step at phase 0 over one sample either side, which removes most aliasing.
    private static double Blep(double t, double dt)
    {
        if (dt <= 0)
        {
            return 0;
        }
        if (t < dt)
        {
            t /= dt;
            return t + t - t * t - 1.0;
        }
        if (t > 1.0 - dt)
        {
            t = (t - 1.0) / dt;
            return t * t + t + t + 1.0;
        }
        return 0;
    }
}
