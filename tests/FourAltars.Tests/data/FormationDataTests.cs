/*
 * Tests FormationData and SubFormationData once a layout exists: reading and writing the binary
 * table, looking up variants, computing strength, and building deployment layouts and copies. The
 * file tests start from the bytes of FormationFixtures.TwoLayouts, whose known offsets let a case
 * damage one field and predict the reported position. ReadTable and WriteTable are checked against
 * each other in both directions, from fixed bytes and from generated layouts. The remaining tests
 * build small layouts in memory and compare them with results worked out by hand.
 */
using CsCheck;
using FourAltars.Data;
using FourAltars.Foundation;
using static FourAltars.Data.FormationData;

namespace FourAltars.Tests.Data;

public class FormationDataTests
{
    [Fact]
    public void FixtureReadsAllVariantsAndWritesBackTheSameBytes()
    {
        byte[] bytes = FormationFixtures.TwoLayouts().Bytes;
        List<FormationData> layouts = ReadTable(bytes);

        Assert.Equal(2, layouts.Count);
        FormationData one = layouts[0], mix = layouts[1];
        Assert.Equal((FormationType.SQUARE_FORMATION_DEFAULT_1, 1, true, false),
            (one.MType, one.SupportingUnitTypeCount, one.IsFixedOrientation, one.AdjustSuggestedUnitsInSub));
        // Id 12 means row hedge 1 and column hedge 2. The fixture gives that variant 1 + 3 % 2 = 2
        // slots, in columns 2 and 3 of row 1.
        SubFormationData h12 = Assert.Single(one.GetSubFormations(0, 12));
        Assert.Equal(2, h12.FullStrength);
        Assert.Equal(new[] { new WarPos(1, 2), new WarPos(1, 3) }, FormationFixtures.Slots(h12, 0));
        Assert.Equal(new[] { new WarPos(-1, -3), new WarPos(-3, 1) }, new[] { h12.FPosInfos[2][1], h12.FPosInfos[3][1] });
        Assert.Equal(1, one.GetSubFormations(0, 55).Single().FullStrength);
        // The table has no field for curStandarPos, so after reading it is (0,0) although the
        // first slot is (1,2).
        Assert.Equal(new WarPos(0, 0), h12.curStandarPos);

        Assert.Equal((2, false, true), (mix.SupportingUnitTypeCount, mix.IsFixedOrientation, mix.AdjustSuggestedUnitsInSub));
        // Variant 55 is the last of the 36, so its column is 35; the second sub-formation has row
        // -300 - 1.
        Assert.Equal(new WarPos(-301, 35), mix.GetSubFormations(0, 55)[1].FPosInfos[0][0]);
        Assert.Empty(mix.GetSubFormations(1, 0));

        Assert.Equal(bytes, WriteTable(layouts));
    }

    [Fact]
    public void GeneratedLayoutsSurviveWriteThenRead()
    {
        // Lists of length 0 are included, so an empty table has to survive the round trip too.
        FormationFixtures.Formation.List[0, 3].Sample(list =>
        {
            // The reader rejects a table in which a formation type occurs twice, so repeats are
            // removed before writing.
            List<FormationData> layouts = list.DistinctBy(f => f.MType).ToList();
            List<FormationData> back = ReadTable(WriteTable(layouts));
            Assert.Equal(layouts.Count, back.Count);
            for (int i = 0; i < layouts.Count; i++)
            {
                FormationFixtures.AssertSame(layouts[i], back[i]);
            }
        }, iter: 100);
    }

    public static TheoryData<string, byte[], string, int, string> BadFiles()
    {
        FormationFixtures.Layout f = FormationFixtures.TwoLayouts();
        // Byte 0 is the number of layouts. The first record follows with its type at 1, the number
        // of troop types at 2, the sub-formation count at 3 and the first slot count at 4 and 5.
        // The patched rows share this array, so each holds a single fault only as long as Patch
        // leaves its input unchanged.
        byte[] b = f.Bytes;
        const string firstSub = "formation data #0, type index 0, hedge 0, sub-formation 0";
        return new TheoryData<string, byte[], string, int, string>
        {
            { "truncated", b[..^1], "formation data #1", b.Length - 1, "file ends early" },
            { "more layouts than the file holds", LittleEndianBytes.Patch(b, 0, 3), "formation data #2", b.Length, "file ends early" },
            { "sub-formation count beyond the data", LittleEndianBytes.Patch(b, 3, 255), "formation data #0, type index 0", 3, "sub-formation count 255 needs" },
            { "negative slot count", LittleEndianBytes.Patch(b, 4, 0xFF, 0xFF), firstSub, 4, "slot count -1 is negative" },
            { "huge slot count", LittleEndianBytes.Patch(b, 4, 0xFF, 0x7F), firstSub, 4, "slot count 32767 needs" },
            { "unknown formation type", LittleEndianBytes.Patch(b, 1, 6), "formation data #0", 1, "unknown formation type 6" },
            { "repeated type", LittleEndianBytes.Patch(b, f.Record1Start, (byte)FormationType.SQUARE_FORMATION_DEFAULT_1),
                "formation data #1", f.Record1Start, "SQUARE_FORMATION_DEFAULT_1 occurs twice" },
            { "trailing garbage", [.. b, 1, 2, 3], "end of file", b.Length, "3 bytes of trailing garbage" },
            { "empty file", Array.Empty<byte>(), "header", 0, "file ends early" },
        };
    }

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void BadFilesNameAssetRecordAndOffset(string why, byte[] bytes, string record, int offset, string problem)
    {
        var e = Assert.Throws<DataFormatException>(() => ReadTable(bytes));
        Assert.True(e.Asset == "DB/F" && e.Record == record && e.Offset == offset && e.Message.Contains(problem, StringComparison.Ordinal),
            $"{why}: {e.Message}");
    }

    /// <summary>
    /// Each action breaks one rule the writer depends on. FullStrength equals the slot count, the
    /// four facings are equally long, each type has all variants with the same number of
    /// sub-formations, coordinates fit in an int16, and SupportingUnitTypeCount agrees with the
    /// map.
    /// </summary>
    public static TheoryData<string, Action<FormationData>> Unwritable() => new()
    {
        { "strength differs from the slots", f => f.GetSubFormations(0, 0)[0].FullStrength = 5 },
        { "facings of different lengths", f => f.GetSubFormations(0, 0)[0].FPosInfos[3].Add(new WarPos(0, 0)) },
        { "missing variant", f => f.HedgedSubDataRefsUnitTypeIndexDict[0].Remove(23) },
        { "variant with another sub-formation count", f => f.HedgedSubDataRefsUnitTypeIndexDict[0][5] = Array.Empty<SubFormationData>() },
        { "slot beyond int16", f => f.GetSubFormations(0, 0)[0].FPosInfos[1][0] = new WarPos(0, 40000) },
        { "more types than the map holds", f => f.SupportingUnitTypeCount = 2 },
    };

    [Theory]
    [MemberData(nameof(Unwritable))]
    public void WriterRefusesLayoutsThatCouldNotBeReadBack(string why, Action<FormationData> spoil)
    {
        // The layout is read anew for each case because the action changes it.
        FormationData layout = ReadTable(FormationFixtures.TwoLayouts().Bytes)[0];
        spoil(layout);
        // Record.Exception returns null when nothing is thrown, and null fails the type check
        // below.
        Exception? e = Record.Exception(() => layout.Serialize(new RecordWriter()));
        Assert.True(e is InvalidOperationException or ArgumentOutOfRangeException or KeyNotFoundException,
            $"{why}: {e?.GetType().Name ?? "no exception"}");
    }

    /// <summary>
    /// Hedges run from 0 to 5, so each fills one decimal digit and no two pairs share an id.
    /// </summary>
    [Theory]
    [InlineData(5, 5, 55)]
    [InlineData(0, 3, 3)]
    [InlineData(0, 0, 0)]
    [InlineData(3, 0, 30)]
    public void HedgeIdIsRowsTimesTenPlusCols(int rows, int cols, int id) => Assert.Equal(id, GetHedgeID(rows, cols));

    /// <summary>
    /// The rectangle's maximum row 1 and maximum column 2 act as the hedges: 1 * 10 + 2 = 12.
    /// </summary>
    [Fact]
    public void TroopSpacingPicksItsVariant()
    {
        var row = new KeyedRow("troops", 1, TroopFixtures.TroopRow());
        TroopData troop = new(TroopType.M_HUMAN_KNIGHT, row);
        Assert.Equal(new WarRect(-1, -2, 1, 2), troop.FormRect);
        Assert.Equal(12, GetHedgeID(troop.FormRect.MaxRow, troop.FormRect.MaxCol));
    }

    /// <summary>
    /// With a cap of 6 the sub-formations of 9, 9 and 4 give 6 + 6 + 4 = 16; without it the full 22
    /// counts and the 6 has no effect. A type with no sub-formations gives 0.
    /// </summary>
    [Theory]
    [InlineData(true, 16)]
    [InlineData(false, 22)]
    public void FullStrengthSumsOrCapsEachSubFormation(bool adjust, int expected)
    {
        var layout = new FormationData { AdjustSuggestedUnitsInSub = adjust, SupportingUnitTypeCount = 2 };
        SubFormationData Sized(int n) => new() { FullStrength = n };
        layout.HedgedSubDataRefsUnitTypeIndexDict[0] = new() { [11] = new[] { Sized(9), Sized(9), Sized(4) } };
        layout.HedgedSubDataRefsUnitTypeIndexDict[1] = new() { [11] = Array.Empty<SubFormationData>() };
        Assert.Equal(expected, layout.GetFullStrengthForUTypeIndex(0, 11, 6));
        Assert.Equal(0, layout.GetFullStrengthForUTypeIndex(1, 11, 6));
    }

    /// <summary>
    /// Each facing is shifted by its own slot 0, not by that of facing 0. In facing 0, (5,9) minus
    /// (3,4) gives (2,5); in facing 2, (0,0) minus (-2,1) gives (2,-1).
    /// </summary>
    [Fact]
    public void DeploymentLayoutMovesSlotZeroOfEveryFacingToTheOrigin()
    {
        var origin = new SubFormationData { FullStrength = 3 };
        WarPos[][] facings =
        {
            new[] { new WarPos(3, 4), new WarPos(2, 4), new WarPos(5, 9) },
            new[] { new WarPos(0, 0), new WarPos(1, 0), new WarPos(0, -1) },
            new[] { new WarPos(-2, 1), new WarPos(-2, 2), new WarPos(0, 0) },
            new[] { new WarPos(7, -7), new WarPos(7, -6), new WarPos(8, -7) },
        };
        for (int o = 0; o < 4; o++)
        {
            origin.FPosInfos[o].Add(facings[o]);
        }

        var layout = new FormationData(23, origin, 2, true, false);

        Assert.Equal((FormationType.TEMP, 1, true, false),
            (layout.MType, layout.SupportingUnitTypeCount, layout.IsFixedOrientation, layout.AdjustSuggestedUnitsInSub));
        SubFormationData sub = Assert.Single(layout.GetSubFormations(0, 23));
        // Only the requested variant 23 is present, so looking up another hedge id in such a
        // layout has nothing to find.
        Assert.Single(layout.HedgedSubDataRefsUnitTypeIndexDict[0]);
        // The strength is the 2 passed in, yet all three slots stay in the lists, so here the two
        // numbers may differ.
        Assert.Equal(2, sub.FullStrength);
        Assert.Equal(new[] { new WarPos(0, 0), new WarPos(-1, 0), new WarPos(2, 5) }, FormationFixtures.Slots(sub, 0));
        Assert.Equal(new[] { new WarPos(0, 0), new WarPos(1, 0), new WarPos(0, -1) }, FormationFixtures.Slots(sub, 1));
        Assert.Equal(new[] { new WarPos(0, 0), new WarPos(0, 1), new WarPos(2, -1) }, FormationFixtures.Slots(sub, 2));
        Assert.Equal(new[] { new WarPos(0, 0), new WarPos(0, 1), new WarPos(1, 0) }, FormationFixtures.Slots(sub, 3));
        // The catalogue's layout is shared by every deployment: it must not move.
        Assert.Equal(facings[0], FormationFixtures.Slots(origin, 0));
        Assert.Equal(3, origin.FullStrength);
    }

    [Fact]
    public void DeepCopySharesNoList()
    {
        var origin = new SubFormationData { FullStrength = 1, curStandarPos = new WarPos(4, 5) };
        origin.FPosInfos[2].Add(new WarPos(1, 1));
        var copy = new SubFormationData(origin);
        // One change replaces an element and the next adds to an empty list, so sharing either
        // list would show up in the origin.
        copy.FPosInfos[2][0] = new WarPos(9, 9);
        copy.FPosInfos[0].Add(new WarPos(3, 3));
        Assert.Equal((1, new WarPos(4, 5)), (copy.FullStrength, copy.curStandarPos));
        Assert.Equal(new WarPos(1, 1), origin.FPosInfos[2][0]);
        Assert.Equal(0, origin.FPosInfos[0].Count);
    }
}
