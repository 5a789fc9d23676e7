/*
 * Builds the templates for battle events and for the tutorial's markers. The event effects are
 * single runs that end by themselves, while the two tutorial effects set Loop on each of their
 * systems. For a looping main system WarParticle leaves a negative duration as it is, so such a
 * marker stays until Stop or ReleaseNow is called.
 */
using System.Numerics;

namespace FourAltars.Presentation.Particles;

/// <summary>Effects of the battle itself: units appearing, altars changing hands, squads rebuilt, tutorial markers.</summary>
public static partial class WarParticleLibrary
{
    private static WarParticleTemplate UnitBorn(string name)
    {
        // The Ring shape pushes the dust outward from 0.3 around the centre, leaving the middle
        // clear for the flash.
        ParticleSystemDef dust = Smoke(Color32.Rgb(176, 158, 120), 10, 1.6f, 0.35f, 0.6f, EmitShape.Ring, 0.3f);
        return new WarParticleTemplate(name, dust, Flash(Color32.Rgb(255, 240, 205), 1.4f, 0.25f, 0.6f));
    }

    private static WarParticleTemplate AltarLost(string name)
    {
        ParticleSystemDef smoke = Smoke(Color32.Rgb(70, 64, 64), 12, 1.8f, 0.6f, 1.1f, EmitShape.Ring, 1f);
        ParticleSystemDef sparks = Sparks(Color32.Rgb(255, 110, 80), 16, 3.5f, 0.8f, 7f);
        return new WarParticleTemplate(name, GroundRing(Color32.Rgb(255, 90, 70), 2f, 0.8f), smoke, sparks)
        {
            Sounds = "ALTAR_LOST",
        };
    }

    private static WarParticleTemplate AltarOccupied(string name)
    {
        Color32 gold = Color32.Rgb(255, 222, 120);
        // A single glow whose fixed life equals the Duration, so it fills the whole run. The
        // Offset centres it 1.5 above the ground.
        var column = new ParticleSystemDef
        {
            Name = "Column",
            Sprite = ParticleSprite.Glow,
            Burst = 1,
            Duration = 0.6f,
            LifeMin = 0.6f,
            LifeMax = 0.6f,
            SizeMin = 2.5f,
            SizeMax = 2.5f,
            EndSize = 1.5f,
            StartColor = gold,
            Offset = new Vector3(0f, 0f, -1.5f),
        };
        return new WarParticleTemplate(name, GroundRing(gold, 2f, 0.9f), Rising(gold, 2.5f, 45f, 1f, 2.6f, ParticleSprite.Spark), column)
        {
            Sounds = "ALTAR_OCCUPIED",
        };
    }

    private static WarParticleTemplate Revive(string name)
    {
        Color32 light = Color32.Rgb(160, 205, 255);
        // About 44 motes (55 per second for 0.8 s) climb at 3.2, so one with the longest life of
        // 0.8 s gets about 2.6 cells high.
        return new WarParticleTemplate(name, Rising(light, 1.5f, 55f, 0.8f, 3.2f), GroundRing(light, 1.2f, 0.8f),
            Flash(Color32.Rgb(230, 240, 255), 2.2f, 0.35f, 1f))
        {
            Sounds = "REVIVE",
        };
    }

    private static WarParticleTemplate TutorialFinger(string name)
    {
        // The pointer hops over the spot once a second; a ring pulses under it.
        var pointer = new ParticleSystemDef
        {
            Name = "Pointer",
            Sprite = ParticleSprite.Pointer,
            Blend = ParticleBlend.Alpha,
            LocalSpace = true,
            Loop = true,
            Burst = 1,
            Duration = 1f,
            LifeMin = 1f,
            LifeMax = 1f,
            SizeMin = 1.1f,
            SizeMax = 1.1f,
            UpSpeed = 1.6f,
            Gravity = 3.2f,
            StartColor = Color32.Rgb(255, 244, 200),
            FadeIn = 0.05f,
            FadeOutFrom = 0.95f,
            Offset = new Vector3(0f, 0f, -1.2f),
        };
        ParticleSystemDef ring = GroundRing(Color32.Rgb(255, 230, 140), 0.4f, 0.8f);
        ring.Loop = true;
        // Matches the pointer's Duration to keep both in step; the ring lives 0.8 s, which leaves
        // a short pause between pulses.
        ring.Duration = 1f;
        return new WarParticleTemplate(name, pointer, ring);
    }

    private static WarParticleTemplate TutorialCheckpoint(string name)
    {
        // Checkpoints mark altars: the ring lies over the altar's stone base and reaches past its rim,
        // where a ring on the ground would be hidden under the stone.
        ParticleSystemDef ring = GroundRing(Color32.Rgb(255, 214, 90), 2.2f, 1.2f);
        ring.Loop = true;
        ring.Duration = 1.2f;
        ring.Offset = new Vector3(0f, 0f, -0.4f);
        // An emit time of 0 makes Simulate emit for the whole Duration, so the motes rise without
        // a break across loops.
        ParticleSystemDef glow = Rising(Color32.Rgb(255, 236, 160), 0.8f, 10f, 0f, 1.2f);
        glow.Loop = true;
        glow.Duration = 1.2f;
        return new WarParticleTemplate(name, ring, glow);
    }
}
