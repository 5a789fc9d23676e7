using System.Numerics;

namespace FourAltars.Presentation;

/// <summary>One recorded pose of a clip; only the first frame of a clip also keeps UVs, triangles and colours.</summary>
public sealed class FrameInfos
{
    public Vector3[] Vertics = [];
    public Vector3[] Normals = [];
    public Vector4[] Tangents = [];
    public Vector2[]? UVs;
    public int[]? Triangles;
    public Color32[]? Colors;
}
