/*
 * Parses a chord symbol once, then places the chord on the keyboard as MIDI note numbers. Parse is
 * the way in, as the constructor is private: it reads root and bass through PitchClass and looks
 * up the rest of the name in a fixed table. Tones, Voicing and Bass then work from the stored
 * numbers, modulo 12. A name that does not fit throws FormatException.
 */
namespace FourAltars.Presentation.Audio;

/// <summary>A chord from its name ("Dm", "A/C#", "Bb", "Em7", "Asus4"): its pitch classes and bass.</summary>
public sealed class Chord
{
    public readonly string Name;
    public readonly int RootPc;
    public readonly int BassPc;
    /// <summary>
    /// Semitones above the root, root first; the ninth is 14, so reduce modulo 12 before comparing
    /// with a pitch class.
    /// </summary>
    public readonly int[] Intervals;

    private Chord(string name, int rootPc, int bassPc, int[] intervals)
    {
        Name = name;
        RootPc = rootPc;
        BassPc = bassPc;
        Intervals = intervals;
    }

    public static Chord Parse(string name)
    {
        string body = name;
        // -1 marks a name without a slash, since 0 is a real bass note, C.
        int bass = -1;
        int slash = name.IndexOf('/', StringComparison.Ordinal);
        if (slash >= 0)
        {
            body = name[..slash];
            bass = PitchClass(name[(slash + 1)..], out int used);
            // The note must use up the text after the slash: "A/C#" has 2 characters there and 2
            // are read, while "A/Cm" reads 1 of 2 and throws.
            if (used != name.Length - slash - 1)
            {
                throw new FormatException($"chord '{name}': bad bass note");
            }
        }
        int root = PitchClass(body, out int rootLen);
        string quality = body[rootLen..];
        int[] intervals = quality switch
        {
            "" => new[] { 0, 4, 7 },
            "m" => new[] { 0, 3, 7 },
            "7" => new[] { 0, 4, 7, 10 },
            "m7" => new[] { 0, 3, 7, 10 },
            "maj7" => new[] { 0, 4, 7, 11 },
            "sus4" => new[] { 0, 5, 7 },
            "sus2" => new[] { 0, 2, 7 },
            "add9" => new[] { 0, 4, 7, 14 },
            "madd9" => new[] { 0, 3, 7, 14 },
            "5" => new[] { 0, 7 },
            _ => throw new FormatException($"chord '{name}': unknown quality '{quality}'"),
        };
        return new Chord(name, root, bass < 0 ? root : bass, intervals);
    }

    /// <summary>Pitch class (C = 0) of a note name at the start of <paramref name="text"/>.</summary>
    public static int PitchClass(string text, out int length)
    {
        if (text.Length == 0)
        {
            throw new FormatException("empty note name");
        }
        int pc = char.ToUpperInvariant(text[0]) switch
        {
            'C' => 0,
            'D' => 2,
            'E' => 4,
            'F' => 5,
            'G' => 7,
            'A' => 9,
            'B' => 11,
            _ => throw new FormatException($"'{text}' is not a note name"),
        };
        length = 1;
        if (text.Length > 1 && text[1] == '#')
        {
            pc++;
            length = 2;
        }
        else if (text.Length > 1 && text[1] == 'b')
        {
            pc--;
            length = 2;
        }
        // Adding 12 keeps Cb from going negative: -1 becomes 11, and B# wraps from 12 to 0.
        return (pc + 12) % 12;
    }

    /// <summary>Every chord note between <paramref name="low"/> and <paramref name="high"/> (MIDI), ascending.</summary>
    public List<int> Tones(int low, int high)
    {
        var list = new List<int>();
        for (int m = low; m <= high; m++)
        {
            foreach (int iv in Intervals)
            {
                if ((m - RootPc - iv) % 12 == 0)
                {
                    list.Add(m);
                    break;
                }
            }
        }
        return list;
    }

    /// <summary>A close voicing: each chord note once, in the octave nearest <paramref name="center"/>.</summary>
    public int[] Voicing(int center)
    {
        var notes = new int[Intervals.Length];
        for (int k = 0; k < Intervals.Length; k++)
        {
            int pc = (RootPc + Intervals[k]) % 12;
            // Lifts center - 6 to the next note of this pitch class, so results lie from center -
            // 6 to center + 5. Dm around 57 gives 62, 53, 57 in turn, hence the sort.
            int m = center - 6 + (((pc - (center - 6)) % 12) + 12) % 12;
            notes[k] = m;
        }
        Array.Sort(notes);
        return notes;
    }

    /// <summary>The bass note in the octave starting at <paramref name="low"/>.</summary>
    public int Bass(int low) => low + (((BassPc - low) % 12) + 12) % 12;
}
