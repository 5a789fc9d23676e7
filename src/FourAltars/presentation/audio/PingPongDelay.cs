namespace FourAltars.Presentation.Audio;

/// <summary>Echoes that bounce between left and right, each a little darker than the one before.</summary>
public static class PingPongDelay
{
    public static void Process(float[] send, float[] left, float[] right, int delaySamples, float feedback, float wet)
    {
        int n = Math.Min(send.Length, Math.Min(left.Length, right.Length));
        var bufL = new float[delaySamples];
        var bufR = new float[delaySamples];
        var toneL = new OnePole(3500);
        var toneR = new OnePole(3500);
        int p = 0;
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
