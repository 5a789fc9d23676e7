namespace FourAltars.Presentation.Audio;

/// <summary>
/// The few transcendental functions the synthesiser needs, from + - * / only, so a render gives the same
/// bytes on every machine and runtime (the library's Sin/Pow may differ in the last bit).
/// </summary>
public static class SynthMath
{
    public const double PI = 3.14159265358979323846;
    public const double TWO_PI = 2.0 * PI;
    public const int SAMPLE_RATE = 44100;

    // 2^(k/12), k = 0..11.
    private static readonly double[] Semitones =
    {
        1.0, 1.0594630943592953, 1.122462048309373, 1.189207115002721, 1.2599210498948732, 1.3348398541700344,
        1.4142135623730951, 1.4983070768766815, 1.5874010519681994, 1.681792830507429, 1.7817974362806785, 1.8877486253633868,
    };

    private const int SINE_TABLE_SIZE = 4096;
    private static readonly float[] SineTable = BuildSineTable();

    private static float[] BuildSineTable()
    {
        var t = new float[SINE_TABLE_SIZE + 1];
        for (int i = 0; i <= SINE_TABLE_SIZE; i++)
        {
            t[i] = (float)Sin01((double)i / SINE_TABLE_SIZE);
        }
        return t;
    }

    /// <summary>sin(2π·phase) from a table (about 1e-6 off): for oscillators and modulators.</summary>
    public static float FastSin01(double phase)
    {
        double x = phase * SINE_TABLE_SIZE;
        int i = (int)x;
        if (x < i)
        {
            i--;
        }
        float f = (float)(x - i);
        i &= SINE_TABLE_SIZE - 1;
        return SineTable[i] + (SineTable[i + 1] - SineTable[i]) * f;
    }

    /// <summary>sin(2π·phase) for any phase.</summary>
    public static double Sin01(double phase)
    {
        double p = phase - Math.Floor(phase);
        if (p >= 0.5)
        {
            p -= 1.0;
        }
        // p in [-0.5, 0.5): fold into the quarter wave around zero.
        if (p > 0.25)
        {
            p = 0.5 - p;
        }
        else if (p < -0.25)
        {
            p = -0.5 - p;
        }
        double x = p * TWO_PI;
        double x2 = x * x;
        return x * (1.0 + x2 * (-1.0 / 6 + x2 * (1.0 / 120 + x2 * (-1.0 / 5040 + x2 * (1.0 / 362880 + x2 * (-1.0 / 39916800 + x2 * (1.0 / 6227020800.0)))))));
    }

    public static double Sin(double radians) => Sin01(radians / TWO_PI);

    public static double Cos(double radians) => Sin01(radians / TWO_PI + 0.25);

    /// <summary>2^x.</summary>
    public static double Exp2(double x)
    {
        double fl = Math.Floor(x);
        double f = x - fl;
        int n = (int)fl;
        // e^(f ln 2) by its series; f in [0, 1) so 12 terms are exact to double precision.
        double y = f * 0.6931471805599453;
        double term = 1.0;
        double sum = 1.0;
        for (int i = 1; i <= 12; i++)
        {
            term *= y / i;
            sum += term;
        }
        return Math.ScaleB(sum, n);
    }

    /// <summary>Multiplier per sample that decays to 1/1000 (−60 dB) in <paramref name="seconds"/>.</summary>
    public static float DecayPerSample(double seconds) =>
        seconds <= 0 ? 0f : (float)Exp2(-9.965784284662087 / (seconds * SAMPLE_RATE));

    /// <summary>Frequency in Hz of a MIDI note number (69 = A4 = 440 Hz), fractional notes allowed.</summary>
    public static double MidiToHz(double note)
    {
        double rel = note - 69.0;
        double whole = Math.Floor(rel);
        double frac = rel - whole;
        int w = (int)whole;
        int oct = (int)Math.Floor(w / 12.0);
        int semi = w - oct * 12;
        double hz = 440.0 * Semitones[semi];
        hz = Math.ScaleB(hz, oct);
        return frac == 0 ? hz : hz * Exp2(frac / 12.0);
    }

    /// <summary>A frequency ratio for a detune in cents.</summary>
    public static double Cents(double cents) => Exp2(cents / 1200.0);

    /// <summary>Smooth saturation: tanh-like, exactly ±1 beyond ±3.</summary>
    public static float SoftClip(float x)
    {
        if (x > 3f)
        {
            return 1f;
        }
        if (x < -3f)
        {
            return -1f;
        }
        float x2 = x * x;
        return x * (27f + x2) / (27f + 9f * x2);
    }

    /// <summary>tan(π·fc/fs), the warped gain of the state-variable filter.</summary>
    public static double PrewarpedGain(double hz)
    {
        double w = PI * Math.Min(hz, SAMPLE_RATE * 0.45) / SAMPLE_RATE;
        return Sin(w) / Cos(w);
    }

    /// <summary>Constant-power left and right gains for a pan in [-1, 1].</summary>
    public static (float Left, float Right) Pan(float pan)
    {
        double a = (Math.Clamp(pan, -1f, 1f) + 1.0) * 0.125; // quarter turn
        return ((float)Sin01(a + 0.25), (float)Sin01(a));
    }

    public static int Samples(double seconds) => (int)(seconds * SAMPLE_RATE + 0.5);
}
