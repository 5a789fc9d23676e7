/*
 * Renders a bell note with one sine modulating the phase of another. The note rings for at least
 * RingSeconds however short its gate, since both length methods take the larger of the two, and
 * the modulation decays on a shorter time than the loudness.
 */
namespace FourAltars.Presentation.Audio;

/// <summary>Bells and celesta: frequency modulation whose brightness dies away faster than the tone.</summary>
public sealed class BellVoice : Voice
{
    public double Ratio = 3.5;
    public float Index = 2.5f;
    public float RingSeconds = 2.2f;

    public override int EffectiveGate(int gateSamples) => Math.Max(gateSamples, SynthMath.Samples(RingSeconds));

    public override int Length(int gateSamples) => Math.Max(gateSamples, SynthMath.Samples(RingSeconds));

    public override void Render(float[] buf, double hz, int gateSamples, float velocity, uint seed)
    {
        int total = Length(gateSamples);
        float amp = 1f;
        float ampMul = SynthMath.DecayPerSample(RingSeconds);
        float index = Index * velocity;
        float indexMul = SynthMath.DecayPerSample(RingSeconds * 0.35);
        double pc = 0, pm = 0;
        double ic = hz / SynthMath.SAMPLE_RATE;
        double im = hz * Ratio / SynthMath.SAMPLE_RATE;
        int attack = SynthMath.Samples(0.003);
        for (int i = 0; i < total; i++)
        {
            double m = SynthMath.FastSin01(pm) * index;
            // Phases count in cycles, so the modulation, in radians, is scaled by 1/(2π). An index
            // of 2.5 swings the phase by about 0.4 cycle either way, past the range 0 to 1.
            float x = SynthMath.FastSin01(pc + m * 0.15915494309189535);
            pc += ic;
            pm += im;
            if (pc >= 1)
            {
                pc -= 1;
            }
            if (pm >= 1)
            {
                pm -= 1;
            }
            amp *= ampMul;
            index *= indexMul;
            float a = i < attack ? (float)i / attack : 1f;
            int left = total - i;
            // Fades the last 441 samples linearly, so the still ringing tone does not end in a
            // click.
            float end = left < 441 ? left / 441f : 1f;
            buf[i] = x * amp * a * end * velocity;
        }
    }
}
