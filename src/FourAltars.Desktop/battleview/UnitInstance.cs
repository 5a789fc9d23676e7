using System.Numerics;
using System.Runtime.InteropServices;
using FourAltars.Presentation;

namespace FourAltars.Desktop.Battleview;

/// <summary>One unit of an instanced draw: its rotation, its place with the frame it shows, its camp colour and highlight.</summary>
[StructLayout(LayoutKind.Sequential, Pack = 4)]
public struct UnitInstance
{
    public const int SIZE = 36;

    public Quaternion Rot;
    public Vector3 Pos;

    /// <summary>The frame's number among all frames of the type's clips.</summary>
    public float Frame;

    /// <summary>RGB: the camp colour; A: 255 for a highlighted unit.</summary>
    public Color32 Team;
}
