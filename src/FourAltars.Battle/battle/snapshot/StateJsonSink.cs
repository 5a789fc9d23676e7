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

    public StateReadContext? Reading => null;

    public void Int(string name, ref int v)
    {
        int value = v;
        One(name, j => j.WriteNumberValue(value));
    }

    /// <summary>Floats with their bit pattern too: two builds that differ in the last bit show it.</summary>
    public void Float(string name, ref float v)
    {
        float value = v;
        One(name, j => j.WriteStringValue(FormattableString.Invariant($"{value:R} (0x{BitConverter.SingleToInt32Bits(value):x8})")));
    }

    public void Bool(string name, ref bool v)
    {
        bool value = v;
        One(name, j => j.WriteBooleanValue(value));
    }

    public void Pos(string name, ref WarPos v)
    {
        WarPos value = v;
        One(name, j => j.WriteStringValue(FormattableString.Invariant($"{value.Row},{value.Col}")));
    }

    public void Rect(string name, ref WarRect v)
    {
        WarRect value = v;
        One(name, j => j.WriteStringValue(FormattableString.Invariant($"{value.MinRow},{value.MinCol}..{value.MaxRow},{value.MaxCol}")));
    }

    public void Vec(string name, ref WarVector3 v)
    {
        WarVector3 value = v;
        One(name, j => j.WriteStringValue(FormattableString.Invariant($"{value.x:R},{value.y:R},{value.z:R}")));
    }

    public void Dispose()
    {
        ClosePart();
        w.WriteEndArray();
        w.WriteEndObject();
        w.Flush();
        w.Dispose();
    }
}
