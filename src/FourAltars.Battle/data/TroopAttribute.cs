/*
 * Holds a troop's seven battle numbers as a value that can be read from a binary record or an
 * authored row, added, subtracted, compared and written back. The reader constructor and Serialize
 * go through the fields in one shared order, so a change to one needs the same change in the other
 * and in RECORD_SIZE. The fields are ints in memory while the last four take one byte each in a
 * record, so a sum or difference can hold values that a record cannot.
 */
namespace FourAltars.Data;

/// <summary>The numbers of one troop. Stored as three int32 then four unsigned bytes (16 bytes).</summary>
public struct TroopAttribute : IEquatable<TroopAttribute>
{
    /// <summary>
    /// Three int32 and four bytes: 3 * 4 + 4 = 16. TroopData adds this to its own minimum record
    /// size.
    /// </summary>
    public const int RECORD_SIZE = 16;

    public int Live;
    public int Attack;
    public int KnockingChance;
    public int TicksPerStep;
    public int AttackInterval;
    public int AttackRange;
    public int BulletRange;

    public TroopAttribute(int live, int attack, int knockingChance, int ticksPerStep, int attackInterval, int attackRange, int bulletRange)
    {
        Live = live;
        Attack = attack;
        KnockingChance = knockingChance;
        TicksPerStep = ticksPerStep;
        AttackInterval = attackInterval;
        AttackRange = attackRange;
        BulletRange = bulletRange;
    }

    public TroopAttribute(RecordReader reader)
    {
        Live = reader.ReadInt32();
        Attack = reader.ReadInt32();
        KnockingChance = reader.ReadInt32();
        TicksPerStep = reader.ReadByte();
        AttackInterval = reader.ReadByte();
        AttackRange = reader.ReadByte();
        BulletRange = reader.ReadByte();
    }

    /// <summary>
    /// Some columns are named differently from the fields they fill: movementSpeed gives
    /// TicksPerStep, hitSpeed gives AttackInterval and bulletRadius gives BulletRange. The last
    /// four go through GetByte to match their width in the record.
    /// </summary>
    public TroopAttribute(KeyedRow row)
    {
        Live = row.GetInt("hitpoints");
        Attack = row.GetInt("attack");
        KnockingChance = row.GetInt("knockChance");
        TicksPerStep = row.GetByte("movementSpeed");
        AttackInterval = row.GetByte("hitSpeed");
        AttackRange = row.GetByte("attackRange");
        BulletRange = row.GetByte("bulletRadius");
    }

    public readonly void Serialize(RecordWriter writer)
    {
        writer.WriteInt32(Live);
        writer.WriteInt32(Attack);
        writer.WriteInt32(KnockingChance);
        writer.WriteByte(TicksPerStep);
        writer.WriteByte(AttackInterval);
        writer.WriteByte(AttackRange);
        writer.WriteByte(BulletRange);
    }

    /// <summary>
    /// Adds without limiting the result: steps of 200 and 100 give 300, which is more than the byte
    /// in a record can hold.
    /// </summary>
    public static TroopAttribute operator +(TroopAttribute a, TroopAttribute b) => new(
        a.Live + b.Live, a.Attack + b.Attack, a.KnockingChance + b.KnockingChance, a.TicksPerStep + b.TicksPerStep,
        a.AttackInterval + b.AttackInterval, a.AttackRange + b.AttackRange, a.BulletRange + b.BulletRange);

    /// <summary>
    /// Takes back an addition, as (a + b) - b gives a; a field goes below zero when b's is larger.
    /// </summary>
    public static TroopAttribute operator -(TroopAttribute a, TroopAttribute b) => new(
        a.Live - b.Live, a.Attack - b.Attack, a.KnockingChance - b.KnockingChance, a.TicksPerStep - b.TicksPerStep,
        a.AttackInterval - b.AttackInterval, a.AttackRange - b.AttackRange, a.BulletRange - b.BulletRange);

    public readonly bool Equals(TroopAttribute other) =>
        Live == other.Live && Attack == other.Attack && KnockingChance == other.KnockingChance
        && TicksPerStep == other.TicksPerStep && AttackInterval == other.AttackInterval
        && AttackRange == other.AttackRange && BulletRange == other.BulletRange;

    public override readonly bool Equals(object? obj) => obj is TroopAttribute other && Equals(other);

    /// <summary>
    /// Covers the same seven fields as Equals, so equal values hash alike.
    /// </summary>
    public override readonly int GetHashCode() =>
        HashCode.Combine(Live, Attack, KnockingChance, TicksPerStep, AttackInterval, AttackRange, BulletRange);

    public override readonly string ToString() =>
        $"(Live {Live}, Attack {Attack}, Knock {KnockingChance}, Step {TicksPerStep}, Interval {AttackInterval}, Range {AttackRange}, Bullet {BulletRange})";

    public static bool operator ==(TroopAttribute a, TroopAttribute b) => a.Equals(b);

    public static bool operator !=(TroopAttribute a, TroopAttribute b) => !a.Equals(b);
}
