/*
 * Checks the grid arithmetic of WarPos, WarRect, WarUtils and UnitFacing against values worked out
 * by hand. Rows grow downward and columns to the right, so (-1, 0) is up and (0, 1) is right, and
 * both bounds of a rectangle belong to it. Single-result operations sit in the Cases table; those
 * that change a value in place, report an error or compare whole tables have their own tests.
 */
using FourAltars.Foundation;
using FourAltars.Presentation;
using static FourAltars.Foundation.WarUtils;

namespace FourAltars.Tests.Foundation;

public class WarGeometryTests
{
    [Theory]
    [InlineData(0, 0, ORIENTATION_INDEX_UP)]
    [InlineData(2, -2, ORIENTATION_INDEX_DOWN)]
    [InlineData(-2, 2, ORIENTATION_INDEX_UP)]
    [InlineData(-1, 3, ORIENTATION_INDEX_RIGHT)]
    [InlineData(1, -3, ORIENTATION_INDEX_LEFT)]
    [InlineData(5, 0, ORIENTATION_INDEX_DOWN)]
    public void OrientationIndexPrefersVerticalOnTies(int row, int col, int expected)
    {
        // The larger of the row and column offsets picks the axis and its sign the direction; a
        // tie goes to the row, so (2, -2) is down, and (0, 0) counts as up.
        Assert.Equal(expected, GetOrientationIndex(new WarPos(row, col)));
    }

    /// <summary>
    /// Each row holds a label, the computed value and the expected one; the calls run when xUnit
    /// reads the property, before GridOperations starts. Two roundings differ: GetCenter floors, so
    /// rows -3..0 give -2, while dividing a WarPos truncates, so -3 / 2 gives -1. Distances are the
    /// larger of the row and column gaps, counted in cells, so rectangles ending at row 5 and
    /// starting at row 6 are 1 apart. Five ticks make a second, and 301 ticks round up to 61
    /// seconds.
    /// </summary>
    public static TheoryData<string, object, object> Cases => new()
    {
        { "center of rows -3..0 floors", new WarRect(-3, 0, 0, 0).GetCenter().Row, -2 },
        { "center of rows 2..5", new WarRect(2, 0, 5, 0).GetCenter().Row, 3 },
        { "rects touching edge to edge", WarRect.CalDistBetweenTowRect(new WarRect(0, 0, 5, 3), new WarRect(6, 0, 8, 3)), 1 },
        { "overlapping rects", WarRect.CalDistBetweenTowRect(new WarRect(0, 0, 5, 5), new WarRect(3, 3, 8, 8)), 0 },
        { "rect to outside pos", WarRect.CalDistBetweenRectAndPos(new WarRect(0, 0, 2, 2), new WarPos(5, -1)), 3 },
        { "rect to inside pos", WarRect.CalDistBetweenRectAndPos(new WarRect(0, 0, 2, 2), new WarPos(1, 1)), 0 },
        { "chebyshev distance", CalSceneDistance(new WarPos(0, 0), new WarPos(3, -7)), 7 },
        { "chebyshev distance, four ints", CalSceneDistance(0, 0, -3, 7), 7 },
        { "step clamps to two cells", GetStepToTargetPos(new WarPos(10, 10), new WarPos(10, 17)), new WarPos(10, 12) },
        { "step reaches a near target", GetStepToTargetPos(new WarPos(10, 10), new WarPos(11, 9)), new WarPos(11, 9) },
        { "ticks round up to seconds", GetTimeStrFromTicks(301), "01:01" },
        { "zero ticks", GetTimeStrFromTicks(0), "00:00" },
        { "99:59", GetTimeStrFromTotalSecs(5999), "99:59" },
        { "100:00", GetTimeStrFromTotalSecs(6000), "100:00" },
        { "ticks to secs exact", ConvertTicksToSecs(300), 60 },
        { "long edge", new WarRect(0, 0, 2, 6).GetLongEdgeLen(), 7 },
        { "pos hash", new WarPos(2, 3).GetHashCode(), 3 | (2 << 16) },
        { "division truncates toward zero", new WarPos(-3, 3) / 2, new WarPos(-1, 1) },
        { "vector of up", new WarPos(-1, 0).ConvertToVector2(), (0f, 1f) },
        { "square rect", new WarRect(new WarPos(5, 5), 2), new WarRect(3, 3, 7, 7) },
        { "nearest pos clamps", WarRect.GetNearestPosOnRect(new WarRect(0, 0, 2, 2), new WarPos(-4, 9)), new WarPos(0, 2) },
        { "translate", WarRect.TranslateRect(new WarRect(0, 0, 1, 1), new WarPos(2, -1)), new WarRect(2, -1, 3, 0) },
        { "level trophies", LEVEL_REFS_TROPHIES[7], 130 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void GridOperations(string what, object actual, object expected)
    {
        // Equals on boxed values also compares the type: an int result never equals a long or
        // float, so an expected value must be written in the type the operation returns.
        Assert.True(expected.Equals(actual), $"{what}: expected {expected}, got {actual}");
    }

    [Fact]
    public void IntersectionOfEdgeSharingRectsIsOneRowAndDisjointSetsTheError()
    {
        // Row 5 belongs to both rectangles, so the overlap is one row high, with columns 2..5.
        WarRect r = WarRect.IntersectTwoRect(new WarRect(0, 0, 5, 5), new WarRect(5, 2, 9, 9), out bool error);
        Assert.False(error);
        Assert.Equal(new WarRect(5, 2, 5, 5), r);
        WarRect.IntersectTwoRect(new WarRect(0, 0, 1, 1), new WarRect(3, 0, 4, 1), out error);
        Assert.True(error);
        // The first two overlap in rows 2..5, but the third starts at row 6, so nothing is common
        // to the three.
        WarRect.IntersectThreeRect(new WarRect(0, 0, 5, 5), new WarRect(2, 2, 7, 7), new WarRect(6, 0, 9, 9), out error);
        Assert.True(error);
        Assert.False(WarRect.CheckIfTwoRectIntersect(new WarRect(0, 0, 1, 1), new WarRect(2, 0, 3, 1)));
        Assert.True(WarRect.CheckIfTwoRectIntersect(new WarRect(0, 0, 1, 1), new WarRect(1, 1, 3, 3)));
    }

    [Fact]
    public void ExpandGrowsAndShrinks()
    {
        var r = new WarRect(new WarPos(0, 0), 0);
        r.Expand(new WarPos(3, -2));
        Assert.Equal(new WarRect(0, -2, 3, 0), r);
        r.Expand(new WarRect(-1, 0, 0, 4));
        Assert.Equal(new WarRect(-1, -2, 3, 4), r);
        // The first amount moves both row bounds and the second both column bounds; a negative one
        // shrinks: rows -1..3 become 0..2, columns -2..4 become -3..5.
        r.Expand(-1, 1);
        Assert.Equal(new WarRect(0, -3, 2, 5), r);
        Assert.True(r.Contains(new WarPos(2, 5)));
        Assert.False(r.Contains(new WarPos(3, 5)));
    }

    [Fact]
    public void TurnRight90GoesUpRightDownLeftAndBack()
    {
        var p = new WarPos(-1, 0);
        var seen = new List<WarPos>();
        for (int i = 0; i < 4; i++)
        {
            p.TurnRight90();
            // One variable is turned in place, so the four different entries expected below depend
            // on WarPos being copied into the list.
            seen.Add(p);
        }
        Assert.Equal(new[] { new WarPos(0, 1), new WarPos(1, 0), new WarPos(0, -1), new WarPos(-1, 0) }, seen);
        Assert.Equal(new WarPos(-1, 0).GetHashCode(), p.GetHashCode());
    }

    [Fact]
    public void FacingTablesAgreeWithTheDirections()
    {
        for (int i = 0; i < 4; i++)
        {
            // The first four entries must match in both direction tables, so that one orientation
            // index serves either.
            Assert.Equal(FOUR_ORIENTATION_REFS_DIRS[i], EIGHT_ORIENTATION_REFS_DIRS[i]);
            WarQuat fromDir = UnitFacing.GetQuaternionByDir(FOUR_ORIENTATION_REFS_DIRS[i]);
            WarQuat table = UnitFacing.FOUR_ORIENTATION_REFS_QUATERNION[i];
            // q and -q are the same rotation.
            float dot = fromDir.z * table.z + fromDir.w * table.w;
            Assert.True(MathF.Abs(MathF.Abs(dot) - 1f) < 1e-5f, $"orientation {i}: {fromDir} vs {table}");
        }
        // Right is a turn of -90 degrees from up, so z is sin(-45°) and w is cos(-45°). A zero
        // direction has no angle and gives the identity.
        WarQuat right = UnitFacing.GetQuaternionByDir(new WarPos(0, 1));
        Assert.True(MathF.Abs(right.z - (-MathF.Sqrt(0.5f))) < 1e-6f && MathF.Abs(right.w - MathF.Sqrt(0.5f)) < 1e-6f);
        Assert.Equal(WarQuat.Identity, UnitFacing.GetQuaternionByDir((0f, 0f)));
        // Entries 4 to 7 must be the diagonals: distance 1 with both parts non-zero leaves only ±1
        // in each.
        for (int i = 4; i < 8; i++)
        {
            WarPos d = EIGHT_ORIENTATION_REFS_DIRS[i];
            Assert.Equal(1, CalSceneDistance(new WarPos(0, 0), d));
            Assert.True(d.Row != 0 && d.Col != 0);
        }
    }
}
