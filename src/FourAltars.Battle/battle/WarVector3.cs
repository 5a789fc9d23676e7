/*
 * Plain float vector arithmetic for battlefield positions: the operators build new values and
 * leave their operands unchanged, and both equality operators go through the typed Equals.
 */
using FourAltars.Data.Maps;

namespace FourAltars.Battle;

/// <summary>A point of the battlefield plane with depth: x right, y up on screen, z toward the viewer negative.</summary>
public struct WarVector3 : IEquatable<WarVector3>
{
    public float x;
    public float y;
    public float z;

    public WarVector3(float x, float y, float z)
    {
        this.x = x;
        this.y = y;
        this.z = z;
    }

    public static WarVector3 operator +(WarVector3 a, WarVector3 b) => new(a.x + b.x, a.y + b.y, a.z + b.z);

    public static WarVector3 operator -(WarVector3 a, WarVector3 b) => new(a.x - b.x, a.y - b.y, a.z - b.z);

    public static WarVector3 operator *(WarVector3 a, float f) => new(a.x * f, a.y * f, a.z * f);

    /// <summary>
    /// Compares exactly, without tolerance, so two positions reached by different sums can differ
    /// in the last bit and count as unequal; a NaN component makes a vector unequal even to itself.
    /// </summary>
    public readonly bool Equals(WarVector3 other) => x == other.x && y == other.y && z == other.z;

    public override readonly bool Equals(object? obj) => obj is WarVector3 other && Equals(other);

    public override readonly int GetHashCode() => HashCode.Combine(x, y, z);

    public override readonly string ToString() => $"({x},{y},{z})";

    public static bool operator ==(WarVector3 a, WarVector3 b) => a.Equals(b);

    public static bool operator !=(WarVector3 a, WarVector3 b) => !a.Equals(b);
}
