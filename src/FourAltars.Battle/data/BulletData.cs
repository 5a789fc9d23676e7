/*
 * Converts bullet types between three forms: packed records in a byte asset, authored rows, and
 * objects in memory. ReadTable hands the byte constructor to ByteCountedTable, and LoadCatalogue
 * indexes the result by type; WriteTable goes the other way through Serialize. The byte
 * constructor and Serialize must visit the fields in the same order and widths, since the bytes
 * carry no field names.
 */
namespace FourAltars.Data;

/// <summary>How one bullet type flies, lands and looks.</summary>
public sealed class BulletData
{
    /// <summary>
    /// Five one-byte enums, a four-byte HSpeed and a one-byte flag: 5 + 4 + 1 = 10. ReadTable
    /// passes it on as the smallest record, so it must change whenever a serialized field does.
    /// </summary>
    public const int RECORD_SIZE = 10;

    public const string BULLET_DATA_PATH = "DB/BL";

    public BulletType MType;
    public AttackType AType;
    public int HSpeed;
    public WarParticleType FireEffect;
    public WarParticleType FlyEffect;
    public WarParticleType HitEffect;
    public bool NeedCampColor;

    public BulletData()
    {
    }

    public BulletData(RecordReader reader)
    {
        MType = reader.ReadEnumByte<BulletType>("bullet type");
        AType = reader.ReadEnumByte<AttackType>("attack type");
        HSpeed = reader.ReadInt32();
        FireEffect = reader.ReadEnumByte<WarParticleType>("fire effect");
        FlyEffect = reader.ReadEnumByte<WarParticleType>("fly effect");
        HitEffect = reader.ReadEnumByte<WarParticleType>("hit effect");
        NeedCampColor = reader.ReadBool();
    }

    public BulletData(KeyedRow row)
    {
        MType = row.GetEnum<BulletType>("type");
        AType = row.GetEnum<AttackType>("attack");
        HSpeed = row.GetInt("hSpeed");
        FireEffect = row.GetEnum<WarParticleType>("fireEffect");
        FlyEffect = row.GetEnum<WarParticleType>("flyEffect");
        HitEffect = row.GetEnum<WarParticleType>("hitEffect");
        // Only 1 gives true; 0, 2 or -1 all give false.
        NeedCampColor = row.GetInt("needCampColor") == 1;
    }

    public void Serialize(RecordWriter writer)
    {
        writer.WriteByte((byte)MType);
        writer.WriteByte((byte)AType);
        writer.WriteInt32(HSpeed);
        writer.WriteByte((byte)FireEffect);
        writer.WriteByte((byte)FlyEffect);
        writer.WriteByte((byte)HitEffect);
        writer.WriteBool(NeedCampColor);
    }

    /// <summary>The records of a "DB/BL" file in file order; a repeated type, a short file or trailing bytes fail.</summary>
    public static List<BulletData> ReadTable(byte[] bytes, string asset = BULLET_DATA_PATH) =>
        ByteCountedTable.Read(bytes, asset, "bullet data", RECORD_SIZE, r => new BulletData(r), d => d.MType);

    /// <summary>The bullet catalogue keyed by type, as the bullet manager holds it.</summary>
    public static Dictionary<BulletType, BulletData> LoadCatalogue(Platform.IDataAssetSource source, string path = BULLET_DATA_PATH)
    {
        var dict = new Dictionary<BulletType, BulletData>();
        foreach (BulletData d in ReadTable(ByteCountedTable.LoadBytes(source, path), path))
        {
            // Add cannot meet a repeated key here, because ReadTable has already refused a type
            // that occurs twice.
            dict.Add(d.MType, d);
        }
        return dict;
    }

    /// <summary>
    /// The count is written ahead of the records as one byte, so the format has room for at most
    /// 255 bullet types.
    /// </summary>
    public static byte[] WriteTable(IReadOnlyList<BulletData> records) =>
        ByteCountedTable.Write(records, (d, w) => d.Serialize(w));
}
