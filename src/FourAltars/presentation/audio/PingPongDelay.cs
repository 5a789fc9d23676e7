namespace FourAltars.Presentation.Audio;

/// <summary>
/// Echoes that bounce between left and right, each a little darker than the one before. The echoes in flight
/// are kept between calls, so a long signal goes through a block at a time.
/// </summary>
public sealed class PingPongDelay(int delaySamples, float feedback)
{
    private readonly float[] bufL = new float[delaySamples];
    private readonly float[] bufR = new float[delaySamples];
    private OnePole toneL = new(3500);
    private OnePole toneR = new(3500);
    private int p;

    /// <summary>Adds <paramref name="wet"/> times the echoes of the next samples of <paramref name="send"/> to the outputs.</summary>
    public void AddTo(ReadOnlySpan<float> send, Span<float> left, Span<float> right, float wet)
    {
        int n = Math.Min(send.Length, Math.Min(left.Length, right.Length));
        for (int i = 0; i < n; i++)
        {
            float outL = bufL[p];
            float outR = bufR[p];
            // Input enters on the left; each side feeds the other.
            bufL[p] = toneL.Low(send[i] + outR * feedback);
            bufR[p] = toneR.Low(outL * feedback);
            p = p + 1 == delaySamples ? 0 : p + 1;
            left[i] += outL * wet;
            right[i] += outR * wet;
        }
    }
}
