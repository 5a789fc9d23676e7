using System.Numerics;

namespace FourAltars.Presentation.Particles;

/// <summary>
/// The authored values of one particle system of an effect template: its length and loop, what it emits, how
/// the particles start, move, grow and fade. Speeds are world units per second; heights grow toward negative z.
/// </summary>
public sealed class ParticleSystemDef
{
    public string Name = string.Empty;
    public ParticleSprite Sprite = ParticleSprite.Glow;
    public ParticleBlend Blend = ParticleBlend.Additive;
    /// <summary>Seconds of one run (one cycle when looping); particles should have died by its end.</summary>
    public float Duration = 1f;
    public bool Loop;
    /// <summary>Particles emitted at the start of each run (each cycle when looping).</summary>
    public int Burst;
    /// <summary>Particles per second while emitting.</summary>
    public float Rate;
    /// <summary>Seconds of rate emission from the start of each run; the whole run when 0.</summary>
    public float EmitTime;
    public float LifeMin = 0.5f;
    public float LifeMax = 0.5f;
    public float SizeMin = 0.3f;
    public float SizeMax = 0.3f;
    /// <summary>Size at the end of a particle's life, as a factor of its start size.</summary>
    public float EndSize = 1f;
    public float SpeedMin;
    public float SpeedMax;
    /// <summary>Extra speed straight up (toward negative z).</summary>
    public float UpSpeed;
    public EmitShape Shape = EmitShape.Point;
    public float ShapeRadius;
    public float ConeAngle = 25f;
    /// <summary>Acceleration downward (positive z), world units per second squared.</summary>
    public float Gravity;
    /// <summary>Fraction of velocity lost per second.</summary>
    public float Drag;
    public float SpinMax;
    public bool RandomRotation;
    public Color32 StartColor = Color32.Rgb(255, 255, 255);
    /// <summary>Multiplier of the start colour's RGB reached at the end of a life.</summary>
    public Vector3 EndTint = Vector3.One;
    /// <summary>Fractions of a life over which a particle fades in and from which it fades out.</summary>
    public float FadeIn = 0.1f;
    public float FadeOutFrom = 0.5f;
    /// <summary>Particles move with the emitter (a projectile's body) instead of staying where they were born (its trail).</summary>
    public bool LocalSpace;
    /// <summary>Lies flat on the ground instead of facing the camera.</summary>
    public bool GroundAligned;
    /// <summary>Stretched along its movement: the sprite's length is its size and its width size × Aspect.</summary>
    public bool Stretched;
    public float Aspect = 0.3f;
    /// <summary>Extra length per unit of speed for stretched sprites.</summary>
    public float SpeedStretch;
    /// <summary>Fixed offset of the emitter from the effect's origin, in the effect's space.</summary>
    public Vector3 Offset;

    /// <summary>The most particles alive at once: the pool size of the system.</summary>
    public int MaxParticles
    {
        get
        {
            int cycles = Loop ? (int)MathF.Ceiling(LifeMax / Math.Max(Duration, 0.01f)) : 1;
            float emitting = Loop || EmitTime <= 0f ? Duration : EmitTime;
            return Math.Max(1, Burst * Math.Max(1, cycles) + (int)MathF.Ceiling(Rate * Math.Min(LifeMax, emitting)) + 1);
        }
    }
}
