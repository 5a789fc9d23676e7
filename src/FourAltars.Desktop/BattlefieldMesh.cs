using System.Numerics;
using FourAltars.Battle;
using FourAltars.Presentation;

namespace FourAltars.Desktop;

/// <summary>
/// The battle's small shared meshes: the altars' stone bases and their light, formation flags and
/// altar banners. Built height-up like the unit models and put on the battlefield's axes the same way.
/// </summary>
public static class BattlefieldMesh
{
    private static readonly Color32 AltarStone = Color32.Rgb(176, 170, 158);
    private static readonly Color32 AltarStoneDark = Color32.Rgb(128, 122, 112);

    /// <summary>The altars' stone bases alone, on the battlefield's axes.</summary>
    public static PartMesh AltarBases(IReadOnlyList<Vector3> altarCentres)
    {
        var mb = new FlatMeshBuilder();
        Altars(mb, altarCentres);
        var mesh = mb.Build(Vector3.Zero);
        UnitMeshAnimBaker.ToBattleAxes(mesh);
        return mesh;
    }

    private static void Altars(FlatMeshBuilder mb, IReadOnlyList<Vector3> altarCentres)
    {
        foreach (var a in altarCentres)
        {
            var p = new Vector3(a.X, a.Y, 0f);
            mb.Cylinder(p, p + new Vector3(0f, 0f, 0.18f), 1.7f, 1.55f, 8, AltarStoneDark);
            mb.Cylinder(p + new Vector3(0f, 0f, 0.18f), p + new Vector3(0f, 0f, 0.32f), 1.2f, 1.05f, 8, AltarStone);
            for (int i = 0; i < 4; i++)
            {
                float ang = MathF.PI * 0.5f * i + MathF.PI * 0.25f;
                var q = p + new Vector3(FMath.Cos(ang) * 1.35f, FMath.Sin(ang) * 1.35f, 0f);
                mb.Box(q + new Vector3(0f, 0f, 0.55f), new Vector3(0.22f, 0.22f, 1.1f), AltarStone, 0.7f);
            }
        }
    }

    /// <summary>
    /// The shrine's light: a glowing ring in the holder's colour round the altar's base and a crystal
    /// above it (team-coloured faces, so one mesh serves every holder).
    /// </summary>
    public static PartMesh AltarLight()
    {
        var mb = new FlatMeshBuilder();
        const int SEGMENTS = 20;
        for (int i = 0; i < SEGMENTS; i++)
        {
            float a0 = MathF.Tau * i / SEGMENTS, a1 = MathF.Tau * (i + 1) / SEGMENTS;
            Vector3 Rim(float a, float r) => new(FMath.Cos(a) * r, FMath.Sin(a) * r, 0.03f);
            mb.Quad(Rim(a0, 2.15f), Rim(a1, 2.15f), Rim(a1, 1.75f), Rim(a0, 1.75f), Color32.Team(255));
        }
        var top = new Vector3(0f, 0f, 0.95f);
        ReadOnlySpan<Vector3> ring = [new(0.16f, 0f, 0.7f), new(0f, 0.16f, 0.7f), new(-0.16f, 0f, 0.7f), new(0f, -0.16f, 0.7f)];
        var foot = new Vector3(0f, 0f, 0.45f);
        for (int i = 0; i < 4; i++)
        {
            // Both windings: the crystal is small enough that a few more faces cost nothing, and it reads from every side.
            mb.Triangle(ring[i], ring[(i + 1) % 4], top, Color32.Team(255));
            mb.Triangle(ring[(i + 1) % 4], ring[i], top, Color32.Team(255));
            mb.Triangle(ring[(i + 1) % 4], ring[i], foot, Color32.Team(190));
            mb.Triangle(ring[i], ring[(i + 1) % 4], foot, Color32.Team(190));
        }
        var mesh = mb.Build(Vector3.Zero);
        UnitMeshAnimBaker.ToBattleAxes(mesh);
        return mesh;
    }

    /// <summary>A flag on a short pole, its cloth team coloured: drawn above each formation.</summary>
    public static PartMesh Flag()
    {
        var mb = new FlatMeshBuilder();
        mb.Cylinder(new Vector3(0f, 0f, -0.9f), new Vector3(0f, 0f, 0.55f), 0.035f, 0.03f, 5, Color32.Rgb(230, 220, 190));
        ReadOnlySpan<Vector3> cloth = [new(0f, 0f, 0.55f), new(0.62f, 0f, 0.45f), new(0.5f, 0f, 0.2f), new(0.62f, 0f, -0.05f), new(0f, 0f, 0.02f)];
        mb.Sheet(cloth, Color32.Team(255), Color32.Team(200), 0.04f);
        mb.Sphere(new Vector3(0f, 0f, 0.6f), new Vector3(0.07f), 5, 3, Color32.Rgb(236, 196, 80));
        var mesh = mb.Build(Vector3.Zero);
        UnitMeshAnimBaker.ToBattleAxes(mesh);
        return mesh;
    }

    /// <summary>An altar's banner on a tall pole: stands at the altar, or beside the formation that carries it.</summary>
    public static PartMesh AltarBanner()
    {
        var mb = new FlatMeshBuilder();
        mb.Cylinder(Vector3.Zero, new Vector3(0f, 0f, 2.6f), 0.06f, 0.05f, 6, Color32.Rgb(96, 70, 46));
        ReadOnlySpan<Vector3> cloth = [new(0.05f, 0f, 2.5f), new(0.95f, 0f, 2.5f), new(0.95f, 0f, 1.3f), new(0.5f, 0f, 1.05f), new(0.05f, 0f, 1.3f)];
        mb.Sheet(cloth, Color32.Team(255), Color32.Team(210), 0.05f);
        mb.Cylinder(new Vector3(0f, 0f, 2.55f), new Vector3(0f, 0f, 2.9f), 0.12f, 0f, 6, Color32.Rgb(236, 196, 80));
        var mesh = mb.Build(Vector3.Zero);
        UnitMeshAnimBaker.ToBattleAxes(mesh);
        return mesh;
    }
}
