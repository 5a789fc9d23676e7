using System.Text.Json;
using FourAltars.Foundation;

namespace FourAltars.Battle.Snapshot;

/// <summary>
/// The state walk as indented JSON, one field a line, so the states of two builds at the same tick
/// can be compared with diff down to the troop and the field: {"parts": [{"part": name, "state":
/// [objects]}]}, each object {"kind": type, "fields": [{"name": value}, nested objects...]}.
/// </summary>
public sealed class StateJsonSink : IStateSink, IDisposable
{
    private readonly Utf8JsonWriter w;
    private bool partOpen;

    public StateJsonSink(Stream output)
    {
        w = new Utf8JsonWriter(output, new JsonWriterOptions { Indented = true });
        w.WriteStartObject();
        w.WriteStartArray("parts");
    }

    public void BeginPart(string part)
    {
        ClosePart();
        w.WriteStartObject();
        w.WriteString("part", part);
        w.WriteStartArray("state");
        partOpen = true;
    }

    private void ClosePart()
    {
        if (partOpen)
        {
            w.WriteEndArray();
            w.WriteEndObject();
            partOpen = false;
        }
    }

    public void Begin(string kind)
    {
        w.WriteStartObject();
        w.WriteString("kind", kind);
        w.WriteStartArray("fields");
    }

    public void End()
    {
        w.WriteEndArray();
        w.WriteEndObject();
    }

    public void Nested(string name)
    {
    }

    private void One(string name, Action<Utf8JsonWriter> value)
    {
        w.WriteStartObject();
        w.WritePropertyName(name);
        value(w);
        w.WriteEndObject();
    }

    public void Int(string name, int v) => One(name, j => j.WriteNumberValue(v));

    /// <summary>Floats with their bit pattern too: two builds that differ in the last bit show it.</summary>
    public void Float(string name, float v) =>
        One(name, j => j.WriteStringValue(FormattableString.Invariant($"{v:R} (0x{BitConverter.SingleToInt32Bits(v):x8})")));

    public void Bool(string name, bool v) => One(name, j => j.WriteBooleanValue(v));

    public void Pos(string name, WarPos v) => One(name, j => j.WriteStringValue(FormattableString.Invariant($"{v.Row},{v.Col}")));

    public void Rect(string name, WarRect v) =>
        One(name, j => j.WriteStringValue(FormattableString.Invariant($"{v.MinRow},{v.MinCol}..{v.MaxRow},{v.MaxCol}")));

    public void Vec(string name, WarVector3 v) =>
        One(name, j => j.WriteStringValue(FormattableString.Invariant($"{v.x:R},{v.y:R},{v.z:R}")));

    public void Dispose()
    {
        ClosePart();
        w.WriteEndArray();
        w.WriteEndObject();
        w.Flush();
        w.Dispose();
    }
}
