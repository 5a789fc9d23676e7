namespace FourAltars.Presentation.Audio;

/// <summary>
/// A song mixed whole, in memory: every placed note summed into the loop's two sides and two effect sends, then
/// the reverb and echo over the loop's own end before its start, then a DC block. This is the reference the
/// streamed mix matches sample for sample; it takes four loop-long buffers, so the game streams instead.
/// </summary>
internal sealed class LoopMix
{
    private readonly SongWriter song;
    private readonly int loopSamples;
    public readonly float[] Left;
    public readonly float[] Right;
    private readonly float[] reverbSend;
    private readonly float[] delaySend;

    // The kept notes lie end to end in one arena, emptied when full; a note is rendered into a scratch buffer.
    private readonly (int Offset, int Length)[] kept;
    private float[] arena = [];
    private int arenaUsed;
    private float[] scratch = new float[1024];

    public LoopMix(SongWriter song)
    {
        this.song = song;
        loopSamples = song.LoopSamples;
        Left = new float[loopSamples];
        Right = new float[loopSamples];
        reverbSend = new float[loopSamples];
        delaySend = new float[loopSamples];
        kept = new (int, int)[song.Recipes.Count];
        Array.Fill(kept, (-1, 0));
        foreach (var note in song.Placed)
        {
            Add(note, Samples(note.Recipe));
        }
    }

    public void ApplyEffects(SongMix mix)
    {
        // Enough run-up for the reverb and echoes to settle into what the loop's end leaves them: the effects
        // hear the loop's last seconds, then the loop, read a block at a time where the loop wraps.
        int preRoll = song.PreRollSamples;
        int length = preRoll + loopSamples;
        var reverb = new RoomReverb(mix.RoomSize, mix.Damping, length, (start, into) => ReadUnrolled(reverbSend, preRoll, start, into));
        int delaySamples = song.DelaySamples(mix);
        var delay = mix.DelayWet > 0 ? new PingPongDelay(delaySamples, mix.DelayFeedback) : null;
        var wetL = new float[SongWriter.EFFECT_BLOCK];
        var wetR = new float[SongWriter.EFFECT_BLOCK];
        var echoIn = new float[SongWriter.EFFECT_BLOCK];
        for (int start = 0; start < length; start += SongWriter.EFFECT_BLOCK)
        {
            int m = Math.Min(SongWriter.EFFECT_BLOCK, length - start);
            var l = wetL.AsSpan(0, m);
            var r = wetR.AsSpan(0, m);
            l.Clear();
            r.Clear();
            reverb.AddTo(start, l, r, mix.ReverbWet);
            if (delay != null)
            {
                var e = echoIn.AsSpan(0, m);
                ReadUnrolled(delaySend, preRoll, start, e);
                delay.AddTo(e, l, r, mix.DelayWet);
            }
            for (int j = Math.Max(0, preRoll - start); j < m; j++)
            {
                Left[start + j - preRoll] += l[j];
                Right[start + j - preRoll] += r[j];
            }
        }
        BlockDc(Left);
        BlockDc(Right);
    }

    /// <summary>Samples from <paramref name="start"/> of the loop's last <paramref name="preRoll"/> samples followed by the loop.</summary>
    private void ReadUnrolled(float[] loop, int preRoll, int start, Span<float> into)
    {
        int i = 0;
        if (start < preRoll)
        {
            int run = Math.Min(into.Length, preRoll - start);
            loop.AsSpan(loopSamples - preRoll + start, run).CopyTo(into);
            i = run;
        }
        if (i < into.Length)
        {
            loop.AsSpan(start + i - preRoll, into.Length - i).CopyTo(into[i..]);
        }
    }

    // Swept drum skins leave a little DC; a 10 Hz high pass takes it out. A loop first runs the
    // filter over its last second, so its state at the start is what the end leaves.
    private void BlockDc(float[] x)
    {
        var dc = new DcBlocker();
        int run = song.DcRunInSamples;
        for (int i = loopSamples - run; i < loopSamples; i++)
        {
            dc.Next(x[i]);
        }
        for (int i = 0; i < loopSamples; i++)
        {
            x[i] = dc.Next(x[i]);
        }
    }

    private ReadOnlySpan<float> Samples(int recipe)
    {
        var (offset, length) = kept[recipe];
        if (offset >= 0)
        {
            return arena.AsSpan(offset, length);
        }
        int audible = song.RenderNote(recipe, ref scratch);
        if (audible > song.CacheLimitSamples)
        {
            // Too long to keep: mixed from the scratch buffer straight away.
            return scratch.AsSpan(0, audible);
        }
        if (arenaUsed + audible > arena.Length)
        {
            if (arena.Length < song.CacheLimitSamples)
            {
                // The arena grows as the notes come, up to its limit; past that it is emptied.
                var grown = new float[Math.Min(song.CacheLimitSamples, Math.Max(arenaUsed + audible, 2 * arena.Length))];
                Array.Copy(arena, grown, arenaUsed);
                arena = grown;
            }
            if (arenaUsed + audible > arena.Length)
            {
                Array.Fill(kept, (-1, 0));
                arenaUsed = 0;
            }
        }
        Array.Copy(scratch, 0, arena, arenaUsed, audible);
        kept[recipe] = (arenaUsed, audible);
        arenaUsed += audible;
        return arena.AsSpan(kept[recipe].Offset, audible);
    }

    private void Add(SongWriter.PlacedNote note, ReadOnlySpan<float> x)
    {
        int done = 0;
        int start = note.Start;
        if (!song.Looping)
        {
            // A jingle keeps its notes where they are: early starts clip at 0, late ends at the end.
            if (start < 0)
            {
                done = -start;
                start = 0;
            }
            if (start >= loopSamples)
            {
                return;
            }
            x = x.Length - done > loopSamples - start ? x[..(done + loopSamples - start)] : x;
        }
        int p = ((start % loopSamples) + loopSamples) % loopSamples;
        // At most two runs: up to the loop's end, then on from its start.
        while (done < x.Length)
        {
            int run = Math.Min(x.Length - done, loopSamples - p);
            var src = x.Slice(done, run);
            SongWriter.MixInto(src, Left.AsSpan(p, run), note.Left);
            SongWriter.MixInto(src, Right.AsSpan(p, run), note.Right);
            SongWriter.MixInto(src, reverbSend.AsSpan(p, run), note.Reverb);
            SongWriter.MixInto(src, delaySend.AsSpan(p, run), note.Delay);
            done += run;
            p = 0;
        }
    }
}
