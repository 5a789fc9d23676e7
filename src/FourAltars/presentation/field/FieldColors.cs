/*
 * Converts 0..255 float colour vectors to Color32.
 */
using System.Numerics;

namespace FourAltars.Presentation.Field;

internal static class FieldColors
{
    /// <summary>
    /// Scales before clamping, then truncates: 200 at 1.5 gives 255.
    /// </summary>
    public static Color32 Of(Vector3 c, float scale = 1f) =>
        Color32.Rgb((int)Math.Clamp(c.X * scale, 0f, 255f), (int)Math.Clamp(c.Y * scale, 0f, 255f), (int)Math.Clamp(c.Z * scale, 0f, 255f));
}
