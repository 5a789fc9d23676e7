namespace FourAltars.Presentation.Audio;

/// <summary>A plucked string (harp, lute): a noise burst circulating in a tuned, slowly losing delay line.</summary>
public sealed class PluckVoice : Voice
{
    /// <summary>Seconds for a note to ring down to −60 dB.</summary>
    public float RingSeconds = 2.5f;

    /// <summary>Cutoff of the pluck's noise burst: higher is a harder, brighter pluck.</summary>
    public float Brightness = 3000f;

    /// <summary>True: the note is damped when it is let go (lute); false: it rings on (harp).</summary>
    public bool DampOnRelease;

    public override int EffectiveGate(int gateSamples) =>
        DampOnRelease ? gateSamples : Math.Max(gateSamples, SynthMath.Samples(RingSeconds));

    public override int Length(int gateSamples) =>
        DampOnRelease ? gateSamples + SynthMath.Samples(0.12) : Math.Max(gateSamples, SynthMath.Samples(RingSeconds));

    public override void Render(float[] buf, double hz, int gateSamples, float velocity, uint seed)
    {
        int total = Length(gateSamples);
        double period = SynthMath.SAMPLE_RATE / hz;
        // The two-point average delays by half a sample; the all-pass supplies the fraction.
        int d = Math.Max(2, (int)Math.Floor(period - 0.5));
        double frac = period - 0.5 - d;
        float c = (float)((1.0 - frac) / (1.0 + frac));
        float rho = (float)SynthMath.Exp2(-9.965784284662087 * period / (RingSeconds * SynthMath.SAMPLE_RATE));
        var line = new float[d];
        var noise = new NoiseSource(seed);
        var tone = new OnePole(Brightness * (0.6f + 0.4f * velocity));
        float mean = 0;
        for (int i = 0; i < d; i++)
        {
            line[i] = tone.Low(noise.Next());
            mean += line[i];
        }
        mean /= d;
        for (int i = 0; i < d; i++)
        {
            line[i] -= mean;
        }
        float prev = 0, apX = 0, apY = 0;
        int p = 0;
        int damp = DampOnRelease ? gateSamples : int.MaxValue;
        float dampMul = SynthMath.DecayPerSample(0.1);
        float level = 1f;
        int attack = SynthMath.Samples(0.002);
        for (int i = 0; i < total; i++)
        {
            float y = line[p];
            float avg = 0.5f * (y + prev) * rho;
            prev = y;
            float ap = c * avg + apX - c * apY;
            apX = avg;
            apY = ap;
            line[p] = ap;
            p = p + 1 == d ? 0 : p + 1;
            if (i >= damp)
            {
                level *= dampMul;
            }
            float a = i < attack ? (float)i / attack : 1f;
            // Last 10 ms fade so a ring cut short leaves no click.
            int left = total - i;
            float end = left < 441 ? left / 441f : 1f;
            buf[i] = y * velocity * level * a * end;
        }
    }
}
