/*
 * Covers building a `TroopData` from an authored row of text cells instead of from bytes. `Row`
 * takes the good row from `TroopFixtures`, lets a test change it, and wraps it as a `KeyedRow`;
 * the tests then check the converted values or the `KeyedRowException`. One test also sends the
 * built record through the writer and the table reader, which ties the authored form to the stored
 * one.
 */
using FourAltars.Data;
using FourAltars.Foundation;

namespace FourAltars.Tests.Data;

public class TroopKeyedRowTests
{
    /// <summary>
    /// The change runs before the `KeyedRow` is made, so the constructor under test sees the
    /// altered cells. The name "troops" and row 4 are what the error test expects to find in the
    /// exception.
    /// </summary>
    private static KeyedRow Row(Action<Dictionary<string, string>>? change = null)
    {
        Dictionary<string, string> cells = TroopFixtures.TroopRow();
        change?.Invoke(cells);
        return new KeyedRow("troops", 4, cells);
    }

    [Fact]
    public void AuthoredRowBuildsTheRecord()
    {
        var t = new TroopData(TroopType.M_HUMAN_KNIGHT, Row());

        Assert.Equal((TroopType.M_HUMAN_KNIGHT, "Knight", "knight"), (t.MType, t.Name, t.MatName));
        Assert.Equal((1, false, true), (t.MoveType, t.CanFly, t.CanBeKnocked));
        // Both rectangles are the radii mirrored around zero; the row radius goes into the first
        // and third values, the column radius into the second and fourth.
        Assert.Equal(new WarRect(-1, -1, 1, 1), t.Rect);
        Assert.Equal(new WarRect(-1, -2, 1, 2), t.FormRect);
        Assert.Equal((2.5f, 1.5f, 0f, 1.2f, 0.15f, -0.25f),
            (t.StuffHeight, t.BulletFireHeight, t.FootPosHeight, t.LiveBarSize_W, t.LiveBarSize_H, t.ModelPosZ));
        Assert.Equal(new TroopAttribute(1200, 80, 300, 2, 6, 1, 0), t.BaseAttr);
        Assert.Equal((7.5f, 6, 40, BulletType.RANGE_GRIDS_SWORD_SLASH, 2, 3),
            (t.UnitFP, t.SuggestedUnitsInSub, t.RefillTicks, t.BType, t.FireDelay, t.BulletTargetType));
        // Authored effects carry no push, range boost, slow, end tick or owner.
        Assert.Equal(new WarBufferEffect { ATKAdd = -150, DefAdd = 20, DamagePerTick = 4, Freeze = 1, DurationTicks = 3 }, t.BulletBuffer);

        // What the converter builds, the writer stores and the reader gives back.
        var w = new RecordWriter();
        // `Serialize` writes a record without a count, so the count byte of a one-record table
        // must be put in front before `ReadTable` can parse it.
        w.WriteByte(1);
        t.Serialize(w);
        TroopFixtures.AssertSame(t, TroopData.ReadTable(w.ToArray())[0]);
    }

    [Theory]
    [InlineData("2", true)]
    [InlineData("1", false)]
    public void MoveTypeTwoFlies(string moveType, bool canFly)
    {
        // The type stays the griffin in both cases, so flight must follow the `moveType` cell and
        // not the troop type.
        Assert.Equal(canFly, new TroopData(TroopType.M_HUMAN_GRIFFIN, Row(c => c["moveType"] = moveType)).CanFly);
    }

    [Theory]
    [InlineData("0", false)]
    [InlineData("1", true)]
    [InlineData("2", false)]
    public void KnockableOnlyWhenOne(string value, bool expected)
    {
        // A "2" quietly means false here, whereas an unknown `moveType` is an error.
        Assert.Equal(expected, new TroopData(TroopType.M_HUMAN_KNIGHT, Row(c => c["canBeKnocked"] = value)).CanBeKnocked);
    }

    /// <summary>
    /// An empty cell is a valid text value, unlike a missing column, which the cases below expect
    /// to be refused.
    /// </summary>
    [Fact]
    public void EmptyTextCellsBecomeEmptyStrings()
    {
        var t = new TroopData(TroopType.M_HUMAN_KNIGHT, Row(c => { c["name"] = ""; c["matName"] = ""; }));
        Assert.Equal(("", ""), (t.Name, t.MatName));
    }

    /// <summary>
    /// A null value removes the column. The bullet type "4" must fail although .NET enum parsing
    /// accepts numeric text, so names are the accepted form. The upper bound 5 on the formation
    /// radius agrees with the table reader, which refuses a spacing of 6.
    /// </summary>
    [Theory]
    [InlineData("hitpoints", null, "missing column")]
    [InlineData("wb_duration", null, "missing column")]
    [InlineData("matName", null, "missing column")]
    [InlineData("attack", "strong", "not an integer")]
    [InlineData("unitFP", "x1", "not a number")]
    [InlineData("bulletType", "LASER", "not a BulletType")]
    [InlineData("bulletType", "4", "not a BulletType")]
    [InlineData("moveType", "3", "outside 1..2")]
    [InlineData("formRectRadius_R", "6", "outside 0..5")]
    [InlineData("rectRadius", "-1", "outside")]
    [InlineData("movementSpeed", "256", "outside 0..255")]
    [InlineData("suggestedUnitsInSub", "-1", "outside 0..255")]
    [InlineData("bulletTarget", "4", "outside 0..3")]
    public void BadCellsNameTableRowAndColumn(string column, string? value, string problem)
    {
        KeyedRow row = Row(c =>
        {
            if (value == null)
            {
                c.Remove(column);
            }
            else
            {
                c[column] = value;
            }
        });
        var e = Assert.Throws<KeyedRowException>(() => new TroopData(TroopType.M_HUMAN_KNIGHT, row));
        Assert.Equal(("troops", 4, column), (e.Table, e.Row, e.Column));
        Assert.Contains(problem, e.Message, StringComparison.Ordinal);
    }
}
