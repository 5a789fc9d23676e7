using System.Numerics;
using FourAltars.Presentation;

namespace FourAltars.Desktop;

/// <summary>A low-poly ground of faceted tiles in muted earth tones, so units stand out against it.</summary>
public static class GroundMesh
{
    private static readonly Color32[] Earth =
    [
        Color32.Rgb(118, 108, 78), Color32.Rgb(110, 102, 74), Color32.Rgb(104, 100, 70), Color32.Rgb(114, 112, 80), Color32.Rgb(98, 92, 66),
    ];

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
                var c = Earth[(int)(Hash(i + 17, j + 3) * 1000f) % Earth.Length];
                var c2 = Earth[(int)(Hash(i + 5, j + 29) * 1000f) % Earth.Length];
                mb.Triangle(P(i, j), P(i + 1, j), P(i + 1, j + 1), c);
                mb.Triangle(P(i, j), P(i + 1, j + 1), P(i, j + 1), c2);
            }
        }
        return mb.Build(Vector3.Zero);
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
