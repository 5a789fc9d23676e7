using FourAltars.Foundation;

namespace FourAltars.Data;

/// <summary>A masked number in a record: its masked word, never the plain value.</summary>
public static class E2SctIntRecords
{
    public static void Serialize(this E2SctInt value, RecordWriter writer) => writer.WriteInt32(value.MaskedWord);

    /// <summary>Reads a masked word into the holder; the mask stays the one it was made with.</summary>
    public static void Deserialize(this E2SctInt value, RecordReader reader) => value.MaskedWord = reader.ReadInt32();
}
