namespace FourAltars.Presentation.Audio;

/// <summary>
/// A song's two dry sides and two effect sends worked out a chunk of the loop at a time. Each chunk sums the
/// notes that reach into it in the order they were written, so each of its samples is the very sum the
/// whole-loop mix makes. The last few chunks are kept, since the effects read a little ahead of the output.
/// </summary>
internal sealed class SongChunkMixer
{
    public const int CHUNK = 8192;
    private const int KEPT_CHUNKS = 4;

    public const int LEFT = 0;
    public const int RIGHT = 1;
    public const int REVERB = 2;
    public const int DELAY = 3;

    private readonly SongWriter song;
    private readonly int loopSamples;
    private readonly int[][] notesOf;
    private readonly NoteRing notes;
    private readonly float[][][] slots = new float[KEPT_CHUNKS][][];
    private readonly int[] slotChunk = new int[KEPT_CHUNKS];
    private readonly bool[] slotDry = new bool[KEPT_CHUNKS];
    private readonly long[] slotUsed = new long[KEPT_CHUNKS];
    private long uses;

    public SongChunkMixer(SongWriter song, int noteArenaSamples)
    {
        this.song = song;
        loopSamples = song.LoopSamples;
        notes = new NoteRing(song, noteArenaSamples);
        notesOf = IndexByChunk(song);
        for (int s = 0; s < KEPT_CHUNKS; s++)
        {
            slots[s] = [new float[CHUNK], new float[CHUNK], new float[CHUNK], new float[CHUNK]];
        }
        Array.Fill(slotChunk, -1);
    }

    /// <summary>
    /// Loop samples below this need only the effect sends: the sides there are left unmixed (zero). A pass that
    /// only wants the effects' state at the loop's end sets it.
    /// </summary>
    public int DryFrom;

    /// <summary>Notes rendered so far, a note rendered again counting again.</summary>
    public int NoteRenders => notes.Renders;

    /// <summary>Copies one part's loop samples from <paramref name="start"/> on (not past the loop's end) into <paramref name="into"/>.</summary>
    public void Read(int part, int start, Span<float> into)
    {
        int done = 0;
        while (done < into.Length)
        {
            int at = start + done;
            int chunk = at / CHUNK;
            int from = at - chunk * CHUNK;
            int n = Math.Min(into.Length - done, Math.Min(CHUNK - from, loopSamples - at));
            Slot(chunk)[part].AsSpan(from, n).CopyTo(into[done..]);
            done += n;
        }
    }

    private float[][] Slot(int chunk)
    {
        bool dry = (chunk + 1) * CHUNK > DryFrom;
        int oldest = 0;
        for (int s = 0; s < KEPT_CHUNKS; s++)
        {
            if (slotChunk[s] == chunk && (slotDry[s] || !dry))
            {
                slotUsed[s] = ++uses;
                return slots[s];
            }
            if (slotUsed[s] < slotUsed[oldest])
            {
                oldest = s;
            }
        }
        Mix(chunk, dry, slots[oldest]);
        slotChunk[oldest] = chunk;
        slotDry[oldest] = dry;
        slotUsed[oldest] = ++uses;
        return slots[oldest];
    }

    private void Mix(int chunk, bool dry, float[][] parts)
    {
        int c0 = chunk * CHUNK;
        int width = Math.Min(CHUNK, loopSamples - c0);
        foreach (var p in parts)
        {
            Array.Clear(p);
        }
        var placed = song.Placed;
        foreach (int i in notesOf[chunk])
        {
            var note = placed[i];
            if (!dry && note.Reverb == 0f && note.Delay == 0f)
            {
                continue;
            }
            var x = notes.Get(note.Recipe);
            // The note's samples that land in the chunk: once for a jingle, once per time round the loop for a song.
            int p = song.Looping ? ((note.Start % loopSamples) + loopSamples) % loopSamples : note.Start;
            for (int lo = c0 - p; lo < x.Length; lo += loopSamples)
            {
                int o0 = Math.Max(lo, 0);
                int o1 = Math.Min(lo + width, x.Length);
                if (o0 < o1)
                {
                    var src = x[o0..o1];
                    int d = o0 - lo;
                    if (dry)
                    {
                        SongWriter.MixInto(src, parts[LEFT].AsSpan(d, o1 - o0), note.Left);
                        SongWriter.MixInto(src, parts[RIGHT].AsSpan(d, o1 - o0), note.Right);
                    }
                    SongWriter.MixInto(src, parts[REVERB].AsSpan(d, o1 - o0), note.Reverb);
                    SongWriter.MixInto(src, parts[DELAY].AsSpan(d, o1 - o0), note.Delay);
                }
                if (!song.Looping)
                {
                    break;
                }
            }
        }
    }

    /// <summary>For each chunk, the notes (by their place in the writing order) whose samples may reach into it.</summary>
    private static int[][] IndexByChunk(SongWriter song)
    {
        int loop = song.LoopSamples;
        int chunks = (loop + CHUNK - 1) / CHUNK;
        var lists = new List<int>[chunks];
        for (int c = 0; c < chunks; c++)
        {
            lists[c] = new List<int>();
        }
        var placed = song.Placed;
        for (int i = 0; i < placed.Count; i++)
        {
            // The rendered length bounds the audible one.
            int length = song.Recipes[placed[i].Recipe].Length;
            int start = placed[i].Start;
            if (song.Looping)
            {
                int p = ((start % loop) + loop) % loop;
                if (length >= loop)
                {
                    Mark(lists, i, 0, loop);
                    continue;
                }
                Mark(lists, i, p, Math.Min(loop, p + length));
                if (p + length > loop)
                {
                    Mark(lists, i, 0, p + length - loop);
                }
            }
            else
            {
                Mark(lists, i, Math.Max(0, start), Math.Min(loop, start + length));
            }
        }
        return lists.Select(l => l.ToArray()).ToArray();
    }

    private static void Mark(List<int>[] lists, int note, int from, int to)
    {
        if (from >= to)
        {
            return;
        }
        for (int c = from / CHUNK; c <= (to - 1) / CHUNK; c++)
        {
            var list = lists[c];
            if (list.Count == 0 || list[^1] != note)
            {
                list.Add(note);
            }
        }
    }
}
