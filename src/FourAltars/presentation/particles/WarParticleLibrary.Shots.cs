/*
 * Builds the templates for muzzle and casting effects and for projectiles. Firing effects are
 * short bursts that leave along the emitter's positive y axis, so the rotation given to StartPlay
 * aims them. Projectiles pair a Body, which is local and travels with the effect, with Trail
 * systems whose particles stay where they were born. WarParticle supplies the flight itself, and
 * SinTarget sets how far it lifts the path above the straight line.
 */
using System.Numerics;

namespace FourAltars.Presentation.Particles;

/// <summary>Effects of firing and of projectiles in flight.</summary>
public static partial class WarParticleLibrary
{
    private static readonly Color32 SmokeGrey = Color32.Rgb(196, 194, 188);
    /// <summary>
    /// The fire colours are shared with the blast effects of this class, so a change here recolours
    /// explosions and fire fields too.
    /// </summary>
    private static readonly Color32 FireOrange = Color32.Rgb(255, 150, 50);
    private static readonly Color32 FireYellow = Color32.Rgb(255, 220, 130);

    private static WarParticleTemplate MuzzleSmoke(string name, int puffs, float scale)
    {
        ParticleSystemDef smoke = Smoke(SmokeGrey, puffs, 1.1f * scale, 0.22f * scale, 0.55f, EmitShape.ConeForward);
        smoke.ConeAngle = 18f;
        // The smoke starts 0.35 ahead and 0.8 up. Emit turns this offset with the emitter, so it
        // stays in front whichever way the shot goes.
        smoke.Offset = new Vector3(0f, 0.35f, -0.8f);
        return new WarParticleTemplate(name, smoke) { Sounds = "BULLET_FIRE" };
    }

    private static WarParticleTemplate ThrowSmoke(string name)
    {
        // The engine's arm throws forward and up: the smoke leaves tilted upward.
        ParticleSystemDef smoke = Smoke(Color32.Rgb(170, 160, 140), 7, 1.6f, 0.35f, 0.7f, EmitShape.ConeForward);
        smoke.ConeAngle = 25f;
        smoke.Offset = new Vector3(0f, 0.6f, -1.4f);
        // WarParticle.Start turns DefaultAngles into defaultRot, which is combined with the
        // caller's rotation when play begins. It turns the smoke's offset as well as its
        // direction.
        return new WarParticleTemplate(name, smoke)
        {
            DefaultAngles = new Vector3(-35f, 0f, 0f),
            Sounds = "BULLET_THROW",
        };
    }

    private static WarParticleTemplate CastFlash(string name)
    {
        ParticleSystemDef smoke = Smoke(Color32.Rgb(120, 110, 100), 5, 1f, 0.3f, 0.6f, EmitShape.ConeForward);
        // Smoke, flash and sparks use the same offset so that they burst from one point; move all
        // three together.
        smoke.Offset = new Vector3(0f, 0.4f, -1f);
        ParticleSystemDef flash = Flash(FireYellow, 0.9f, 0.18f, 1f);
        flash.Offset = new Vector3(0f, 0.4f, -1f);
        ParticleSystemDef sparks = Sparks(FireOrange, 6, 2.5f, 0.3f);
        // Replaces the upward hemisphere of Sparks, so the sparks leave forward with the smoke.
        sparks.Shape = EmitShape.ConeForward;
        sparks.Offset = new Vector3(0f, 0.4f, -1f);
        return new WarParticleTemplate(name, smoke, flash, sparks) { Sounds = "BULLET_CAST" };
    }

    private static WarParticleTemplate IceRing(string name)
    {
        Color32 ice = Color32.Rgb(150, 220, 255);
        // Gravity 1 instead of the default 6 lets the sparkles hang in the air, and the end tint
        // set next keeps them cold where Sparks would turn them orange.
        ParticleSystemDef sparkles = Sparks(Color32.Rgb(220, 245, 255), 12, 2f, 0.45f, 1f);
        sparkles.EndTint = new Vector3(0.6f, 0.9f, 1f);
        return new WarParticleTemplate(name, GroundRing(ice, 0.5f, 0.5f), sparkles, Flash(ice, 1f, 0.2f, 0.9f))
        {
            Sounds = "BULLET_CAST",
        };
    }

    private static WarParticleTemplate Arrow(string name, float arc, float length)
    {
        ParticleSystemDef shaft = Body(ParticleSprite.Arrow, Color32.Rgb(236, 226, 204), length, ParticleBlend.Alpha);
        // A stretched body gets its length direction from movement: WorldVel adds the emitter's
        // speed for local systems, so the shaft can follow the arc.
        shaft.Stretched = true;
        shaft.Aspect = 0.2f;
        // SinFactor 1 makes sinX half a sine wave: the lift is 0 at launch, the full arc halfway
        // and 0 again on landing. An arc of 1.1 peaks 1.1 cells above the straight line.
        return new WarParticleTemplate(name, shaft) { SinTarget = arc, SinFactor = 1f };
    }

    private static WarParticleTemplate DeadRay(string name)
    {
        Color32 c = Color32.Rgb(180, 100, 255);
        ParticleSystemDef core = Body(ParticleSprite.Glow, c, 0.6f);
        // Emission counts time, not distance, so a faster ray leaves its 45 glows per second
        // further apart.
        ParticleSystemDef trail = Trail(ParticleSprite.Glow, c, 45f, 0.35f, 0.3f);
        trail.EndTint = new Vector3(0.7f, 0.7f, 1f);
        return new WarParticleTemplate(name, core, trail) { SinTarget = 0.2f };
    }

    private static WarParticleTemplate FireBall(string name)
    {
        ParticleSystemDef core = Body(ParticleSprite.Glow, FireYellow, 0.8f);
        ParticleSystemDef flames = Trail(ParticleSprite.Flame, FireOrange, 40f, 0.55f, 0.35f);
        ParticleSystemDef smoke = Trail(ParticleSprite.Smoke, Color32.Rgb(90, 80, 70), 12f, 0.45f, 0.7f, ParticleBlend.Alpha);
        // Trail shrinks its particles and warms their tint, which suits flame; smoke has to grow
        // and keep its own colour, so both values are replaced.
        smoke.EndSize = 2f;
        smoke.EndTint = Vector3.One;
        return new WarParticleTemplate(name, core, flames, smoke) { SinTarget = 1.5f };
    }

    private static WarParticleTemplate ThrownRock(string name)
    {
        ParticleSystemDef rock = Body(ParticleSprite.Shard, Color32.Rgb(120, 100, 80), 0.75f, ParticleBlend.Alpha);
        // Each rock gets a random spin of up to 400 degrees per second either way, and a random
        // starting turn, so that throws look different.
        rock.SpinMax = 400f;
        rock.RandomRotation = true;
        ParticleSystemDef flames = Trail(ParticleSprite.Flame, FireOrange, 35f, 0.5f, 0.3f);
        ParticleSystemDef smoke = Trail(ParticleSprite.Smoke, Color32.Rgb(100, 92, 84), 14f, 0.4f, 0.8f, ParticleBlend.Alpha);
        smoke.EndSize = 2.2f;
        smoke.EndTint = Vector3.One;
        // The highest arc of the projectiles here, for a lobbed throw.
        return new WarParticleTemplate(name, rock, flames, smoke) { SinTarget = 3.5f };
    }

    private static WarParticleTemplate MagicBolt(string name)
    {
        Color32 c = Color32.Rgb(150, 205, 255);
        ParticleSystemDef core = Body(ParticleSprite.Glow, c, 0.65f);
        ParticleSystemDef sparks = Trail(ParticleSprite.Spark, Color32.Rgb(220, 240, 255), 30f, 0.25f, 0.3f);
        // Raises the top speed above Trail's 0.3, since the sparks are stretched by how fast they
        // move.
        sparks.SpeedMax = 0.8f;
        sparks.Stretched = true;
        sparks.SpeedStretch = 0.2f;
        return new WarParticleTemplate(name, core, sparks) { SinTarget = 0.6f };
    }

    private static WarParticleTemplate FlameBall(string name)
    {
        ParticleSystemDef core = Body(ParticleSprite.Flame, FireOrange, 1.2f);
        ParticleSystemDef flames = Trail(ParticleSprite.Flame, Color32.Rgb(255, 120, 40), 60f, 0.8f, 0.35f);
        ParticleSystemDef embers = Trail(ParticleSprite.Spark, FireYellow, 25f, 0.2f, 0.5f);
        embers.SpeedMax = 1.2f;
        // Positive gravity pulls the embers down out of the path, while the flames stay on it.
        embers.Gravity = 2f;
        embers.Stretched = true;
        return new WarParticleTemplate(name, core, flames, embers) { SinTarget = 0.8f };
    }
}
