using FourAltars.Platform.Audio;
using static FourAltars.Presentation.Audio.SfxBuffer;

namespace FourAltars.Presentation.Audio;

/// <summary>Window and button sounds: short, soft and pitched, so a busy menu never tires the ear.</summary>
public static class InterfaceSounds
{
    /// <summary>A button: a short wooden tick.</summary>
    public static PcmBuffer Click()
    {
        var s = new SfxBuffer(0.07, 401);
        s.Tone(0, 0.05, 1900, 1500, 0.6f, 0.0008, Wave.SINE, 0.01);
        s.Noise(0, 0.012, 6000, 6000, 0.7, 0.35f, 0.0003, Band.HIGH);
        s.Tone(0, 0.06, 620, 560, 0.3f, 0.001, Wave.TRIANGLE);
        return s.ToPcm(0.45f);
    }

    /// <summary>A window opening: two soft tones rising a fifth apart, with a breath of air.</summary>
    public static PcmBuffer Open()
    {
        var s = new SfxBuffer(0.3, 402);
        s.Tone(0, 0.22, 520, 880, 0.5f, 0.01, Wave.SINE, 0.05);
        s.Tone(0.06, 0.22, 780, 1320, 0.35f, 0.01, Wave.SINE, 0.05);
        s.Noise(0, 0.2, 1200, 4000, 1.2, 0.12f, 0.05, Band.BAND);
        s.Reverb(0.4f, 0.5f, 0.4f);
        return s.ToPcm(0.45f);
    }

    /// <summary>A window closing: the same tones falling.</summary>
    public static PcmBuffer Close()
    {
        var s = new SfxBuffer(0.26, 403);
        s.Tone(0, 0.2, 1000, 560, 0.5f, 0.006, Wave.SINE, 0.04);
        s.Tone(0.05, 0.18, 700, 400, 0.3f, 0.006, Wave.SINE, 0.04);
        s.Noise(0, 0.15, 3500, 1000, 1.2, 0.1f, 0.01, Band.BAND);
        s.Reverb(0.4f, 0.5f, 0.35f);
        return s.ToPcm(0.42f);
    }

    /// <summary>Something refused: two low, buzzy beeps.</summary>
    public static PcmBuffer Error()
    {
        var s = new SfxBuffer(0.36, 404);
        s.Tone(0, 0.12, 196, 196, 0.5f, 0.004, Wave.SQUARE);
        s.Tone(0, 0.12, 147, 147, 0.3f, 0.004, Wave.SAW);
        s.Tone(0.16, 0.16, 185, 185, 0.5f, 0.004, Wave.SQUARE);
        s.Tone(0.16, 0.16, 139, 139, 0.3f, 0.004, Wave.SAW);
        var smooth = new OnePole(1800);
        for (int i = 0; i < s.Length; i++)
        {
            s.Samples[i] = smooth.Low(s.Samples[i]);
        }
        return s.ToPcm(0.5f);
    }
}
