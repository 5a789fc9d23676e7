/*
 * Renders one bass note into the caller's buffer. The envelope sets both its length and its
 * loudness curve, and Driven chooses per sample between a filtered, clipped mix with a sub sine
 * and a plain unfiltered one.
 */
namespace FourAltars.Presentation.Audio;

/// <summary>Bass: round (sine and triangle) for calm music, driven (saw and square under a plucky filter) for battle.</summary>
public sealed class BassVoice : Voice
{
    public bool Driven;
    public Adsr Envelope = new(0.01f, 0.9f, 0.55f, 0.25f);

    public override int Length(int gateSamples) => Envelope.TotalSamples(gateSamples);

    public override void Render(float[] buf, double hz, int gateSamples, float velocity, uint seed)
    {
        int total = Length(gateSamples);
        float[] env = EnvelopeBuffer(total);
        Envelope.Fill(env, gateSamples);
        var noise = new NoiseSource(seed);
        var o1 = new Oscillator(hz, noise.Next01());
        var o2 = new Oscillator(hz, noise.Next01());
        var sub = new Oscillator(hz, 0);
        var filter = new SvFilter(hz * 3, 1.1);
        float pluck = 1f;
        float pluckMul = SynthMath.DecayPerSample(0.25);
        for (int i = 0; i < total; i++)
        {
            float x;
            if (Driven)
            {
                // The filter is retuned only on every 16th sample, from sample 0 on. As pluck
                // decays the cutoff falls toward hz * 2.5: at 100 Hz and velocity 0.8 it starts at
                // 250 + 1760 = 2010 Hz.
                if ((i & 15) == 0)
                {
                    filter.Set(hz * 2.5 + 2200 * pluck * velocity, 1.1);
                }
                pluck *= pluckMul;
                filter.Process(o1.Saw() * 0.6f + o2.Square() * 0.4f);
                x = SynthMath.SoftClip(filter.Low * 1.6f) * 0.7f + sub.Sine() * 0.5f;
            }
            else
            {
                x = o1.Sine() * 0.8f + o2.Triangle() * 0.25f;
            }
            buf[i] = x * env[i] * velocity;
        }
    }
}
