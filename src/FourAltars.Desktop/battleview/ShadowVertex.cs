using System.Numerics;
using System.Runtime.InteropServices;

namespace FourAltars.Desktop.Battleview;

/// <summary>A corner of a unit's shadow on the ground, worked out on the CPU: where it is, where in the disc, and how strongly the shadow is drawn.</summary>
[StructLayout(LayoutKind.Sequential, Pack = 4)]
public struct ShadowVertex
{
    /// <summary>Render space.</summary>
    public Vector3 Pos;

    /// <summary>0..1 across the disc's square.</summary>
    public Vector2 Uv;

    public float Strength;
}
