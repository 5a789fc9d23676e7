using System.Numerics;

namespace FourAltars.Presentation.Particles;

/// <summary>One live particle; in its system's space (relative to the emitter for local systems).</summary>
public struct Particle
{
    public Vector3 Pos;
    public Vector3 Vel;
    public float Age;
    public float Life;
    public float Size;
    public float Rot;
    public float Spin;
    public Color32 Color;
}
