using System.Numerics;

namespace FourAltars.Presentation.Field;

/// <summary>
/// Scattered props that block nothing, placed from the cells by the look's own hashes: grass
/// tufts, flowers and pebbles on open ground (low, small, and never over a cell's centre, where a
/// unit stands), bushes and stones along the foot of obstacles (on the obstacle's own cells), old
/// banners and fallen stones by walls.
/// </summary>
public sealed class SceneryBuilder
{
    /// <summary>The tallest prop allowed on a cell a unit can stand on (units stand about 1 tall).</summary>
    public const float OPEN_GROUND_MAX_HEIGHT = 0.16f;

    /// <summary>How far from a walkable cell's centre any part of a prop keeps.</summary>
    public const float CENTRE_CLEARANCE = 0.22f;

    public readonly record struct Prop(Vector3 Position, float Radius, float Height, bool OnOpenGround, Vector3 CellCentre);

    private readonly ObstacleMeshBuilder obstacles;
    private readonly FieldTheme theme;
    private readonly float chance;

    public SceneryBuilder(ObstacleMeshBuilder obstacles, FieldTheme theme, SceneryDensity density)
    {
        this.obstacles = obstacles;
        this.theme = theme;
        chance = density switch
        {
            SceneryDensity.Off => 0f,
            SceneryDensity.High => 0.26f,
            _ => 0.1f,
        };
    }

    /// <summary>The props of a stretch of the map, where and how big (the mesh follows the same list).</summary>
    public List<Prop> Place(int rowFrom, int rowTo, int colFrom, int colTo)
    {
        var props = new List<Prop>();
        if (chance <= 0f)
        {
            return props;
        }
        for (int r = rowFrom; r < rowTo; r++)
        {
            for (int c = colFrom; c < colTo; c++)
            {
                ObstacleKind k = obstacles.KindAt(r, c);
                if (FieldNoise.Hash(c, r, 51) >= chance)
                {
                    continue;
                }
                Vector3 centre = obstacles.CellCentre(r, c);
                if (k == ObstacleKind.None)
                {
                    // Off the centre, towards a corner picked by the hash, small enough to clear it.
                    float ang = FieldNoise.Hash(c, r, 52) * MathF.Tau;
                    float radius = 0.06f + FieldNoise.Hash(c, r, 53) * 0.06f;
                    float dist = CENTRE_CLEARANCE + radius + FieldNoise.Hash(c, r, 54) * (0.48f - CENTRE_CLEARANCE - 2 * radius);
                    var at = centre + new Vector3(FMath.Cos(ang) * dist, FMath.Sin(ang) * dist, 0f);
                    props.Add(new Prop(at, radius, OPEN_GROUND_MAX_HEIGHT * (0.5f + 0.5f * FieldNoise.Hash(c, r, 55)), true, centre));
                }
                else if (k != ObstacleKind.Water && NextToOpen(r, c))
                {
                    var at = centre + new Vector3(FieldNoise.Hash(c, r, 56) - 0.5f, FieldNoise.Hash(c, r, 57) - 0.5f, 0f) * 0.3f;
                    props.Add(new Prop(at, 0.22f, 0.35f + FieldNoise.Hash(c, r, 58) * 0.3f, false, centre));
                }
            }
        }
        return props;
    }

    private bool NextToOpen(int r, int c) =>
        obstacles.KindAt(r - 1, c) == ObstacleKind.None || obstacles.KindAt(r + 1, c) == ObstacleKind.None
        || obstacles.KindAt(r, c - 1) == ObstacleKind.None || obstacles.KindAt(r, c + 1) == ObstacleKind.None;

    public void Build(FlatMeshBuilder mb, List<Prop> props)
    {
        mb.Transform = Matrix4x4.Identity;
        foreach (Prop p in props)
        {
            float pick = FieldNoise.Hash((int)(p.Position.X * 16f), (int)(p.Position.Y * 16f), 61);
            if (p.OnOpenGround)
            {
                OpenGroundProp(mb, p, pick);
            }
            else
            {
                EdgeProp(mb, p, pick);
            }
        }
    }

    private void OpenGroundProp(FlatMeshBuilder mb, Prop p, float pick)
    {
        if (pick < 0.55f)
        {
            // A tuft: three blades leaning apart, each a two-sided sliver.
            Color32 blade = FieldColors.Of(Vector3.Lerp(theme.GrassA, theme.LeafB, 0.4f), 0.85f);
            for (int i = 0; i < 3; i++)
            {
                float a = i * 2.1f + pick * 6f;
                var side = new Vector3(-FMath.Sin(a), FMath.Cos(a), 0f) * (p.Radius * 0.3f);
                var tip = p.Position + new Vector3(FMath.Cos(a) * p.Radius, FMath.Sin(a) * p.Radius, p.Height);
                Blade(mb, p.Position - side, p.Position + side, tip, blade);
            }
        }
        else if (pick < 0.8f)
        {
            Color32 stem = FieldColors.Of(theme.LeafA);
            Color32 bloom = FieldColors.Of(theme.Flowers);
            // The bloom's tip is the prop's height: nothing of it stands taller.
            var top = p.Position + new Vector3(0f, 0f, p.Height - p.Radius * 0.3f);
            var side = new Vector3(p.Radius * 0.12f, 0f, 0f);
            Blade(mb, p.Position - side, p.Position + side, top, stem);
            Pyramid(mb, top - new Vector3(0f, 0f, p.Radius * 0.3f), p.Radius * 0.45f, p.Radius * 0.6f, bloom);
        }
        else
        {
            Pyramid(mb, p.Position, p.Radius * 0.9f, p.Height * 0.5f, FieldColors.Of(theme.Stone, 0.9f + pick * 0.1f));
        }
    }

    /// <summary>A triangle seen from both sides (the lit field is drawn with back faces culled).</summary>
    private static void Blade(FlatMeshBuilder mb, Vector3 a, Vector3 b, Vector3 tip, Color32 c)
    {
        mb.Triangle(a, b, tip, c);
        mb.Triangle(b, a, tip, c);
    }

    /// <summary>A four-sided pyramid standing on the ground: the cheapest solid that reads as a stone or a bloom.</summary>
    private static void Pyramid(FlatMeshBuilder mb, Vector3 foot, float radius, float height, Color32 c)
    {
        var top = foot + new Vector3(0f, 0f, height);
        Vector3 p0 = foot + new Vector3(radius, 0f, 0f), p1 = foot + new Vector3(0f, radius, 0f);
        Vector3 p2 = foot + new Vector3(-radius, 0f, 0f), p3 = foot + new Vector3(0f, -radius, 0f);
        mb.Triangle(p0, p1, top, c);
        mb.Triangle(p1, p2, top, c);
        mb.Triangle(p2, p3, top, c);
        mb.Triangle(p3, p0, top, c);
    }

    private void EdgeProp(FlatMeshBuilder mb, Prop p, float pick)
    {
        Vector3 up = new(0f, 0f, 1f);
        if (pick < 0.6f)
        {
            Color32 bush = FieldColors.Of(Vector3.Lerp(theme.LeafA, theme.LeafB, pick), 0.9f);
            mb.Sphere(p.Position + up * (p.Height * 0.45f), new Vector3(p.Radius, p.Radius * 0.9f, p.Height * 0.55f), 5, 3, bush);
        }
        else if (pick < 0.85f)
        {
            Color32 stone = FieldColors.Of(theme.RockLight, 0.95f);
            mb.Box(p.Position + up * (p.Height * 0.3f), new Vector3(p.Radius * 1.4f, p.Radius, p.Height * 0.6f), stone, 0.55f);
        }
        else
        {
            // An old banner of some earlier fight, faded and leaning; it stands mid-cell so the cloth stays over the obstacle.
            Color32 pole = FieldColors.Of(theme.Trunk);
            Color32 cloth = FieldColors.Of(new Vector3(150, 60, 50), 0.9f);
            var foot = p.CellCentre - new Vector3(0.1f, 0f, 0f);
            var top = foot + new Vector3(0.08f, 0.04f, 1.2f);
            p = p with { Position = foot };
            mb.Cylinder(p.Position, top, 0.03f, 0.025f, 4, pole, false);
            mb.Quad(top + new Vector3(0f, 0f, -0.05f), top + new Vector3(0.35f, 0f, -0.1f), top + new Vector3(0.3f, 0f, -0.5f), top + new Vector3(-0.02f, 0f, -0.45f), cloth);
            mb.Quad(top + new Vector3(-0.02f, 0f, -0.45f), top + new Vector3(0.3f, 0f, -0.5f), top + new Vector3(0.35f, 0f, -0.1f), top + new Vector3(0f, 0f, -0.05f), cloth);
        }
    }
}
