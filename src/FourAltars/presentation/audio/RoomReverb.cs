namespace FourAltars.Presentation.Audio;

/// <summary>
/// Stereo hall reverb: eight damped comb filters in parallel and four all-pass filters in series per
/// side, the right side's delays a little longer so the two decorrelate. It runs at half the sample
/// rate: the tail is dark anyway, and it halves the cost of the longest stage of a render.
/// One reverb serves one signal, read and answered a block at a time in order from its start, so a
/// track's reverb never holds a copy of the track.
/// </summary>
public sealed class RoomReverb
{
    /// <summary>Fills <paramref name="into"/> with the send's samples from <paramref name="start"/> on.</summary>
    public delegate void SendReader(int start, Span<float> into);

    // Delays in samples at 22050 Hz.
    private static readonly int[] CombTuning = { 558, 594, 639, 678, 711, 746, 779, 809 };
    private static readonly int[] AllPassTuning = { 278, 221, 171, 113 };
    private const int STEREO_SPREAD = 12;
    private const float INPUT_GAIN = 0.015f;

    /// <summary>Half-rate samples made at a time unless told.</summary>
    public const int BLOCK = 4096;

    private readonly SendReader read;
    private readonly int halfLength;
    private readonly Side leftSide;
    private readonly Side rightSide;
    private readonly int block;
    private readonly float[] send;
    private readonly float[] input;

    // Slot 0 holds the half-rate sample before the block, slots 1.. the block from `first` on.
    private readonly float[] sumL;
    private readonly float[] sumR;
    private int first;
    private int made;

    /// <param name="length">Samples of the send; the reverb reaches the first length rounded down to even.</param>
    /// <param name="block">Half-rate samples worked out at a time (the result does not depend on it).</param>
    public RoomReverb(float roomSize, float damping, int length, SendReader read, int block = BLOCK)
    {
        this.block = Math.Max(1, block);
        send = new float[2 * this.block];
        input = new float[this.block];
        sumL = new float[this.block + 1];
        sumR = new float[this.block + 1];
        float feedback = 0.7f + 0.28f * Math.Clamp(roomSize, 0f, 1f);
        float damp = 0.4f * Math.Clamp(damping, 0f, 1f);
        this.read = read;
        halfLength = length / 2;
        leftSide = new Side(0, feedback, damp);
        rightSide = new Side(STEREO_SPREAD, feedback, damp);
    }

    /// <summary>Adds the reverb of the whole of <paramref name="send"/> to <paramref name="left"/> and <paramref name="right"/>.</summary>
    public static void AddTo(float[] send, float[] left, float[] right, float roomSize, float damping, float wet)
    {
        var reverb = new RoomReverb(roomSize, damping, send.Length, (start, into) => send.AsSpan(start, into.Length).CopyTo(into));
        int n = Math.Min(left.Length, right.Length);
        reverb.AddTo(0, left.AsSpan(0, n), right.AsSpan(0, n), wet);
    }

    /// <summary>
    /// Adds <paramref name="wet"/> times the reverb at samples <paramref name="start"/> on to the two outputs; calls
    /// go on from where the last one ended.
    /// </summary>
    public void AddTo(int start, Span<float> left, Span<float> right, float wet)
    {
        int n = halfLength;
        int end = Math.Min(start + left.Length, 2 * n);
        for (int i = start; i < end; i++)
        {
            int k = i >> 1;
            // Back to the full rate by linear interpolation.
            bool between = (i & 1) != 0 && k + 1 < n;
            Reach(between ? k + 1 : k);
            int at = k - first + 1;
            float vl = between ? 0.5f * (sumL[at] + sumL[at + 1]) : sumL[at];
            float vr = between ? 0.5f * (sumR[at] + sumR[at + 1]) : sumR[at];
            left[i - start] += vl * wet;
            right[i - start] += vr * wet;
        }
    }

    /// <summary>Makes half-rate blocks until sample <paramref name="k"/> is made.</summary>
    private void Reach(int k)
    {
        while (k >= first + made)
        {
            if (made > 0)
            {
                sumL[0] = sumL[made];
                sumR[0] = sumR[made];
            }
            first += made;
            made = Math.Min(block, halfLength - first);
            read(2 * first, send.AsSpan(0, 2 * made));
            for (int i = 0; i < made; i++)
            {
                input[i] = (send[2 * i] + send[2 * i + 1]) * 0.5f;
            }
            leftSide.Process(input, sumL, made);
            rightSide.Process(input, sumR, made);
        }
    }

    /// <summary>One side's filters with their state kept between blocks.</summary>
    private sealed class Side
    {
        private readonly float feedback;
        private readonly float damp;
        private readonly float[][] combs;
        private readonly float[] stores;
        private readonly int[] combAt;
        private readonly float[][] allPasses;
        private readonly int[] allPassAt;

        public Side(int spread, float feedback, float damp)
        {
            this.feedback = feedback;
            this.damp = damp;
            combs = CombTuning.Select(t => new float[t + spread]).ToArray();
            stores = new float[CombTuning.Length];
            combAt = new int[CombTuning.Length];
            allPasses = AllPassTuning.Select(t => new float[t + spread]).ToArray();
            allPassAt = new int[AllPassTuning.Length];
        }

        /// <summary>The reverb of <paramref name="n"/> input samples into sum[1 ..].</summary>
        public void Process(float[] input, float[] sum, int n)
        {
            Array.Clear(sum, 1, n);
            // Filter by filter over the block: each loop keeps its state in locals.
            for (int c = 0; c < combs.Length; c++)
            {
                Comb(input, sum, n, c);
            }
            for (int a = 0; a < allPasses.Length; a++)
            {
                AllPass(sum, n, a);
            }
        }

        private void Comb(float[] input, float[] sum, int n, int c)
        {
            var buf = combs[c];
            int length = buf.Length;
            float fb = feedback;
            float d1 = damp;
            float d2 = 1f - damp;
            float store = stores[c];
            int p = combAt[c];
            for (int i = 0; i < n; i++)
            {
                float y = buf[p];
                store = y * d2 + store * d1;
                buf[p] = input[i] * INPUT_GAIN + store * fb;
                if (++p == length)
                {
                    p = 0;
                }
                sum[i + 1] += y;
            }
            stores[c] = store;
            combAt[c] = p;
        }

        private void AllPass(float[] signal, int n, int a)
        {
            var buf = allPasses[a];
            int length = buf.Length;
            int p = allPassAt[a];
            for (int i = 1; i <= n; i++)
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
            allPassAt[a] = p;
        }
    }
}
