using FourAltars.Foundation;

namespace FourAltars.Battle.Snapshot;

/// <summary>
/// Receives the battle state as the state walk visits it: named parts, then objects of the
/// simulation's types and their fields in a fixed order. The same walk feeds the snapshot bytes,
/// the state hash and the readable dump, so none of them can hold a field the others lack.
/// </summary>
public interface IStateSink
{
    /// <summary>A top-level part of the state (clock, one formation, bullets, ...); divergence is reported per part.</summary>
    void BeginPart(string part);

    /// <summary>An object of a simulation type, named by the type; its fields follow until End.</summary>
    void Begin(string kind);

    void End();

    /// <summary>Names the field of the object being walked whose value follows as a nested object (or, for a cell, goes with the claim).</summary>
    void Nested(string name);

    void Int(string name, int v);

    void Float(string name, float v);

    void Bool(string name, bool v);

    void Pos(string name, WarPos v);

    void Rect(string name, WarRect v);

    void Vec(string name, WarVector3 v);
}
