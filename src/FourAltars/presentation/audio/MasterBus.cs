using FourAltars.Platform.Audio;

namespace FourAltars.Presentation.Audio;

/// <summary>The last stage of every sound: level, a soft limiter that can never clip, 16-bit conversion.</summary>
public static class MasterBus
{
    /// <summary>Highest sample value the limiter lets through (−0.45 dBFS).</summary>
    public const float CEILING = 0.95f;

    private const float KNEE = 0.7f;

    public static float Limit(float x)
    {
        if (x <= KNEE && x >= -KNEE)
        {
            return x;
        }
        float a = Math.Abs(x);
        float y = KNEE + (CEILING - KNEE) * SynthMath.SoftClip((a - KNEE) / (CEILING - KNEE));
        return x < 0 ? -y : y;
    }

    /// <summary>Stereo music: scaled to <paramref name="targetRms"/>, limited, interleaved.</summary>
    public static PcmBuffer ToStereo(float[] left, float[] right, float targetRms)
    {
        double sum = 0;
        for (int i = 0; i < left.Length; i++)
        {
            sum += left[i] * left[i] + right[i] * right[i];
        }
        double rms = Math.Sqrt(sum / (2.0 * left.Length));
        float gain = rms > 0 ? (float)(targetRms / rms) : 0f;
        var pcm = new short[left.Length * 2];
        for (int i = 0; i < left.Length; i++)
        {
            pcm[2 * i] = ToSample(Limit(left[i] * gain));
            pcm[2 * i + 1] = ToSample(Limit(right[i] * gain));
        }
        return new PcmBuffer(pcm, 2, SynthMath.SAMPLE_RATE);
    }

    /// <summary>A mono effect: scaled so its loudest sample reaches <paramref name="peak"/>, limited.</summary>
    public static PcmBuffer ToMono(float[] buf, int length, float peak)
    {
        float max = 0;
        for (int i = 0; i < length; i++)
        {
            max = Math.Max(max, Math.Abs(buf[i]));
        }
        float gain = max > 0 ? peak / max : 0f;
        var pcm = new short[length];
        for (int i = 0; i < length; i++)
        {
            pcm[i] = ToSample(Limit(buf[i] * gain));
        }
        return new PcmBuffer(pcm, 1, SynthMath.SAMPLE_RATE);
    }

    /// <summary>A limited sample as 16 bits, rounded to the nearest (ties to even).</summary>
    internal static short ToSample(float x) => (short)Math.Round(Math.Clamp(x, -1f, 1f) * 32767f, MidpointRounding.ToEven);
}
