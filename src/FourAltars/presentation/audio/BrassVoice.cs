namespace FourAltars.Presentation.Audio;

/// <summary>Horns and trumpets: detuned saws whose low pass opens with each attack, a scoop up into pitch, vibrato.</summary>
public sealed class BrassVoice : Voice
{
    public Adsr Envelope = new(0.045f, 0.35f, 0.82f, 0.16f);

    /// <summary>Cutoff as multiples of the note: closed, and at the top of the attack.</summary>
    public float ClosedHarmonic = 1.6f;
    public float OpenHarmonic = 7f;
    public float Detune = 6f;
    public float Drive = 1.3f;

    public override int Length(int gateSamples) => Envelope.TotalSamples(gateSamples);

    public override void Render(float[] buf, double hz, int gateSamples, float velocity, uint seed)
    {
        int total = Length(gateSamples);
        float[] env = EnvelopeBuffer(total);
        Envelope.Fill(env, gateSamples);
        var noise = new NoiseSource(seed);
        var o1 = new Oscillator(hz, noise.Next01());
        var o2 = new Oscillator(hz, noise.Next01());
        var filter = new SvFilter(hz * ClosedHarmonic, 0.9);
        double up = SynthMath.Cents(Detune);
        double down = SynthMath.Cents(-Detune);
        int scoop = SynthMath.Samples(0.05);
        float filterEnv = 0;
        int riseSamples = Math.Max(1, SynthMath.Samples(0.06));
        float rise = 1f / riseSamples;
        float fall = SynthMath.DecayPerSample(0.5);
        float open = OpenHarmonic * (0.55f + 0.45f * velocity);
        for (int i = 0; i < total; i++)
        {
            if ((i & 15) == 0)
            {
                double v = Vibrato(i, 5.3, 10, 0.35);
                // Starts a quarter tone flat and slides up, as a lip into the note.
                double s = i < scoop ? 1.0 - 0.014 * (1.0 - (double)i / scoop) : 1.0;
                o1.SetFrequency(hz * v * s * up);
                o2.SetFrequency(hz * v * s * down);
                filter.Set(hz * (ClosedHarmonic + (open - ClosedHarmonic) * filterEnv * env[i]), 0.9);
            }
            if (i < riseSamples)
            {
                filterEnv = i * rise;
            }
            else
            {
                // The brightness settles while the note is held and closes after it.
                float target = i < gateSamples ? 0.55f : 0.2f;
                filterEnv = target + (filterEnv - target) * fall;
            }
            float x = (o1.Saw() + o2.Saw()) * 0.5f;
            filter.Process(x);
            buf[i] = SynthMath.SoftClip(filter.Low * Drive) * env[i] * velocity;
        }
    }
}
