using System.Numerics;
using System.Runtime.InteropServices;
using FourAltars.Platform.Audio;

namespace FourAltars.Presentation.Audio;

/// <summary>
/// Writes a piece of music into one loop: where each note sounds and how loud, its samples rendered only when
/// the loop is mixed, whole (<see cref="Finish(SongMix)"/>) or a stretch at a time as it plays (<see cref="SongStream"/>).
/// Notes are mixed modulo the loop length, and the reverb and echo run over the loop's own end before its start,
/// so the last bar flows into the first without a seam.
/// </summary>
public sealed class SongWriter
{
    public readonly int BeatSamples;
    public readonly int BeatsPerBar;
    public readonly int Bars;
    public readonly int LoopSamples;

    private readonly List<NoteRecipe> recipes = new();
    private readonly Dictionary<NoteKey, int> recipeOf = new();
    private readonly List<PlacedNote> placed = new();
    private readonly List<string> stemNames = new();
    private readonly List<Voice> voiceIds = new();
    private NoiseSource humanize;
    private uint noteSeed;

    /// <summary>
    /// Rendered note samples the whole-loop mix keeps at most (24 MB). Music repeats itself: a note already
    /// rendered at this pitch, length and loudness is reused; one let go is rendered again from the seed of its
    /// first rendering, so it sounds the same whether it was kept or not.
    /// </summary>
    public int CacheLimitSamples = 6_000_000;

    /// <summary>Samples of the loop's effects worked out at a time.</summary>
    internal const int EFFECT_BLOCK = 8192;

    private readonly record struct NoteKey(int Voice, int Pitch, int Gate, int Level, int Variant);

    /// <summary>How to render one distinct note: its length with the ring-out, and the seed of its noise.</summary>
    internal readonly record struct NoteRecipe(int Length, uint Seed, Action<float[], uint> Render);

    /// <summary>
    /// A note where it sounds: the sample it starts at (before wrapping into the loop) and its levels into the
    /// two sides and the two effect sends, with the note's own gain already in them.
    /// </summary>
    internal readonly record struct PlacedNote(int Recipe, int Start, int Stem, float Gain, float Left, float Right, float Reverb, float Delay);

    /// <summary>False for a one-off jingle: nothing wraps from its end to its start.</summary>
    public readonly bool Looping;

    public SongWriter(int bpm, int bars, int beatsPerBar, uint seed, bool looping = true)
    {
        Looping = looping;
        if (bpm <= 0 || SynthMath.SAMPLE_RATE * 60 % bpm != 0)
        {
            throw new ArgumentOutOfRangeException(nameof(bpm), bpm, "the tempo must give beats of whole samples, so the loop is exact");
        }
        BeatSamples = SynthMath.SAMPLE_RATE * 60 / bpm;
        BeatsPerBar = beatsPerBar;
        Bars = bars;
        LoopSamples = BeatSamples * beatsPerBar * bars;
        humanize = new NoiseSource(seed);
        noteSeed = seed * 7919u;
    }

    /// <summary>The distinct notes, in the order they first sound.</summary>
    internal IReadOnlyList<NoteRecipe> Recipes => recipes;

    /// <summary>Every note placed, in the order written: the order their samples are summed in.</summary>
    internal IReadOnlyList<PlacedNote> Placed => placed;

    /// <summary>Root-mean-square level each stem contributed, before reverb (for balancing the mix).</summary>
    public IReadOnlyList<(string Stem, double Rms)> StemLevels
    {
        get
        {
            var energyOf = new double[recipes.Count];
            var done = new bool[recipes.Count];
            var energies = new double[stemNames.Count];
            float[] scratch = [];
            foreach (var n in placed)
            {
                if (!done[n.Recipe])
                {
                    int kept = RenderNote(n.Recipe, ref scratch);
                    for (int i = 0; i < kept; i++)
                    {
                        energyOf[n.Recipe] += scratch[i] * scratch[i];
                    }
                    done[n.Recipe] = true;
                }
                energies[n.Stem] += energyOf[n.Recipe] * n.Gain * n.Gain;
            }
            return stemNames.Select((s, i) => (s, Math.Sqrt(energies[i] / LoopSamples))).ToList();
        }
    }

    public int BarBeat(int bar) => bar * BeatsPerBar;

    /// <summary>One note. Timing and loudness wander a little, as a player's would.</summary>
    public void Note(string stem, Voice voice, double beat, double beats, int midi, float velocity, float pan, float reverb, float delay = 0f, float jitterMs = 6f)
    {
        int start = (int)Math.Round(beat * BeatSamples) + Jitter(jitterMs);
        int gate = voice.EffectiveGate(Math.Max(1, (int)Math.Round(beats * BeatSamples)));
        // The written loudness, in tenths, picks the rendering (velocity also brightens); the wander is only gain.
        int level = Math.Clamp((int)Math.Round(velocity * 10f), 1, 12);
        float gain = voice.Gain * velocity / (level * 0.1f) * (1f + humanize.Next() * 0.05f);
        var key = new NoteKey(VoiceId(voice), midi, gate, level, 0);
        int recipe = Recipe(key, voice.Length(gate), (buf, seed) => voice.Render(buf, SynthMath.MidiToHz(midi), gate, level * 0.1f, seed));
        Place(stem, recipe, start, pan, reverb, delay, gain);
    }

    public void Drum(string stem, DrumSound sound, double beat, float velocity, float pan, float reverb, float jitterMs = 3f)
    {
        int start = (int)Math.Round(beat * BeatSamples) + Jitter(jitterMs);
        float gain = Math.Clamp(velocity * (1f + humanize.Next() * 0.06f), 0f, 1.2f);
        // Two takes of each drum alternate, so repeated hits are not identical.
        var key = new NoteKey(-1 - (int)sound, 0, 0, 0, (int)(humanize.NextUInt() & 1));
        int recipe = Recipe(key, DrumKit.Length(sound), (buf, seed) => DrumKit.Render(sound, buf, 1f, seed));
        Place(stem, recipe, start, pan, reverb, 0f, gain);
    }

    /// <summary>
    /// A bar of a drum as steps spread evenly over the bar: 'x' full, 'o' medium, '-' soft, '.' nothing.
    /// </summary>
    public void Pattern(string stem, DrumSound sound, int bar, string steps, float velocity, float pan, float reverb)
    {
        double step = (double)BeatsPerBar / steps.Length;
        for (int i = 0; i < steps.Length; i++)
        {
            float v = steps[i] switch
            {
                'x' => 1f,
                'o' => 0.62f,
                '-' => 0.35f,
                '.' => 0f,
                _ => throw new FormatException($"drum step '{steps[i]}' in \"{steps}\""),
            };
            if (v > 0)
            {
                Drum(stem, sound, BarBeat(bar) + i * step, velocity * v, pan, reverb);
            }
        }
    }

    /// <summary>A written line from <paramref name="startBeat"/>; notes sound for <paramref name="legato"/> of their length.</summary>
    public void Line(string stem, Voice voice, double startBeat, string text, float velocity, float pan, float reverb, float delay = 0f, double legato = 0.92, int transpose = 0)
    {
        foreach (var e in Melody.Parse(text).Events)
        {
            float v = e.Accent ? Math.Min(1.2f, velocity * 1.2f) : velocity;
            Note(stem, voice, startBeat + e.Beat, e.Beats * legato, e.Midi + transpose, v, pan, reverb, delay);
        }
    }

    /// <summary>Chord names per bar ("Dm Bb F C"); a bar may split evenly, "Em,A".</summary>
    public static List<(Chord Chord, double Beat, double Beats)> Progression(string bars, int startBar, int beatsPerBar)
    {
        var list = new List<(Chord, double, double)>();
        int bar = startBar;
        foreach (string token in bars.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            string[] parts = token.Split(',');
            double each = (double)beatsPerBar / parts.Length;
            for (int k = 0; k < parts.Length; k++)
            {
                list.Add((Chord.Parse(parts[k]), bar * beatsPerBar + k * each, each));
            }
            bar++;
        }
        return list;
    }

    /// <summary>Reverb and echo over the loop, then the master stage: stereo at <paramref name="targetRms"/>.</summary>
    public PcmBuffer Finish(float roomSize, float damping, float reverbWet, double delayBeats, float delayFeedback, float delayWet, float targetRms) =>
        Finish(new SongMix(roomSize, damping, reverbWet, delayBeats, delayFeedback, delayWet, targetRms));

    /// <summary>The whole loop mixed at once, in memory: its effects, then the master stage.</summary>
    public PcmBuffer Finish(SongMix mix)
    {
        var loop = new LoopMix(this);
        loop.ApplyEffects(mix);
        return MasterBus.ToStereo(loop.Left, loop.Right, mix.TargetRms);
    }

    /// <summary>A jingle as a mono clip whose loudest sample is <paramref name="peak"/>.</summary>
    public PcmBuffer FinishMono(float roomSize, float damping, float reverbWet, float peak)
    {
        var loop = new LoopMix(this);
        loop.ApplyEffects(new SongMix(roomSize, damping, reverbWet, 0.5, 0f, 0f, 0f));
        var mono = new float[LoopSamples];
        for (int i = 0; i < LoopSamples; i++)
        {
            mono[i] = 0.5f * (loop.Left[i] + loop.Right[i]);
        }
        DrumKit.FadeEnd(mono, LoopSamples);
        return MasterBus.ToMono(mono, LoopSamples, peak);
    }

    /// <summary>
    /// Samples of run-up the effects get before the loop: enough of the loop's end for the reverb and echoes to
    /// settle into what it leaves them, so the last bar flows into the first without a seam.
    /// </summary>
    internal int PreRollSamples => Looping ? Math.Min(LoopSamples, SynthMath.SAMPLE_RATE * 8) : 0;

    /// <summary>Samples of the loop's end the DC block runs over before the loop's start, so its state there is what the end leaves.</summary>
    internal int DcRunInSamples => Looping ? Math.Min(LoopSamples, SynthMath.SAMPLE_RATE) : 0;

    internal int DelaySamples(SongMix mix) => Math.Max(1, (int)Math.Round(mix.DelayBeats * BeatSamples));

    /// <summary>
    /// Renders a distinct note into the start of <paramref name="scratch"/> (grown when short) and returns how
    /// much of it is audible: the same samples every time, whoever asks.
    /// </summary>
    internal int RenderNote(int recipe, ref float[] scratch)
    {
        var r = recipes[recipe];
        if (scratch.Length < r.Length)
        {
            scratch = new float[Math.Max(r.Length, scratch.Length * 2)];
        }
        Array.Clear(scratch, 0, r.Length);
        r.Render(scratch, r.Seed);
        return AudibleLength(scratch, r.Length);
    }

    private int Jitter(float ms) => (int)(humanize.Next() * ms * 0.001f * SynthMath.SAMPLE_RATE);

    private int VoiceId(Voice voice)
    {
        int id = voiceIds.IndexOf(voice);
        if (id < 0)
        {
            id = voiceIds.Count;
            voiceIds.Add(voice);
        }
        return id;
    }

    /// <summary>The recipe of a note, made the first time it sounds; its seed is the next in turn.</summary>
    private int Recipe(NoteKey key, int length, Action<float[], uint> render)
    {
        if (!recipeOf.TryGetValue(key, out int index))
        {
            index = recipes.Count;
            recipes.Add(new NoteRecipe(length, noteSeed++, render));
            recipeOf.Add(key, index);
        }
        return index;
    }

    private void Place(string stem, int recipe, int start, float pan, float reverb, float delay, float gain)
    {
        var (gl, gr) = SynthMath.Pan(pan);
        int stemIndex = stemNames.IndexOf(stem);
        if (stemIndex < 0)
        {
            stemIndex = stemNames.Count;
            stemNames.Add(stem);
        }
        placed.Add(new PlacedNote(recipe, start, stemIndex, gain, gl * gain, gr * gain, reverb * gain, delay > 0 ? delay * gain : 0f));
    }

    // Rings and releases are rendered to −60 dB or beyond; below −100 dB nothing is left to mix.
    private static int AudibleLength(float[] note, int length)
    {
        int end = length;
        while (end > 0 && Math.Abs(note[end - 1]) < 1e-5f)
        {
            end--;
        }
        return end;
    }

    /// <summary>
    /// Where a placed note's sample <paramref name="offset"/> sounds in the loop, or -1 where a jingle leaves it out
    /// (before its start or after its end).
    /// </summary>
    internal int PositionOf(int start, int offset)
    {
        int at = start + offset;
        if (Looping)
        {
            return ((at % LoopSamples) + LoopSamples) % LoopSamples;
        }
        return at >= 0 && at < LoopSamples ? at : -1;
    }

    /// <summary>dest += src × gain, eight or so lanes at a time.</summary>
    internal static void MixInto(ReadOnlySpan<float> src, Span<float> dest, float gain)
    {
        if (gain == 0f)
        {
            return;
        }
        int i = 0;
        if (Vector.IsHardwareAccelerated && src.Length >= Vector<float>.Count)
        {
            var g = new Vector<float>(gain);
            var vs = MemoryMarshal.Cast<float, Vector<float>>(src);
            var vd = MemoryMarshal.Cast<float, Vector<float>>(dest);
            for (int k = 0; k < vs.Length; k++)
            {
                vd[k] += vs[k] * g;
            }
            i = vs.Length * Vector<float>.Count;
        }
        for (; i < src.Length; i++)
        {
            dest[i] += src[i] * gain;
        }
    }
}
