/*
 * Collects, for each kind, the set of field names a walk reports. Begin and End keep a stack of
 * open kinds, and each value callback adds its name to the set of the innermost one, leaving the
 * value passed by reference unchanged.
 */
using FourAltars.Battle;
using FourAltars.Battle.Snapshot;
using FourAltars.Foundation;

namespace FourAltars.Tests.Snapshot;

/// <summary>Which fields of which kinds a state walk visits.</summary>
public sealed class StateFieldRecorder : IStateSink
{
    private readonly Stack<string> kinds = new();

    public readonly Dictionary<string, HashSet<string>> Fields = new(StringComparer.Ordinal);

    public StateReadContext? Reading => null;

    public void BeginPart(string part)
    {
    }

    public void Begin(string kind)
    {
        kinds.Push(kind);
        // A kind met again keeps its set, so names from repeated visits add up.
        if (!Fields.ContainsKey(kind))
        {
            Fields[kind] = new HashSet<string>(StringComparer.Ordinal);
        }
    }

    public void End() => kinds.Pop();

    private void Note(string name)
    {
        // Peek throws on an empty stack, so a name reported outside Begin and End is dropped.
        if (kinds.Count > 0)
        {
            Fields[kinds.Peek()].Add(name);
        }
    }

    public void Nested(string name) => Note(name);

    public void Int(string name, ref int v) => Note(name);

    public void Float(string name, ref float v) => Note(name);

    public void Bool(string name, ref bool v) => Note(name);

    public void Pos(string name, ref WarPos v) => Note(name);

    public void Rect(string name, ref WarRect v) => Note(name);

    public void Vec(string name, ref WarVector3 v) => Note(name);
}
