namespace FourAltars.Presentation.Audio;

/// <summary>
/// One run of a song's effects from the start: the reverb and echoes hear the loop's end (the run-up) and then
/// the loop, a block at a time, and each block of the loop comes out as its dry sides plus the effects, as the
/// whole-loop mix adds them. The output before the loop's end is not needed for working out the effects' state
/// there, so a pass may leave the dry sides out below <see cref="SongChunkMixer.DryFrom"/>.
/// </summary>
internal sealed class SongEffectsPass
{
    public const int BLOCK = SongWriter.EFFECT_BLOCK;

    private readonly SongChunkMixer mixer;
    private readonly SongMix mix;
    private readonly int loopSamples;
    private readonly int preRoll;
    private readonly int length;
    private readonly RoomReverb reverb;
    private readonly PingPongDelay? delay;
    private readonly float[] wetL = new float[BLOCK];
    private readonly float[] wetR = new float[BLOCK];
    private readonly float[] echoIn = new float[BLOCK];
    private int start;

    public SongEffectsPass(SongWriter song, SongMix mix, SongChunkMixer mixer)
    {
        this.mixer = mixer;
        this.mix = mix;
        loopSamples = song.LoopSamples;
        preRoll = song.PreRollSamples;
        length = preRoll + loopSamples;
        reverb = new RoomReverb(mix.RoomSize, mix.Damping, length, (at, into) => ReadUnrolled(SongChunkMixer.REVERB, at, into));
        delay = mix.DelayWet > 0 ? new PingPongDelay(song.DelaySamples(mix), mix.DelayFeedback) : null;
    }

    /// <summary>The loop sample the next block starts at.</summary>
    public int Position => Math.Max(0, start - preRoll);

    /// <summary>
    /// Writes the next block of the loop (up to <see cref="BLOCK"/> samples each side) into the two spans and
    /// returns its length; 0 once the loop has been given out.
    /// </summary>
    public int Next(Span<float> left, Span<float> right)
    {
        while (start < length)
        {
            int blockStart = start;
            int m = Math.Min(BLOCK, length - blockStart);
            start += m;
            var l = wetL.AsSpan(0, m);
            var r = wetR.AsSpan(0, m);
            l.Clear();
            r.Clear();
            reverb.AddTo(blockStart, l, r, mix.ReverbWet);
            if (delay != null)
            {
                var e = echoIn.AsSpan(0, m);
                ReadUnrolled(SongChunkMixer.DELAY, blockStart, e);
                delay.AddTo(e, l, r, mix.DelayWet);
            }
            int j0 = Math.Max(0, preRoll - blockStart);
            if (j0 >= m)
            {
                continue;
            }
            int n = m - j0;
            int at = blockStart + j0 - preRoll;
            var outL = left[..n];
            var outR = right[..n];
            mixer.Read(SongChunkMixer.LEFT, at, outL);
            mixer.Read(SongChunkMixer.RIGHT, at, outR);
            for (int i = 0; i < n; i++)
            {
                outL[i] += l[j0 + i];
                outR[i] += r[j0 + i];
            }
            return n;
        }
        return 0;
    }

    /// <summary>A part's samples from <paramref name="at"/> of the run-up (the loop's last samples) followed by the loop.</summary>
    private void ReadUnrolled(int part, int at, Span<float> into)
    {
        int i = 0;
        if (at < preRoll)
        {
            int run = Math.Min(into.Length, preRoll - at);
            mixer.Read(part, loopSamples - preRoll + at, into[..run]);
            i = run;
        }
        if (i < into.Length)
        {
            mixer.Read(part, at + i - preRoll, into[i..]);
        }
    }
}
