/*
 * Supplies the shared troop test data: a binary table of two records, one authored row of text
 * cells, and a field-by-field comparison. `TwoTroops` writes the count byte, lets `AppendFootman`
 * add the first record, then writes the second itself and notes offsets as it goes. The bytes are
 * laid by hand with `LittleEndianBytes` and not with the game's writer, so a mistake in the writer
 * cannot hide in the expected data. Both records must follow the same field order.
 */
using FourAltars.Data;

namespace FourAltars.Tests.Data;

/// <summary>A hand-laid "DB/TI" of two troop types, with the offsets the bad-data cases aim at.</summary>
internal static class TroopFixtures
{
    /// <summary>
    /// The offsets count from the start of the table and point into the second record: its name
    /// length at 130, troop type at 148, bullet type at 213 and material name length at 255, in 273
    /// bytes.
    /// </summary>
    public sealed record Layout(byte[] Bytes, int Record1Start, int Record1MType, int Record1BType, int Record1MatName);

    /// <summary>
    /// The griffin contrasts with the footman: it flies, cannot be knocked, and has negative
    /// rectangle corners, a negative model offset and a negative attack bonus, so signed fields are
    /// tested as well.
    /// </summary>
    public static Layout TwoTroops()
    {
        var b = new LittleEndianBytes().U8(2);
        AppendFootman(b);
        // Taken before the name is written, because an error about the whole record points at its
        // first byte.
        int start = b.Length;
        b.Str("Griffin");
        int mtype = b.Length;
        b.U8((int)TroopType.M_HUMAN_GRIFFIN).U8(2).U8(0)
            .I16(-1).I16(-1).I16(1).I16(1)
            .I16(-1).I16(-2).I16(1).I16(2)
            .F32(3.5f).F32(3f).F32(1.25f).F32(1.5f).F32(0.2f).F32(-0.5f)
            .I32(900).I32(45).I32(0).U8(2).U8(6).U8(4).U8(1);
        b.F32(12.5f).U8(4).U8(0);
        int btype = b.Length;
        b.U8((int)BulletType.RANGE_GRIDS_FIRE_BALL)
            .I32(-100).I32(0).I32(0).U8(0).U8(0).I32(5).I32(0).I32(0).I32(1).I32(3).I32(0).U8(0)
            .U8(2).U8(3);
        // Marks the 4-byte length in front of the string, not its text; the truncation and
        // string-length cases aim there.
        int mat = b.Length;
        b.Str("griffin");
        return new Layout(b.ToArray(), start, mtype, btype, mat);
    }

    /// <summary>
    /// Being first, this record fixes the offsets that tests write as plain numbers, such as 20 for
    /// the move type and 22 for the rectangle. A longer or shorter name would move them. The empty
    /// string at the end still takes its 4-byte length.
    /// </summary>
    private static void AppendFootman(LittleEndianBytes b)
    {
        b.Str("Footman").U8((int)TroopType.M_HUMAN_FOOTMAN).U8(1).U8(1)
            .I16(0).I16(0).I16(0).I16(0)
            .I16(0).I16(0).I16(0).I16(0)
            .F32(1.8f).F32(1.1f).F32(0f).F32(0.8f).F32(0.1f).F32(0f)
            .I32(300).I32(20).I32(150).U8(3).U8(5).U8(1).U8(0)
            .F32(1f).U8(9).U8(7)
            .U8((int)BulletType.NORMAL_SINGLE)
            .I32(0).I32(50).I32(0).U8(0).U8(0).I32(0).I32(10).I32(0).I32(0).I32(2).I32(0).U8(0)
            .U8(1).U8(1)
            .Str("");
    }

    /// <summary>
    /// Builds a new dictionary at each call, so a test may change or remove cells without touching
    /// another test's row. Rectangles are given as radii: 1 and 2 for the formation become (-1, -2)
    /// to (1, 2).
    /// </summary>
    public static Dictionary<string, string> TroopRow() => new()
    {
        ["name"] = "Knight", ["moveType"] = "1", ["canBeKnocked"] = "1", ["rectRadius"] = "1",
        ["formRectRadius_R"] = "1", ["formRectRadius_C"] = "2",
        ["stuffsHeight"] = "2.5", ["bulletFireHeight"] = "1.5", ["footPosHeight"] = "0", ["liveBarSize_W"] = "1.2",
        ["liveBarSize_H"] = "0.15", ["modelPosZ"] = "-0.25",
        ["hitpoints"] = "1200", ["attack"] = "80", ["knockChance"] = "300", ["movementSpeed"] = "2",
        ["hitSpeed"] = "6", ["attackRange"] = "1", ["bulletRadius"] = "0",
        ["unitFP"] = "7.5", ["suggestedUnitsInSub"] = "6", ["refillTicks"] = "40", ["bulletType"] = "RANGE_GRIDS_SWORD_SLASH",
        ["wb_atkAdd"] = "-150", ["wb_defAdd"] = "20", ["wb_damagePerTick"] = "4", ["wb_healPercents"] = "0",
        ["wb_freeze"] = "1", ["wb_duration"] = "3",
        ["fireDelay"] = "2", ["bulletTarget"] = "3", ["matName"] = "knight",
    };

    /// <summary>
    /// Compares field by field so that a failure points at the field that differs. A field added to
    /// `TroopData` must be added here too, or the round trips will pass without checking it.
    /// </summary>
    public static void AssertSame(TroopData expected, TroopData actual)
    {
        Assert.Equal(expected.Name, actual.Name);
        Assert.Equal(expected.MType, actual.MType);
        Assert.Equal(expected.CanFly, actual.CanFly);
        Assert.Equal(expected.MoveType, actual.MoveType);
        Assert.Equal(expected.CanBeKnocked, actual.CanBeKnocked);
        Assert.Equal(expected.Rect, actual.Rect);
        Assert.Equal(expected.FormRect, actual.FormRect);
        Assert.Equal(expected.BaseAttr, actual.BaseAttr);
        AssertBits(expected.UnitFP, actual.UnitFP);
        Assert.Equal(expected.SuggestedUnitsInSub, actual.SuggestedUnitsInSub);
        Assert.Equal(expected.BType, actual.BType);
        Assert.Equal(expected.BulletBuffer, actual.BulletBuffer);
        Assert.Equal(expected.FireDelay, actual.FireDelay);
        Assert.Equal(expected.BulletTargetType, actual.BulletTargetType);
        Assert.Equal(expected.RefillTicks, actual.RefillTicks);
        AssertBits(expected.StuffHeight, actual.StuffHeight);
        AssertBits(expected.BulletFireHeight, actual.BulletFireHeight);
        AssertBits(expected.FootPosHeight, actual.FootPosHeight);
        AssertBits(expected.ModelPosZ, actual.ModelPosZ);
        AssertBits(expected.LiveBarSize_W, actual.LiveBarSize_W);
        AssertBits(expected.LiveBarSize_H, actual.LiveBarSize_H);
        Assert.Equal(expected.MatName, actual.MatName);
    }

    /// <summary>
    /// Comparing bits tells 0 from -0 and lets a NaN match the same NaN payload, which is the
    /// exactness a stored float needs.
    /// </summary>
    private static void AssertBits(float expected, float actual) =>
        Assert.Equal(BitConverter.SingleToInt32Bits(expected), BitConverter.SingleToInt32Bits(actual));
}
