namespace FourAltars.Presentation.Audio;

/// <summary>
/// A song's rendered notes kept in one fixed arena used as a ring: a new note goes after the last one placed,
/// wrapping to the arena's start, and pushes out the notes it overlaps. A note pushed out is rendered again
/// when it next sounds, from the same seed, so it sounds the same; the arena only bounds the memory.
/// </summary>
internal sealed class NoteRing
{
    private readonly SongWriter song;
    private readonly float[] arena;
    private readonly Dictionary<int, (int Offset, int Length)> placed = new();
    private readonly List<int> pushedOut = new();
    private float[] scratch = [];
    private int write;

    public NoteRing(SongWriter song, int capacitySamples)
    {
        this.song = song;
        arena = new float[Math.Max(1, capacitySamples)];
    }

    /// <summary>Notes rendered so far (a note rendered again counts again).</summary>
    public int Renders { get; private set; }

    /// <summary>The audible samples of a distinct note; valid until the next call.</summary>
    public ReadOnlySpan<float> Get(int recipe)
    {
        if (placed.TryGetValue(recipe, out var at))
        {
            return arena.AsSpan(at.Offset, at.Length);
        }
        Renders++;
        int length = song.RenderNote(recipe, ref scratch);
        if (length > arena.Length)
        {
            // Longer than the whole arena: used from the scratch buffer and not kept.
            return scratch.AsSpan(0, length);
        }
        if (write + length > arena.Length)
        {
            write = 0;
        }
        foreach (var (other, where) in placed)
        {
            if (where.Offset < write + length && write < where.Offset + where.Length)
            {
                pushedOut.Add(other);
            }
        }
        foreach (int other in pushedOut)
        {
            placed.Remove(other);
        }
        pushedOut.Clear();
        scratch.AsSpan(0, length).CopyTo(arena.AsSpan(write));
        placed.Add(recipe, (write, length));
        write += length;
        return arena.AsSpan(write - length, length);
    }
}
