/*
 * Renders a whole pad note into the caller's buffer. The envelope is filled first, then each
 * sample sums three saws and a sine, passes through the filter and is scaled by envelope and
 * velocity. Start phases come only from the seed, so the same arguments and settings give the same
 * note again.
 */
namespace FourAltars.Presentation.Audio;

/// <summary>A string or choir pad: three detuned saws and a sub sine under a slowly breathing low pass.</summary>
public sealed class PadVoice : Voice
{
    public Adsr Envelope = new(0.8f, 1.5f, 0.8f, 1.6f);
    public float Cutoff = 1400f;
    public float Detune = 9f;
    public float SubLevel = 0.3f;

    public override int Length(int gateSamples) => Envelope.TotalSamples(gateSamples);

    public override void Render(float[] buf, double hz, int gateSamples, float velocity, uint seed)
    {
        int total = Length(gateSamples);
        float[] env = EnvelopeBuffer(total);
        Envelope.Fill(env, gateSamples);
        var noise = new NoiseSource(seed);
        // Three saws written out in the loop: this is the busiest voice of the music.
        double i1 = hz * SynthMath.Cents(-Detune) / SynthMath.SAMPLE_RATE;
        double i2 = hz / SynthMath.SAMPLE_RATE;
        double i3 = hz * SynthMath.Cents(Detune) / SynthMath.SAMPLE_RATE;
        // The order of these draws is part of the sound: adding or moving one changes every later
        // phase for the same seed.
        double p1 = noise.Next01(), p2 = noise.Next01(), p3 = noise.Next01();
        double sub = noise.Next01();
        float subLevel = SubLevel;
        var filter = new SvFilter(Cutoff, 0.7);
        double lfoPhase = noise.Next01();
        for (int i = 0; i < total; i++)
        {
            // The filter is retuned every 64 samples to save work, starting with the first. At
            // velocity 1 a cutoff of 1400 sweeps between 1120 and 1680 Hz; lower velocities darken
            // it.
            if ((i & 63) == 0)
            {
                double lfo = SynthMath.FastSin01(lfoPhase + i * (0.15 / SynthMath.SAMPLE_RATE));
                filter.Set(Cutoff * (1.0 + 0.2 * lfo) * (0.7 + 0.3 * velocity), 0.7);
            }
            // The sum of three saws, each 2p - 1.
            double x = 2.0 * (p1 + p2 + p3) - 3.0;
            // Band-limit each saw's reset (polyBLEP): only the sample either side of it needs care.
            if (p1 < i1 || p1 > 1.0 - i1)
            {
                x -= Blep(p1, i1);
            }
            if (p2 < i2 || p2 > 1.0 - i2)
            {
                x -= Blep(p2, i2);
            }
            if (p3 < i3 || p3 > 1.0 - i3)
            {
                x -= Blep(p3, i3);
            }
            float y = (float)x * 0.33f + SynthMath.FastSin01(sub) * subLevel;
            p1 += i1;
            p2 += i2;
            p3 += i3;
            // Half the middle saw's increment puts the sine an octave below the note.
            sub += i2 * 0.5;
            if (p1 >= 1.0)
            {
                p1 -= 1.0;
            }
            if (p2 >= 1.0)
            {
                p2 -= 1.0;
            }
            if (p3 >= 1.0)
            {
                p3 -= 1.0;
            }
            if (sub >= 1.0)
            {
                sub -= 1.0;
            }
            filter.Process(y);
            buf[i] = filter.Low * env[i] * velocity;
        }
    }

    /// <summary>
    /// Has no zero case for the middle of the cycle: any t not below dt is taken to be just before
    /// the reset. Callers must test for the two edges first.
    /// </summary>
    private static double Blep(double t, double dt)
    {
        if (t < dt)
        {
            t /= dt;
            return t + t - t * t - 1.0;
        }
        t = (t - 1.0) / dt;
        return t * t + t + t + 1.0;
    }
}
