/*
 * Holds one role record and converts it between two outside forms: a binary asset and a row of the
 * source tables. One constructor parses a row and another reads the asset, while Serialize writes
 * the asset in the same field order that the reading constructor expects, so the two must change
 * together. ReadTable and WriteTable wrap these in a whole table, an int32 count followed by the
 * records. StoryManager loads its role catalogue through ReadTable.
 */
using System.Globalization;

namespace FourAltars.Data;

public sealed partial class StoryData
{
    /// <summary>A commander: troop types with their requested strengths, a default formation type, rarity and texts.</summary>
    public sealed class RoleData
    {
        public const string RECORD_KIND = "story role data";

        /// <summary>Default formation types a source row gives a role.</summary>
        public const int DEFAULT_FORM_COUNT = 1;

        /// <summary>Bytes of one slot in the asset: troop type byte, strength int32.</summary>
        private const int SLOT_BYTES = 5;

        /// <summary>
        /// Unique within a table: ReadTable refuses a repeat, and StoryManager uses it as the
        /// dictionary key.
        /// </summary>
        public int Id;

        /// <summary>Troop type per slot; slot 0 is the role's main type.</summary>
        public TroopType[] UTypeArray = Array.Empty<TroopType>();

        /// <summary>Requested strength of the troop type in the same slot.</summary>
        public int[] StrengthArray = Array.Empty<int>();

        /// <summary>
        /// An asset may give 0 to 255 entries, a source row gives exactly DEFAULT_FORM_COUNT.
        /// </summary>
        public FormationType[] DefaultFormTypeArray = Array.Empty<FormationType>();

        public RARITY Rarity;

        /// <summary>Localisation key of the role's name.</summary>
        public string Name = string.Empty;

        /// <summary>Localisation key of the role's description; may be empty.</summary>
        public string Desc = string.Empty;

        public RoleData()
        {
        }

        /// <summary>
        /// Reads from the reader's current offset and leaves it just past the record, where the
        /// next one starts.
        /// </summary>
        public RoleData(RecordReader reader)
        {
            Id = reader.ReadInt32();
            // From here on, read errors carry the id as well as the index, as in "story role data
            // #3 (id 12)".
            reader.Record = $"{reader.Record} (id {Id})";
            // The count is checked against the bytes left before the arrays are allocated: 3 slots
            // need at least 15.
            int slots = reader.ReadCountByte(SLOT_BYTES, "slot count");
            UTypeArray = new TroopType[slots];
            StrengthArray = new int[slots];
            for (int i = 0; i < slots; i++)
            {
                UTypeArray[i] = reader.ReadEnumByte<TroopType>("troop type");
                StrengthArray[i] = reader.ReadInt32();
            }
            int forms = reader.ReadCountByte(1, "default formation count");
            DefaultFormTypeArray = new FormationType[forms];
            for (int i = 0; i < forms; i++)
            {
                DefaultFormTypeArray[i] = reader.ReadEnumByte<FormationType>("formation type");
            }
            Rarity = reader.ReadEnumByte<RARITY>("rarity");
            reader.ReadByte(); // reserved
            Name = reader.ReadString();
            Desc = reader.ReadString();
        }

        public RoleData(KeyedRow row)
        {
            Id = row.GetInt("id");
            // Alternating troop type name and strength; an odd last piece has no partner and is ignored.
            string[] pieces = row.GetText("unitInfos").Split(';');
            // "A;10;B;20;" splits into 5 pieces and gives 2 slots; an empty cell splits into one
            // empty piece and gives none.
            int slots = pieces.Length / 2;
            // The asset stores this count in one byte, so a longer list is refused here, where the
            // error can name the column.
            if (slots > StoryRecordLists.MAX_LIST_COUNT)
            {
                throw row.Error("unitInfos", $"{slots} slots, at most {StoryRecordLists.MAX_LIST_COUNT}");
            }
            UTypeArray = new TroopType[slots];
            StrengthArray = new int[slots];
            for (int i = 0; i < slots; i++)
            {
                // The last argument is the zero-based piece position, so a bad strength in slot 1
                // is reported as piece 4.
                UTypeArray[i] = StoryRecordLists.ParseEnumName<TroopType>(row, "unitInfos", pieces[2 * i], 2 * i);
                StrengthArray[i] = StoryRecordLists.ParseInt(row, "unitInfos", pieces[2 * i + 1], 2 * i + 1);
            }
            DefaultFormTypeArray = new FormationType[DEFAULT_FORM_COUNT];
            for (int i = 0; i < DEFAULT_FORM_COUNT; i++)
            {
                // With one default formation the only column read is "fType_0".
                DefaultFormTypeArray[i] = row.GetEnum<FormationType>(string.Format(CultureInfo.InvariantCulture, "fType_{0}", i));
            }
            Rarity = row.GetEnum<RARITY>("rarity");
            Name = row.GetText("name");
            Desc = row.GetText("desc");
        }

        public void Serialize(RecordWriter writer)
        {
            string owner = $"role {Id}";
            // Checked before the first write, because the loop below indexes both arrays by troop
            // type: too few strengths would overrun, extra ones would be dropped.
            if (StrengthArray.Length != UTypeArray.Length)
            {
                throw new InvalidOperationException($"{owner}: {UTypeArray.Length} troop types but {StrengthArray.Length} strengths");
            }
            writer.WriteInt32(Id);
            StoryRecordLists.WriteCount(writer, UTypeArray.Length, owner, "UTypeArray");
            for (int i = 0; i < UTypeArray.Length; i++)
            {
                writer.WriteByte((byte)UTypeArray[i]);
                writer.WriteInt32(StrengthArray[i]);
            }
            StoryRecordLists.WriteCount(writer, DefaultFormTypeArray.Length, owner, "DefaultFormTypeArray");
            foreach (FormationType type in DefaultFormTypeArray)
            {
                writer.WriteByte((byte)type);
            }
            writer.WriteByte((byte)Rarity);
            writer.WriteByte((byte)0); // reserved
            writer.WriteString(Name);
            writer.WriteString(Desc);
        }

        public static List<RoleData> ReadTable(byte[] bytes, string asset = StoryManager.ROLES_DATA_PATH)
        {
            var reader = new RecordReader(bytes, asset);
            // Smallest record: id, no slots, no formations, rarity, reserved, two empty strings.
            int count = reader.ReadCountInt32(4 + 1 + 1 + 1 + 1 + 4 + 4, "record count");
            // The count is safe as a capacity, having been checked at 16 bytes per record: 10
            // records need at least 160 bytes.
            var records = new List<RoleData>(count);
            var seen = new HashSet<int>();
            for (int i = 0; i < count; i++)
            {
                reader.BeginRecord(RECORD_KIND, i);
                // Taken before the record is read, so the duplicate error points to its start and
                // not to the byte after it.
                int at = reader.Offset;
                var data = new RoleData(reader);
                if (!seen.Add(data.Id))
                {
                    throw reader.ErrorAt(at, $"role id {data.Id} appears twice");
                }
                records.Add(data);
            }
            // Bytes left over after the counted records make the whole table fail.
            reader.ExpectEnd();
            return records;
        }

        /// <summary>
        /// Keeps the list's order and does not compare ids, so the caller must supply unique ones
        /// for ReadTable to accept the result.
        /// </summary>
        public static byte[] WriteTable(IReadOnlyList<RoleData> records)
        {
            var writer = new RecordWriter();
            writer.WriteInt32(records.Count);
            foreach (RoleData data in records)
            {
                data.Serialize(writer);
            }
            return writer.ToArray();
        }
    }
}
