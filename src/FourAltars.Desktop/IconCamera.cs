/*
 * Frame projects the vertices onto the camera's right and up axes and centres an orthographic view
 * on the rectangle they fill.
 */
using System.Numerics;
using FourAltars.Foundation;
using FourAltars.Presentation;
using Raylib_cs;

namespace FourAltars.Desktop;

/// <summary>The camera of a unit portrait: orthographic, from the front and a little above, fitting the unit with a margin.</summary>
public static class IconCamera
{
    public static Camera3D Frame(MFList<Vector3> verts, int width, int height)
    {
        float pitch = 22f * FMath.Deg2Rad;
        var back = new Vector3(0f, FMath.Sin(pitch), FMath.Cos(pitch));
        var right = Vector3.UnitX;
        var up = Vector3.Cross(back, right);
        float minR = float.MaxValue, maxR = float.MinValue, minU = float.MaxValue, maxU = float.MinValue;
        for (int i = 0; i < verts.size; i++)
        {
            var p = WorldSpace.ToRender(verts[i]);
            float r = Vector3.Dot(p, right);
            float u = Vector3.Dot(p, up);
            minR = MathF.Min(minR, r);
            maxR = MathF.Max(maxR, r);
            minU = MathF.Min(minU, u);
            maxU = MathF.Max(maxU, u);
        }
        // The view is a height, so the unit's width is converted by the image's shape. At 256 x
        // 512 a unit 1 high and 0.8 wide needs 1.6, or about 1.79 with the margin.
        float view = MathF.Max(maxU - minU, (maxR - minR) * height / width) * 1.12f;
        var center = right * ((minR + maxR) * 0.5f) + up * ((minU + maxU) * 0.5f);
        return new Camera3D(center + back * 30f, center, up, view, CameraProjection.Orthographic);
    }
}
