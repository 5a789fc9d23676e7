/*
 * Turns a hand-written grid table into the in-memory form of a formation layout. FromAuthoredText
 * splits the text into integer rows, remembers the source line of each, and hands both to the
 * constructor. The constructor reads the settings rows at the top, then LoadFormationData reads
 * the grids, orders their slots and derives the hedge variants. Both draw from one AuthoredRows
 * cursor that only moves forward, so the order of the Take calls is the table format. Malformed
 * rows raise a KeyedRowException that names the source and row.
 */
using System.Globalization;
using FourAltars.Platform;

namespace FourAltars.Data;

public sealed partial class FormationData
{
    /// <summary>
    /// Converts an authored grid table into a stored layout. Rows: [T]; [L(0) .. L(T-1)];
    /// [up, right, down, fixed]; [adjust]; then per type and sub-formation a header [a, b, c, d] and
    /// a rows of b cells, a non-zero cell at (j, k) marking the slot (c + j, d + k).
    /// </summary>
    /// <param name="random">orders the ties of the slot sort; a fixed seed makes the output reproducible</param>
    /// <param name="source">names the table in errors</param>
    /// <param name="lineNumbers">source line of each row, for errors; row index + 1 when absent</param>
    public FormationData(IReadOnlyList<int[]> rows, FormationType formType, IGeneralRandom random,
        string source = "formation table", IReadOnlyList<int>? lineNumbers = null)
    {
        var input = new AuthoredRows(rows, source, lineNumbers);
        MType = formType;

        int[] typeRow = input.Take(1, "troop type count");
        // Serialize writes this count, and the sub-formation counts below, as a single byte, hence
        // the upper limit.
        SupportingUnitTypeCount = input.Check(typeRow[0], 1, byte.MaxValue, "troop type count", 1);

        int[] subCountRow = input.Take(SupportingUnitTypeCount, "sub-formation counts");
        for (int t = 0; t < SupportingUnitTypeCount; t++)
        {
            input.Check(subCountRow[t], 1, byte.MaxValue, "sub-formation count", t + 1);
        }

        int[] orientationRow = input.Take(4, "up, right, down, fixed");
        // Each value is a number of clockwise quarter-turns, 0..3, which ApplyInfos uses as an
        // index into its four turned lists.
        int up = input.Check(orientationRow[0], 0, SubFormationData.ORIENTATION_COUNT - 1, "up turns", 1);
        int right = input.Check(orientationRow[1], 0, SubFormationData.ORIENTATION_COUNT - 1, "right turns", 2);
        int down = input.Check(orientationRow[2], 0, SubFormationData.ORIENTATION_COUNT - 1, "down turns", 3);
        // Only 1 means true; any other integer reads as false without an error. The adjust row
        // works the same way.
        IsFixedOrientation = orientationRow[3] == 1;

        AdjustSuggestedUnitsInSub = input.Take(1, "adjust")[0] == 1;

        LoadFormationData(input, subCountRow, up, right, down, random);
        input.ExpectEnd();
    }

    /// <summary>Parses authored grid text (lines of comma-separated integers; blank lines and '#' lines skipped) and converts it.</summary>
    public static FormationData FromAuthoredText(string source, string text, FormationType formType, IGeneralRandom random)
    {
        var rows = new List<int[]>();
        var lineNumbers = new List<int>();
        string[] lines = text.Replace("\r\n", "\n", StringComparison.Ordinal).Split('\n');
        for (int n = 0; n < lines.Length; n++)
        {
            string line = lines[n].Trim();
            if (line.Length == 0 || line.StartsWith('#'))
            {
                continue;
            }
            // A trailing comma produces an extra empty cell, which fails to parse: "3,4," is
            // rejected at cell 3.
            string[] cells = line.Split(',');
            var values = new int[cells.Length];
            for (int k = 0; k < cells.Length; k++)
            {
                if (!int.TryParse(cells[k].Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out values[k]))
                {
                    throw new KeyedRowException(source, n + 1, $"cell {k + 1}", $"\"{cells[k].Trim()}\" is not an integer");
                }
            }
            rows.Add(values);
            lineNumbers.Add(n + 1);
        }
        return new FormationData(rows, formType, random, source, lineNumbers);
    }

    /// <summary>Reads the base sub-formations of every type, sorts them, and builds the other 35 hedge variants.</summary>
    private void LoadFormationData(AuthoredRows input, int[] subCounts, int up, int right, int down, IGeneralRandom random)
    {
        for (int t = 0; t < SupportingUnitTypeCount; t++)
        {
            var baseSubs = new SubFormationData[subCounts[t]];
            for (int s = 0; s < baseSubs.Length; s++)
            {
                int[] header = input.Take(4, "a, b, c, d");
                // Kept now because each grid row taken below moves LastLine on, and the empty-grid
                // error should point at the header.
                int headerLine = input.LastLine;
                int a = input.Check(header[0], 1, short.MaxValue, "grid rows", 1);
                int b = input.Check(header[1], 1, short.MaxValue, "grid columns", 2);
                // Slots are stored as int16, so the last row c + a - 1 must fit: with a = 3, c may
                // be at most 32765. Starting at -32767 rather than -32768 keeps a coordinate
                // negated by a turn in range too.
                int c = input.Check(header[2], -short.MaxValue, short.MaxValue - a + 1, "top row", 3);
                int d = input.Check(header[3], -short.MaxValue, short.MaxValue - b + 1, "left column", 4);
                var sub = new SubFormationData();
                for (int j = 0; j < a; j++)
                {
                    int[] cells = input.Take(b, $"grid row {j + 1} of {a}");
                    for (int k = 0; k < b; k++)
                    {
                        if (cells[k] != 0)
                        {
                            // With header 3, 3, -1, -1 the middle cell (j = 1, k = 1) becomes slot
                            // (0, 0).
                            sub.AddFormationPos_Left(c + j, d + k);
                        }
                    }
                }
                // Slot 0 serves as the anchor, so a base sub-formation needs at least one slot.
                if (sub.FPosInfos[0].Count == 0)
                {
                    throw new KeyedRowException(input.Source, headerLine, "grid", $"sub-formation {s} of type index {t} marks no cell");
                }
                // Runs once all slots are in and before any variant is built, since variants copy
                // the sorted order without sorting again. Each call shuffles with the shared
                // random source, so processing order affects the result for a given seed.
                sub.ApplyInfos(true, up, right, down, random);
                baseSubs[s] = sub;
            }

            var byHedge = new Dictionary<int, SubFormationData[]>(HEDGE_VARIANT_COUNT) { { 0, baseSubs } };
            for (int hedgeRows = 0; hedgeRows <= MAX_HEDGE; hedgeRows++)
            {
                for (int hedgeCols = 0; hedgeCols <= MAX_HEDGE; hedgeCols++)
                {
                    // The base is already stored under id 0, and adding that key twice would
                    // throw.
                    if (hedgeRows == 0 && hedgeCols == 0)
                    {
                        continue;
                    }
                    var variant = new SubFormationData[baseSubs.Length];
                    for (int s = 0; s < baseSubs.Length; s++)
                    {
                        // Index s names the same sub-formation in every variant, and the equal
                        // array lengths are what Serialize checks for.
                        variant[s] = new SubFormationData(hedgeRows, hedgeCols, baseSubs[s], up, right, down);
                    }
                    // The id is rows * 10 + columns, so (2, 3) gives 23; ids stay distinct because
                    // columns never exceed 5.
                    byHedge.Add(GetHedgeID(hedgeRows, hedgeCols), variant);
                }
            }
            HedgedSubDataRefsUnitTypeIndexDict.Add(t, byHedge);
        }
    }

    /// <summary>Walks the authored rows, reporting problems by source line and cell.</summary>
    private sealed class AuthoredRows
    {
        private readonly IReadOnlyList<int[]> rows;
        private readonly IReadOnlyList<int>? lineNumbers;
        /// <summary>
        /// Index of the first row not yet taken.
        /// </summary>
        private int next;

        public string Source { get; }

        /// <summary>
        /// Meaningful only after a Take, as it refers to the row taken last.
        /// </summary>
        public int LastLine => LineOf(next - 1);

        public AuthoredRows(IReadOnlyList<int[]> rows, string source, IReadOnlyList<int>? lineNumbers)
        {
            this.rows = rows;
            this.lineNumbers = lineNumbers;
            Source = source;
        }

        /// <summary>
        /// Falls back to index + 1 without a line list or when the index lies beyond it, as can
        /// happen when Take runs out of rows.
        /// </summary>
        private int LineOf(int index) => lineNumbers != null && index < lineNumbers.Count ? lineNumbers[index] : index + 1;

        public int[] Take(int cells, string what)
        {
            if (next >= rows.Count)
            {
                throw new KeyedRowException(Source, LineOf(next), what, "the table ends early");
            }
            // Advances before the length test so that LastLine already names the row being
            // rejected.
            int[] row = rows[next++];
            if (row.Length != cells)
            {
                throw new KeyedRowException(Source, LastLine, what, $"expected {cells} integers, found {row.Length}");
            }
            return row;
        }

        /// <summary>
        /// Call it before the next Take, because the error is placed on the row taken last; cell is
        /// the 1-based position to report.
        /// </summary>
        public int Check(int value, int min, int max, string what, int cell)
        {
            if (value < min || value > max)
            {
                throw new KeyedRowException(Source, LastLine, $"cell {cell} ({what})", $"{value} is outside {min}..{max}");
            }
            return value;
        }

        public void ExpectEnd()
        {
            if (next < rows.Count)
            {
                throw new KeyedRowException(Source, LineOf(next), "(row)", $"{rows.Count - next} rows after the last sub-formation");
            }
        }
    }
}
