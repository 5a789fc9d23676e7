using System.Numerics;

namespace FourAltars.Presentation;

/// <summary>
/// The part of the battlefield a view shows, as the four side planes of its camera and the plane
/// through the eye, in the battlefield's local space. Units wholly outside are left out of the
/// combined meshes; the margin keeps units that the camera may reach before the next rebuild.
/// </summary>
public sealed class UnitDrawVolume
{
    private readonly Vector4[] planes = new Vector4[5];

    /// <summary>World units the planes are pushed outward by.</summary>
    public float Margin;

    /// <summary>
    /// Takes the planes from a row-vector matrix from battlefield space to clip space
    /// (clip = (p, 1) × M, visible where -w ≤ x, y ≤ w and w > 0).
    /// </summary>
    public void Set(Matrix4x4 m, float margin)
    {
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        planes[0] = Normalized(c4 + c1);
        planes[1] = Normalized(c4 - c1);
        planes[2] = Normalized(c4 + c2);
        planes[3] = Normalized(c4 - c2);
        planes[4] = Normalized(c4);
        Margin = margin;
    }

    /// <summary>False only when the sphere lies wholly outside one plane (pushed out by the margin).</summary>
    public bool ContainsSphere(Vector3 centre, float radius)
    {
        float r = -(radius + Margin);
        for (int i = 0; i < planes.Length; i++)
        {
            var p = planes[i];
            if (p.X * centre.X + p.Y * centre.Y + p.Z * centre.Z + p.W < r)
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>False only when the box lies wholly outside one plane (pushed out by <paramref name="margin"/>, not by <see cref="Margin"/>).</summary>
    public bool ContainsBox(Vector3 min, Vector3 max, float margin)
    {
        for (int i = 0; i < planes.Length; i++)
        {
            var p = planes[i];
            // The corner farthest along the plane's normal.
            float x = p.X >= 0f ? max.X : min.X;
            float y = p.Y >= 0f ? max.Y : min.Y;
            float z = p.Z >= 0f ? max.Z : min.Z;
            if (p.X * x + p.Y * y + p.Z * z + p.W < -margin)
            {
                return false;
            }
        }
        return true;
    }

    private static Vector4 Normalized(Vector4 p)
    {
        float len = MathF.Sqrt(p.X * p.X + p.Y * p.Y + p.Z * p.Z);
        return len > 1e-20f ? p / len : p;
    }
}
