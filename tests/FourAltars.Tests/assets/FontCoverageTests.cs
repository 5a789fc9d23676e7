/*
 * Decodes the font's character map by hand and checks the content CSV files against it. ReadCmap
 * returns the code points that the font's format 4 and format 12 subtables map, and the test looks
 * up each character of each file in that set. Characters without a glyph are gathered first, so
 * one failure reports several together.
 */
using System.Buffers.Binary;
using System.Text;

namespace FourAltars.Tests.Assets;

/// <summary>Every character the game's texts use has a glyph in the shipped font, so nothing draws as an empty box.</summary>
public class FontCoverageTests
{
    /// <summary>
    /// Numbers in the font are big-endian, whatever the machine. The result is the union over
    /// subtables, so a character counts as covered if one of them maps it; other formats are passed
    /// over.
    /// </summary>
    private static HashSet<int> ReadCmap(byte[] font)
    {
        int numTables = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(4));
        int cmap = -1;
        for (int i = 0; i < numTables; i++)
        {
            // A 12-byte header precedes the 16-byte table records, each with its tag at byte 0 and
            // the table's file offset at byte 8.
            int rec = 12 + 16 * i;
            if (Encoding.ASCII.GetString(font, rec, 4) == "cmap")
            {
                cmap = (int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(rec + 8));
            }
        }
        Assert.True(cmap >= 0, "font has no cmap table");
        var result = new HashSet<int>();
        int subtables = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(cmap + 2));
        for (int i = 0; i < subtables; i++)
        {
            // Subtable offsets count from the start of the cmap table, not of the file.
            int off = cmap + (int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(cmap + 4 + 8 * i + 4));
            int format = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(off));
            if (format == 4)
            {
                // Twice the segment count, which is the byte length of each parallel array. With
                // segX2 = 8 the ends begin at off + 14, starts at off + 24 (after 2 padding
                // bytes), deltas at off + 32 and ranges at off + 40.
                int segX2 = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(off + 6));
                int ends = off + 14;
                int starts = ends + segX2 + 2;
                int deltas = starts + segX2;
                int ranges = deltas + segX2;
                for (int s = 0; s < segX2 / 2; s++)
                {
                    int end = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(ends + 2 * s));
                    int start = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(starts + 2 * s));
                    int delta = BinaryPrimitives.ReadInt16BigEndian(font.AsSpan(deltas + 2 * s));
                    int rangeOffset = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(ranges + 2 * s));
                    // 0xFFFF is skipped because the closing segment uses it as an end mark. An int
                    // counter can't wrap round at that value.
                    for (int c = start; c <= end && c != 0xFFFF; c++)
                    {
                        int glyph;
                        if (rangeOffset == 0)
                        {
                            // Glyph numbers wrap modulo 65536: character 65 with delta -29 gives
                            // 36, while 5 with delta -10 gives 65531.
                            glyph = (c + delta) & 0xFFFF;
                        }
                        else
                        {
                            // The offset counts bytes from its own entry in the ranges array: for
                            // s = 1, rangeOffset = 4 and the fourth character, ranges + 2 + 4 + 6.
                            int at = ranges + 2 * s + rangeOffset + 2 * (c - start);
                            glyph = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(at));
                            // Zero means no glyph and must stay zero; adding the delta would make
                            // the character look covered.
                            glyph = glyph == 0 ? 0 : (glyph + delta) & 0xFFFF;
                        }
                        if (glyph != 0)
                        {
                            result.Add(c);
                        }
                    }
                }
            }
            else if (format == 12)
            {
                int groups = (int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(off + 12));
                for (int g = 0; g < groups; g++)
                {
                    // Groups are 12 bytes after a 16-byte header and can reach beyond 0xFFFF. Only
                    // their first and last code points are read, so the whole span counts as
                    // covered.
                    int rec = off + 16 + 12 * g;
                    int start = (int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(rec));
                    int end = (int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(rec + 4));
                    for (int c = start; c <= end; c++)
                    {
                        result.Add(c);
                    }
                }
            }
        }
        return result;
    }

    [Fact]
    public void EveryCharacterOfTheTextTablesAndContentHasAGlyph()
    {
        byte[] font = File.ReadAllBytes(Path.Combine(RepoPaths.Assets, "Fonts", "FourAltarsSans.otf"));
        HashSet<int> cmap = ReadCmap(font);
        // A plain letter must be found first, so an empty map fails here instead of as a long list
        // of missing characters.
        Assert.Contains('A', cmap);
        Assert.True(File.Exists(Path.Combine(RepoPaths.Assets, "Fonts", "OFL.txt")), "the font ships with its licence");

        var missing = new SortedDictionary<int, string>();
        foreach (string file in Directory.EnumerateFiles(RepoPaths.Content, "*.csv", SearchOption.AllDirectories))
        {
            string text = File.ReadAllText(file);
            // Runes join surrogate pairs into one code point, the unit the cmap set holds.
            foreach (Rune r in text.EnumerateRunes())
            {
                // Control characters such as tabs and line breaks need no glyph. TryAdd keeps the
                // first file in which a character turned up.
                if (r.Value >= 32 && !cmap.Contains(r.Value))
                {
                    missing.TryAdd(r.Value, Path.GetRelativePath(RepoPaths.Root, file));
                }
            }
        }
        Assert.True(missing.Count == 0,
            "characters without a glyph (run tools/subset-font.sh): "
            + string.Join(", ", missing.Take(20).Select(kv => $"U+{kv.Key:X4} '{char.ConvertFromUtf32(kv.Key)}' in {kv.Value}")));
    }
}
