namespace FourAltars.Presentation.Audio;

/// <summary>A wind voice (flute, reed) built from a few harmonics, breath noise and delayed vibrato.</summary>
public sealed class AdditiveVoice : Voice
{
    public Adsr Envelope = new(0.07f, 0.4f, 0.8f, 0.2f);

    /// <summary>Amplitudes of harmonics 1, 2, 3, ...</summary>
    public float[] Harmonics = { 1f, 0.25f, 0.08f };

    public float Breath = 0.06f;
    public double VibratoRate = 5.0;
    public double VibratoCents = 12;
    public double VibratoDelay = 0.3;

    public override int Length(int gateSamples) => Envelope.TotalSamples(gateSamples);

    public override void Render(float[] buf, double hz, int gateSamples, float velocity, uint seed)
    {
        int total = Length(gateSamples);
        float[] env = EnvelopeBuffer(total);
        Envelope.Fill(env, gateSamples);
        var noise = new NoiseSource(seed);
        var breath = new SvFilter(hz * 2, 1.5);
        double phase = 0;
        float norm = 0;
        foreach (float h in Harmonics)
        {
            norm += h;
        }
        norm = 1f / norm;
        int harmonics = Harmonics.Length;
        // Drop harmonics that would fold over the top of the band.
        while (harmonics > 1 && hz * harmonics > SynthMath.SAMPLE_RATE * 0.45)
        {
            harmonics--;
        }
        int attackSamples = SynthMath.Samples(Envelope.Attack + 0.05);
        double inc = hz / SynthMath.SAMPLE_RATE;
        for (int i = 0; i < total; i++)
        {
            if ((i & 31) == 0)
            {
                inc = hz * Vibrato(i, VibratoRate, VibratoCents, VibratoDelay) / SynthMath.SAMPLE_RATE;
            }
            phase += inc;
            if (phase >= 1)
            {
                phase -= 1;
            }
            // sin((h+1)θ) = 2cosθ·sin(hθ) − sin((h−1)θ): one table look-up pair for all harmonics.
            float s1 = SynthMath.FastSin01(phase);
            float c2 = 2f * SynthMath.FastSin01(phase + 0.25);
            float sPrev = 0f, sCur = s1;
            float x = 0;
            for (int h = 0; h < harmonics; h++)
            {
                x += Harmonics[h] * sCur;
                float sNext = c2 * sCur - sPrev;
                sPrev = sCur;
                sCur = sNext;
            }
            breath.Process(noise.Next());
            // Breath is strongest in the onset, as a player's first puff.
            float b = Breath * (i < attackSamples ? 2.5f : 1f);
            buf[i] = (x * norm + breath.Band * b) * env[i] * velocity;
        }
    }
}
