/*
 * Renders a note in one pass over the buffer: two saws plus a scrape of noise go through a
 * low-pass filter, then envelope and velocity scale the result. One seeded noise source supplies
 * both oscillator phases first and then the scrape, so the order of draws decides the output for a
 * seed.
 */
namespace FourAltars.Presentation.Audio;

/// <summary>Short bowed strokes for ostinatos: two detuned saws, a bite of bow noise, a quick decay.</summary>
public sealed class StaccatoVoice : Voice
{
    public Adsr Envelope = new(0.004f, 0.11f, 0.3f, 0.07f);
    public float Cutoff = 3200f;

    public override int Length(int gateSamples) => Envelope.TotalSamples(gateSamples);

    public override void Render(float[] buf, double hz, int gateSamples, float velocity, uint seed)
    {
        int total = Length(gateSamples);
        float[] env = EnvelopeBuffer(total);
        Envelope.Fill(env, gateSamples);
        var noise = new NoiseSource(seed);
        var o1 = new Oscillator(hz * SynthMath.Cents(-11), noise.Next01());
        var o2 = new Oscillator(hz * SynthMath.Cents(11), noise.Next01());
        // At 220 Hz and velocity 0.5 the cutoff is 1760 * 0.8 = 1408 Hz.
        var filter = new SvFilter(Math.Min(Cutoff, hz * 8) * (0.6 + 0.4 * velocity), 0.8);
        var bow = new SvFilter(2500, 0.8);
        int bite = SynthMath.Samples(0.03);
        for (int i = 0; i < total; i++)
        {
            bow.Process(noise.Next());
            float scrape = i < bite ? bow.Band * 0.25f * (1f - (float)i / bite) : 0f;
            filter.Process((o1.Saw() + o2.Saw()) * 0.5f + scrape);
            buf[i] = filter.Low * env[i] * velocity;
        }
    }
}
