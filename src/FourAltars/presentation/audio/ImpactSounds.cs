using FourAltars.Platform.Audio;
using static FourAltars.Presentation.Audio.SfxBuffer;

namespace FourAltars.Presentation.Audio;

/// <summary>What a shot sounds like when it lands: a hit, an area blast, a lingering field.</summary>
public static class ImpactSounds
{
    /// <summary>A blow landing: a dull thud, a crack of noise and a click.</summary>
    public static PcmBuffer Hit()
    {
        var s = new SfxBuffer(0.28, 201);
        s.Tone(0, 0.18, 150, 60, 1.0f, 0.001, Wave.SINE, 0.03);
        s.Noise(0, 0.09, 2600, 900, 0.8, 0.8f, 0.001, Band.LOW);
        s.Noise(0, 0.015, 5000, 5000, 0.7, 0.4f, 0.0005, Band.HIGH);
        s.Saturate(1.5f);
        return s.ToPcm(0.72f);
    }

    /// <summary>An explosion: a roar of noise darkening as it dies, a sub boom and falling debris.</summary>
    public static PcmBuffer Blast()
    {
        var s = new SfxBuffer(1.5, 202);
        s.Noise(0, 1.4, 5500, 180, 0.7, 1.0f, 0.004, Band.LOW);
        s.Tone(0, 0.9, 70, 28, 1.0f, 0.003, Wave.SINE, 0.15);
        s.Noise(0, 0.05, 3000, 3000, 0.7, 0.6f, 0.0005, Band.HIGH);
        s.Crackle(0.15, 1.2, 25, 0.3f, 1800);
        s.Saturate(1.8f);
        s.Reverb(0.6f, 0.5f, 0.4f);
        return s.ToPcm(0.85f);
    }

    /// <summary>A lingering field (fire, ice, curse): a hissing bed that swells and fades, crackles and a low drone.</summary>
    public static PcmBuffer Field()
    {
        var s = new SfxBuffer(1.6, 203);
        s.Noise(0, 1.6, 1800, 2600, 0.6, 0.55f, 0.25, Band.BAND);
        s.Noise(0, 1.5, 400, 250, 0.8, 0.5f, 0.2, Band.LOW);
        s.Crackle(0.05, 1.5, 35, 0.4f, 2600);
        s.Tone(0, 1.5, 110, 104, 0.22f, 0.3, Wave.TRIANGLE);
        s.Tone(0, 1.5, 165.5, 158, 0.12f, 0.35, Wave.TRIANGLE);
        // A slow flicker, as flames and frost never sit still.
        for (int i = 0; i < s.Length; i++)
        {
            double t = (double)i / SynthMath.SAMPLE_RATE;
            s.Samples[i] *= 0.8f + 0.2f * SynthMath.FastSin01(t * 5.5);
        }
        s.Reverb(0.55f, 0.4f, 0.4f);
        return s.ToPcm(0.62f);
    }
}
