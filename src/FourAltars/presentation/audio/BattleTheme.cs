/*
 * Composes a 48-bar song as data: Write fills a SongWriter with notes and drum patterns, Track
 * joins that score to its mix, and Render turns the track into samples. Write first walks six
 * eight-bar sections for pad, bass, ostinato and stabs, then lays the melodies and their harmony
 * over them, then the drums. The helpers hold no state; they add to the writer they are given.
 * Section numbers, melody start bars and the bar ranges in WriteDrums describe the same layout
 * separately, so a change of form has to be made in all three.
 */
using FourAltars.Platform.Audio;

namespace FourAltars.Presentation.Audio;

/// <summary>
/// "battle": a driving piece in D minor, 140 beats a minute, 48 bars (about 82 s). War drums and a galloping
/// string ostinato open it; a brass theme, its variation, a soaring second theme, a half-time break with a
/// cello line, and the theme again at full strength, whose last bar on the dominant leads back to the start.
/// </summary>
public static class BattleTheme
{
    public const int BPM = 140;
    public const int BARS = 48;

    /// <summary>
    /// Each symbol lasts one bar. The intro's symbols must come in equal pairs, because pad and
    /// bass are written only for the first of each pair and held over the second, while the
    /// ostinato follows every symbol.
    /// </summary>
    private const string INTRO_CHORDS = "Dm Dm Bb Bb Gm Gm A A";
    private const string THEME_CHORDS = "Dm Bb F C Dm Bb C A";
    private const string SECOND_CHORDS = "Bb C Dm Dm Bb C A A";
    private const string BREAK_CHORDS = "Dm F Gm Bb Dm F Gm A";

    /// <summary>
    /// The opening 16 beats of rest keep the horn out for four bars, so it enters at bar 4 on the
    /// Gm chord. Rest and tune together make 32 beats, the length of the section.
    /// </summary>
    private const string HORN_CALL = "r:16 G4:1.5 A4:.5 Bb4:2 | D5:4 | C#5:1.5 D5:.5 E5:2 | A4:4";

    /// <summary>
    /// Every bar here adds up to 4 beats and the eight bars to 32. A wrong length would shift all
    /// later notes against the chords, and also the harmony that is derived from this text.
    /// </summary>
    private const string THEME =
        "D5:2 A5:2 | G5:1 F5:1 D5:2 | C5:1 F5:1 A5:1.5 G5:.5 | G5:3 E5:1 |" +
        "D5:2 A5:2 | Bb5:1.5 A5:.5 F5:1 D5:1 | E5:1 G5:1 C6:1.5 Bb5:.5 | A5:3 r:1";

    private const string THEME_VARIATION =
        "D5:1 E5:.5 F5:.5 A5:2 | D6:1 C6:.5 Bb5:.5 F5:1 D5:1 | C5:1 F5:1 A5:1 C6:1 | G5:2 E5:1 C5:1 |" +
        "F5:1.5 E5:.5 D5:1 A4:1 | Bb4:1 D5:1 F5:1 Bb5:1 | A5:1 G5:1 E5:1 G5:1 | A5:2 E5:1 C#5:1";

    /// <summary>
    /// The two beats of rest at the end fall in bar 31, where WriteDrums plays its run down the
    /// toms.
    /// </summary>
    private const string SECOND =
        "F5:4 | G5:2 C6:2 | A5:3 G5:.5 F5:.5 | F5:2.5 E5:.5 D5:1 |" +
        "D5:2 F5:2 | E5:2 G5:2 | E5:2 A5:2 | C#6:2 r:2";

    private const string CELLO =
        "D4:3 F4:1 | A4:2 C5:2 | Bb4:3 A4:.5 G4:.5 | F4:2 D4:2 |" +
        "D4:2 A4:2 | C5:3 A4:1 | D5:2 Bb4:1 G4:1 | A4:2 C#5:2";

    public static PcmBuffer Render() => Track().Render();

    /// <summary>
    /// Each call writes the whole score again, so callers get a track of their own.
    /// </summary>
    public static SongTrack Track() => new(Write(), new SongMix(0.72f, 0.5f, 0.9f, 0.75, 0.25f, 0.35f, 0.15f));

    public static SongWriter Write()
    {
        var w = new SongWriter(BPM, BARS, 4, 0x42415454u);
        var brass = new BrassVoice();
        // Doubles the lead an octave down in the second theme and the last section. Its filter
        // opens to 4.5 times the note instead of the default 7, which keeps the doubling darker
        // than the lead.
        var lowBrass = new BrassVoice { OpenHarmonic = 4.5f, Drive = 1.6f };
        var stabs = new BrassVoice { Envelope = new Adsr(0.02f, 0.18f, 0.5f, 0.12f), OpenHarmonic = 6f };
        var horn = new BrassVoice { OpenHarmonic = 3.5f, Envelope = new Adsr(0.09f, 0.5f, 0.85f, 0.3f) };
        var strings = new StaccatoVoice { Gain = 1.9f };
        var highStrings = new StaccatoVoice { Cutoff = 5000f, Gain = 1.5f };
        var legato = new PadVoice { Gain = 1.2f, Cutoff = 2600f, Detune = 5f, SubLevel = 0f, Envelope = new Adsr(0.06f, 0.5f, 0.85f, 0.25f) };
        var pad = new PadVoice { Gain = 0.4f, Cutoff = 1500f, Envelope = new Adsr(0.5f, 1.5f, 0.85f, 1.0f) };
        var cello = new PadVoice { Cutoff = 2000f, Detune = 6f, SubLevel = 0.1f, Envelope = new Adsr(0.12f, 0.8f, 0.9f, 0.4f) };
        var bass = new BassVoice { Driven = true, Envelope = new Adsr(0.003f, 0.2f, 0.6f, 0.05f) };
        // Decays over a longer time than the other bass, for the intro and the break, where notes
        // last 7.6 and 1.9 beats instead of 0.42.
        var longBass = new BassVoice { Driven = true, Envelope = new Adsr(0.01f, 1.2f, 0.7f, 0.3f) };

        // Starts are in bars, eight apart, and each chord string has eight symbols, so the rows
        // cover bars 0 to 47 without a gap. The row's index is what the tests below, WriteBass and
        // WriteOstinato branch on; inserting or reordering rows changes which style each section
        // gets.
        var sections = new[]
        {
            (Start: 0, Chords: INTRO_CHORDS),
            (Start: 8, Chords: THEME_CHORDS),
            (Start: 16, Chords: THEME_CHORDS),
            (Start: 24, Chords: SECOND_CHORDS),
            (Start: 32, Chords: BREAK_CHORDS),
            (Start: 40, Chords: THEME_CHORDS),
        };
        for (int s = 0; s < sections.Length; s++)
        {
            var chords = SongWriter.Progression(sections[s].Chords, sections[s].Start, 4);
            for (int c = 0; c < chords.Count; c++)
            {
                var (chord, beat, beats) = chords[c];
                // The intro holds each chord for two bars: the pad and bass sustain across both.
                bool held = s == 0;
                if (!held || c % 2 == 0)
                {
                    double len = held ? beats * 2 : beats;
                    foreach (int m in chord.Voicing(s == 0 ? 57 : 60))
                    {
                        // The note number modulo 3 gives a pan of -0.3, 0 or 0.3, which spreads
                        // the chord: D4 (62) goes to 0.3 and A4 (69) to -0.3.
                        w.Note("pad", pad, beat, len, m, s == 4 ? 0.38f : 0.45f, (m % 3 - 1) * 0.3f, 0.45f);
                    }
                }
                // Called for every bar, the held intro bars included; WriteBass itself drops the
                // odd ones by the index c.
                WriteBass(w, s == 0 || s == 4 ? longBass : bass, s, chord, beat, c);
                WriteOstinato(w, strings, highStrings, s, chord, beat);
                if (s == 3 || s == 5)
                {
                    WriteStabs(w, stabs, chord, beat, s == 5 ? 0.55f : 0.45f);
                }
            }
        }

        // Starts at beat 0 because the wait is written into the text. The other lines are placed
        // by bar, and each must start with the section whose chords it was written over.
        w.Line("lead", horn, 0, HORN_CALL, 0.65f, -0.15f, 0.5f, 0f, 0.95);
        w.Line("lead", brass, w.BarBeat(8), THEME, 0.85f, 0f, 0.32f, 0.18f, 0.95);
        w.Line("lead", brass, w.BarBeat(16), THEME_VARIATION, 0.88f, 0f, 0.32f, 0.18f, 0.92);
        // Takes the same start bar and text as the lead line above it; with a different one the
        // two parts would no longer move together.
        Harmony(w, legato, 16, THEME_CHORDS, THEME_VARIATION, 0.38f);
        w.Line("lead", brass, w.BarBeat(24), SECOND, 0.9f, 0f, 0.38f, 0.2f, 0.97);
        // The final -12 transposes the same text down an octave, at half the level of the lead.
        w.Line("lead", lowBrass, w.BarBeat(24), SECOND, 0.45f, 0.15f, 0.3f, 0f, 0.97, -12);
        w.Line("lead", cello, w.BarBeat(32), CELLO, 0.75f, -0.1f, 0.4f, 0f, 0.97);
        w.Line("lead", brass, w.BarBeat(40), THEME, 0.95f, 0f, 0.32f, 0.2f, 0.95);
        w.Line("lead", lowBrass, w.BarBeat(40), THEME, 0.5f, -0.2f, 0.3f, 0f, 0.95, -12);
        Harmony(w, legato, 40, THEME_CHORDS, THEME, 0.4f);

        WriteDrums(w);
        return w;
    }

    /// <summary>
    /// Writes one bar of bass in the style of its section. The index is the chord's place within
    /// the section and matters only in the intro.
    /// </summary>
    private static void WriteBass(SongWriter w, BassVoice bass, int section, Chord chord, double beat, int index)
    {
        int root = chord.Bass(38);
        if (section == 0)
        {
            if (index % 2 == 0)
            {
                // Fills 7.6 of the 8 beats that a pair of intro bars spans, so the note is let go
                // 0.4 beat, about 0.17 s, before the next root.
                w.Note("bass", bass, beat, 7.6, root, 0.7f, 0f, 0.05f);
            }
            return;
        }
        if (section == 4)
        {
            w.Note("bass", bass, beat, 1.9, root, 0.7f, 0f, 0.05f);
            w.Note("bass", bass, beat + 2, 1.9, root, 0.6f, 0f, 0.05f);
            return;
        }
        // Driving eighths; the second theme jumps the octave on the off-beats.
        for (int i = 0; i < 8; i++)
        {
            int note = section == 3 && i % 2 == 1 ? root + 12 : root;
            float v = i % 2 == 0 ? 0.8f : 0.6f;
            // Each note holds 0.42 of its 0.5 beat; the small gap keeps repeated roots apart.
            w.Note("bass", bass, beat + i * 0.5, 0.42, note, v, 0f, 0.03f, 0f, 2f);
        }
    }

    private static void WriteOstinato(SongWriter w, StaccatoVoice strings, StaccatoVoice high, int section, Chord chord, double beat)
    {
        // The chord's root between D3 and C#4, then its notes upward from there.
        int root = 50 + ((chord.RootPc - 50) % 12 + 12) % 12;
        // Both bounds are inclusive. For a triad the list runs root, third, fifth, octave and on,
        // so index 2 is the fifth and index 3 the octave; a chord with a seventh would put that at
        // index 3 instead.
        var tones = chord.Tones(root, root + 19);
        if (section == 3)
        {
            // Sixteenths: root, root, fifth, root, octave, root, fifth, root.
            int[] shape = { 0, 0, 2, 0, 3, 0, 2, 0 };
            // The eight-step shape is played twice per bar, with the first sixteenth of each beat
            // accented.
            for (int i = 0; i < 16; i++)
            {
                float v = i % 4 == 0 ? 0.75f : 0.5f;
                w.Note("strings", strings, beat + i * 0.25, 0.2, tones[shape[i % 8]], v, -0.3f, 0.2f, 0f, 2f);
            }
            return;
        }
        float level = section == 4 ? 0.4f : 0.6f;
        // The gallop: an eighth and two sixteenths on every beat.
        for (int b = 0; b < 4; b++)
        {
            // Outside the intro the fourth beat moves to the fifth, which leads into the next bar:
            // over Dm, three beats of D3 and then A3.
            int note = b == 3 && section != 0 ? tones[2] : root;
            w.Note("strings", strings, beat + b, 0.45, note, level, -0.3f, 0.2f, 0f, 2f);
            w.Note("strings", strings, beat + b + 0.5, 0.22, note, level * 0.7f, -0.3f, 0.2f, 0f, 2f);
            w.Note("strings", strings, beat + b + 0.75, 0.22, note, level * 0.75f, -0.3f, 0.2f, 0f, 2f);
        }
        if (section == 2 || section == 5)
        {
            // Upper strings: fifth and octave alternating in eighths.
            var upper = chord.Tones(root + 12, root + 26);
            for (int i = 0; i < 8; i++)
            {
                // Over Dm the list is 62, 65, 69, 74, so even eighths play 69 and odd ones 62.
                // Math.Min keeps the index inside a list of fewer than three notes.
                w.Note("strings", high, beat + i * 0.5, 0.4, upper[i % 2 == 0 ? Math.Min(2, upper.Count - 1) : 0], 0.32f, 0.35f, 0.25f, 0f, 2f);
            }
        }
    }

    private static void WriteStabs(SongWriter w, BrassVoice stabs, Chord chord, double beat, float v)
    {
        int[] voicing = chord.Voicing(62);
        // Hits at beats 0, 1.5 and 3 divide the bar into 3 + 3 + 2 eighths; the last one is held
        // slightly longer.
        foreach (double at in new[] { 0.0, 1.5, 3.0 })
        {
            foreach (int m in voicing)
            {
                w.Note("stabs", stabs, beat + at, at == 3.0 ? 0.9 : 0.7, m, v, 0.2f, 0.3f, 0f, 3f);
            }
        }
    }

    /// <summary>Legato strings under the brass: each note the nearest chord note at least a minor third below.</summary>
    private static void Harmony(SongWriter w, Voice voice, int startBar, string chords, string text, float v)
    {
        var progression = SongWriter.Progression(chords, startBar, 4);
        double start = startBar * 4;
        foreach (var e in Melody.Parse(text).Events)
        {
            // Chord beats count from the start of the song and melody beats from the start of the
            // text, hence the added start. The last chord begun by then wins, and 1e-9 absorbs
            // rounding so that a note on a bar line gets the new chord. A note held past a bar
            // line keeps the chord it began with.
            var chord = progression.Last(p => p.Beat <= start + e.Beat + 1e-9).Chord;
            w.Note("harmony", voice, start + e.Beat, e.Beats * 0.95, HarmonyBelow(e.Midi, chord), v, 0.4f, 0.4f);
        }
    }

    /// <summary>
    /// Tries 3 to 11 semitones below, nearest first, and otherwise returns the octave below,
    /// whether or not it belongs to the chord. A5 (81) over Dm skips 78 and gives F5 (77). Major
    /// and minor triads have no gap wider than 5 semitones, so they are always met inside the loop.
    /// </summary>
    internal static int HarmonyBelow(int midi, Chord chord)
    {
        for (int m = midi - 3; m > midi - 12; m--)
        {
            if (chord.Tones(m, m).Count > 0)
            {
                return m;
            }
        }
        return midi - 12;
    }

    private static void WriteDrums(SongWriter w)
    {
        // Each pattern string has 16 characters, one per sixteenth of the bar. The bar ranges
        // below repeat the section boundaries as plain numbers.
        for (int bar = 0; bar < BARS; bar++)
        {
            if (bar < 8)
            {
                w.Pattern("drums", DrumSound.TAIKO, bar, "x.....x.x.....x.", 0.9f, 0f, 0.35f);
                w.Pattern("drums", DrumSound.TOM_LOW, bar, "....x.......x..x", 0.6f, -0.25f, 0.3f);
                w.Pattern("drums", DrumSound.RIM, bar, "..o...o...o...o.", 0.35f, 0.3f, 0.2f);
                if (bar >= 6)
                {
                    // The two bars join into one swell: bar 6 rises from 0.15 to 0.55 and bar 7
                    // from 0.55 to 0.95.
                    Roll(w, bar, 0.15f + 0.4f * (bar - 6), 0.55f + 0.4f * (bar - 6));
                }
            }
            else if (bar < 16)
            {
                w.Pattern("drums", DrumSound.KICK, bar, "x.....x.x.......", 0.9f, 0f, 0.08f);
                w.Pattern("drums", DrumSound.SNARE, bar, bar == 15 ? "....x.......xoxx" : "....x.......x...", 0.75f, 0.05f, 0.25f);
                w.Pattern("drums", DrumSound.HAT_CLOSED, bar, "x.o.x.o.x.o.x.o.", 0.4f, 0.3f, 0.1f);
                if (bar % 2 == 0)
                {
                    w.Pattern("drums", DrumSound.TAIKO, bar, "x...............", 0.7f, 0f, 0.35f);
                }
            }
            else if (bar < 24)
            {
                w.Pattern("drums", DrumSound.KICK, bar, "x.....x.x.....x.", 0.9f, 0f, 0.08f);
                w.Pattern("drums", DrumSound.SNARE, bar, bar == 23 ? "....x.......x.xx" : "....x.......x...", 0.75f, 0.05f, 0.25f);
                w.Pattern("drums", DrumSound.HAT_CLOSED, bar, "xoxoxoxoxoxoxoxo", 0.32f, 0.3f, 0.1f);
                w.Pattern("drums", DrumSound.TAIKO, bar, "x.......x.......", 0.6f, 0f, 0.35f);
            }
            else if (bar < 32)
            {
                w.Pattern("drums", DrumSound.KICK, bar, "x...x...x...x...", 0.9f, 0f, 0.08f);
                w.Pattern("drums", DrumSound.SNARE, bar, "....x.......x...", 0.78f, 0.05f, 0.25f);
                w.Pattern("drums", DrumSound.HAT_OPEN, bar, "..o...o...o...o.", 0.3f, 0.3f, 0.15f);
                w.Pattern("drums", DrumSound.TAIKO, bar, "x.......x.......", 0.7f, 0f, 0.35f);
                // The fill passes from high to middle to low tom over the second half of the bar,
                // while the melody rests.
                if (bar == 31)
                {
                    w.Pattern("drums", DrumSound.TOM_HIGH, bar, "........xx......", 0.7f, 0.3f, 0.3f);
                    w.Pattern("drums", DrumSound.TOM_MID, bar, "..........xx....", 0.7f, 0f, 0.3f);
                    w.Pattern("drums", DrumSound.TOM_LOW, bar, "............xxxx", 0.75f, -0.3f, 0.3f);
                }
            }
            else if (bar < 40)
            {
                w.Pattern("drums", DrumSound.KICK, bar, "x.........x.....", 0.8f, 0f, 0.08f);
                w.Pattern("drums", DrumSound.SNARE, bar, "........x.......", 0.7f, 0.05f, 0.35f);
                w.Pattern("drums", DrumSound.HAT_CLOSED, bar, "x...x...x...x...", 0.3f, 0.3f, 0.1f);
                w.Pattern("drums", DrumSound.TAIKO, bar, "x.....x.........", 0.75f, 0f, 0.4f);
                w.Pattern("drums", DrumSound.TOM_LOW, bar, "..........x..x..", 0.5f, -0.25f, 0.3f);
                if (bar >= 38)
                {
                    // Bar 38 rises from 0.2 to 0.6 and bar 39 from 0.6 to 1.0, leading out of the
                    // break into the returning theme.
                    Roll(w, bar, 0.2f + 0.4f * (bar - 38), 0.6f + 0.4f * (bar - 38));
                }
            }
            else
            {
                w.Pattern("drums", DrumSound.KICK, bar, "x.....x.x.....x.", 0.95f, 0f, 0.08f);
                w.Pattern("drums", DrumSound.SNARE, bar, bar == 47 ? "....x.......xxxx" : "....x.......x...", 0.8f, 0.05f, 0.25f);
                w.Pattern("drums", DrumSound.HAT_CLOSED, bar, "xoxoxoxoxoxoxoxo", 0.34f, 0.3f, 0.1f);
                w.Pattern("drums", DrumSound.TAIKO, bar, "x...x...x...x...", 0.65f, 0f, 0.35f);
                // The last bar of the song: toms and a denser snare fill its second half before
                // the music comes round to the start.
                if (bar == 47)
                {
                    w.Pattern("drums", DrumSound.TOM_HIGH, bar, "........x.x.....", 0.75f, 0.3f, 0.3f);
                    w.Pattern("drums", DrumSound.TOM_LOW, bar, "............x.x.", 0.8f, -0.3f, 0.3f);
                }
            }
            // A crash opens each section, softer for the break at bar 32, and one more marks bar
            // 44, halfway through the final theme.
            if (bar % 8 == 0 || bar == 44)
            {
                w.Drum("drums", DrumSound.CRASH, w.BarBeat(bar), bar == 32 ? 0.45f : 0.6f, -0.35f, 0.35f);
            }
        }
    }

    /// <summary>A snare roll in sixteenths across a bar, swelling from one level to the next.</summary>
    private static void Roll(SongWriter w, int bar, float from, float to)
    {
        for (int i = 0; i < 16; i++)
        {
            // Dividing by 15 makes the first of the 16 hits land on from and the last on to, so a
            // following roll can begin at the level where this one ended.
            w.Drum("drums", DrumSound.SNARE, w.BarBeat(bar) + i * 0.25, from + (to - from) * i / 15f, 0.05f, 0.3f, 1f);
        }
    }
}
