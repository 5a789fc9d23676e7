/*
 * Tests the conversion of an authored text table into FormationData, whose sub-formations hold one
 * slot list per facing in each hedge variant. Square3 and Full supply small grids, Convert runs
 * FromAuthoredText on them, and the expected slots are worked out from the grid by hand or with
 * Turn. The random source decides the order of equally ranked slots, so the order inside such a
 * group is not asserted literally. The last test feeds in malformed tables and checks which line
 * and cell the KeyedRowException names.
 */
using FourAltars.Data;
using FourAltars.Foundation;
using FourAltars.Platform;
using static FourAltars.Data.FormationData;

namespace FourAltars.Tests.Data;

public class FormationConversionTests
{
    private const string Square3 = """
        # one troop type, one sub-formation
        1
        1
        3,0,1,1

        1
        3,3,0,0
        1,1,1
        1,1,1
        1,1,1
        """;

    /// <summary>
    /// Builds a table with one troop type and one sub-formation whose grid is completely marked.
    /// The turn counts are 1, 2 and 3, so facing n is the authored facing turned n times. The
    /// grid's first cell lies at (top, left): Full(3, -4, 7) covers rows -4..-2 and columns 7..9.
    /// </summary>
    private static string Full(int size, int top = 0, int left = 0) =>
        $"1\n1\n1,2,3,0\n0\n{size},{size},{top},{left}\n" + string.Join("\n", Enumerable.Repeat(string.Join(",", Enumerable.Repeat("1", size)), size));

    /// <summary>
    /// A new generator is made from the seed on each call, so equal text and seed give equal
    /// results whatever ran before.
    /// </summary>
    private static FormationData Convert(string text, ulong seed = 7) =>
        FromAuthoredText("square.txt", text, FormationType.SQUARE_FORMATION_DEFAULT_1, new SeededGeneralRandom(seed));

    /// <summary>
    /// TurnRight90 changes p in place. Callers turn elements of an array that they compare again
    /// later, so p must be a copy of the element and not a reference to it.
    /// </summary>
    private static WarPos Turn(WarPos p, int times)
    {
        for (int i = 0; i < times; i++)
        {
            p.TurnRight90();
        }
        return p;
    }

    [Fact]
    public void SlotsAreSortedFromTheCentreOutward()
    {
        FormationData f = Convert(Square3);
        Assert.Equal((FormationType.SQUARE_FORMATION_DEFAULT_1, 1, true, true),
            (f.MType, f.SupportingUnitTypeCount, f.IsFixedOrientation, f.AdjustSuggestedUnitsInSub));
        SubFormationData sub = Assert.Single(f.GetSubFormations(0, 0));
        // Facing 0 holds the slots as authored; 1, 2 and 3 are up, right and down.
        WarPos[] left = FormationFixtures.Slots(sub, 0);

        Assert.Equal(9, sub.FullStrength);
        Assert.Equal(new WarPos(1, 1), sub.curStandarPos);
        // The centre has distance 0, so its place is fixed. The other eight cells all have
        // distance 1 and are split by the tie rules into groups of 2, 4 and 2. The order within a
        // group depends on the seed, hence the sorting before each comparison.
        Assert.Equal(new WarPos(1, 1), left[0]);
        // Same distance: the larger row offset first, then the larger gap between row and column offsets.
        Assert.Equal(new[] { new WarPos(0, 1), new WarPos(2, 1) }, left[1..3].Order(PosOrder));
        Assert.Equal(new[] { new WarPos(0, 0), new WarPos(0, 2), new WarPos(2, 0), new WarPos(2, 2) }, left[3..7].Order(PosOrder));
        Assert.Equal(new[] { new WarPos(1, 0), new WarPos(1, 2) }, left[7..].Order(PosOrder));
    }

    /// <summary>
    /// Sorts by row, then column, to give a group of tied slots one fixed order for comparison.
    /// </summary>
    private static readonly Comparer<WarPos> PosOrder = Comparer<WarPos>.Create((a, b) => a.Row != b.Row ? a.Row.CompareTo(b.Row) : a.Col.CompareTo(b.Col));

    [Fact]
    public void FacingsAreTheAuthoredSlotsTurnedByTheirQuarterTurnCounts()
    {
        // Row 2 of the table is "3,0,1,1": up = three quarter-turns, right = none, down = one.
        SubFormationData sub = Convert(Square3).GetSubFormations(0, 0)[0];
        WarPos[] left = FormationFixtures.Slots(sub, 0);
        Assert.Equal(left.Select(p => Turn(p, 3)), FormationFixtures.Slots(sub, 1));
        Assert.Equal(left, FormationFixtures.Slots(sub, 2));
        Assert.Equal(left.Select(p => Turn(p, 1)), FormationFixtures.Slots(sub, 3));
        // Equal turn counts still give separate lists.
        Assert.NotSame(sub.FPosInfos[0], sub.FPosInfos[2]);
    }

    [Fact]
    public void FiveByFiveHedgedOneOneKeepsTheNineDoubledInnerSlotsInBaseOrder()
    {
        FormationData f = Convert(Full(5));
        WarPos[] baseSlots = FormationFixtures.Slots(f.GetSubFormations(0, 0)[0], 0);
        SubFormationData hedged = f.GetSubFormations(0, GetHedgeID(1, 1))[0];
        WarPos s = new(2, 2);

        // A hedge of 1 doubles the offset from the centre, and a slot survives if it still lands
        // inside the 5x5 grid. Slot (1,3) has offset (-1,1) and moves to (0,4); slot (0,0) would
        // move to (-2,-2) and is dropped. The survivors keep their relative order, so the expected
        // list is filtered from the base list of the same conversion.
        WarPos[] expected = baseSlots.Where(p => p.Row is >= 1 and <= 3 && p.Col is >= 1 and <= 3)
            .Select(p => new WarPos((p.Row - s.Row) * 2 + s.Row, (p.Col - s.Col) * 2 + s.Col)).ToArray();
        Assert.Equal(expected, FormationFixtures.Slots(hedged, 0));
        Assert.Equal(
            new[] { (0, 0), (0, 2), (0, 4), (2, 0), (2, 2), (2, 4), (4, 0), (4, 2), (4, 4) },
            expected.Select(p => (p.Row, p.Col)).Order());
        Assert.Equal(9, hedged.FullStrength);
        Assert.Equal(s, hedged.curStandarPos);
        Assert.Equal(expected.Select(p => Turn(p, 1)), FormationFixtures.Slots(hedged, 1));

        // Spreading only the columns keeps every row and the columns 0, 2 and 4.
        WarPos[] cols = FormationFixtures.Slots(f.GetSubFormations(0, GetHedgeID(0, 1))[0], 0);
        Assert.Equal(15, cols.Length);
        Assert.All(cols, p => Assert.True(p.Col % 2 == 0));
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(-4, 7)]
    public void FullThreeByThreeKeepsOnlyItsCentreInEveryWiderVariant(int top, int left)
    {
        FormationData f = Convert(Full(3, top, left));
        Assert.Equal(HEDGE_VARIANT_COUNT, f.HedgedSubDataRefsUnitTypeIndexDict[0].Count);
        Assert.Equal(9, f.GetSubFormations(0, 0)[0].FullStrength);
        // These ids spread rows and columns by 2, 3 and 6. Each neighbour of the centre has an
        // offset of 1 in at least one direction, so it leaves the 3x3 grid.
        foreach (int id in new[] { 11, 22, 55 })
        {
            SubFormationData sub = f.GetSubFormations(0, id)[0];
            Assert.Equal(new[] { new WarPos(top + 1, left + 1) }, FormationFixtures.Slots(sub, 0));
        }
        // Only the columns are spread here, so the centre column keeps its three rows.
        Assert.Equal(3, f.GetSubFormations(0, GetHedgeID(0, 2))[0].FullStrength);
    }

    [Fact]
    public void SeveralTypesAndSubFormationsGetTheirOwnVariants()
    {
        // Type 0 has a 1x2 grid at (0,0) and a 1x1 grid at (5,5); type 1 has a 2x1 grid at (-1,0).
        // The grids follow each other in type order, divided up by the counts in "2,1".
        const string text = "2\n2,1\n1,2,3,0\n1\n1,2,0,0\n1,1\n1,1,5,5\n1\n2,1,-1,0\n1\n1";
        FormationData f = Convert(text);
        Assert.Equal(2, f.SupportingUnitTypeCount);
        Assert.Equal(2, f.GetSubFormations(0, 34).Length);
        Assert.Single(f.GetSubFormations(1, 34));
        Assert.Equal(new WarPos(5, 5), f.GetSubFormations(0, 0)[1].FPosInfos[0][0]);
        // Without the cap the strengths 2 and 1 would add up to 3, so a result of 2 shows that the
        // flag was read.
        Assert.Equal(new[] { new WarPos(-1, 0), new WarPos(0, 0) }, FormationFixtures.Slots(f.GetSubFormations(1, 0)[0], 0).Order(PosOrder));
        // The table asks for the cap: min(1, 2) + min(1, 1).
        Assert.Equal(2, f.GetFullStrengthForUTypeIndex(0, 0, 1));
    }

    [Fact]
    public void ConversionIsReproducibleFromItsSeedAndStoresWhatItBuilt()
    {
        // Comparing the written bytes covers the order of tied slots as well, which a comparison
        // of sorted slots would miss.
        byte[] once = WriteTable(new[] { Convert(Full(5), seed: 42) });
        byte[] again = WriteTable(new[] { Convert(Full(5), seed: 42) });
        Assert.Equal(once, again);

        FormationData converted = Convert(Full(5), seed: 42);
        FormationFixtures.AssertSame(converted, ReadTable(once)[0]);
        Assert.Equal(once, WriteTable(ReadTable(once)));

        // Other seeds may reorder ties but never change the centre slot or the distance order.
        foreach (ulong seed in new ulong[] { 1, 2, 3, 99 })
        {
            WarPos[] slots = FormationFixtures.Slots(Convert(Full(5), seed).GetSubFormations(0, 0)[0], 0);
            Assert.Equal(new WarPos(2, 2), slots[0]);
            // Distance is the larger of the row and column offsets, so (0,0) and (0,2) are both 2
            // away from the centre. The list has to be in ascending order already.
            int[] distances = slots.Select(p => Math.Max(Math.Abs(p.Row - 2), Math.Abs(p.Col - 2))).ToArray();
            Assert.Equal(distances.Order(), distances);
        }
    }

    public static TheoryData<string, string, int, string, string> BadTables() => new()
    {
        { "empty", "", 1, "troop type count", "ends early" },
        { "no troop types", "0\n1\n1,2,3,0\n0", 1, "cell 1 (troop type count)", "outside 1..255" },
        { "wrong number of sub-formation counts", "# header\n2\n1\n1,2,3,0\n0", 3, "sub-formation counts", "expected 2 integers, found 1" },
        { "no sub-formations", "1\n0\n1,2,3,0\n0", 2, "cell 1 (sub-formation count)", "outside 1..255" },
        { "turn count out of range", "1\n1\n4,2,3,0\n0", 3, "cell 1 (up turns)", "outside 0..3" },
        { "not an integer", "1\n1\n1,2,x,0\n0", 3, "cell 3", "\"x\" is not an integer" },
        { "short grid row", "1\n1\n1,2,3,0\n0\n2,3,0,0\n1,1,1\n\n1,1", 8, "grid row 2 of 2", "expected 3 integers, found 2" },
        { "grid ends early", "1\n1\n1,2,3,0\n0\n3,1,0,0\n1\n1", 8, "grid row 3 of 3", "ends early" },
        { "nothing marked", "1\n1\n1,2,3,0\n0\n2,2,0,0\n0,0\n0,0", 5, "grid", "marks no cell" },
        { "empty grid", "1\n1\n1,2,3,0\n0\n0,2,0,0", 5, "cell 1 (grid rows)", "outside 1..32767" },
        { "slot beyond int16", "1\n1\n1,2,3,0\n0\n1,1,32767,-32768\n1", 5, "cell 4 (left column)", "outside" },
        { "rows after the last sub-formation", "1\n1\n1,2,3,0\n0\n1,1,0,0\n1\n1,1", 7, "(row)", "1 rows after the last sub-formation" },
    };

    [Theory]
    [MemberData(nameof(BadTables))]
    public void BadTablesNameSourceLineAndCell(string why, string text, int line, string column, string problem)
    {
        // Source, line and cell must match exactly, while the message only has to contain the
        // given fragment.
        var e = Assert.Throws<KeyedRowException>(() => Convert(text));
        Assert.True(e.Table == "square.txt" && e.Row == line && e.Column == column && e.Message.Contains(problem, StringComparison.Ordinal),
            $"{why}: {e.Message}");
    }
}
