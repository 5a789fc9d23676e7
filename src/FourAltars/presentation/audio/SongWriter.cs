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

    // Music repeats itself: a note already rendered at this pitch, length and loudness is reused.
    private readonly Dictionary<NoteKey, RenderedNote> noteCache = new();
    private readonly List<Voice> voiceIds = new();
    private long cachedSamples;
    private const long CACHE_LIMIT_SAMPLES = 400_000_000;

    private readonly record struct NoteKey(int Voice, int Pitch, int Gate, int Level, int Variant);

    private sealed record RenderedNote(float[] Samples, double Energy);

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
        var note = Rendered(key, voice.Length(gate), buf => voice.Render(buf, SynthMath.MidiToHz(midi), gate, level * 0.1f, noteSeed++));
        Add(stem, note, start, pan, reverb, delay, gain);
    }

    public void Drum(string stem, DrumSound sound, double beat, float velocity, float pan, float reverb, float jitterMs = 3f)
    {
        int start = (int)Math.Round(beat * BeatSamples) + Jitter(jitterMs);
        float gain = Math.Clamp(velocity * (1f + humanize.Next() * 0.06f), 0f, 1.2f);
        // Two takes of each drum alternate, so repeated hits are not identical.
        var key = new NoteKey(-1 - (int)sound, 0, 0, 0, (int)(humanize.NextUInt() & 1));
        var hit = Rendered(key, DrumKit.Length(sound), buf => DrumKit.Render(sound, buf, 1f, noteSeed++));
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
        // Enough run-up for the reverb and echoes to settle into what the loop's end leaves them.
        int preRoll = Looping ? Math.Min(LoopSamples, SynthMath.SAMPLE_RATE * 8) : 0;
        float[] revIn = Unrolled(reverbSend, preRoll);
        float[] dlyIn = Unrolled(delaySend, preRoll);
        var wetL = new float[revIn.Length];
        var wetR = new float[revIn.Length];
        new RoomReverb(roomSize, damping).Process(revIn, wetL, wetR, reverbWet);
        int delaySamples = Math.Max(1, (int)Math.Round(delayBeats * BeatSamples));
        if (delayWet > 0)
        {
            PingPongDelay.Process(dlyIn, wetL, wetR, delaySamples, delayFeedback, delayWet);
        }
        for (int i = 0; i < LoopSamples; i++)
        {
            left[i] += wetL[preRoll + i];
            right[i] += wetR[preRoll + i];
        }
        BlockDc(left);
        BlockDc(right);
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

    private float[] Unrolled(float[] loop, int preRoll)
    {
        var ext = new float[preRoll + LoopSamples];
        Array.Copy(loop, LoopSamples - preRoll, ext, 0, preRoll);
        Array.Copy(loop, 0, ext, preRoll, LoopSamples);
        return ext;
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

    private RenderedNote Rendered(NoteKey key, int length, Action<float[]> render)
    {
        if (noteCache.TryGetValue(key, out RenderedNote? cached))
        {
            return cached;
        }
        var samples = new float[length];
        render(samples);
        samples = TrimSilentTail(samples);
        double energy = 0;
        foreach (float x in samples)
        {
            energy += x * x;
        }
        if (cachedSamples + samples.Length > CACHE_LIMIT_SAMPLES)
        {
            noteCache.Clear();
            cachedSamples = 0;
        }
        var note = new RenderedNote(samples, energy);
        noteCache.Add(key, note);
        cachedSamples += samples.Length;
        return note;
    }

    // Rings and releases are rendered to −60 dB or beyond; below −100 dB nothing is left to mix.
    private static float[] TrimSilentTail(float[] note)
    {
        int end = note.Length;
        while (end > 0 && Math.Abs(note[end - 1]) < 1e-5f)
        {
            end--;
        }
        return end == note.Length ? note : note.AsSpan(0, end).ToArray();
    }

    private void Add(string stem, RenderedNote note, int start, float pan, float reverb, float delay, float gain)
    {
        var (gl, gr) = SynthMath.Pan(pan);
        int done = 0;
        float[] x = note.Samples;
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
            x = x.Length - done > LoopSamples - start ? x.AsSpan(0, done + LoopSamples - start).ToArray() : x;
        }
        int p = ((start % LoopSamples) + LoopSamples) % LoopSamples;
        // At most two runs: up to the loop's end, then on from its start.
        while (done < x.Length)
        {
            int run = Math.Min(x.Length - done, LoopSamples - p);
            var src = x.AsSpan(done, run);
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
