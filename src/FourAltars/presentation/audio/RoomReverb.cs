namespace FourAltars.Presentation.Audio;

/// <summary>
/// Stereo hall reverb: eight damped comb filters in parallel and four all-pass filters in series per
/// side, the right side's delays a little longer so the two decorrelate. It runs at half the sample
/// rate: the tail is dark anyway, and it halves the cost of the longest stage of a render.
/// </summary>
public sealed class RoomReverb
{
    // Delays in samples at 22050 Hz.
    private static readonly int[] CombTuning = { 558, 594, 639, 678, 711, 746, 779, 809 };
    private static readonly int[] AllPassTuning = { 278, 221, 171, 113 };
    private const int STEREO_SPREAD = 12;
    private const float INPUT_GAIN = 0.015f;

    private readonly float feedback;
    private readonly float damp;

    public RoomReverb(float roomSize, float damping)
    {
        feedback = 0.7f + 0.28f * Math.Clamp(roomSize, 0f, 1f);
        damp = 0.4f * Math.Clamp(damping, 0f, 1f);
    }

    /// <summary>Adds the reverb of <paramref name="send"/> to <paramref name="left"/> and <paramref name="right"/>.</summary>
    public void Process(float[] send, float[] left, float[] right, float wet)
    {
        int half = send.Length / 2;
        var input = new float[half];
        for (int i = 0; i < half; i++)
        {
            input[i] = (send[2 * i] + send[2 * i + 1]) * 0.5f;
        }
        ProcessSide(input, left, wet, 0);
        ProcessSide(input, right, wet, STEREO_SPREAD);
    }

    // Filter by filter over the whole signal: each loop keeps its state in locals.
    private void ProcessSide(float[] input, float[] output, float wet, int spread)
    {
        int n = input.Length;
        var sum = new float[n];
        foreach (int tuning in CombTuning)
        {
            Comb(input, sum, n, tuning + spread);
        }
        foreach (int tuning in AllPassTuning)
        {
            AllPass(sum, n, tuning + spread);
        }
        // Back to the full rate by linear interpolation.
        int full = Math.Min(output.Length, 2 * n);
        for (int i = 0; i < full; i++)
        {
            int k = i >> 1;
            float v = (i & 1) == 0 || k + 1 >= n ? sum[k] : 0.5f * (sum[k] + sum[k + 1]);
            output[i] += v * wet;
        }
    }

    private void Comb(float[] input, float[] sum, int n, int length)
    {
        var buf = new float[length];
        float fb = feedback;
        float d1 = damp;
        float d2 = 1f - damp;
        float store = 0f;
        int p = 0;
        for (int i = 0; i < n; i++)
        {
            float y = buf[p];
            store = y * d2 + store * d1;
            buf[p] = input[i] * INPUT_GAIN + store * fb;
            if (++p == length)
            {
                p = 0;
            }
            sum[i] += y;
        }
    }

    private static void AllPass(float[] signal, int n, int length)
    {
        var buf = new float[length];
        int p = 0;
        for (int i = 0; i < n; i++)
        {
            float x = signal[i];
            float b = buf[p];
            buf[p] = x + b * 0.5f;
            signal[i] = b - x;
            if (++p == length)
            {
                p = 0;
            }
        }
    }
}
