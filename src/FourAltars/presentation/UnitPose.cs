using System.Numerics;

namespace FourAltars.Presentation;

/// <summary>
/// What a renderer that animates units itself needs of one unit in one frame: its bake, the clip and frame
/// it shows, how it is turned and where it stands (battlefield space), and the level of detail it was last
/// drawn at (copied here so the renderer's pass over the poses need not visit every controller).
/// </summary>
public readonly record struct UnitPose(BakeInfos Bake, UnitAnimType Clip, int Frame, Quaternion Rot, Vector3 Pos, UnitMeshAnimController Ctrl, byte DrawnDetail);
