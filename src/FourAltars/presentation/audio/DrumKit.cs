/*
 * Renders one drum hit at a time into a buffer the caller owns. Render asks Length for the sample
 * count, picks the numbers for the drum and passes them to a generator such as Skin or Metal. The
 * generator overwrites the first n samples, fading its levels by a constant factor per sample.
 * Velocity and a short closing fade are then applied alike to all drums. Nothing is kept between
 * hits, and the random values come from the seed.
 */
namespace FourAltars.Presentation.Audio;

/// <summary>Synthesised drums: swept sines for skins, filtered noise for snares and shakers, clanging squares for cymbals.</summary>
public static class DrumKit
{
    // Six square waves at these unrelated pitches make the metallic clang of a cymbal.
    private static readonly double[] MetalHz = { 205.3, 304.4, 369.6, 522.7, 540.0, 800.0 };

    /// <summary>
    /// A drum added to the enum needs an arm here and in Render: without them it gets 0.1 s here,
    /// and there no generator runs, so whatever buf held is scaled and faded.
    /// </summary>
    public static int Length(DrumSound sound) => SynthMath.Samples(sound switch
    {
        DrumSound.KICK => 0.5,
        DrumSound.SNARE => 0.3,
        DrumSound.HAT_CLOSED => 0.08,
        DrumSound.HAT_OPEN => 0.45,
        DrumSound.TOM_LOW or DrumSound.TOM_MID or DrumSound.TOM_HIGH => 0.55,
        DrumSound.TAIKO => 1.2,
        DrumSound.SHAKER => 0.12,
        DrumSound.CRASH => 2.4,
        DrumSound.FRAME_DRUM => 0.5,
        DrumSound.RIM => 0.06,
        _ => 0.1,
    });

    /// <summary>
    /// buf must hold at least Length(sound) samples; those beyond are left untouched, so a larger
    /// reused buffer keeps its old tail.
    /// </summary>
    public static void Render(DrumSound sound, float[] buf, float velocity, uint seed)
    {
        int n = Length(sound);
        var noise = new NoiseSource(seed);
        switch (sound)
        {
            case DrumSound.KICK:
                Skin(buf, n, 150, 50, 0.035, 0.42, 0.25f, 6000, ref noise);
                break;
            case DrumSound.SNARE:
                Snare(buf, n, ref noise);
                break;
            case DrumSound.HAT_CLOSED:
                Metal(buf, n, 0.045, 8000, 0.6f, ref noise);
                break;
            case DrumSound.HAT_OPEN:
                Metal(buf, n, 0.35, 7500, 0.6f, ref noise);
                break;
            case DrumSound.TOM_LOW:
                Skin(buf, n, 130, 82, 0.08, 0.5, 0.08f, 1500, ref noise);
                break;
            case DrumSound.TOM_MID:
                Skin(buf, n, 180, 115, 0.07, 0.42, 0.08f, 1800, ref noise);
                break;
            case DrumSound.TOM_HIGH:
                Skin(buf, n, 240, 160, 0.06, 0.36, 0.08f, 2200, ref noise);
                break;
            case DrumSound.TAIKO:
                Skin(buf, n, 95, 52, 0.09, 1.1, 0.18f, 900, ref noise);
                break;
            case DrumSound.SHAKER:
                Shaker(buf, n, ref noise);
                break;
            case DrumSound.CRASH:
                Metal(buf, n, 2.2, 4500, 0.45f, ref noise);
                break;
            case DrumSound.FRAME_DRUM:
                Skin(buf, n, 105, 72, 0.05, 0.45, 0.12f, 1100, ref noise);
                break;
            case DrumSound.RIM:
                Rim(buf, n, ref noise);
                break;
        }
        // Velocity comes after the soft clip in Skin, so a harder hit is louder but no more
        // distorted.
        for (int i = 0; i < n; i++)
        {
            buf[i] *= velocity;
        }
        FadeEnd(buf, n);
    }

    /// <summary>A struck skin: a sine sweeping from <paramref name="fromHz"/> down to <paramref name="toHz"/>, with a noise slap.</summary>
    private static void Skin(float[] buf, int n, double fromHz, double toHz, double sweep, double decay, float slap, double slapHz, ref NoiseSource noise)
    {
        float amp = 1f;
        float ampMul = SynthMath.DecayPerSample(decay);
        float sweepMul = SynthMath.DecayPerSample(sweep);
        float sweepLevel = 1f;
        float slapAmp = slap;
        float slapMul = SynthMath.DecayPerSample(0.04);
        var slapFilter = new SvFilter(slapHz, 0.9);
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            // sweepLevel falls from 1 towards 0: a kick starts at 150 Hz, passes 100 Hz at level
            // 0.5 and closes in on 50.
            double hz = toHz + (fromHz - toHz) * sweepLevel;
            sweepLevel *= sweepMul;
            // The pitch changes with each sample, so phase is summed in cycles; working it out
            // from i and hz would make the wave jump.
            phase += hz / SynthMath.SAMPLE_RATE;
            float body = SynthMath.FastSin01(phase);
            slapFilter.Process(noise.Next());
            float x = body * amp + slapFilter.Low * slapAmp * 4f;
            buf[i] = SynthMath.SoftClip(x * 1.2f);
            amp *= ampMul;
            slapAmp *= slapMul;
        }
    }

    private static void Snare(float[] buf, int n, ref NoiseSource noise)
    {
        float toneAmp = 1f;
        float toneMul = SynthMath.DecayPerSample(0.12);
        float noiseAmp = 1f;
        float noiseMul = SynthMath.DecayPerSample(0.22);
        var hp = new SvFilter(1800, 0.7);
        var body = new SvFilter(5000, 0.6);
        double p1 = 0, p2 = 0;
        for (int i = 0; i < n; i++)
        {
            float tone = SynthMath.FastSin01(p1) * 0.6f + SynthMath.FastSin01(p2) * 0.4f;
            p1 += 185.0 / SynthMath.SAMPLE_RATE;
            p2 += 330.0 / SynthMath.SAMPLE_RATE;
            // A high pass, then a low pass on its output, keeps the noise roughly between 1800 and
            // 5000 Hz.
            hp.Process(noise.Next());
            body.Process(hp.High);
            buf[i] = tone * toneAmp * 0.5f + body.Low * noiseAmp * 0.9f;
            toneAmp *= toneMul;
            noiseAmp *= noiseMul;
        }
    }

    private static void Metal(float[] buf, int n, double decay, double hpHz, float noiseMix, ref NoiseSource noise)
    {
        var osc = new Oscillator[MetalHz.Length];
        for (int k = 0; k < osc.Length; k++)
        {
            // Each oscillator takes one draw from noise before the loop, so changing the number of
            // pitches also shifts the noise that follows.
            osc[k] = new Oscillator(MetalHz[k] * 1.7, noise.Next01());
        }
        var hp = new SvFilter(hpHz, 0.8);
        var hp2 = new SvFilter(hpHz * 0.8, 0.6);
        float amp = 1f;
        float ampMul = SynthMath.DecayPerSample(decay);
        int attack = SynthMath.Samples(0.001);
        for (int i = 0; i < n; i++)
        {
            float m = 0;
            for (int k = 0; k < osc.Length; k++)
            {
                m += osc[k].Square();
            }
            // Dividing by the oscillator count keeps the clang level from growing with the number
            // of pitches; at noiseMix 0.6 its share is 0.4.
            float x = m * (1f - noiseMix) / osc.Length + noise.Next() * noiseMix;
            hp.Process(x);
            hp2.Process(hp.High);
            float a = i < attack ? (float)i / attack : 1f;
            buf[i] = hp2.High * amp * a;
            amp *= ampMul;
        }
    }

    private static void Shaker(float[] buf, int n, ref NoiseSource noise)
    {
        var bp = new SvFilter(6500, 1.4);
        int attack = SynthMath.Samples(0.018);
        float amp = 1f;
        float mul = SynthMath.DecayPerSample(0.07);
        for (int i = 0; i < n; i++)
        {
            bp.Process(noise.Next());
            float a;
            if (i < attack)
            {
                a = (float)i / attack;
            }
            else
            {
                // Decay starts only after the 18 ms rise, so the swell reaches full level; in
                // Metal the decay already runs during the attack.
                amp *= mul;
                a = amp;
            }
            buf[i] = bp.Band * a * 1.5f;
        }
    }

    private static void Rim(float[] buf, int n, ref NoiseSource noise)
    {
        var bp = new SvFilter(1700, 3.0);
        float amp = 1f;
        float mul = SynthMath.DecayPerSample(0.03);
        for (int i = 0; i < n; i++)
        {
            // Forty samples of noise strike the filter; then it is fed silence but must still be
            // processed, as its ringing is the sound.
            bp.Process(i < 40 ? noise.Next() * 3f : 0f);
            buf[i] = bp.Band * amp;
            amp *= mul;
        }
    }

    /// <summary>
    /// Ramps the last 220 samples, or the whole buffer if shorter, down to silence, so a tail cut
    /// off before it has died out does not click. Counting back from the end, the last sample is
    /// multiplied by 0, the one before by 1/220 and the earliest by 219/220.
    /// </summary>
    internal static void FadeEnd(float[] buf, int n)
    {
        int fade = Math.Min(n, 220);
        for (int i = 0; i < fade; i++)
        {
            buf[n - 1 - i] *= (float)i / fade;
        }
    }
}
