using System.Numerics;
using System.Runtime.InteropServices;
using FourAltars.Platform.Audio;

namespace FourAltars.Presentation.Audio;

/// <summary>
/// Writes a piece of music into one loop. Notes are mixed modulo the loop length, and the reverb and
/// echo run over the loop's own end before its start, so the last bar flows into the first without a seam.
/// </summary>
public sealed class SongWriter
{
    public readonly int BeatSamples;
    public readonly int BeatsPerBar;
    public readonly int Bars;
    public readonly int LoopSamples;

    private readonly float[] left;
    private readonly float[] right;
    private readonly float[] reverbSend;
    private readonly float[] delaySend;
    private readonly List<(string Stem, double Energy)> stems = new();
    private NoiseSource humanize;
    private uint noteSeed;

    // Music repeats itself: a note already rendered at this pitch, length and loudness is reused. The rendered
    // notes kept are bounded; one let go is rendered again from the seed of its first rendering, so it sounds
    // the same whether it was kept or not.
    // The kept notes lie end to end in one arena, emptied when full; a note is rendered into a scratch buffer.
    private readonly Dictionary<NoteKey, RenderedNote> noteCache = new();
    private readonly Dictionary<NoteKey, uint> noteSeeds = new();
    private readonly List<Voice> voiceIds = new();
    private float[] arena = [];
    private int arenaUsed;
    private float[] scratch = new float[1024];

    /// <summary>Rendered note samples kept at most (24 MB).</summary>
    public int CacheLimitSamples = 6_000_000;

    /// <summary>Samples of the loop's effects worked out at a time.</summary>
    private const int EFFECT_BLOCK = 8192;

    private readonly record struct NoteKey(int Voice, int Pitch, int Gate, int Level, int Variant);

    private readonly record struct RenderedNote(int Offset, int Length, double Energy);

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
        left = new float[LoopSamples];
        right = new float[LoopSamples];
        reverbSend = new float[LoopSamples];
        delaySend = new float[LoopSamples];
        humanize = new NoiseSource(seed);
        noteSeed = seed * 7919u;
    }

    /// <summary>Root-mean-square level each stem contributed, before reverb (for balancing the mix).</summary>
    public IReadOnlyList<(string Stem, double Rms)> StemLevels =>
        stems.Select(s => (s.Stem, Math.Sqrt(s.Energy / LoopSamples))).ToList();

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
        var note = Rendered(key, voice.Length(gate), (buf, seed) => voice.Render(buf, SynthMath.MidiToHz(midi), gate, level * 0.1f, seed));
        Add(stem, note, start, pan, reverb, delay, gain);
    }

    public void Drum(string stem, DrumSound sound, double beat, float velocity, float pan, float reverb, float jitterMs = 3f)
    {
        int start = (int)Math.Round(beat * BeatSamples) + Jitter(jitterMs);
        float gain = Math.Clamp(velocity * (1f + humanize.Next() * 0.06f), 0f, 1.2f);
        // Two takes of each drum alternate, so repeated hits are not identical.
        var key = new NoteKey(-1 - (int)sound, 0, 0, 0, (int)(humanize.NextUInt() & 1));
        var hit = Rendered(key, DrumKit.Length(sound), (buf, seed) => DrumKit.Render(sound, buf, 1f, seed));
        Add(stem, hit, start, pan, reverb, 0f, gain);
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
    public PcmBuffer Finish(float roomSize, float damping, float reverbWet, double delayBeats, float delayFeedback, float delayWet, float targetRms)
    {
        ApplyEffects(roomSize, damping, reverbWet, delayBeats, delayFeedback, delayWet);
        return MasterBus.ToStereo(left, right, targetRms);
    }

    /// <summary>A jingle as a mono clip whose loudest sample is <paramref name="peak"/>.</summary>
    public PcmBuffer FinishMono(float roomSize, float damping, float reverbWet, float peak)
    {
        ApplyEffects(roomSize, damping, reverbWet, 0.5, 0f, 0f);
        var mono = new float[LoopSamples];
        for (int i = 0; i < LoopSamples; i++)
        {
            mono[i] = 0.5f * (left[i] + right[i]);
        }
        DrumKit.FadeEnd(mono, LoopSamples);
        return MasterBus.ToMono(mono, LoopSamples, peak);
    }

    private void ApplyEffects(float roomSize, float damping, float reverbWet, double delayBeats, float delayFeedback, float delayWet)
    {
        // Enough run-up for the reverb and echoes to settle into what the loop's end leaves them: the effects
        // hear the loop's last seconds, then the loop, read a block at a time where the loop wraps.
        int preRoll = Looping ? Math.Min(LoopSamples, SynthMath.SAMPLE_RATE * 8) : 0;
        int length = preRoll + LoopSamples;
        var reverb = new RoomReverb(roomSize, damping, length, (start, into) => ReadUnrolled(reverbSend, preRoll, start, into));
        int delaySamples = Math.Max(1, (int)Math.Round(delayBeats * BeatSamples));
        var delay = delayWet > 0 ? new PingPongDelay(delaySamples, delayFeedback) : null;
        var wetL = new float[EFFECT_BLOCK];
        var wetR = new float[EFFECT_BLOCK];
        var echoIn = new float[EFFECT_BLOCK];
        for (int start = 0; start < length; start += EFFECT_BLOCK)
        {
            int m = Math.Min(EFFECT_BLOCK, length - start);
            var l = wetL.AsSpan(0, m);
            var r = wetR.AsSpan(0, m);
            l.Clear();
            r.Clear();
            reverb.AddTo(start, l, r, reverbWet);
            if (delay != null)
            {
                var e = echoIn.AsSpan(0, m);
                ReadUnrolled(delaySend, preRoll, start, e);
                delay.AddTo(e, l, r, delayWet);
            }
            for (int j = Math.Max(0, preRoll - start); j < m; j++)
            {
                left[start + j - preRoll] += l[j];
                right[start + j - preRoll] += r[j];
            }
        }
        BlockDc(left);
        BlockDc(right);
    }

    /// <summary>Samples from <paramref name="start"/> of the loop's last <paramref name="preRoll"/> samples followed by the loop.</summary>
    private void ReadUnrolled(float[] loop, int preRoll, int start, Span<float> into)
    {
        int i = 0;
        if (start < preRoll)
        {
            int run = Math.Min(into.Length, preRoll - start);
            loop.AsSpan(LoopSamples - preRoll + start, run).CopyTo(into);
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
        const float R = 0.9986f;
        float prevIn = 0f, prevOut = 0f;
        int run = Looping ? Math.Min(LoopSamples, SynthMath.SAMPLE_RATE) : 0;
        for (int i = LoopSamples - run; i < LoopSamples; i++)
        {
            prevOut = x[i] - prevIn + R * prevOut;
            prevIn = x[i];
        }
        for (int i = 0; i < LoopSamples; i++)
        {
            float v = x[i];
            prevOut = v - prevIn + R * prevOut;
            prevIn = v;
            x[i] = prevOut;
        }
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

    private ReadOnlySpan<float> Samples(RenderedNote note) => (note.Offset < 0 ? scratch : arena).AsSpan(Math.Max(0, note.Offset), note.Length);

    private RenderedNote Rendered(NoteKey key, int length, Action<float[], uint> render)
    {
        if (noteCache.TryGetValue(key, out RenderedNote cached))
        {
            return cached;
        }
        if (!noteSeeds.TryGetValue(key, out uint seed))
        {
            seed = noteSeed++;
            noteSeeds.Add(key, seed);
        }
        if (scratch.Length < length)
        {
            scratch = new float[Math.Max(length, scratch.Length * 2)];
        }
        Array.Clear(scratch, 0, length);
        render(scratch, seed);
        int kept = AudibleLength(scratch, length);
        double energy = 0;
        for (int i = 0; i < kept; i++)
        {
            energy += scratch[i] * scratch[i];
        }
        if (kept > CacheLimitSamples)
        {
            // Too long to keep: mixed from the scratch buffer straight away.
            return new RenderedNote(-1, kept, energy);
        }
        if (arenaUsed + kept > arena.Length)
        {
            if (arena.Length < CacheLimitSamples)
            {
                // The arena grows as the notes come, up to its limit; past that it is emptied.
                var grown = new float[Math.Min(CacheLimitSamples, Math.Max(arenaUsed + kept, 2 * arena.Length))];
                Array.Copy(arena, grown, arenaUsed);
                arena = grown;
            }
            if (arenaUsed + kept > arena.Length)
            {
                noteCache.Clear();
                arenaUsed = 0;
            }
        }
        Array.Copy(scratch, 0, arena, arenaUsed, kept);
        var note = new RenderedNote(arenaUsed, kept, energy);
        arenaUsed += kept;
        noteCache.Add(key, note);
        return note;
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

    private void Add(string stem, RenderedNote note, int start, float pan, float reverb, float delay, float gain)
    {
        var (gl, gr) = SynthMath.Pan(pan);
        int done = 0;
        var x = Samples(note);
        if (!Looping)
        {
            // A jingle keeps its notes where they are: early starts clip at 0, late ends at the end.
            if (start < 0)
            {
                done = -start;
                start = 0;
            }
            if (start >= LoopSamples)
            {
                return;
            }
            x = x.Length - done > LoopSamples - start ? x[..(done + LoopSamples - start)] : x;
        }
        int p = ((start % LoopSamples) + LoopSamples) % LoopSamples;
        // At most two runs: up to the loop's end, then on from its start.
        while (done < x.Length)
        {
            int run = Math.Min(x.Length - done, LoopSamples - p);
            var src = x.Slice(done, run);
            MixInto(src, left.AsSpan(p, run), gl * gain);
            MixInto(src, right.AsSpan(p, run), gr * gain);
            MixInto(src, reverbSend.AsSpan(p, run), reverb * gain);
            if (delay > 0)
            {
                MixInto(src, delaySend.AsSpan(p, run), delay * gain);
            }
            done += run;
            p = 0;
        }
        AddEnergy(stem, note.Energy * gain * gain);
    }

    /// <summary>dest += src × gain, eight or so lanes at a time.</summary>
    private static void MixInto(ReadOnlySpan<float> src, Span<float> dest, float gain)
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

    private void AddEnergy(string stem, double energy)
    {
        for (int i = 0; i < stems.Count; i++)
        {
            if (stems[i].Stem == stem)
            {
                stems[i] = (stem, stems[i].Energy + energy);
                return;
            }
        }
        stems.Add((stem, energy));
    }
}
