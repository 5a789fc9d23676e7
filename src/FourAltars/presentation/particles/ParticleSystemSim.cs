/*
 * Runs the particles of one system in a fixed array filled from the front. Play arms a run; each
 * Simulate call then measures the emitter's speed, ages and moves the living particles, emits the
 * pending burst and the steady rate, and advances the clock that ends or loops the run. Set
 * EmitterPos and EmitterRot before each step, since emission and the speed measurement read them.
 * WorldPos and WorldVel convert local systems to battlefield space when read.
 */
using System.Numerics;
using FourAltars.Platform;

namespace FourAltars.Presentation.Particles;

/// <summary>
/// One running particle system: play, stop and clear, is-playing, start colour, loop and duration, and the
/// per-frame simulation of its particles. Its particle store is sized once from the definition, so playing
/// and simulating allocate nothing.
/// </summary>
public sealed class ParticleSystemSim
{
    public readonly ParticleSystemDef Def;
    /// <summary>
    /// Slots 0 to AliveCount - 1 hold the living particles, in no lasting order because Age fills
    /// gaps from the end. Later slots keep stale data and must not be read.
    /// </summary>
    public readonly Particle[] Particles;
    public int AliveCount;
    /// <summary>Colour given to particles born from now on.</summary>
    public Color32 StartColor;
    /// <summary>Where the emitter stands and how it is turned, in the battlefield's space.</summary>
    public Vector3 EmitterPos;
    public Quaternion EmitterRot = Quaternion.Identity;
    /// <summary>The emitter's own movement, so a travelling body stretches along its path.</summary>
    public Vector3 EmitterVelocity;

    private bool isPlaying;
    /// <summary>
    /// Set by Play and by each loop, spent by the next Simulate, so the burst is born where the
    /// emitter stands at that step.
    /// </summary>
    private bool burstPending;
    private float time;
    private float emitCarry;
    private bool hasLastPos;
    private Vector3 lastPos;

    public ParticleSystemSim(ParticleSystemDef def)
    {
        Def = def;
        Particles = new Particle[def.MaxParticles];
        StartColor = def.StartColor;
    }

    public bool IsPlaying => isPlaying;

    public bool Loop => Def.Loop;

    public float Duration => Def.Duration;

    public float Time => time;

    /// <summary>Starts a fresh run: existing particles are cleared, the start burst comes with the next simulation step.</summary>
    public void Play()
    {
        Clear();
        time = 0f;
        emitCarry = 0f;
        burstPending = true;
        isPlaying = true;
        // Forgets the last place, so a reused system starting elsewhere begins with zero speed
        // instead of the jump between the two places.
        hasLastPos = false;
    }

    /// <summary>Stops emitting and clears every particle.</summary>
    public void Stop()
    {
        isPlaying = false;
        burstPending = false;
        Clear();
    }

    public void Clear() => AliveCount = 0;

    public void Simulate(float dt, IGeneralRandom random)
    {
        EmitterVelocity = hasLastPos && dt > 0f ? (EmitterPos - lastPos) / dt : Vector3.Zero;
        lastPos = EmitterPos;
        hasLastPos = true;
        if (!isPlaying)
        {
            return;
        }
        // Ageing comes before emission, so a newborn particle ends its first step at its birth
        // place with Age 0.
        Age(dt);
        ParticleSystemDef d = Def;
        if (burstPending)
        {
            burstPending = false;
            Emit(d.Burst, random);
        }
        float emitEnd = d.EmitTime > 0f ? d.EmitTime : d.Duration;
        if (d.Rate > 0f && time < emitEnd)
        {
            // Only the part of the step before emitEnd counts, and the fraction is carried over:
            // at Rate 45 and dt 0.016 the carry goes 0.72, then 1.44, which emits one particle and
            // keeps 0.44.
            emitCarry += d.Rate * Math.Min(dt, emitEnd - time);
            int n = (int)emitCarry;
            emitCarry -= n;
            Emit(n, random);
        }
        time += dt;
        if (time >= d.Duration)
        {
            if (d.Loop)
            {
                // Keeps the overshoot so loops don't drift: with Duration 1, a time of 1.01 starts
                // the next round at 0.01.
                time -= d.Duration;
                burstPending = true;
            }
            else if (AliveCount == 0)
            {
                isPlaying = false;
            }
        }
    }

    private void Age(float dt)
    {
        ParticleSystemDef d = Def;
        // The floor at zero keeps a long step from reversing the motion: Drag 2.5 with dt 0.5
        // would give -0.25.
        float drag = Math.Max(0f, 1f - d.Drag * dt);
        var gravity = new Vector3(0f, 0f, d.Gravity * dt);
        // Runs backwards because a dead particle is replaced by the last living one, which has
        // then already had its step. With four alive and slot 1 dying, slot 3 moves into slot 1
        // and is not aged twice.
        for (int i = AliveCount - 1; i >= 0; i--)
        {
            ref Particle p = ref Particles[i];
            p.Age += dt;
            if (p.Age >= p.Life)
            {
                Particles[i] = Particles[--AliveCount];
                continue;
            }
            p.Vel = p.Vel * drag + gravity;
            p.Pos += p.Vel * dt;
            p.Rot += p.Spin * dt;
        }
    }

    private void Emit(int count, IGeneralRandom random)
    {
        ParticleSystemDef d = Def;
        // A full store drops the rest of the count; living particles are not overwritten.
        for (int k = 0; k < count && AliveCount < Particles.Length; k++)
        {
            Shape(d, random, out Vector3 pos, out Vector3 dir);
            pos += d.Offset;
            Vector3 vel = dir * random.Range(d.SpeedMin, d.SpeedMax) + new Vector3(0f, 0f, -d.UpSpeed);
            // World-space particles take the emitter's place and turn once, at birth, and then
            // stay behind when it moves. Local ones remain relative to it.
            if (!d.LocalSpace)
            {
                pos = EmitterPos + Vector3.Transform(pos, EmitterRot);
                vel = Vector3.Transform(vel, EmitterRot);
            }
            Particles[AliveCount++] = new Particle
            {
                Pos = pos,
                Vel = vel,
                Age = 0f,
                Life = random.Range(d.LifeMin, d.LifeMax),
                Size = random.Range(d.SizeMin, d.SizeMax),
                Rot = d.RandomRotation ? random.Range(0f, 360f) : 0f,
                Spin = d.SpinMax > 0f ? random.Range(-d.SpinMax, d.SpinMax) : 0f,
                Color = StartColor,
            };
        }
    }

    private static void Shape(ParticleSystemDef d, IGeneralRandom random, out Vector3 pos, out Vector3 dir)
    {
        switch (d.Shape)
        {
            case EmitShape.Sphere:
            case EmitShape.Hemisphere:
                dir = RandomDirection(random);
                if (d.Shape == EmitShape.Hemisphere)
                {
                    // Up is negative z, so this folds the lower half of the sphere upward.
                    dir.Z = -MathF.Abs(dir.Z);
                }
                pos = dir * (d.ShapeRadius * random.Range(0f, 1f));
                return;
            case EmitShape.Ring:
            case EmitShape.Disc:
            {
                float a = random.Range(0f, 360f) * FMath.Deg2Rad;
                var radial = new Vector3(FMath.Cos(a), FMath.Sin(a), 0f);
                // The square root spreads a disc evenly by area: a draw of 0.25 gives half the
                // radius, which encloses a quarter of the disc.
                float r = d.Shape == EmitShape.Ring ? d.ShapeRadius : d.ShapeRadius * MathF.Sqrt(random.Range(0f, 1f));
                pos = radial * r;
                dir = d.Shape == EmitShape.Ring ? radial : -Vector3.UnitZ;
                return;
            }
            case EmitShape.ConeUp:
            case EmitShape.ConeForward:
            {
                float cone = d.ConeAngle * FMath.Deg2Rad;
                // Tangent of the cone angle times a disc radius, so directions fill the cone's
                // cross-section and stay within ConeAngle of its axis.
                float spread = FMath.Sin(cone) / FMath.Cos(cone) * MathF.Sqrt(random.Range(0f, 1f));
                float a = random.Range(0f, 360f) * FMath.Deg2Rad;
                float s1 = FMath.Cos(a) * spread;
                float s2 = FMath.Sin(a) * spread;
                dir = d.Shape == EmitShape.ConeUp ? new Vector3(s1, s2, -1f) : new Vector3(s1, 1f, -s2);
                dir = Vector3.Normalize(dir);
                pos = d.ShapeRadius > 0f ? RandomDirection(random) * (d.ShapeRadius * random.Range(0f, 1f)) : Vector3.Zero;
                return;
            }
            default:
                pos = Vector3.Zero;
                dir = RandomDirection(random);
                return;
        }
    }

    private static Vector3 RandomDirection(IGeneralRandom random)
    {
        // An even z with an even turn about the z axis covers the sphere evenly, without crowding
        // at the poles.
        float z = random.Range(-1f, 1f);
        float a = random.Range(0f, 360f) * FMath.Deg2Rad;
        float r = MathF.Sqrt(Math.Max(0f, 1f - z * z));
        return new Vector3(r * FMath.Cos(a), r * FMath.Sin(a), z);
    }

    /// <summary>A particle's place in the battlefield's space.</summary>
    public Vector3 WorldPos(in Particle p) => Def.LocalSpace ? EmitterPos + Vector3.Transform(p.Pos, EmitterRot) : p.Pos;

    /// <summary>A particle's movement in the battlefield's space, the emitter's own included for local systems.</summary>
    public Vector3 WorldVel(in Particle p) => Def.LocalSpace ? Vector3.Transform(p.Vel, EmitterRot) + EmitterVelocity : p.Vel;
}
