using FourAltars.Platform.Audio;

namespace FourAltars.Presentation.Audio;

/// <summary>
/// A song made as it plays, a block at a time, in a few megabytes: the same 16-bit stereo samples as the
/// whole-loop mix (<see cref="SongWriter.Finish(SongMix)"/>), loop after loop. Two things of the finished loop
/// are needed before its first sample: the DC block's state at the loop's end (one run of the effects over the
/// loop) and the master gain, from the level of the whole loop (a second run); <see cref="Analyse"/> makes both.
/// Then each run gives out the loop from its start; a seek runs on from the start to the frame asked for.
/// </summary>
public sealed class SongStream
{
    public const int CHANNELS = 2;

    /// <summary>
    /// Rendered note samples kept at most unless told (16 MB): the game's tracks hold up to about three million
    /// samples of distinct notes within a few seconds (long harp rings and held chords), and an arena much
    /// smaller renders the same notes over and over.
    /// </summary>
    public const int DEFAULT_NOTE_ARENA_SAMPLES = 1 << 22;

    private readonly SongWriter song;
    private readonly SongMix mix;
    private readonly int noteArenaSamples;
    private SongChunkMixer? mixer;
    private SongEffectsPass? pass;
    private DcBlocker loopStartL;
    private DcBlocker loopStartR;
    private DcBlocker dcL;
    private DcBlocker dcR;
    private float gain;
    private readonly float[] blockL = new float[SongEffectsPass.BLOCK];
    private readonly float[] blockR = new float[SongEffectsPass.BLOCK];
    private int blockLength;
    private int blockUsed;

    public SongStream(SongWriter song, SongMix mix, int noteArenaSamples = DEFAULT_NOTE_ARENA_SAMPLES)
    {
        this.song = song;
        this.mix = mix;
        this.noteArenaSamples = noteArenaSamples;
    }

    /// <summary>Frames in one loop.</summary>
    public int FrameCount => song.LoopSamples;

    public bool IsAnalysed { get; private set; }

    /// <summary>The loop frame the next <see cref="Read"/> starts at.</summary>
    public int Position { get; private set; }

    /// <summary>Notes rendered so far (a note pushed out of the arena and rendered again counts again).</summary>
    public int NoteRenders => mixer?.NoteRenders ?? 0;

    /// <summary>Works out the DC block's state at the loop's end and the master gain (once; a second call does nothing).</summary>
    public void Analyse()
    {
        if (IsAnalysed)
        {
            return;
        }
        var m = Mixer();
        int loop = song.LoopSamples;
        int runIn = song.DcRunInSamples;
        var l = new DcBlocker();
        var r = new DcBlocker();
        if (runIn > 0)
        {
            // The DC block first runs over the loop's last second; only that much of this run is mixed dry,
            // before it the effects just have to be fed.
            m.DryFrom = loop - runIn;
            var tail = new SongEffectsPass(song, mix, m);
            for (int at = tail.Position, n; (n = tail.Next(blockL, blockR)) > 0; at = tail.Position)
            {
                for (int i = Math.Max(0, loop - runIn - at); i < n; i++)
                {
                    l.Next(blockL[i]);
                    r.Next(blockR[i]);
                }
            }
        }
        loopStartL = l;
        loopStartR = r;
        m.DryFrom = 0;
        var level = new SongEffectsPass(song, mix, m);
        double sum = 0;
        for (int n; (n = level.Next(blockL, blockR)) > 0;)
        {
            for (int i = 0; i < n; i++)
            {
                float a = l.Next(blockL[i]);
                float b = r.Next(blockR[i]);
                sum += a * a + b * b;
            }
        }
        double rms = Math.Sqrt(sum / (2.0 * loop));
        gain = rms > 0 ? (float)(mix.TargetRms / rms) : 0f;
        IsAnalysed = true;
        pass = null;
    }

    /// <summary>Readings from now on start at loop frame <paramref name="frame"/> (0 up to <see cref="FrameCount"/>).</summary>
    public void Seek(int frame)
    {
        frame = Math.Clamp(frame, 0, FrameCount);
        Analyse();
        if (pass == null || frame < Position)
        {
            Restart();
        }
        while (Position < frame)
        {
            if (blockUsed == blockLength && !NextBlock())
            {
                Restart();
                return;
            }
            int skip = Math.Min(frame - Position, blockLength - blockUsed);
            blockUsed += skip;
            Position += skip;
        }
    }

    /// <summary>Fills <paramref name="into"/> (left and right interleaved) with the next frames, going round the loop.</summary>
    public void Read(Span<short> into)
    {
        Analyse();
        if (pass == null)
        {
            Restart();
        }
        int frames = into.Length / CHANNELS;
        for (int f = 0; f < frames;)
        {
            if (blockUsed == blockLength && !NextBlock())
            {
                Restart();
                continue;
            }
            int n = Math.Min(frames - f, blockLength - blockUsed);
            for (int i = 0; i < n; i++)
            {
                into[2 * (f + i)] = MasterBus.ToSample(MasterBus.Limit(blockL[blockUsed + i] * gain));
                into[2 * (f + i) + 1] = MasterBus.ToSample(MasterBus.Limit(blockR[blockUsed + i] * gain));
            }
            blockUsed += n;
            Position += n;
            f += n;
        }
    }

    /// <summary>Lets go of the note arena and the mixed chunks until the stream is next read; the analysis is kept.</summary>
    public void Release()
    {
        pass = null;
        mixer = null;
        blockLength = blockUsed = 0;
    }

    private SongChunkMixer Mixer() => mixer ??= new SongChunkMixer(song, noteArenaSamples);

    private void Restart()
    {
        Mixer().DryFrom = 0;
        pass = new SongEffectsPass(song, mix, Mixer());
        dcL = loopStartL;
        dcR = loopStartR;
        blockLength = blockUsed = 0;
        Position = 0;
    }

    /// <summary>The next block of the run, through the DC block; false at the loop's end.</summary>
    private bool NextBlock()
    {
        blockLength = pass!.Next(blockL, blockR);
        blockUsed = 0;
        for (int i = 0; i < blockLength; i++)
        {
            blockL[i] = dcL.Next(blockL[i]);
            blockR[i] = dcR.Next(blockR[i]);
        }
        return blockLength > 0;
    }
}
