/*
 * Holds decoded samples with their layout, checked once at construction so that the frame count
 * and length can be derived by plain division.
 */
namespace FourAltars.Platform.Audio;

/// <summary>Signed 16-bit PCM, channels interleaved (left first).</summary>
public sealed class PcmBuffer
{
    public readonly short[] Samples;
    public readonly int Channels;
    public readonly int SampleRate;

    public PcmBuffer(short[] samples, int channels, int sampleRate)
    {
        if (channels < 1 || channels > 2)
        {
            throw new ArgumentOutOfRangeException(nameof(channels), channels, "mono or stereo only");
        }
        if (sampleRate <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "the sample rate must be positive");
        }
        // Runs after the channel check, which rules out a zero divisor. Five samples in stereo
        // leave a remainder of 1 and are refused, so FrameCount never drops a partial frame.
        if (samples.Length % channels != 0)
        {
            throw new ArgumentException($"{samples.Length} samples do not split into {channels} channels", nameof(samples));
        }
        // The array is kept, not copied, so later writes by the caller change this buffer.
        Samples = samples;
        Channels = channels;
        SampleRate = sampleRate;
    }

    /// <summary>Sample frames (one sample per channel each).</summary>
    public int FrameCount => Samples.Length / Channels;

    /// <summary>Length in seconds.</summary>
    public float Length => (float)FrameCount / SampleRate;
}
