namespace FourAltars.Presentation.Audio;

/// <summary>Attack, decay, sustain, release envelope, in seconds; linear attack, exponential-shaped decay and release.</summary>
public readonly record struct Adsr(float Attack, float Decay, float Sustain, float Release)
{
    /// <summary>Samples a note of <paramref name="gateSamples"/> needs, release included.</summary>
    public int TotalSamples(int gateSamples) => gateSamples + SynthMath.Samples(Release);

    /// <summary>Fills <paramref name="env"/> with the envelope of a note held for <paramref name="gateSamples"/>.</summary>
    public void Fill(float[] env, int gateSamples)
    {
        int total = TotalSamples(gateSamples);
        int a = Math.Max(1, SynthMath.Samples(Attack));
        float decayMul = SynthMath.DecayPerSample(Math.Max(Decay, 0.001f));
        float releaseMul = SynthMath.DecayPerSample(Math.Max(Release, 0.001f));
        float level = 0f;
        float decaying = 1f;
        int releaseLen = total - gateSamples;
        for (int i = 0; i < total; i++)
        {
            if (i < gateSamples)
            {
                if (i < a)
                {
                    level = (float)(i + 1) / a;
                }
                else
                {
                    decaying *= decayMul;
                    level = Sustain + (1f - Sustain) * decaying;
                }
            }
            else
            {
                // The −60 dB curve, pulled to exact zero at the end so no step is left.
                level *= releaseMul;
                int left = total - i;
                if (left < releaseLen / 8 + 1)
                {
                    level *= (float)left / (releaseLen / 8 + 1);
                }
            }
            env[i] = level;
        }
    }
}
