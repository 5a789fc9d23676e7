/*
 * Checks the arithmetic and the stored form of troop attributes and buffer effects. Fixed numbers
 * pin down what the operators do to each field, and a CsCheck property shows that adding an effect
 * and subtracting it again gives the first one back. The byte tests write through `RecordWriter`
 * and read through `RecordReader`, so both directions must keep one field order and one size.
 */
using CsCheck;
using FourAltars.Data;

namespace FourAltars.Tests.Data;

public class TroopAttributeAndEffectTests
{
    [Fact]
    public void AttributeOperatorsActOnAllSevenFields()
    {
        var a = new TroopAttribute(100, 20, 5, 3, 4, 2, 1);
        var b = new TroopAttribute(10, -5, 1, 1, 2, 3, 4);
        Assert.Equal(new TroopAttribute(110, 15, 6, 4, 6, 5, 5), a + b);
        Assert.Equal(new TroopAttribute(90, 25, 4, 2, 2, -1, -3), a - b);
    }

    /// <summary>
    /// Duration, end tick and owner are not summed but taken from the left operand, so the running
    /// effect must stand on the left. The rest adds up: ATKAdd gives 100 - 30 = 70, and Freeze
    /// counts 1 + 1 = 2.
    /// </summary>
    [Fact]
    public void EffectSumKeepsTheLeftDurationEndTickAndOwner()
    {
        var a = new WarBufferEffect
        {
            ATKAdd = 100, DefAdd = 1, EnhanceATKRange = 2, KnockVec_Row = 1, KnockVec_Col = -1, DamagePerTick = 3,
            HealPercentsPerTick = 4, MovementSpeedDamp = 5, Freeze = 1, DurationTicks = 10, EndTick = 50, SourcePlayerId = 2,
        };
        var b = new WarBufferEffect
        {
            ATKAdd = -30, DefAdd = 10, EnhanceATKRange = 20, KnockVec_Row = 2, KnockVec_Col = 3, DamagePerTick = 30,
            HealPercentsPerTick = 40, MovementSpeedDamp = -50, Freeze = 1, DurationTicks = 99, EndTick = 7, SourcePlayerId = 3,
        };
        var sum = a + b;
        Assert.Equal(new WarBufferEffect
        {
            ATKAdd = 70, DefAdd = 11, EnhanceATKRange = 22, KnockVec_Row = 3, KnockVec_Col = 2, DamagePerTick = 33,
            HealPercentsPerTick = 44, MovementSpeedDamp = -45, Freeze = 2, DurationTicks = 10, EndTick = 50, SourcePlayerId = 2,
        }, sum);
        // With the operands swapped, the three kept fields must now come from `b`. KnockVec_Col
        // gives 3 - (-1) = 4.
        var diff = b - a;
        Assert.Equal((-130, 9, 18, 1, 4, 27, 36, -55, 0), (diff.ATKAdd, diff.DefAdd, diff.EnhanceATKRange, diff.KnockVec_Row,
            diff.KnockVec_Col, diff.DamagePerTick, diff.HealPercentsPerTick, diff.MovementSpeedDamp, diff.Freeze));
        Assert.Equal((99, 7, 3), (diff.DurationTicks, diff.EndTick, diff.SourcePlayerId));
    }

    [Fact]
    public void AddingThenRemovingABonusRestoresTheRunningEffect()
    {
        Gen.Select(RecordGens.Effect, RecordGens.Effect).Sample((running, bonus) => (running + bonus) - bonus == running);
    }

    [Fact]
    public void RecordsAreSixteenAndThirtyNineBytesAndRoundTrip()
    {
        // The attribute takes 3 * 4 + 4 * 1 = 16 bytes and the effect 9 * 4 + 3 * 1 = 39. The
        // second length is cumulative, since both records go into one writer, and they must be
        // read back in the order written.
        Gen.Select(RecordGens.Attribute, RecordGens.Effect).Sample((attr, effect) =>
        {
            var w = new RecordWriter();
            attr.Serialize(w);
            Assert.Equal(TroopAttribute.RECORD_SIZE, w.Length);
            effect.Serialize(w);
            Assert.Equal(TroopAttribute.RECORD_SIZE + WarBufferEffect.RECORD_SIZE, w.Length);
            var r = new RecordReader(w.ToArray(), "test");
            Assert.Equal(attr, new TroopAttribute(r));
            Assert.Equal(effect, new WarBufferEffect(r));
            r.ExpectEnd();
        });
    }

    [Fact]
    public void EffectBytesFollowTheFieldList()
    {
        // Each field gets a different value, so two fields swapped in the writer would change the
        // bytes; a round trip alone would miss a swap made on both sides.
        var e = new WarBufferEffect
        {
            ATKAdd = 1, DefAdd = 2, EnhanceATKRange = 3, KnockVec_Row = 4, KnockVec_Col = 5, DamagePerTick = 6,
            HealPercentsPerTick = 7, MovementSpeedDamp = 8, Freeze = 9, DurationTicks = 10, EndTick = 11, SourcePlayerId = 12,
        };
        var w = new RecordWriter();
        e.Serialize(w);
        byte[] expected = new LittleEndianBytes().I32(1).I32(2).I32(3).U8(4).U8(5).I32(6).I32(7).I32(8).I32(9).I32(10).I32(11).U8(12).ToArray();
        Assert.Equal(expected, w.ToArray());
    }
}
