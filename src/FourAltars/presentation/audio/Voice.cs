namespace FourAltars.Presentation.Audio;

/// <summary>An instrument: renders one note, release included, into the start of a buffer.</summary>
public abstract class Voice
{
    private float[] envelope = new float[1024];

    /// <summary>Mix level of this instrument, applied by the writer after the note is rendered.</summary>
    public float Gain = 1f;

    /// <summary>
    /// The part of the gate that changes the sound: voices that ring on regardless (harp, bell) return the
    /// same value for every gate shorter than their ring, so one rendering serves them all.
    /// </summary>
    public virtual int EffectiveGate(int gateSamples) => gateSamples;

    /// <summary>Samples a note held for <paramref name="gateSamples"/> occupies, its ring-out included.</summary>
    public abstract int Length(int gateSamples);

    /// <summary>Overwrites buf[0 .. Length(gateSamples)) with the note; <paramref name="seed"/> fixes its noise.</summary>
    public abstract void Render(float[] buf, double hz, int gateSamples, float velocity, uint seed);

    /// <summary>A reusable envelope array of at least <paramref name="n"/> samples.</summary>
    protected float[] EnvelopeBuffer(int n)
    {
        if (envelope.Length < n)
        {
            envelope = new float[Math.Max(n, envelope.Length * 2)];
        }
        return envelope;
    }

    /// <summary>Vibrato as a frequency ratio at sample i: fades in after <paramref name="delay"/> seconds.</summary>
    protected static double Vibrato(int i, double rate, double depthCents, double delay)
    {
        double t = (double)i / SynthMath.SAMPLE_RATE;
        if (t < delay)
        {
            return 1.0;
        }
        double fade = Math.Min(1.0, (t - delay) / 0.4);
        // Small depths: 1 + x ln2 / 1200 is the cents ratio to well under a thousandth of a cent.
        return 1.0 + SynthMath.FastSin01(t * rate) * depthCents * fade * 0.000577622650466621;
    }
}
