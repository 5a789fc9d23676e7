using System.Numerics;
using System.Runtime.InteropServices;
using FourAltars.Presentation;

namespace FourAltars.Desktop.Battleview;

/// <summary>A corner of a distant unit's sprite, worked out on the CPU: where it is, its atlas texel, the camp colour and highlight, the haze where the unit stands and its fade.</summary>
[StructLayout(LayoutKind.Sequential, Pack = 4)]
public struct SpriteVertex
{
    /// <summary>Render space.</summary>
    public Vector3 Pos;
    public Vector2 Uv;

    /// <summary>RGB: the camp colour; A: 255 for a highlighted unit.</summary>
    public Color32 Team;

    /// <summary>How much of the haze's colour lies over the unit (0 to 1).</summary>
    public float Fog;

    /// <summary>As <see cref="UnitInstance.Fade"/>.</summary>
    public float Fade;
}
