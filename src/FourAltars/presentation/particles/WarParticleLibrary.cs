/*
 * Turns an effect's path or type into a complete template. Load checks that the path names a real
 * type and hands it to Build, which picks the builder method; the builders combine blocks such as
 * Flash, Smoke and Trail and adjust the results. Blocks that burst or emit for a set time choose a
 * Duration that leaves room for the longest life: Flames with an emit time of 0.8 lasts 1.4 s,
 * while its last flame dies by about 1.35 s. This matters because WarParticle takes its play time
 * from its main system when none is given, and clears all systems when that time is over.
 */
using System.Numerics;
using FourAltars.Data;

namespace FourAltars.Presentation.Particles;

/// <summary>
/// The effect templates, built in code: "Prefabs/WP/" followed by the type's name gives the template of that
/// type. Bright, short effects; heights grow toward negative z; one world unit is one cell.
/// </summary>
public static partial class WarParticleLibrary
{
    /// <summary>The template at a path, or null when the path names no effect.</summary>
    public static WarParticleTemplate? Load(string path)
    {
        // Ordinal comparison matches the prefix character by character, whatever the culture of
        // the machine. A path with another prefix or other letter case gives null, not an
        // exception.
        if (!path.StartsWith(WarParticleManager.WAR_PARTICLE_PREF_PATH, StringComparison.Ordinal))
        {
            return null;
        }
        // What follows the prefix has to be the type's name exactly. For "Prefabs/WP/ALTAR_LOST"
        // this leaves "ALTAR_LOST", while the bare prefix leaves an empty name that the next check
        // turns down.
        string name = path[WarParticleManager.WAR_PARTICLE_PREF_PATH.Length..];
        // TryParse alone accepts too much: it also reads numbers, comma-separated lists and names
        // with spaces around them. IsDefined turns down numbers that belong to no member, and the
        // comparison with ToString turns down text such as "3" or " ALTAR_LOST" that parses to a
        // real member but isn't its name. NONE is a member without an effect, so it has to be
        // refused here; Build would throw for it.
        if (!Enum.TryParse(name, false, out WarParticleType type) || type == WarParticleType.NONE || !Enum.IsDefined(type) || name != type.ToString())
        {
            return null;
        }
        // Builds anew on each call and keeps no cache, so a caller that needs the same effect
        // often should hold on to the result.
        return Build(type);
    }

    /// <summary>
    /// Builds the template for a type. Unlike Load, which answers a bad path with null, this throws
    /// ArgumentOutOfRangeException for NONE or a value without an arm, so callers must pass a type
    /// that has an effect. Each call creates the definitions again, which lets the builders change
    /// a block's result freely without touching another template.
    /// </summary>
    public static WarParticleTemplate Build(WarParticleType type)
    {
        // The template carries the enum member's own name, the same text that follows the prefix
        // in its path, so renaming a member changes both.
        string n = type.ToString();
        // A new enum member needs an arm here: Load would accept its name, and the call would then
        // end in the throw at the bottom. Types that differ only in strength or colour share a
        // builder. The bow's arrow flies an arc of 1.1 and the crossbow's a flatter 0.4, the two
        // explosions use scales 1 and 1.6, and the two curses are red and blue. A change inside a
        // shared builder therefore shows in each type that uses it, while a change to an argument
        // stays with one.
        return type switch
        {
            WarParticleType.UNIT_BORN => UnitBorn(n),
            WarParticleType.BULLET_FIRE_SNIPER_SMOKE_SIMPLE => MuzzleSmoke(n, 4, 1f),
            WarParticleType.BULLET_FIRE_SNIPER_SMOKE_SIMPLE_START_ANGLES => ThrowSmoke(n),
            WarParticleType.BULLET_FIRE_SNIPER_SMOKE => CastFlash(n),
            WarParticleType.BULLET_FIRE_ICE_HL_RING => IceRing(n),
            WarParticleType.BULLET_SIMPLE_ARROW => Arrow(n, 1.1f, 1.0f),
            WarParticleType.BULLET_SIMPLE_CROSSBOW_ARROW => Arrow(n, 0.4f, 0.9f),
            WarParticleType.BULLET_SIMPLE_DEAD_RAY => DeadRay(n),
            WarParticleType.BULLET_RANGE_GRIDS_FIRE_BALL => FireBall(n),
            WarParticleType.BULLET_RANGE_GRIDS_FIRE_BALL_THROW => ThrownRock(n),
            WarParticleType.BULLET_RANGE_GRIDS_FIRE_MAGIC => MagicBolt(n),
            WarParticleType.BULLET_RANGE_GRIDS_FIRE_FLAME_BALL => FlameBall(n),
            WarParticleType.BULLET_STAY_BOOM_ROCK => GroundSlam(n),
            WarParticleType.BULLET_STAY_BOOM_ATK_DECR => Curse(n, Color32.Rgb(255, 84, 60)),
            WarParticleType.BULLET_STAY_BOOM_DEF_DECR => Curse(n, Color32.Rgb(120, 160, 255)),
            WarParticleType.BULLET_STAY_BOOM_BONE_FIELD => BoneField(n),
            WarParticleType.BULLET_HIT_FIRE_BALL_EXPLOSION_SIMPLE => Explosion(n, 1f),
            WarParticleType.BULLET_HIT_FIRE_BALL_EXPLOSION => Explosion(n, 1.6f),
            WarParticleType.BULLET_HIT_FIELD_ICE_SPIKES => IceSpikes(n),
            WarParticleType.BULLET_HIT_FIELD_FIRE => FireField(n),
            WarParticleType.BULLET_HIT_FIELD_FIRE_FLAME_BOOM => FlameBoom(n),
            WarParticleType.BULLET_HIT_SWORD_SLASH => SwordSlash(n),
            WarParticleType.ALTAR_LOST => AltarLost(n),
            WarParticleType.ALTAR_OCCUPIED => AltarOccupied(n),
            WarParticleType.FORMATION_REVIVE => Revive(n),
            WarParticleType.WAR_TUT_FINGER => TutorialFinger(n),
            WarParticleType.WAR_TUT_CHECKPOINT => TutorialCheckpoint(n),
            _ => throw new ArgumentOutOfRangeException(nameof(type), type, "no effect of that type"),
        };
    }

    // Building blocks -----------------------------------------------------------------------------------------

    /// <summary>A single bright flash that swells and fades.</summary>
    private static ParticleSystemDef Flash(Color32 c, float size, float life, float height = 0.4f) => new()
    {
        Name = "Flash",
        Sprite = ParticleSprite.Glow,
        Burst = 1,
        Duration = life,
        LifeMin = life,
        LifeMax = life,
        SizeMin = size * 0.6f,
        SizeMax = size * 0.6f,
        EndSize = 1.7f,
        StartColor = c,
        FadeIn = 0.05f,
        FadeOutFrom = 0.2f,
        Offset = new Vector3(0f, 0f, -height),
    };

    /// <summary>A ring on the ground that widens from the centre.</summary>
    private static ParticleSystemDef GroundRing(Color32 c, float radius, float life) => new()
    {
        Name = "Ring",
        Sprite = ParticleSprite.Ring,
        GroundAligned = true,
        Burst = 1,
        Duration = life,
        LifeMin = life,
        LifeMax = life,
        SizeMin = radius * 0.4f,
        SizeMax = radius * 0.4f,
        EndSize = 5f,
        StartColor = c,
        FadeIn = 0.05f,
        FadeOutFrom = 0.3f,
        Offset = new Vector3(0f, 0f, -0.05f),
    };

    /// <summary>Grey puffs that swell, drift up and thin out.</summary>
    private static ParticleSystemDef Smoke(Color32 c, int burst, float speed, float size, float life, EmitShape shape, float radius = 0f) => new()
    {
        Name = "Smoke",
        Sprite = ParticleSprite.Smoke,
        Blend = ParticleBlend.Alpha,
        Burst = burst,
        Duration = life * 1.25f,
        LifeMin = life * 0.7f,
        LifeMax = life,
        SizeMin = size * 0.7f,
        SizeMax = size,
        EndSize = 2.6f,
        SpeedMin = speed * 0.5f,
        SpeedMax = speed,
        UpSpeed = 0.5f,
        Drag = 2.5f,
        Shape = shape,
        ShapeRadius = radius,
        RandomRotation = true,
        SpinMax = 60f,
        StartColor = c,
        EndTint = new Vector3(0.8f, 0.8f, 0.8f),
        FadeIn = 0.1f,
        FadeOutFrom = 0.3f,
    };

    /// <summary>Quick bright streaks thrown outward, falling as they go.</summary>
    private static ParticleSystemDef Sparks(Color32 c, int burst, float speed, float life, float gravity = 6f) => new()
    {
        Name = "Sparks",
        Sprite = ParticleSprite.Spark,
        Stretched = true,
        Aspect = 0.25f,
        SpeedStretch = 0.06f,
        Burst = burst,
        Duration = life * 1.2f,
        LifeMin = life * 0.5f,
        LifeMax = life,
        SizeMin = 0.2f,
        SizeMax = 0.35f,
        EndSize = 0.5f,
        SpeedMin = speed * 0.5f,
        SpeedMax = speed,
        Shape = EmitShape.Hemisphere,
        ShapeRadius = 0.2f,
        Gravity = gravity,
        Drag = 1f,
        StartColor = c,
        EndTint = new Vector3(1f, 0.6f, 0.3f),
        FadeIn = 0f,
        FadeOutFrom = 0.5f,
        Offset = new Vector3(0f, 0f, -0.3f),
    };

    /// <summary>The body of a projectile: one sprite that travels with the effect for the whole flight.</summary>
    private static ParticleSystemDef Body(ParticleSprite sprite, Color32 c, float size, ParticleBlend blend = ParticleBlend.Additive) => new()
    {
        Name = "Body",
        Sprite = sprite,
        Blend = blend,
        LocalSpace = true,
        Burst = 1,
        Duration = 3f,
        LifeMin = 3f,
        LifeMax = 3f,
        SizeMin = size,
        SizeMax = size,
        StartColor = c,
        FadeIn = 0f,
        FadeOutFrom = 1f,
    };

    /// <summary>What a projectile leaves behind: particles born along its path that stay there and fade.</summary>
    private static ParticleSystemDef Trail(ParticleSprite sprite, Color32 c, float rate, float size, float life, ParticleBlend blend = ParticleBlend.Additive) => new()
    {
        Name = "Trail",
        Sprite = sprite,
        Blend = blend,
        Rate = rate,
        Duration = 3f,
        LifeMin = life * 0.7f,
        LifeMax = life,
        SizeMin = size * 0.8f,
        SizeMax = size,
        EndSize = 0.3f,
        SpeedMin = 0f,
        SpeedMax = 0.3f,
        RandomRotation = true,
        StartColor = c,
        EndTint = new Vector3(0.9f, 0.5f, 0.3f),
        FadeIn = 0f,
        FadeOutFrom = 0.2f,
    };

    /// <summary>Flames licking up from a patch of ground.</summary>
    private static ParticleSystemDef Flames(Color32 c, float radius, int burst, float rate, float emitTime, float size) => new()
    {
        Name = "Flames",
        Sprite = ParticleSprite.Flame,
        Burst = burst,
        Rate = rate,
        EmitTime = emitTime,
        Duration = emitTime + 0.6f,
        LifeMin = 0.35f,
        LifeMax = 0.55f,
        SizeMin = size * 0.7f,
        SizeMax = size,
        EndSize = 0.4f,
        SpeedMin = 0f,
        SpeedMax = 0.3f,
        UpSpeed = 1.6f,
        Shape = EmitShape.Disc,
        ShapeRadius = radius,
        StartColor = c,
        EndTint = new Vector3(1f, 0.45f, 0.2f),
        FadeIn = 0.1f,
        FadeOutFrom = 0.4f,
    };

    /// <summary>Light motes rising from a disc on the ground.</summary>
    private static ParticleSystemDef Rising(Color32 c, float radius, float rate, float emitTime, float up, ParticleSprite sprite = ParticleSprite.Glow) => new()
    {
        Name = "Rising",
        Sprite = sprite,
        Rate = rate,
        EmitTime = emitTime,
        Duration = emitTime + 0.8f,
        LifeMin = 0.5f,
        LifeMax = 0.8f,
        SizeMin = 0.15f,
        SizeMax = 0.3f,
        EndSize = 0.3f,
        UpSpeed = up,
        Shape = EmitShape.Disc,
        ShapeRadius = radius,
        Stretched = sprite == ParticleSprite.Spark,
        Aspect = 0.3f,
        SpeedStretch = 0.1f,
        StartColor = c,
        FadeIn = 0.2f,
        FadeOutFrom = 0.5f,
    };
}
