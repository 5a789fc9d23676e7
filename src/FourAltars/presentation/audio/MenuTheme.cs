/*
 * Writes one fixed piece of music as notes and hands it on for rendering. Render goes through
 * Track, which pairs the SongWriter filled by Write with its mix settings. Write walks five
 * sections of eight bars, turning each chord text into pad, bass and harp notes, then lays the
 * written tunes and bells over the same bars and ends with the drums. Harmony, tune and drums are
 * tied together only by bar numbers and beat counts, so a change of length in one has to be
 * matched in the others. Each call to Write builds its own writer and voices.
 */
using FourAltars.Platform.Audio;

namespace FourAltars.Presentation.Audio;

/// <summary>
/// "menu": a calm pastoral piece in D major, 84 beats a minute, 40 bars (about 114 s). Harp arpeggios and
/// strings under a flute tune; an intro, the theme, a second theme, a minor bridge on a reed, the theme again.
/// </summary>
public static class MenuTheme
{
    public const int BPM = 84;
    /// <summary>
    /// The five sections start at bars 0, 8, 16, 24 and 32 and fill exactly this many. WriteDrums
    /// also has bar numbers written in, such as 39 for the last bar, so changing this value alone
    /// does not resize the piece.
    /// </summary>
    public const int BARS = 40;

    // Descending bass D C# B A G F# E A under the main theme.
    private const string THEME_CHORDS = "D A/C# Bm F#m/A G D/F# Em A";
    private const string SECOND_CHORDS = "G A F#m Bm Em7 A D D";
    /// <summary>
    /// The comma puts two chords in the eighth bar, keeping the section at eight entries. The
    /// tune's last bar, D5:2 C#5:2, follows them: D is the suspended fourth over A, and C# the
    /// third it falls to.
    /// </summary>
    private const string BRIDGE_CHORDS = "Bm G D A Bm G Em Asus4,A";

    /// <summary>
    /// Each tune has to add up to 32 beats, eight bars of four, to stay with its chords.
    /// Melody.Parse treats the bar lines as plain separators and does not check this. The one that
    /// ends the first string is still needed: without it the joined text would hold "F#5:2G5:1",
    /// whose length does not parse.
    /// </summary>
    private const string THEME =
        "A4:1 D5:1 F#5:1.5 E5:.5 | E5:2 C#5:1 A4:1 | B4:1 D5:1 F#5:1.5 G5:.5 | A5:2 F#5:2 |" +
        "G5:1 F#5:.5 E5:.5 D5:1 B4:1 | A4:1.5 D5:.5 F#5:2 | G5:1.5 F#5:.5 E5:1 D5:.5 E5:.5 | E5:3 r:1";

    /// <summary>
    /// Runs over the same chords as THEME, but plays through its last bar on notes of the A chord
    /// instead of resting, which leads back to the D that opens the loop.
    /// </summary>
    private const string THEME_REPRISE =
        "A4:1 D5:1 F#5:1.5 A5:.5 | A5:1.5 G5:.5 E5:1 C#5:1 | D5:1 F#5:1 B5:1.5 A5:.5 | A5:1 F#5:1 C#5:2 |" +
        "B5:1 A5:.5 G5:.5 D5:1 G5:1 | F#5:1.5 E5:.5 D5:2 | E5:1 G5:1 B5:1 A5:.5 G5:.5 | A5:2 C#5:1 E5:1";

    private const string SECOND =
        "D5:1 G5:1 B5:1.5 A5:.5 | A5:2 E5:1 C#5:1 | C#5:1 F#5:1.5 E5:.5 F#5:1 | D5:2 B4:2 |" +
        "E5:1 G5:1 B5:1 A5:.5 G5:.5 | F#5:1 E5:1 C#5:1 E5:1 | D5:3 F#5:.5 E5:.5 | D5:3 r:1";

    private const string BRIDGE =
        "B4:.75 C#5:.25 D5:1 F#5:2 | G5:.75 F#5:.25 E5:1 D5:2 | A4:.75 B4:.25 D5:1 A5:2 | G5:1 F#5:1 E5:2 |" +
        "B4:.75 C#5:.25 D5:1 F#5:1.5 E5:.5 | D5:1 E5:1 G5:2 | G5:1 A5:.5 G5:.5 E5:1 B4:1 | D5:2 C#5:2";

    /// <summary>
    /// Starts with 16 beats of rest, so the bells enter at bar 4. The rest and the four bars after
    /// it make up the 32 beats of the intro.
    /// </summary>
    private const string INTRO_BELLS = "r:16 B5:2 D6:2 | A5:2 F#5:2 | G5:2 B5:2 | C#6:3 r:1";

    public static PcmBuffer Render() => Track().Render();

    public static SongTrack Track() => new(Write(), new SongMix(0.82f, 0.45f, 1.1f, 0.75, 0.32f, 0.55f, 0.13f));

    public static SongWriter Write()
    {
        var w = new SongWriter(BPM, BARS, 4, 0x4D454E55u);
        // DampOnRelease stays false, so every harp note sounds for at least 3.2 seconds however
        // short its written length, and the arpeggio notes overlap into a chord.
        var harp = new PluckVoice { RingSeconds = 3.2f, Brightness = 2600f, Gain = 2.4f };
        var pad = new PadVoice { Gain = 0.6f, Cutoff = 1300f, Envelope = new Adsr(1.0f, 2f, 0.85f, 1.8f) };
        var darkPad = new PadVoice { Gain = 0.7f, Cutoff = 850f, Envelope = new Adsr(1.2f, 2f, 0.85f, 2f) };
        var bass = new BassVoice { Gain = 0.85f, Envelope = new Adsr(0.012f, 1.2f, 0.5f, 0.3f) };
        var flute = new AdditiveVoice();
        var reed = new AdditiveVoice
        {
            Harmonics = new[] { 1f, 0.55f, 0.45f, 0.3f, 0.22f, 0.12f, 0.08f },
            Breath = 0.03f,
            VibratoCents = 9,
            Envelope = new Adsr(0.05f, 0.3f, 0.75f, 0.15f),
        };
        var bell = new BellVoice { Gain = 1.6f, Ratio = 3.5, Index = 1.6f, RingSeconds = 2.6f };

        // The position in this array, not the start bar, picks the loudness, pad, bass style and
        // harp pattern below. Inserting or moving a section therefore means updating each test on
        // s and section as well.
        var sections = new[]
        {
            (Start: 0, Chords: THEME_CHORDS),
            (Start: 8, Chords: THEME_CHORDS),
            (Start: 16, Chords: SECOND_CHORDS),
            (Start: 24, Chords: BRIDGE_CHORDS),
            (Start: 32, Chords: THEME_CHORDS),
        };
        for (int s = 0; s < sections.Length; s++)
        {
            bool bridge = s == 3;
            // Scales the pad, bass and harp velocities of a section, so the accompaniment grows
            // from 0.75 in the intro to 1 in the reprise and steps back for the bridge. Tunes,
            // bells and drums set their own levels.
            float lift = s switch { 0 => 0.75f, 1 => 0.85f, 2 => 0.95f, 3 => 0.85f, _ => 1f };
            var chords = SongWriter.Progression(sections[s].Chords, sections[s].Start, 4);
            foreach (var (chord, beat, beats) in chords)
            {
                int[] voicing = chord.Voicing(bridge ? 60 : 63);
                for (int k = 0; k < voicing.Length; k++)
                {
                    // Spreads the chord evenly from -0.35 to 0.35; three notes land at -0.35, 0
                    // and 0.35. The Math.Max keeps a chord of one note from dividing zero by zero.
                    float pan = -0.35f + 0.7f * k / Math.Max(1, voicing.Length - 1);
                    w.Note("pad", bridge ? darkPad : pad, beat, beats, voicing[k], 0.42f * lift, pan, 0.55f);
                }
                WriteBass(w, bass, s, chord, beat, beats, lift);
                WriteHarp(w, harp, s, chord, beat, beats, lift);
            }
        }

        w.Line("bells", bell, 0, INTRO_BELLS, 0.32f, 0.4f, 0.6f, 0.5f);
        // The tunes begin at bar 8, which leaves the intro to the bells and the accompaniment.
        w.Line("lead", flute, w.BarBeat(8), THEME, 0.8f, -0.05f, 0.45f, 0.28f);
        w.Line("lead", flute, w.BarBeat(16), SECOND, 0.82f, -0.05f, 0.45f, 0.28f);
        w.Line("lead", reed, w.BarBeat(24), BRIDGE, 0.62f, 0.1f, 0.4f, 0.2f, 0.85);
        w.Line("lead", flute, w.BarBeat(32), THEME_REPRISE, 0.85f, -0.05f, 0.45f, 0.28f);

        // The reprise answers each bar with a bell on the off-beat of beat three.
        foreach (var (chord, beat, _) in SongWriter.Progression(THEME_CHORDS, 32, 4))
        {
            var top = chord.Tones(79, 90);
            // Beats count from the start of the song, so beat / 4 is the bar number. Bars 32, 33
            // and 34 pick tones 2, 0 and 1, and the cycle repeats. The range must give at least
            // one tone, or the remainder would divide by zero.
            w.Note("bells", bell, beat + 2.5, 1.5, top[(int)(beat / 4) % Math.Min(3, top.Count)], 0.22f, 0.45f, 0.6f, 0.4f);
        }
        WriteDrums(w);
        return w;
    }

    private static void WriteBass(SongWriter w, BassVoice bass, int section, Chord chord, double beat, double beats, float lift)
    {
        int root = chord.Bass(38);
        float v = 0.75f * lift;
        // The patterns further down fill a whole four-beat bar, so a shorter chord also takes this
        // branch; otherwise its later notes would run into the next chord. Holding 95% of the
        // length leaves a small gap before the next note.
        if (section == 0 || section == 3 || beats < 4)
        {
            w.Note("bass", bass, beat, beats * 0.95, root, v, 0f, 0.1f);
            return;
        }
        if (section == 1)
        {
            w.Note("bass", bass, beat, 2.8, root, v, 0f, 0.1f);
            w.Note("bass", bass, beat + 3, 0.9, root + 12, v * 0.7f, 0f, 0.1f);
            return;
        }
        // Walking in quarters: bass note, the chord note two above it, octave, the next chord note.
        var t = chord.Tones(root, root + 12);
        w.Note("bass", bass, beat, 0.95, root, v, 0f, 0.1f);
        // Indexes 1 and 2 need at least three chord tones in the octave above the bass note.
        w.Note("bass", bass, beat + 1, 0.9, t[2], v * 0.75f, 0f, 0.1f);
        w.Note("bass", bass, beat + 2, 0.9, root + 12, v * 0.8f, 0f, 0.1f);
        w.Note("bass", bass, beat + 3, 0.9, t[1], v * 0.7f, 0f, 0.1f);
    }

    private static readonly int[] RollingArpeggio = { 0, 1, 2, 3, 4, 3, 2, 1 };
    /// <summary>
    /// Eight entries at half a beat fill one bar, as do the bridge's four at a whole beat. Entries
    /// are positions in the chord's list of tones, not semitones.
    /// </summary>
    private static readonly int[] WideArpeggio = { 0, 2, 1, 3, 2, 4, 3, 5 };
    private static readonly int[] BridgeArpeggio = { 0, 2, 4, 2 };

    private static void WriteHarp(SongWriter w, PluckVoice harp, int section, Chord chord, double beat, double beats, float lift)
    {
        var tones = chord.Tones(50, 88);
        int[] pattern = section switch { 3 => BridgeArpeggio, 2 or 4 => WideArpeggio, _ => RollingArpeggio };
        double step = section == 3 ? 1.0 : 0.5;
        // A chord shorter than a bar plays only the start of its pattern: two beats in the bridge
        // give two notes, entries 0 and 2.
        int count = (int)(beats / step);
        for (int i = 0; i < count; i++)
        {
            // An entry beyond the available tones falls back to the last one instead of running
            // off the list.
            int note = tones[Math.Min(tones.Count - 1, pattern[i % pattern.Length])];
            float accent = i == 0 ? 1f : (i % 2 == 0 ? 0.8f : 0.65f);
            w.Note("harp", harp, beat + i * step, step, note, 0.55f * accent * lift, 0.3f, 0.4f);
        }
    }

    private static void WriteDrums(SongWriter w)
    {
        for (int bar = 0; bar < BARS; bar++)
        {
            if (bar < 4)
            {
                continue;
            }
            // Tested before the ranges below, since bar 7 would also match bar < 8 and bar 39
            // would reach the last branch, and both would lose their fills.
            if (bar == 7 || bar == 39)
            {
                // A soft fill back into the theme, and into the loop's start.
                w.Pattern("drums", DrumSound.FRAME_DRUM, bar, bar == 7 ? "x.......-..o.oo." : "x.......x..o.ox.", 0.5f, 0f, 0.3f);
                w.Pattern("drums", DrumSound.SHAKER, bar, "..o...o...o...o.", 0.22f, 0.35f, 0.2f);
            }
            else if (bar < 8)
            {
                w.Pattern("drums", DrumSound.FRAME_DRUM, bar, "x.......-.......", 0.45f, 0f, 0.3f);
            }
            else if (bar < 16)
            {
                w.Pattern("drums", DrumSound.FRAME_DRUM, bar, "x.......o.......", 0.55f, 0f, 0.3f);
                w.Pattern("drums", DrumSound.SHAKER, bar, "..o...o...o...o.", 0.25f, 0.35f, 0.2f);
            }
            else if (bar < 24)
            {
                w.Pattern("drums", DrumSound.FRAME_DRUM, bar, "x.....o.x.......", 0.58f, 0f, 0.3f);
                w.Pattern("drums", DrumSound.SHAKER, bar, "-.o--.o--.o--.o-", 0.25f, 0.35f, 0.2f);
                w.Pattern("drums", DrumSound.RIM, bar, "....o.......o...", 0.3f, -0.2f, 0.3f);
            }
            else if (bar < 32)
            {
                // Even bars carry a single stroke and odd bars add a second halfway, which keeps
                // the bridge sparse.
                w.Pattern("drums", DrumSound.FRAME_DRUM, bar, bar % 2 == 0 ? "x..............." : "x.......-.......", 0.5f, 0f, 0.35f);
            }
            else
            {
                w.Pattern("drums", DrumSound.FRAME_DRUM, bar, "x.....o.x...o...", 0.6f, 0f, 0.3f);
                w.Pattern("drums", DrumSound.SHAKER, bar, "-.o--.o--.o--.o-", 0.28f, 0.35f, 0.2f);
                w.Pattern("drums", DrumSound.RIM, bar, "....o.......o...", 0.32f, -0.2f, 0.3f);
            }
        }
    }
}
