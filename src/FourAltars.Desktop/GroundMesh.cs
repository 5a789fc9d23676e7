using System.Numerics;
using FourAltars.Presentation;

namespace FourAltars.Desktop;

/// <summary>A low-poly ground of faceted tiles in muted earth tones, so units stand out against it.</summary>
public static class GroundMesh
{
    private static readonly Vector3 EarthDark = new(98, 92, 66);
    private static readonly Vector3 EarthLight = new(124, 114, 82);

    /// <summary>Tiles of <paramref name="tile"/> units over [minX, maxX] x [minY, maxY] in battle space, heights jittered by a hash.</summary>
    public static PartMesh Build(float minX, float minY, float maxX, float maxY, float tile, float bump)
    {
        var mb = new FlatMeshBuilder();
        int nx = Math.Max(1, (int)MathF.Ceiling((maxX - minX) / tile));
        int ny = Math.Max(1, (int)MathF.Ceiling((maxY - minY) / tile));
        Vector3 P(int i, int j) => new(minX + i * tile, minY + j * tile, Hash(i, j) * bump);
        for (int j = 0; j < ny; j++)
        {
            for (int i = 0; i < nx; i++)
            {
                // Earth tones drift slowly across the field; the jittered heights give the facets their shading.
                var t = Vector3.Lerp(EarthDark, EarthLight, Smooth(i * 0.22f, j * 0.22f));
                var c = Color32.Rgb((int)t.X, (int)t.Y, (int)t.Z);
                mb.Triangle(P(i, j), P(i + 1, j), P(i + 1, j + 1), c);
                mb.Triangle(P(i, j), P(i + 1, j + 1), P(i, j + 1), c);
            }
        }
        // Authored height-up like the unit models, then put on the battlefield's axes the same way.
        var mesh = mb.Build(Vector3.Zero);
        UnitMeshAnimBaker.ToBattleAxes(mesh);
        return mesh;
    }

    /// <summary>Value noise: the lattice hashes blended smoothly between lattice points.</summary>
    public static float Smooth(float x, float y)
    {
        int x0 = (int)MathF.Floor(x);
        int y0 = (int)MathF.Floor(y);
        float fx = x - x0;
        float fy = y - y0;
        fx = fx * fx * (3f - 2f * fx);
        fy = fy * fy * (3f - 2f * fy);
        float a = float.Lerp(Hash(x0, y0), Hash(x0 + 1, y0), fx);
        float b = float.Lerp(Hash(x0, y0 + 1), Hash(x0 + 1, y0 + 1), fx);
        return float.Lerp(a, b, fy);
    }

    /// <summary>A stable value in [0, 1) for a lattice point.</summary>
    public static float Hash(int x, int y)
    {
        uint h = (uint)x * 374761393u + (uint)y * 668265263u;
        h = (h ^ (h >> 13)) * 1274126177u;
        h ^= h >> 16;
        return (h & 0xFFFFFF) / 16777216f;
    }
}
