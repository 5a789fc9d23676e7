/*
 * Builds the quads of live particles on the CPU and delivers them as two meshes, one per blend
 * mode. A frame runs Begin, which takes the camera axes and empties both layers, then Append or
 * AppendSystem for what should show, then End, which moves the layers into the public meshes.
 * Until End runs, those meshes still hold the previous frame. Quads keep the order in which they
 * were appended; there is no depth sorting here.
 */
using System.Numerics;
using FourAltars.Foundation;

namespace FourAltars.Presentation.Particles;

/// <summary>
/// Turns the particles of every playing effect into two meshes of textured quads, light (additive) and smoke
/// (alpha), facing the camera unless a system lies flat on the ground. Lists are sized up front and reused.
/// </summary>
public sealed class ParticleMeshBuilder
{
    /// <summary>
    /// Starting capacity of each layer, not a limit checked here: 4096 quads reserve 16384 vertices
    /// and 24576 indices.
    /// </summary>
    public const int INIT_QUAD_COUNT = 4096;

    public readonly DynamicMesh AdditiveMesh = new();
    public readonly DynamicMesh AlphaMesh = new();
    private readonly Layer additive = new();
    private readonly Layer alpha = new();
    private Vector3 camRight = Vector3.UnitX;
    private Vector3 camUp = -Vector3.UnitZ;

    /// <summary>
    /// Four vertices make one quad. It reads the layers, not the meshes, so it drops to 0 at Begin.
    /// </summary>
    public int QuadCount => (additive.Positions.Count + alpha.Positions.Count) / 4;

    public void Begin(BattleViewCamera camera)
    {
        camRight = camera.Right;
        camUp = camera.Up;
        additive.Clear();
        alpha.Clear();
    }

    public void Append(MFList<WarParticle> effects)
    {
        for (int i = 0; i < effects.Count; i++)
        {
            WarParticle e = effects[i];
            if (!e.enabled || e.isDestroyed)
            {
                continue;
            }
            for (int k = 0; k < e.allPSList.Length; k++)
            {
                AppendSystem(e.allPSList[k]);
            }
        }
    }

    public void AppendSystem(ParticleSystemSim ps)
    {
        ParticleSystemDef d = ps.Def;
        Layer layer = d.Blend == ParticleBlend.Additive ? additive : alpha;
        float u0 = ParticleAtlas.U0(d.Sprite);
        float u1 = ParticleAtlas.U1(d.Sprite);
        for (int i = 0; i < ps.AliveCount; i++)
        {
            ref Particle p = ref ps.Particles[i];
            // Fraction of life spent, 0 at birth and 1 at the end; a life of zero or less counts
            // as spent, which avoids dividing by zero.
            float f = p.Life > 0f ? p.Age / p.Life : 1f;
            // Linear from the start size: 0.3 with EndSize 2 is 0.45 at half life.
            float size = p.Size * (1f + (d.EndSize - 1f) * f);
            Color32 color = Tint(p.Color, d, f);
            if (color.A == 0 || size <= 0f)
            {
                continue;
            }
            Vector3 c = ps.WorldPos(p);
            Vector3 along;
            Vector3 across;
            if (d.Stretched)
            {
                Vector3 vel = ps.WorldVel(p);
                // Velocity in screen axes; the part along the view direction drops out.
                Vector2 a = new(Vector3.Dot(vel, camRight), Vector3.Dot(vel, camUp));
                // With almost no movement on screen the emitter's forward gives the direction, and
                // if that also points along the view, screen right does. Normalizing a zero vector
                // would put NaN into the vertices.
                if (a.LengthSquared() < 1e-6f)
                {
                    Vector3 fwd = Vector3.Transform(Vector3.UnitY, ps.EmitterRot);
                    a = new Vector2(Vector3.Dot(fwd, camRight), Vector3.Dot(fwd, camUp));
                }
                a = a.LengthSquared() < 1e-6f ? Vector2.UnitX : Vector2.Normalize(a);
                // Uses the full speed, not the projected one: size 0.3, SpeedStretch 0.1 and speed
                // 5 give 0.45. Quad expects half extents, hence the 0.5 below.
                float len = size * (1f + d.SpeedStretch * vel.Length());
                along = (camRight * a.X + camUp * a.Y) * (len * 0.5f);
                across = (camUp * a.X - camRight * a.Y) * (size * d.Aspect * 0.5f);
            }
            else
            {
                float rot = p.Rot * FMath.Deg2Rad;
                float cos = FMath.Cos(rot);
                float sin = FMath.Sin(rot);
                float h = size * 0.5f;
                if (d.GroundAligned)
                {
                    // Spans the x/y ground plane, so rotation turns the quad about z whatever the
                    // camera does.
                    along = new Vector3(cos, sin, 0f) * h;
                    across = new Vector3(-sin, cos, 0f) * h;
                }
                else
                {
                    along = (camRight * cos + camUp * sin) * h;
                    across = (camUp * cos - camRight * sin) * h;
                }
            }
            layer.Quad(c, along, across, u0, u1, color);
        }
    }

    /// <summary>
    /// Fade-in is tested first, so it wins where the two ranges overlap, and both conditions keep
    /// their divisors above zero. With FadeOutFrom 0.5, f = 0.75 gives fade 0.5.
    /// </summary>
    private static Color32 Tint(Color32 c, ParticleSystemDef d, float f)
    {
        float fade = 1f;
        if (d.FadeIn > 0f && f < d.FadeIn)
        {
            fade = f / d.FadeIn;
        }
        else if (f > d.FadeOutFrom && d.FadeOutFrom < 1f)
        {
            fade = (1f - f) / (1f - d.FadeOutFrom);
        }
        // Moves from 1 to EndTint over the life: a channel of 0.5 multiplies by 0.75 halfway.
        Vector3 tint = Vector3.One + (d.EndTint - Vector3.One) * f;
        return new Color32(
            (byte)Math.Clamp((int)(c.R * tint.X), 0, 255),
            (byte)Math.Clamp((int)(c.G * tint.Y), 0, 255),
            (byte)Math.Clamp((int)(c.B * tint.Z), 0, 255),
            (byte)Math.Clamp((int)(c.A * Math.Clamp(fade, 0f, 1f)), 0, 255));
    }

    public void End()
    {
        additive.FillTo(AdditiveMesh);
        alpha.FillTo(AlphaMesh);
    }

    private sealed class Layer
    {
        public readonly MFList<Vector3> Positions = new(INIT_QUAD_COUNT * 4);
        public readonly MFList<Vector2> UVs = new(INIT_QUAD_COUNT * 4);
        public readonly MFList<Color32> Colors = new(INIT_QUAD_COUNT * 4);
        public readonly MFList<int> Triangles = new(INIT_QUAD_COUNT * 6);
        private readonly MFList<Vector3> noNormals = new();
        private readonly MFList<Vector4> noTangents = new();

        public void Clear()
        {
            Positions.Clear();
            UVs.Clear();
            Colors.Clear();
            Triangles.Clear();
        }

        /// <summary>Corners tail-bottom, head-bottom, head-top, tail-top; v = 0 is the picture's top row.</summary>
        public void Quad(Vector3 c, Vector3 along, Vector3 across, float u0, float u1, Color32 color)
        {
            // Taken before the corners are added, as indices count across the whole layer: the
            // second quad uses 4, 5, 6 and 4, 6, 7.
            int first = Positions.Count;
            Positions.Add(c - along - across);
            Positions.Add(c + along - across);
            Positions.Add(c + along + across);
            Positions.Add(c - along + across);
            UVs.Add(new Vector2(u0, 1f));
            UVs.Add(new Vector2(u1, 1f));
            UVs.Add(new Vector2(u1, 0f));
            UVs.Add(new Vector2(u0, 0f));
            for (int k = 0; k < 4; k++)
            {
                Colors.Add(color);
            }
            Triangles.Add(first);
            Triangles.Add(first + 1);
            Triangles.Add(first + 2);
            Triangles.Add(first);
            Triangles.Add(first + 2);
            Triangles.Add(first + 3);
        }

        public void FillTo(DynamicMesh mesh)
        {
            // Cleared even when the layer is empty, otherwise the last frame's quads would stay
            // visible.
            mesh.Clear();
            if (Positions.Count > 0)
            {
                mesh.Set(Positions, Colors, UVs, noNormals, noTangents, Triangles);
            }
        }
    }
}
