/*
 * Holds one battle modifier as a value: nine numbers that stack, plus a duration, an end tick and
 * an owner that do not. It comes from a binary record or an authored row, and TroopData stores one
 * in each troop record for the bullet. The operators let several effects be added into a running
 * total and taken out again, while equality and hashing look at all twelve fields. The reader
 * constructor and Serialize must keep the same field order and widths, because the record carries
 * no field names.
 */
namespace FourAltars.Data;

/// <summary>
/// A timed battle modifier lying on a cell or a troop. Stored as three int32, two unsigned bytes
/// (the knock push), six int32 and an unsigned byte (the player id): 39 bytes.
/// </summary>
public struct WarBufferEffect : IEquatable<WarBufferEffect>
{
    /// <summary>
    /// 3 * 4 + 2 + 6 * 4 + 1 = 39. TroopData counts on this figure for its minimum record size, so
    /// it has to change together with the layout.
    /// </summary>
    public const int RECORD_SIZE = 39;

    public int ATKAdd;
    public int DefAdd;
    public int EnhanceATKRange;
    public int KnockVec_Row;
    public int KnockVec_Col;
    public int DamagePerTick;
    public int HealPercentsPerTick;
    public int MovementSpeedDamp;
    public int Freeze;
    public int DurationTicks;
    public int EndTick;
    public int SourcePlayerId;

    public WarBufferEffect(RecordReader reader)
    {
        ATKAdd = reader.ReadInt32();
        DefAdd = reader.ReadInt32();
        EnhanceATKRange = reader.ReadInt32();
        // The push takes one unsigned byte per axis, so a record yields 0 to 255 here; negative
        // values can only arise in memory, for example through subtraction.
        KnockVec_Row = reader.ReadByte();
        KnockVec_Col = reader.ReadByte();
        DamagePerTick = reader.ReadInt32();
        HealPercentsPerTick = reader.ReadInt32();
        MovementSpeedDamp = reader.ReadInt32();
        Freeze = reader.ReadInt32();
        DurationTicks = reader.ReadInt32();
        EndTick = reader.ReadInt32();
        SourcePlayerId = reader.ReadByte();
    }

    /// <summary>Authored effects never carry a push, a range boost, a slow, an end tick or an owner.</summary>
    public WarBufferEffect(KeyedRow row)
    {
        ATKAdd = row.GetInt("wb_atkAdd");
        DefAdd = row.GetInt("wb_defAdd");
        // The fields set to zero in this constructor have no column in the row, yet Serialize
        // still writes them as 15 zero bytes, so an authored effect fills the full 39 bytes.
        EnhanceATKRange = 0;
        KnockVec_Row = 0;
        KnockVec_Col = 0;
        DamagePerTick = row.GetInt("wb_damagePerTick");
        HealPercentsPerTick = row.GetInt("wb_healPercents");
        MovementSpeedDamp = 0;
        Freeze = row.GetInt("wb_freeze");
        DurationTicks = row.GetInt("wb_duration");
        EndTick = 0;
        SourcePlayerId = 0;
    }

    public readonly void Serialize(RecordWriter writer)
    {
        writer.WriteInt32(ATKAdd);
        writer.WriteInt32(DefAdd);
        writer.WriteInt32(EnhanceATKRange);
        writer.WriteByte(KnockVec_Row);
        writer.WriteByte(KnockVec_Col);
        writer.WriteInt32(DamagePerTick);
        writer.WriteInt32(HealPercentsPerTick);
        writer.WriteInt32(MovementSpeedDamp);
        writer.WriteInt32(Freeze);
        writer.WriteInt32(DurationTicks);
        writer.WriteInt32(EndTick);
        writer.WriteByte(SourcePlayerId);
    }

    /// <summary>Sums the nine modifiers; duration, end tick and owner stay those of <paramref name="lhs"/>.</summary>
    public static WarBufferEffect operator +(WarBufferEffect lhs, WarBufferEffect rhs)
    {
        // The struct assignment copies lhs, so neither operand changes. The order of operands
        // matters: with durations of 10 and 30, a + b lasts 10 and b + a lasts 30, though the nine
        // sums are equal.
        WarBufferEffect r = lhs;
        r.ATKAdd += rhs.ATKAdd;
        r.DefAdd += rhs.DefAdd;
        r.EnhanceATKRange += rhs.EnhanceATKRange;
        r.KnockVec_Row += rhs.KnockVec_Row;
        r.KnockVec_Col += rhs.KnockVec_Col;
        r.DamagePerTick += rhs.DamagePerTick;
        r.HealPercentsPerTick += rhs.HealPercentsPerTick;
        r.MovementSpeedDamp += rhs.MovementSpeedDamp;
        r.Freeze += rhs.Freeze;
        return r;
    }

    /// <summary>Subtracts the nine modifiers; duration, end tick and owner stay those of <paramref name="lhs"/>.</summary>
    public static WarBufferEffect operator -(WarBufferEffect lhs, WarBufferEffect rhs)
    {
        // Starts from a copy of lhs, as the addition does, so (total + effect) - effect gives back
        // total in all twelve fields, including the three that are never summed.
        WarBufferEffect r = lhs;
        r.ATKAdd -= rhs.ATKAdd;
        r.DefAdd -= rhs.DefAdd;
        r.EnhanceATKRange -= rhs.EnhanceATKRange;
        r.KnockVec_Row -= rhs.KnockVec_Row;
        r.KnockVec_Col -= rhs.KnockVec_Col;
        r.DamagePerTick -= rhs.DamagePerTick;
        r.HealPercentsPerTick -= rhs.HealPercentsPerTick;
        r.MovementSpeedDamp -= rhs.MovementSpeedDamp;
        r.Freeze -= rhs.Freeze;
        return r;
    }

    /// <summary>
    /// Two effects with the same modifiers but a different end tick or owner are not equal, so
    /// comparing with a default value tests more than whether the modifiers are zero.
    /// </summary>
    public readonly bool Equals(WarBufferEffect other) =>
        ATKAdd == other.ATKAdd && DefAdd == other.DefAdd && EnhanceATKRange == other.EnhanceATKRange
        && KnockVec_Row == other.KnockVec_Row && KnockVec_Col == other.KnockVec_Col
        && DamagePerTick == other.DamagePerTick && HealPercentsPerTick == other.HealPercentsPerTick
        && MovementSpeedDamp == other.MovementSpeedDamp && Freeze == other.Freeze
        && DurationTicks == other.DurationTicks && EndTick == other.EndTick && SourcePlayerId == other.SourcePlayerId;

    public override readonly bool Equals(object? obj) => obj is WarBufferEffect other && Equals(other);

    public override readonly int GetHashCode()
    {
        // HashCode.Combine takes at most eight values, so the twelve fields are added one by one.
        // Keep this list in step with Equals. The result varies between processes and must not be
        // stored.
        var h = new HashCode();
        h.Add(ATKAdd);
        h.Add(DefAdd);
        h.Add(EnhanceATKRange);
        h.Add(KnockVec_Row);
        h.Add(KnockVec_Col);
        h.Add(DamagePerTick);
        h.Add(HealPercentsPerTick);
        h.Add(MovementSpeedDamp);
        h.Add(Freeze);
        h.Add(DurationTicks);
        h.Add(EndTick);
        h.Add(SourcePlayerId);
        return h.ToHashCode();
    }

    public override readonly string ToString() =>
        $"(ATK {ATKAdd}, Def {DefAdd}, Range {EnhanceATKRange}, Knock ({KnockVec_Row},{KnockVec_Col}), Dmg {DamagePerTick}, "
        + $"Heal {HealPercentsPerTick}, Damp {MovementSpeedDamp}, Freeze {Freeze}, Dur {DurationTicks}, End {EndTick}, Player {SourcePlayerId})";

    public static bool operator ==(WarBufferEffect a, WarBufferEffect b) => a.Equals(b);

    public static bool operator !=(WarBufferEffect a, WarBufferEffect b) => !a.Equals(b);
}
