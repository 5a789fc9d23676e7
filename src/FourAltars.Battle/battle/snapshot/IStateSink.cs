using FourAltars.Foundation;

namespace FourAltars.Battle.Snapshot;

/// <summary>
/// Receives the battle state as the state walk visits it: named parts, then objects of the
/// simulation's types and their fields in a fixed order. The same walk feeds the snapshot bytes,
/// the state hash and the readable dump, and reads the snapshot bytes back: every field goes by
/// reference, a sink that writes takes its value and one that reads sets it, so nothing can be
/// written that is not read again.
/// </summary>
public interface IStateSink
{
    /// <summary>The restore under way when this sink reads the state back; null when it takes the state down.</summary>
    StateReadContext? Reading { get; }

    /// <summary>A top-level part of the state (clock, one formation, bullets, ...); divergence is reported per part.</summary>
    void BeginPart(string part);

    /// <summary>An object of a simulation type, named by the type; its fields follow until End.</summary>
    void Begin(string kind);

    void End();

    /// <summary>Names the field of the object being walked whose value follows as a nested object (or, for a cell, goes with the claim).</summary>
    void Nested(string name);

    void Int(string name, ref int v);

    void Float(string name, ref float v);

    void Bool(string name, ref bool v);

    void Pos(string name, ref WarPos v);

    void Rect(string name, ref WarRect v);

    void Vec(string name, ref WarVector3 v);
}
