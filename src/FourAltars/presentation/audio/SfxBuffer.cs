using FourAltars.Platform.Audio;

namespace FourAltars.Presentation.Audio;

/// <summary>
/// A mono effect built from layers: gliding tones, filtered noise, crackle, instrument notes and drums,
/// each with a quick attack and a decay that reaches −60 dB at the layer's end.
/// </summary>
public sealed class SfxBuffer
{
    public enum Band
    {
        LOW,
        BAND,
        HIGH,
    }

    public enum Wave
    {
        SINE,
        TRIANGLE,
        SAW,
        SQUARE,
    }

    public readonly float[] Samples;
    private NoiseSource noise;
    private uint seed;

    public SfxBuffer(double seconds, uint seed)
    {
        Samples = new float[SynthMath.Samples(seconds)];
        noise = new NoiseSource(seed);
        this.seed = seed;
    }

    public int Length => Samples.Length;

    /// <summary>Filtered noise whose cutoff glides from <paramref name="fromHz"/> toward <paramref name="toHz"/>.</summary>
    public void Noise(double at, double seconds, double fromHz, double toHz, double q, float amp, double attack, Band band)
    {
        int start = SynthMath.Samples(at);
        int n = Math.Min(SynthMath.Samples(seconds), Samples.Length - start);
        var filter = new SvFilter(fromHz, q);
        float glide = SynthMath.DecayPerSample(seconds * 0.6);
        float g = 1f;
        var env = new Envelope(n, attack);
        for (int i = 0; i < n; i++)
        {
            if ((i & 15) == 0)
            {
                filter.Set(toHz + (fromHz - toHz) * g, q);
            }
            g *= glide;
            filter.Process(noise.Next());
            float y = band switch { Band.LOW => filter.Low, Band.HIGH => filter.High, _ => filter.Band };
            Samples[start + i] += y * amp * env.Next();
        }
    }

    /// <summary>A tone whose pitch glides from <paramref name="fromHz"/> toward <paramref name="toHz"/>.</summary>
    public void Tone(double at, double seconds, double fromHz, double toHz, float amp, double attack, Wave wave, double glideSeconds = -1)
    {
        int start = SynthMath.Samples(at);
        int n = Math.Min(SynthMath.Samples(seconds), Samples.Length - start);
        float glide = SynthMath.DecayPerSample(glideSeconds > 0 ? glideSeconds : seconds * 0.5);
        float g = 1f;
        var osc = new Oscillator(fromHz, noise.Next01());
        var env = new Envelope(n, attack);
        for (int i = 0; i < n; i++)
        {
            osc.SetFrequency(toHz + (fromHz - toHz) * g);
            g *= glide;
            float y = wave switch
            {
                Wave.TRIANGLE => osc.Triangle(),
                Wave.SAW => osc.Saw(),
                Wave.SQUARE => osc.Square(),
                _ => osc.Sine(),
            };
            Samples[start + i] += y * amp * env.Next();
        }
    }

    /// <summary>Sparse sharp pops through a band pass, as embers or breaking ice.</summary>
    public void Crackle(double at, double seconds, float perSecond, float amp, double hz)
    {
        int start = SynthMath.Samples(at);
        int n = Math.Min(SynthMath.Samples(seconds), Samples.Length - start);
        var filter = new SvFilter(hz, 2.0);
        float chance = perSecond / SynthMath.SAMPLE_RATE;
        var env = new Envelope(n, 0.02);
        float pop = 0;
        for (int i = 0; i < n; i++)
        {
            if (noise.Next01() < chance)
            {
                pop = (0.4f + 0.6f * noise.Next01()) * (noise.Next() < 0 ? -1f : 1f);
            }
            filter.Process(pop);
            pop *= 0.6f;
            Samples[start + i] += filter.Band * amp * env.Next() * 3f;
        }
    }

    /// <summary>A note of an instrument, held for <paramref name="gateSeconds"/>.</summary>
    public void Note(Voice voice, double at, double gateSeconds, int midi, float velocity)
    {
        int start = SynthMath.Samples(at);
        int gate = SynthMath.Samples(gateSeconds);
        var buf = new float[voice.Length(gate)];
        voice.Render(buf, SynthMath.MidiToHz(midi), gate, velocity, seed++);
        int n = Math.Min(buf.Length, Samples.Length - start);
        for (int i = 0; i < n; i++)
        {
            Samples[start + i] += buf[i] * voice.Gain;
        }
    }

    public void Drum(DrumSound sound, double at, float velocity)
    {
        int start = SynthMath.Samples(at);
        var buf = new float[DrumKit.Length(sound)];
        DrumKit.Render(sound, buf, velocity, seed++);
        int n = Math.Min(buf.Length, Samples.Length - start);
        for (int i = 0; i < n; i++)
        {
            Samples[start + i] += buf[i];
        }
    }

    /// <summary>Warmth and weight: drives the whole sound into a soft clipper.</summary>
    public void Saturate(float drive)
    {
        for (int i = 0; i < Samples.Length; i++)
        {
            Samples[i] = SynthMath.SoftClip(Samples[i] * drive);
        }
    }

    public void Reverb(float roomSize, float damping, float wet)
    {
        var l = new float[Samples.Length];
        var r = new float[Samples.Length];
        RoomReverb.AddTo(Samples, l, r, roomSize, damping, wet);
        for (int i = 0; i < Samples.Length; i++)
        {
            Samples[i] += 0.5f * (l[i] + r[i]);
        }
    }

    /// <summary>The finished clip: faded at its end, its loudest sample at <paramref name="peak"/>.</summary>
    public PcmBuffer ToPcm(float peak)
    {
        DrumKit.FadeEnd(Samples, Samples.Length);
        return MasterBus.ToMono(Samples, Samples.Length, peak);
    }

    /// <summary>Linear attack, then a fall to −60 dB at the end of the layer, pulled to zero in its last samples.</summary>
    private struct Envelope
    {
        private readonly int n;
        private readonly int attack;
        private readonly float decay;
        private float level;
        private int i;

        public Envelope(int n, double attackSeconds)
        {
            this.n = n;
            attack = Math.Max(1, SynthMath.Samples(attackSeconds));
            decay = SynthMath.DecayPerSample(Math.Max(1, n - attack) / (double)SynthMath.SAMPLE_RATE);
            level = 1f;
            i = 0;
        }

        public float Next()
        {
            float v;
            if (i < attack)
            {
                v = (float)i / attack;
            }
            else
            {
                level *= decay;
                v = level;
            }
            int left = n - i;
            i++;
            return left < 64 ? v * left / 64f : v;
        }
    }
}
