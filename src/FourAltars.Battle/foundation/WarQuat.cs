/*
 * Holds four quaternion components as an immutable value with exact, component-wise equality;
 * nothing here normalises them, so the caller must pass unit length.
 */
namespace FourAltars.Foundation;

/// <summary>A facing rotation (unit quaternion). Presentation only: the simulation never reads it.</summary>
public readonly struct WarQuat : IEquatable<WarQuat>
{
    public readonly float x;
    public readonly float y;
    public readonly float z;
    public readonly float w;

    public WarQuat(float x, float y, float z, float w)
    {
        this.x = x;
        this.y = y;
        this.z = z;
        this.w = w;
    }

    /// <summary>
    /// Use this for no rotation: a default WarQuat has w = 0 and is not equal to it.
    /// </summary>
    public static readonly WarQuat Identity = new(0f, 0f, 0f, 1f);

    /// <summary>
    /// No tolerance is applied, and a quaternion and its negation compare unequal though they
    /// describe the same rotation.
    /// </summary>
    public bool Equals(WarQuat other) => x == other.x && y == other.y && z == other.z && w == other.w;

    public override bool Equals(object? obj) => obj is WarQuat other && Equals(other);

    public override int GetHashCode() => unchecked(((x.GetHashCode() * 31 + y.GetHashCode()) * 31 + z.GetHashCode()) * 31 + w.GetHashCode());

    public override string ToString() => $"({x}, {y}, {z}, {w})";

    public static bool operator ==(WarQuat a, WarQuat b) => a.Equals(b);

    public static bool operator !=(WarQuat a, WarQuat b) => !a.Equals(b);
}
