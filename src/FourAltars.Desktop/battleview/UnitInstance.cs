using System.Numerics;
using System.Runtime.InteropServices;
using FourAltars.Presentation;

namespace FourAltars.Desktop.Battleview;

/// <summary>One unit of an instanced draw: its rotation, its place with the frame it shows, its camp colour and highlight, its shadow's radius and how far it has faded in.</summary>
[StructLayout(LayoutKind.Sequential, Pack = 4)]
public struct UnitInstance
{
    public const int SIZE = 44;

    public Quaternion Rot;
    public Vector3 Pos;

    /// <summary>The frame's number among all frames of the type's clips.</summary>
    public float Frame;

    /// <summary>RGB: the camp colour; A: 255 for a highlighted unit.</summary>
    public Color32 Team;

    /// <summary>The radius of its shadow on the ground (world units).</summary>
    public float Shadow;

    /// <summary>
    /// The share of its pixels drawn while it changes level: t draws those whose dither threshold is under t, −t
    /// the others; 1 (the rest of the time) draws all.
    /// </summary>
    public float Fade;
}
