namespace FourAltars.Presentation.Audio;

/// <summary>
/// A line of notes written as text: "D5:1.5 E5:.5 F5 r:2" — note name with octave (C4 = MIDI 60) or r
/// for a rest, then a length in beats (1 when left out). A trailing '!' accents the note.
/// </summary>
public sealed class Melody
{
    public readonly record struct Event(double Beat, double Beats, int Midi, bool Accent);

    public readonly List<Event> Events = new();

    public double TotalBeats { get; private set; }

    public static Melody Parse(string text)
    {
        var melody = new Melody();
        double beat = 0;
        foreach (string raw in text.Split(new[] { ' ', '\n', '\r', '\t', '|' }, StringSplitOptions.RemoveEmptyEntries))
        {
            string token = raw;
            bool accent = token.EndsWith('!');
            if (accent)
            {
                token = token[..^1];
            }
            double beats = 1;
            int colon = token.IndexOf(':', StringComparison.Ordinal);
            if (colon >= 0)
            {
                if (!double.TryParse(token[(colon + 1)..], System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out beats) || beats <= 0)
                {
                    throw new FormatException($"melody token '{raw}': bad length");
                }
                token = token[..colon];
            }
            if (token != "r")
            {
                melody.Events.Add(new Event(beat, beats, NoteNumber(token), accent));
            }
            beat += beats;
        }
        melody.TotalBeats = beat;
        return melody;
    }

    /// <summary>MIDI number of a note name with octave ("F#5" = 78).</summary>
    public static int NoteNumber(string name)
    {
        // Counted from the letter, so B#4 and Cb5 land where a player expects, across the octave line.
        int letterPc = Chord.PitchClass(name[..1], out _);
        int len = 1;
        int shift = 0;
        if (name.Length > 1 && (name[1] == '#' || name[1] == 'b'))
        {
            shift = name[1] == '#' ? 1 : -1;
            len = 2;
        }
        if (!int.TryParse(name[len..], System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int octave))
        {
            throw new FormatException($"note '{name}': missing octave");
        }
        return (octave + 1) * 12 + letterPc + shift;
    }
}
