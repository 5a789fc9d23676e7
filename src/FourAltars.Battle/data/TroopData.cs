using FourAltars.Foundation;

namespace FourAltars.Data;

/// <summary>The static numbers of one troop type; read-only once loaded.</summary>
public sealed class TroopData
{
    public const int FLY_TYPE_MARK = 2;

    /// <summary>Two empty strings, two enumeration bytes and the fixed-width fields.</summary>
    public const int MIN_RECORD_SIZE = 4 + 1 + 1 + 1 + 8 + 8 + 6 * 4 + TroopAttribute.RECORD_SIZE + 4 + 3
        + WarBufferEffect.RECORD_SIZE + 2 + 4;

    public string Name = string.Empty;
    public TroopType MType;
    public bool CanFly;
    public int MoveType;
    public bool CanBeKnocked;
    public WarRect Rect;
    public WarRect FormRect;
    public TroopAttribute BaseAttr;
    public float UnitFP;
    public int SuggestedUnitsInSub;
    public BulletType BType;
    public WarBufferEffect BulletBuffer;
    public int FireDelay;
    public int BulletTargetType;
    public int RefillTicks;
    public float StuffHeight;
    public float BulletFireHeight;
    public float FootPosHeight;
    public float ModelPosZ;
    public float LiveBarSize_W;
    public float LiveBarSize_H;
    public string MatName = string.Empty;

    public TroopData()
    {
    }

    /// <summary>Reads one record in file order (heights before the attributes, refill ticks before the bullet type).</summary>
    public TroopData(RecordReader reader)
    {
        Name = reader.ReadString();
        MType = reader.ReadEnumByte<TroopType>("troop type");
        // The same ranges as the authored row: the battle indexes by these.
        int at = reader.Offset;
        MoveType = reader.ReadByte();
        if (MoveType < 1 || MoveType > FLY_TYPE_MARK)
        {
            throw reader.ErrorAt(at, $"move type {MoveType} is not 1 (ground) or {FLY_TYPE_MARK} (flying)");
        }
        CanFly = MoveType == FLY_TYPE_MARK;
        CanBeKnocked = reader.ReadBool();
        Rect = ReadCentredRect(reader, short.MaxValue, short.MaxValue, "troop rectangle");
        FormRect = ReadCentredRect(reader, FormationData.MAX_HEDGE, FormationData.MAX_HEDGE, "formation spacing");
        StuffHeight = reader.ReadFloat();
        BulletFireHeight = reader.ReadFloat();
        FootPosHeight = reader.ReadFloat();
        LiveBarSize_W = reader.ReadFloat();
        LiveBarSize_H = reader.ReadFloat();
        ModelPosZ = reader.ReadFloat();
        BaseAttr = new TroopAttribute(reader);
        UnitFP = reader.ReadFloat();
        SuggestedUnitsInSub = reader.ReadByte();
        RefillTicks = reader.ReadByte();
        BType = reader.ReadEnumByte<BulletType>("bullet type");
        BulletBuffer = new WarBufferEffect(reader);
        FireDelay = reader.ReadByte();
        at = reader.Offset;
        BulletTargetType = reader.ReadByte();
        if (BulletTargetType > 3)
        {
            throw reader.ErrorAt(at, $"bullet target {BulletTargetType} is outside 0 to 3");
        }
        MatName = reader.ReadString();
    }

    /// <summary>A rectangle written from radii around the origin: symmetric, each radius within its limit.</summary>
    private static WarRect ReadCentredRect(RecordReader reader, int maxRowRadius, int maxColRadius, string what)
    {
        int at = reader.Offset;
        WarRect rect = reader.ReadWarRect16();
        int rows = rect.MaxRow;
        int cols = rect.MaxCol;
        if (rect.MinRow != -rows || rect.MinCol != -cols || rows < 0 || cols < 0 || rows > maxRowRadius || cols > maxColRadius)
        {
            throw reader.ErrorAt(at, $"{what} ({rect.MinRow}, {rect.MinCol})-({rect.MaxRow}, {rect.MaxCol}) is not radii 0 to {maxRowRadius} x 0 to {maxColRadius} around the centre");
        }
        return rect;
    }

    /// <summary>Builds the record of <paramref name="troopType"/> from its authored row.</summary>
    public TroopData(TroopType troopType, KeyedRow row)
    {
        MType = troopType;
        Name = row.GetString("name") ?? string.Empty;
        // The grid keeps one lock slot per movement class, indexed by it: only ground and flying exist.
        MoveType = row.GetIntInRange("moveType", 1, FLY_TYPE_MARK);
        CanFly = MoveType == FLY_TYPE_MARK;
        CanBeKnocked = row.GetInt("canBeKnocked") == 1;
        Rect = new WarRect(new WarPos(0, 0), row.GetIntInRange("rectRadius", 0, short.MaxValue));
        // The spacing picks a hedge variant of every layout; there are none beyond MAX_HEDGE.
        FormRect = new WarRect(new WarPos(0, 0),
            row.GetIntInRange("formRectRadius_R", 0, FormationData.MAX_HEDGE),
            row.GetIntInRange("formRectRadius_C", 0, FormationData.MAX_HEDGE));
        StuffHeight = row.GetFloat("stuffsHeight");
        BulletFireHeight = row.GetFloat("bulletFireHeight");
        FootPosHeight = row.GetFloat("footPosHeight");
        LiveBarSize_W = row.GetFloat("liveBarSize_W");
        LiveBarSize_H = row.GetFloat("liveBarSize_H");
        ModelPosZ = row.GetFloat("modelPosZ");
        BaseAttr = new TroopAttribute(row);
        UnitFP = row.GetFloat("unitFP");
        SuggestedUnitsInSub = row.GetByte("suggestedUnitsInSub");
        RefillTicks = row.GetByte("refillTicks");
        BType = row.GetEnum<BulletType>("bulletType");
        BulletBuffer = new WarBufferEffect(row);
        FireDelay = row.GetByte("fireDelay");
        BulletTargetType = row.GetIntInRange("bulletTarget", 0, 3);
        MatName = row.GetString("matName") ?? string.Empty;
    }

    /// <summary>Writes the record in file order; byte and int16 fields refuse values they cannot hold.</summary>
    public void Serialize(RecordWriter writer)
    {
        writer.WriteString(Name);
        writer.WriteByte((byte)MType);
        writer.WriteByte(MoveType);
        writer.WriteBool(CanBeKnocked);
        writer.WriteWarRect16(Rect);
        writer.WriteWarRect16(FormRect);
        writer.WriteFloat(StuffHeight);
        writer.WriteFloat(BulletFireHeight);
        writer.WriteFloat(FootPosHeight);
        writer.WriteFloat(LiveBarSize_W);
        writer.WriteFloat(LiveBarSize_H);
        writer.WriteFloat(ModelPosZ);
        BaseAttr.Serialize(writer);
        writer.WriteFloat(UnitFP);
        writer.WriteByte(SuggestedUnitsInSub);
        writer.WriteByte(RefillTicks);
        writer.WriteByte((byte)BType);
        BulletBuffer.Serialize(writer);
        writer.WriteByte(FireDelay);
        writer.WriteByte(BulletTargetType);
        writer.WriteString(MatName);
    }

    /// <summary>The records of a "DB/TI" file in file order; a repeated type, a short file or trailing bytes fail.</summary>
    public static List<TroopData> ReadTable(byte[] bytes, string asset = TroopsManager.TROOP_DATA_PATH) =>
        ByteCountedTable.Read(bytes, asset, "troop data", MIN_RECORD_SIZE, r => new TroopData(r), d => d.MType);

    public static byte[] WriteTable(IReadOnlyList<TroopData> records) =>
        ByteCountedTable.Write(records, (d, w) => d.Serialize(w));
}
