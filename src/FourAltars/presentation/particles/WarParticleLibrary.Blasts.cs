/*
 * Builds the templates for impacts and area attacks by combining the shared blocks, such as Smoke,
 * Sparks and GroundRing, with a few definitions written out here. Build calls these methods with
 * the type's name and, for some, a scale or colour. A block's result is adjusted before it goes
 * into the template, and ParticleSystemSim later plays the systems side by side from one emitter.
 * Negative z is up, so negative Offset values lift a system and positive Gravity pulls it down.
 */
using System.Numerics;

namespace FourAltars.Presentation.Particles;

/// <summary>Effects where shots land and where area attacks go off.</summary>
public static partial class WarParticleLibrary
{
    /// <summary>
    /// Scale enlarges sizes, speeds and burst counts, but lifetimes and offsets stay the same, so a
    /// large blast takes no longer than a small one. Counts are cut to whole numbers: scale 1.6
    /// gives 16 flames and 9 smoke puffs (from 9.6).
    /// </summary>
    private static WarParticleTemplate Explosion(string name, float scale)
    {
        // Borrows Smoke for its drag, spin and swelling, then replaces the sprite, blend and end
        // tint to make fire of it.
        ParticleSystemDef flames = Smoke(FireOrange, (int)(10 * scale), 2f * scale, 0.45f * scale, 0.45f, EmitShape.Sphere, 0.2f * scale);
        flames.Name = "Fire";
        flames.Sprite = ParticleSprite.Flame;
        flames.Blend = ParticleBlend.Additive;
        flames.EndTint = new Vector3(0.7f, 0.25f, 0.1f);
        flames.Offset = new Vector3(0f, 0f, -0.5f);
        ParticleSystemDef smoke = Smoke(Color32.Rgb(84, 76, 70), (int)(6 * scale), 1.2f * scale, 0.5f * scale, 0.9f, EmitShape.Hemisphere, 0.3f * scale);
        smoke.UpSpeed = 1f;
        smoke.Offset = new Vector3(0f, 0f, -0.4f);
        return new WarParticleTemplate(name,
            Flash(FireYellow, 1.8f * scale, 0.2f, 0.5f),
            flames,
            smoke,
            Sparks(FireYellow, (int)(10 * scale), 4f * scale, 0.5f),
            GroundRing(Color32.Rgb(255, 170, 90), 0.6f * scale, 0.35f))
        {
            Sounds = "EXPLOSION",
        };
    }

    private static WarParticleTemplate IceSpikes(string name)
    {
        // UpSpeed against Gravity makes the shards shoot up and sink back: 2.4 / 5 puts the peak
        // at 0.48 s and about 0.58 cells, with the return to the start height at 0.96 s. Change
        // the two together with the lifetimes of 0.7 to 1.1 s, or shards vanish in mid-rise or
        // sink below the ground.
        var spikes = new ParticleSystemDef
        {
            Name = "Spikes",
            Sprite = ParticleSprite.Shard,
            Blend = ParticleBlend.Alpha,
            Burst = 18,
            Duration = 1.2f,
            LifeMin = 0.7f,
            LifeMax = 1.1f,
            SizeMin = 0.3f,
            SizeMax = 0.5f,
            EndSize = 0.8f,
            UpSpeed = 2.4f,
            Gravity = 5f,
            Shape = EmitShape.Disc,
            ShapeRadius = 2f,
            StartColor = Color32.Rgb(190, 235, 255),
            EndTint = new Vector3(0.8f, 0.9f, 1f),
            FadeIn = 0.05f,
            FadeOutFrom = 0.6f,
        };
        return new WarParticleTemplate(name, spikes, GroundRing(Color32.Rgb(170, 225, 255), 1f, 0.6f),
            Rising(Color32.Rgb(230, 248, 255), 2f, 30f, 0.4f, 1.2f, ParticleSprite.Spark))
        {
            Sounds = "ICE",
        };
    }

    private static WarParticleTemplate FireField(string name)
    {
        ParticleSystemDef embers = Rising(FireYellow, 2f, 20f, 0.8f, 2f, ParticleSprite.Spark);
        // The burst of 6 shows fire at once, and 45 per second over 0.8 s then adds about 36 more
        // flames.
        return new WarParticleTemplate(name, Flames(FireOrange, 2f, 6, 45f, 0.8f, 0.6f), embers,
            GroundRing(Color32.Rgb(255, 120, 60), 0.8f, 0.5f))
        {
            Sounds = "FIRE",
        };
    }

    private static WarParticleTemplate FlameBoom(string name)
    {
        ParticleSystemDef smoke = Smoke(Color32.Rgb(70, 62, 56), 10, 1.5f, 0.6f, 1f, EmitShape.Disc, 2f);
        smoke.UpSpeed = 1.4f;
        // Half the flames come at once and about as many follow: a burst of 24, then 40 per second
        // for 0.6 s.
        return new WarParticleTemplate(name, Flames(Color32.Rgb(255, 130, 40), 2.5f, 24, 40f, 0.6f, 0.8f),
            Flash(FireYellow, 3f, 0.25f, 0.6f), smoke, Sparks(FireYellow, 18, 5f, 0.6f))
        {
            Sounds = "EXPLOSION",
        };
    }

    private static WarParticleTemplate SwordSlash(string name)
    {
        // Zero gravity keeps the streaks on straight lines, slowed only by the drag that Sparks
        // sets.
        ParticleSystemDef streaks = Sparks(Color32.Rgb(255, 250, 232), 8, 5f, 0.22f, 0f);
        // Sparks throws into the upper half only; a full sphere lets the cut fly downward as well.
        streaks.Shape = EmitShape.Sphere;
        streaks.Aspect = 0.15f;
        streaks.SizeMin = 0.4f;
        streaks.SizeMax = 0.6f;
        // Replaces the warm end tint of Sparks, which would turn the pale streaks orange as they
        // fade.
        streaks.EndTint = Vector3.One;
        streaks.Offset = new Vector3(0f, 0f, -0.6f);
        return new WarParticleTemplate(name, streaks, Flash(Color32.Rgb(255, 255, 240), 0.8f, 0.12f, 0.6f))
        {
            Sounds = "SLASH",
        };
    }

    private static WarParticleTemplate GroundSlam(string name)
    {
        // Ring makes each puff start 0.5 from the centre and move straight outward, and the low
        // UpSpeed set next keeps the dust near the ground.
        ParticleSystemDef dust = Smoke(Color32.Rgb(150, 130, 100), 16, 2.8f, 0.45f, 0.8f, EmitShape.Ring, 0.5f);
        dust.UpSpeed = 0.3f;
        // A shard thrown straight up at the top speed of 4 peaks after 4 / 9 = 0.44 s at about 0.9
        // cells, and its life of at most 0.8 s ends shortly before it would land.
        var shards = new ParticleSystemDef
        {
            Name = "Shards",
            Sprite = ParticleSprite.Shard,
            Blend = ParticleBlend.Alpha,
            Burst = 10,
            Duration = 1f,
            LifeMin = 0.5f,
            LifeMax = 0.8f,
            SizeMin = 0.15f,
            SizeMax = 0.3f,
            SpeedMin = 2f,
            SpeedMax = 4f,
            Shape = EmitShape.Hemisphere,
            Gravity = 9f,
            RandomRotation = true,
            SpinMax = 500f,
            StartColor = Color32.Rgb(110, 95, 80),
            FadeIn = 0f,
            FadeOutFrom = 0.8f,
        };
        return new WarParticleTemplate(name, dust, shards, GroundRing(Color32.Rgb(200, 180, 140), 1f, 0.4f))
        {
            Sounds = "SLAM",
        };
    }

    /// <summary>
    /// One colour drives the ring, the motes and the flash, so the kinds of curse differ by the
    /// argument alone.
    /// </summary>
    private static WarParticleTemplate Curse(string name, Color32 c)
    {
        ParticleSystemDef motes = Rising(c, 2.2f, 40f, 0.6f, 1.8f, ParticleSprite.Spark);
        return new WarParticleTemplate(name, GroundRing(c, 1.2f, 0.7f), motes, Flash(c, 1.6f, 0.3f, 0.3f))
        {
            Sounds = "CURSE",
        };
    }

    private static WarParticleTemplate BoneField(string name)
    {
        // Same toss as the ice spikes, a little lower: 2.2 / 4.5 peaks at 0.49 s and about 0.54
        // cells. The bones also tumble, by up to 300 degrees per second either way.
        var bones = new ParticleSystemDef
        {
            Name = "Bones",
            Sprite = ParticleSprite.Shard,
            Blend = ParticleBlend.Alpha,
            Burst = 20,
            Duration = 1.2f,
            LifeMin = 0.7f,
            LifeMax = 1.1f,
            SizeMin = 0.2f,
            SizeMax = 0.35f,
            UpSpeed = 2.2f,
            Gravity = 4.5f,
            Shape = EmitShape.Disc,
            ShapeRadius = 2.5f,
            RandomRotation = true,
            SpinMax = 300f,
            StartColor = Color32.Rgb(232, 226, 204),
            FadeIn = 0.05f,
            FadeOutFrom = 0.7f,
        };
        return new WarParticleTemplate(name, bones, GroundRing(Color32.Rgb(140, 210, 120), 1.3f, 0.8f),
            Rising(Color32.Rgb(150, 230, 130), 2.5f, 25f, 0.7f, 1f))
        {
            Sounds = "CURSE",
        };
    }
}
