using FourAltars.Platform.Audio;
using static FourAltars.Presentation.Audio.SfxBuffer;

namespace FourAltars.Presentation.Audio;

/// <summary>What a shot sounds like as it leaves: bow, crossbow, fire ball, magic ray, siege throw, sword.</summary>
public static class WeaponSounds
{
    /// <summary>A bow: the string's low twang, then the arrow's rising whistle of air.</summary>
    public static PcmBuffer Arrow()
    {
        var s = new SfxBuffer(0.45, 101);
        s.Note(new PluckVoice { RingSeconds = 0.35f, Brightness = 1800f, DampOnRelease = true }, 0, 0.12, 43, 0.9f);
        s.Tone(0, 0.06, 220, 110, 0.25f, 0.001, Wave.TRIANGLE);
        s.Noise(0.02, 0.38, 700, 2600, 2.5, 0.9f, 0.08, Band.BAND);
        return s.ToPcm(0.7f);
    }

    /// <summary>A crossbow: the latch's click, the stock's thunk and a short, fast bolt.</summary>
    public static PcmBuffer Crossbow()
    {
        var s = new SfxBuffer(0.4, 102);
        s.Noise(0, 0.012, 4000, 4000, 0.8, 0.9f, 0.0005, Band.HIGH);
        s.Tone(0, 0.12, 200, 85, 0.7f, 0.001, Wave.SINE, 0.03);
        s.Note(new PluckVoice { RingSeconds = 0.2f, Brightness = 3000f, DampOnRelease = true }, 0.003, 0.08, 50, 0.7f);
        s.Noise(0.015, 0.25, 1500, 3800, 3.0, 0.7f, 0.03, Band.BAND);
        return s.ToPcm(0.72f);
    }

    /// <summary>A fire ball: a swelling whoomp of flame, a low roar under it and embers crackling.</summary>
    public static PcmBuffer FireBall()
    {
        var s = new SfxBuffer(0.85, 103);
        s.Noise(0, 0.8, 350, 1700, 0.8, 1.0f, 0.09, Band.LOW);
        s.Noise(0.03, 0.5, 2500, 900, 1.2, 0.25f, 0.05, Band.BAND);
        s.Tone(0, 0.6, 60, 85, 0.5f, 0.08, Wave.SINE);
        s.Crackle(0.05, 0.75, 40, 0.35f, 3200);
        s.Saturate(1.4f);
        return s.ToPcm(0.75f);
    }

    /// <summary>A magic ray: a shimmering chord that rises, an airy sweep and a bright ping at its head.</summary>
    public static PcmBuffer MagicRay()
    {
        var s = new SfxBuffer(0.75, 104);
        foreach (double ratio in new[] { 1.0, 1.26, 1.5, 2.01 })
        {
            s.Tone(0, 0.7, 520 * ratio, 1250 * ratio, 0.18f, 0.04, Wave.TRIANGLE, 0.25);
        }
        s.Noise(0, 0.6, 1500, 6000, 4.0, 0.35f, 0.05, Band.BAND);
        s.Note(new BellVoice { Ratio = 2.76, Index = 2.2f, RingSeconds = 0.6f }, 0.02, 0.1, 91, 0.6f);
        s.Reverb(0.5f, 0.3f, 0.6f);
        return s.ToPcm(0.65f);
    }

    /// <summary>A siege engine: the arm's wooden creak and heavy thunk, and the rope's swish as the load flies.</summary>
    public static PcmBuffer Rock()
    {
        var s = new SfxBuffer(0.85, 105);
        s.Noise(0, 0.12, 650, 500, 6.0, 0.9f, 0.01, Band.BAND);
        s.Tone(0, 0.14, 95, 80, 0.3f, 0.01, Wave.SAW);
        s.Tone(0.08, 0.35, 75, 38, 1.0f, 0.002, Wave.SINE, 0.06);
        s.Noise(0.08, 0.12, 900, 300, 0.9, 0.6f, 0.002, Band.LOW);
        s.Noise(0.15, 0.65, 350, 1300, 1.8, 0.45f, 0.15, Band.BAND);
        s.Saturate(1.3f);
        return s.ToPcm(0.78f);
    }

    /// <summary>A sword: a fast, bright slash through the air and a short metallic ring.</summary>
    public static PcmBuffer SwordSlash()
    {
        var s = new SfxBuffer(0.45, 106);
        s.Noise(0, 0.2, 1800, 6500, 2.0, 0.9f, 0.03, Band.BAND);
        s.Noise(0.02, 0.12, 5000, 8000, 0.9, 0.3f, 0.01, Band.HIGH);
        foreach (double hz in new[] { 2140.0, 3390.0, 5230.0 })
        {
            s.Tone(0.06, 0.38, hz, hz, 0.07f, 0.002, Wave.SINE);
        }
        return s.ToPcm(0.68f);
    }
}
