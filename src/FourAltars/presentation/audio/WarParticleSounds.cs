using FourAltars.Data;

namespace FourAltars.Presentation.Audio;

/// <summary>
/// The sound each battle effect template plays when it starts. A shot sounds once: on its fire effect
/// when it has one, else on its flight; area hits and fields sound on landing.
/// </summary>
public static class WarParticleSounds
{
    /// <summary>The clip for the sound name an effect template carries ("EXPLOSION"); clip names pass through.</summary>
    public static string ClipOfTemplateSound(string name) => name switch
    {
        "BULLET_FIRE" => AudioClipNames.FIRE_CROSSBOW,
        "BULLET_THROW" => AudioClipNames.FIRE_ROCK,
        "BULLET_CAST" => AudioClipNames.FIRE_MAGIC,
        "EXPLOSION" => AudioClipNames.BLAST,
        "SLAM" => AudioClipNames.BLAST,
        "ICE" => AudioClipNames.FIELD,
        "FIRE" => AudioClipNames.FIELD,
        "CURSE" => AudioClipNames.FIELD,
        "SLASH" => AudioClipNames.FIRE_SWORD,
        "ALTAR_LOST" => AudioClipNames.LOSS,
        "ALTAR_OCCUPIED" => AudioClipNames.CAPTURE,
        "REVIVE" => AudioClipNames.REBUILD,
        _ => name,
    };

    /// <summary>The sound of a shot landing: its hit effect's, or a plain hit when it has no effect (blades, arrows).</summary>
    public static string? GetBulletHitSoundName(WarParticleType hitEffect) =>
        hitEffect == WarParticleType.NONE ? AudioClipNames.HIT : GetSoundName(hitEffect);

    public static string? GetSoundName(WarParticleType type) => type switch
    {
        WarParticleType.BULLET_FIRE_SNIPER_SMOKE_SIMPLE => AudioClipNames.FIRE_CROSSBOW,
        WarParticleType.BULLET_FIRE_SNIPER_SMOKE_SIMPLE_START_ANGLES => AudioClipNames.FIRE_ROCK,
        WarParticleType.BULLET_FIRE_SNIPER_SMOKE => AudioClipNames.FIRE_FIREBALL,
        WarParticleType.BULLET_SIMPLE_ARROW => AudioClipNames.FIRE_ARROW,
        WarParticleType.BULLET_SIMPLE_DEAD_RAY => AudioClipNames.FIRE_MAGIC,
        WarParticleType.BULLET_RANGE_GRIDS_FIRE_MAGIC => AudioClipNames.FIRE_MAGIC,
        WarParticleType.BULLET_RANGE_GRIDS_FIRE_FLAME_BALL => AudioClipNames.FIRE_FIREBALL,
        WarParticleType.BULLET_HIT_SWORD_SLASH => AudioClipNames.FIRE_SWORD,
        WarParticleType.BULLET_HIT_FIRE_BALL_EXPLOSION_SIMPLE => AudioClipNames.BLAST,
        WarParticleType.BULLET_HIT_FIRE_BALL_EXPLOSION => AudioClipNames.BLAST,
        WarParticleType.BULLET_HIT_FIELD_FIRE_FLAME_BOOM => AudioClipNames.BLAST,
        WarParticleType.BULLET_STAY_BOOM_ROCK => AudioClipNames.BLAST,
        WarParticleType.BULLET_HIT_FIELD_ICE_SPIKES => AudioClipNames.FIELD,
        WarParticleType.BULLET_HIT_FIELD_FIRE => AudioClipNames.FIELD,
        WarParticleType.BULLET_STAY_BOOM_ATK_DECR => AudioClipNames.FIELD,
        WarParticleType.BULLET_STAY_BOOM_DEF_DECR => AudioClipNames.FIELD,
        WarParticleType.BULLET_STAY_BOOM_BONE_FIELD => AudioClipNames.FIELD,
        WarParticleType.ALTAR_OCCUPIED => AudioClipNames.CAPTURE,
        WarParticleType.ALTAR_LOST => AudioClipNames.LOSS,
        WarParticleType.FORMATION_REVIVE => AudioClipNames.REBUILD,
        // The flights of shots whose fire effect already sounded, births and tutorial markers stay quiet.
        _ => null,
    };
}
