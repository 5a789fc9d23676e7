using System.Numerics;

namespace FourAltars.Desktop;

/// <summary>
/// The battlefield's local space is x right, y up the map (row 0 at the top) and z into the ground
/// (heights are negative); the renderer's world is y-up and right-handed. The map objects root
/// maps one onto the other; as the two differ in handedness the map is a mirror.
/// </summary>
public static class WorldSpace
{
    /// <summary>Battle (x, y, z) to render (x, -z, -y).</summary>
    public static readonly Matrix4x4 Root = new(
        1f, 0f, 0f, 0f,
        0f, 0f, -1f, 0f,
        0f, -1f, 0f, 0f,
        0f, 0f, 0f, 1f);

    public static Vector3 ToRender(Vector3 battle) => new(battle.X, -battle.Z, -battle.Y);

    public static Vector3 ToBattle(Vector3 render) => new(render.X, -render.Z, -render.Y);

    /// <summary>A row-vector matrix in the column-major layout the renderer expects.</summary>
    public static Matrix4x4 ForRenderer(Matrix4x4 m) => Matrix4x4.Transpose(m);
}
