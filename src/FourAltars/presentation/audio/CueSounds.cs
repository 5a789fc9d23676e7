using FourAltars.Platform.Audio;

namespace FourAltars.Presentation.Audio;

/// <summary>Short musical cues for the turns of a battle: an altar won or lost, a squad rebuilt, the result.</summary>
public static class CueSounds
{
    /// <summary>An altar taken: a bright rising arpeggio on bells over a swelling major chord.</summary>
    public static PcmBuffer Capture()
    {
        var w = new SongWriter(120, 1, 3, 301, looping: false);
        var bell = new BellVoice { Ratio = 3.5, Index = 1.8f, RingSeconds = 1.2f };
        var brass = new BrassVoice { Envelope = new Adsr(0.06f, 0.3f, 0.8f, 0.35f) };
        w.Line("cue", bell, 0, "D5:.25 F#5:.25 A5:.25 D6:1.25", 0.8f, 0.1f, 0.4f, 0f, 1.0);
        foreach (int m in new[] { 62, 66, 69, 74 })
        {
            w.Note("cue", brass, 0.75, 1.1, m, 0.7f, -0.1f, 0.35f);
        }
        w.Drum("cue", DrumSound.TOM_MID, 0.75, 0.5f, 0f, 0.3f, 0f);
        return w.FinishMono(0.6f, 0.4f, 0.7f, 0.8f);
    }

    /// <summary>An altar or a squad lost: a horn falling through a minor triad over a dull drum.</summary>
    public static PcmBuffer Loss()
    {
        var w = new SongWriter(120, 1, 4, 302, looping: false);
        var horn = new BrassVoice { OpenHarmonic = 3.2f, Envelope = new Adsr(0.05f, 0.4f, 0.8f, 0.35f) };
        var pad = new PadVoice { Cutoff = 700f, Envelope = new Adsr(0.05f, 0.6f, 0.7f, 0.5f) };
        w.Line("cue", horn, 0, "A4:.5 F4:.5 D4:1.4", 0.8f, 0f, 0.35f, 0f, 0.95);
        foreach (int m in new[] { 50, 53, 57 })
        {
            w.Note("cue", pad, 0, 2.2, m - 12, 0.6f, 0f, 0.3f);
        }
        w.Drum("cue", DrumSound.TAIKO, 0, 0.7f, 0f, 0.3f, 0f);
        return w.FinishMono(0.6f, 0.5f, 0.6f, 0.8f);
    }

    /// <summary>A squad rebuilt: a harp sweeping up a pentatonic scale into a bell, on a soft chord.</summary>
    public static PcmBuffer Rebuild()
    {
        var w = new SongWriter(120, 1, 3, 303, looping: false);
        var harp = new PluckVoice { RingSeconds = 1.2f, Brightness = 3500f };
        var bell = new BellVoice { Ratio = 3.5, Index = 1.4f, RingSeconds = 1.0f };
        var pad = new PadVoice { Cutoff = 1400f, Envelope = new Adsr(0.3f, 0.6f, 0.8f, 0.5f) };
        int[] glissando = { 62, 64, 66, 69, 71, 74, 76, 78, 81 };
        for (int i = 0; i < glissando.Length; i++)
        {
            w.Note("cue", harp, i * 0.09, 0.5, glissando[i], 0.5f + 0.04f * i, 0.2f, 0.45f, 0f, 0f);
        }
        w.Note("cue", bell, glissando.Length * 0.09, 1.0, 86, 0.6f, 0f, 0.5f, 0f, 0f);
        foreach (int m in new[] { 62, 66, 69 })
        {
            w.Note("cue", pad, 0, 1.6, m, 0.45f, 0f, 0.5f, 0f, 0f);
        }
        return w.FinishMono(0.65f, 0.4f, 0.7f, 0.75f);
    }

    /// <summary>Victory: a brass fanfare, triplet call, climb through IV and V to a held tonic, timpani and a cymbal.</summary>
    public static PcmBuffer Victory()
    {
        var w = new SongWriter(120, 2, 4, 304, looping: false);
        var brass = new BrassVoice { Envelope = new Adsr(0.03f, 0.3f, 0.85f, 0.4f) };
        var chords = new BrassVoice { Envelope = new Adsr(0.05f, 0.4f, 0.8f, 0.5f), OpenHarmonic = 5f };
        var bell = new BellVoice { Ratio = 3.5, Index = 1.5f, RingSeconds = 1.6f };
        w.Line("cue", brass, 0, "D5:.333 D5:.333 D5:.334 A5:1 G5:.5 A5:.5 B5:.5 C#6:.5 | D6:2.6", 0.9f, 0f, 0.35f, 0f, 0.9);
        foreach (var (chord, beat, beats) in SongWriter.Progression("D,D,G,A D", 0, 4))
        {
            if (beat == 0)
            {
                continue;
            }
            foreach (int m in chord.Voicing(62))
            {
                w.Note("cue", chords, beat, beat >= 4 ? 2.6 : beats * 0.9, m, 0.6f, (m % 3 - 1) * 0.3f, 0.35f);
            }
            w.Note("cue", chords, beat, beat >= 4 ? 2.6 : beats * 0.9, chord.Bass(38), 0.55f, 0f, 0.2f);
        }
        w.Line("cue", bell, 4, "D6:.25 F#6:.25 A6:.25 D7:1", 0.45f, 0.3f, 0.5f);
        foreach (double beat in new[] { 0.0, 1.0, 2.0, 3.0 })
        {
            w.Drum("cue", DrumSound.TOM_LOW, beat, 0.6f, 0f, 0.3f, 0f);
        }
        for (int i = 0; i < 8; i++)
        {
            w.Drum("cue", DrumSound.TOM_LOW, 3.0 + i * 0.125, 0.3f + 0.05f * i, 0f, 0.3f, 0f);
        }
        w.Drum("cue", DrumSound.TAIKO, 4, 0.9f, 0f, 0.3f, 0f);
        w.Drum("cue", DrumSound.CRASH, 4, 0.6f, 0f, 0.3f, 0f);
        return w.FinishMono(0.7f, 0.45f, 0.8f, 0.85f);
    }

    /// <summary>Defeat: a slow, falling horn line over Dm–Bb–Gm–A to a bare D minor, and one distant drum.</summary>
    public static PcmBuffer Defeat()
    {
        var w = new SongWriter(84, 2, 4, 305, looping: false);
        var horn = new BrassVoice { OpenHarmonic = 3f, Envelope = new Adsr(0.12f, 0.6f, 0.8f, 0.6f) };
        var pad = new PadVoice { Cutoff = 900f, Envelope = new Adsr(0.3f, 1f, 0.8f, 0.9f) };
        var bass = new BassVoice { Envelope = new Adsr(0.02f, 1.5f, 0.6f, 0.6f) };
        w.Line("cue", horn, 0, "A4:1 F4:1 D4:.5 Bb4:.5 A4:.5 G4:.5 | F4:.5 E4:.5 D4:2.2", 0.8f, 0f, 0.4f, 0f, 0.95);
        foreach (var (chord, beat, beats) in SongWriter.Progression("Dm,Bb,Gm,A Dm", 0, 4))
        {
            double len = beat >= 4 ? 3.2 : beats;
            foreach (int m in chord.Voicing(57))
            {
                w.Note("cue", pad, beat, len, m, 0.55f, 0f, 0.4f);
            }
            w.Note("cue", bass, beat, len, chord.Bass(38), 0.7f, 0f, 0.2f);
        }
        w.Drum("cue", DrumSound.TAIKO, 4, 0.55f, 0f, 0.5f, 0f);
        return w.FinishMono(0.75f, 0.5f, 0.8f, 0.8f);
    }
}
