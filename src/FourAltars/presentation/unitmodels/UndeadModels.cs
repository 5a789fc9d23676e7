/*
 * Builds the blocky meshes of seven troops by hanging boxes, cylinders, spheres and sheets on the
 * bones of a rig. Every factory method hands ModelKit a troop type, body proportions and a
 * callback; the callback receives the rig and adds the parts that set that troop apart. Positions
 * are offsets from rig anchors such as HeadCenter or PivotOf, with x to the side (negative is
 * left), y forward and z up. The bone named in each Rigid call decides which movement a part
 * follows, so the anchor and the bone should belong to the same body part.
 */
using System.Numerics;
using FourAltars.Data;
using static FourAltars.Presentation.UnitModels.UnitPalette;

namespace FourAltars.Presentation.UnitModels;

/// <summary>The undead troops: crossbowman, skeleton warrior, siege engine, lich, gargoyle, death rider, death knight.</summary>
internal static class UndeadModels
{
    /// <summary>
    /// Gives the two plain skeletons their thin limbs and narrow torso. It returns a new shape on
    /// each call, and fields it leaves out, such as Torso, keep the defaults of HumanoidShape.
    /// </summary>
    private static HumanoidShape Bony() => new()
    {
        Skin = Bone, Arms = Bone, Legs = Bone, Feet = BoneDark, Body = BoneDark, LimbR = 0.024f, ShoulderW = 0.14f, TorsoDepth = 0.1f, TopScale = 1.4f, HeadR = 0.095f,
    };

    /// <summary>
    /// Adds a jaw and coloured eyes to a head whose skin the caller has already made Bone. The
    /// offsets are fixed distances from HeadCenter and do not scale with HeadR, so a much larger
    /// head would swallow both.
    /// </summary>
    private static void Skull(HumanoidRig r, Color32 eyes)
    {
        var mb = r.B.Rigid("jaw", r.Head);
        mb.Box(r.HeadCenter + new Vector3(0f, 0.04f, -0.09f), new Vector3(0.1f, 0.08f, 0.05f), Bone);
        Props.Eyes(r.B, r.Head, r.HeadCenter + new Vector3(0f, 0.085f, 0.01f), 0.04f, 0.025f, eyes);
    }

    /// <summary>
    /// Lays three bars across the front of the torso. Heights scale with the rig's own torso length
    /// while widths are fixed: i = 0, 1, 2 gives 0.45, 0.62 and 0.79 of Torso, with widths 0.20,
    /// 0.23 and 0.26, so the chest broadens upwards.
    /// </summary>
    private static void Ribs(HumanoidRig r)
    {
        var mb = r.B.Rigid("ribs", r.Torso);
        var p = r.B.PivotOf(r.Torso);
        for (int i = 0; i < 3; i++)
        {
            mb.Box(p + new Vector3(0f, 0f, r.S.Torso * (0.45f + 0.17f * i)), new Vector3(0.2f + 0.03f * i, 0.13f, 0.03f), Bone);
        }
    }

    /// <summary>
    /// The attack style and the weapon prop are separate choices: one goes to ModelKit, the other
    /// only adds geometry here. Change them together, or the model will swing a weapon it does not
    /// hold.
    /// </summary>
    public static UnitModel Crossbowman() => ModelKit.Foot(TroopType.M_UNDEAD_CROSSBOWMAN, Bony(), AttackStyle.Crossbow, r =>
    {
        Skull(r, GlowGreen);
        Ribs(r);
        Props.Hood(r, Team, 0.35f);
        Props.Cape(r, 0.45f, Team);
        Props.Crossbow(r, WoodDark, Iron);
    });

    public static UnitModel SkeletonWarrior() => ModelKit.Foot(TroopType.M_UNDEAD_SKELETON_WARRIOR, Bony(), AttackStyle.Swing, r =>
    {
        Skull(r, GlowRed);
        Ribs(r);
        Props.Shield(r, 0.24f, 0.24f, true);
        Props.Sword(r, 0.3f, Iron, 0.05f);
        var loin = r.B.Rigid("loincloth", r.Hips);
        loin.Box(r.B.PivotOf(r.Hips) + new Vector3(0f, 0.04f, -0.08f), new Vector3(0.16f, 0.05f, 0.2f), Team, 1.2f);
        Props.Helmet(r, Iron, false, null);
    });

    public static UnitModel SiegeEngine() => ModelKit.Engine(TroopType.M_UNDEAD_SIEGE_ENGINE,
        new Vector3(0.6f, 0.9f, 0.22f), 0.22f, Color32.Rgb(88, 74, 70), BoneDark, Iron, c =>
        {
            // The cage, its load and the skulls share one piece on the bed bone, so they stay
            // still relative to the bed while the arm moves.
            var cage = c.B.Rigid("cage", c.Bed);
            var top = c.BedTop;
            for (int i = 0; i < 4; i++)
            {
                // The parity of i picks the side and its half picks front or back: 0 is (-0.25,
                // 0.35), 1 is (0.25, 0.35), 2 is (-0.25, -0.35) and 3 is (0.25, -0.35). The 0.8
                // factor below pulls the tops in to 0.2 and 0.28, so the posts lean inwards.
                float x = (i % 2 == 0 ? -1f : 1f) * 0.25f;
                float y = (i < 2 ? 1f : -1f) * 0.35f;
                cage.Cylinder(top + new Vector3(x, y, 0f), top + new Vector3(x * 0.8f, y * 0.8f, 0.32f), 0.025f, 0.015f, 4, Bone);
            }
            cage.Box(top + new Vector3(0f, 0f, 0.08f), new Vector3(0.44f, 0.6f, 0.16f), Team);
            for (int i = 0; i < 3; i++)
            {
                cage.Sphere(top + new Vector3(-0.12f + 0.12f * i, 0.1f * (i - 1), 0.2f), new Vector3(0.07f), 4, 3, Bone);
            }
            // This piece hangs on the arm bone so that it turns with the throw. The shaft starts
            // 0.25 ahead of the pivot and runs back 0.65, ending 0.40 behind it; the cup and its
            // ball repeat the -0.65 offset and must move with it if the shaft length changes.
            var arm = c.B.Rigid("arm", c.Arm);
            var p = c.ArmPivot + new Vector3(0f, 0.25f, 0.15f);
            arm.Cylinder(p, p + new Vector3(0f, -0.65f, 0.02f), 0.04f, 0.03f, 4, Bone);
            arm.Cylinder(p + new Vector3(0f, -0.65f, 0f), p + new Vector3(0f, -0.65f, 0.1f), 0.11f, 0.13f, 6, BoneDark);
            arm.Sphere(p + new Vector3(0f, -0.65f, 0.14f), new Vector3(0.08f), 5, 3, Scale);
            Props.Banner(c.B, c.Bed, c.BedTop + new Vector3(0.26f, -0.4f, 0f), 0.8f, 0.26f, 0.3f);
        });

    public static UnitModel Lich() => ModelKit.Foot(TroopType.M_UNDEAD_LICH,
        new HumanoidShape { Robe = true, Skin = Bone, Arms = Team, Body = Team, Leg = 0.6f, ShoulderW = 0.17f, TopScale = 1.3f, Hunch = 6f },
        AttackStyle.Cast, r =>
        {
            Skull(r, GlowBlue);
            var crown = r.B.Rigid("crown", r.Head);
            var c = r.HeadCenter + new Vector3(0f, 0f, 0.07f);
            for (int i = 0; i < 5; i++)
            {
                // Five spikes cover only the front of the head. The angles are -0.9, -0.45, 0,
                // 0.45 and 0.9 radians, and since sine feeds x and cosine feeds y, angle 0 points
                // straight ahead. That middle spike, i == 2, is 0.20 tall and the others 0.14.
                float a = (i - 2) * 0.45f;
                var basePt = c + new Vector3(0.09f * FMath.Sin(a), 0.09f * FMath.Cos(a), 0f);
                crown.Cylinder(basePt, basePt + new Vector3(0f, 0f, 0.14f + (i == 2 ? 0.06f : 0f)), 0.025f, 0f, 4, GlowBlue);
            }
            var mantle = r.B.Rigid("mantle", r.Torso);
            mantle.Cylinder(r.TorsoTop + new Vector3(0f, -0.03f, -0.12f), r.TorsoTop + new Vector3(0f, -0.03f, 0.06f), 0.25f, 0.12f, 7, TeamDark);
            // The orb hangs on the left arm bone and is placed from the left hand, side -1, so it
            // stays in the palm during the cast.
            var orb = r.B.Rigid("orb", r.ArmL);
            orb.Sphere(r.HandPos(-1) + new Vector3(0f, 0.04f, 0.02f), new Vector3(0.08f), 6, 4, GlowBlue);
            var tatters = r.B.Rigid("tatters", r.Hips);
            var hip = r.B.PivotOf(r.Hips);
            for (int i = 0; i < 6; i++)
            {
                // Steps of 60 degrees put six rags evenly round the hem; a seventh would land on
                // the first. Each narrows to a point as it drops from 0.40 to 0.55 below the hip
                // pivot.
                float a = i * MathF.PI / 3f;
                var d = new Vector3(FMath.Cos(a), FMath.Sin(a), 0f);
                tatters.Cylinder(hip + d * 0.18f + new Vector3(0f, 0f, -0.4f), hip + d * 0.16f + new Vector3(0f, 0f, -0.55f), 0.06f, 0f, 3, TeamDark);
            }
            Props.Staff(r, 1.45f, Black, GlowBlue, 0.05f);
        });

    public static UnitModel Gargoyle() => ModelKit.Flyer(TroopType.M_UNDEAD_GARGOLYE,
        new FlyerRig.Shape { Hover = 0.55f, BodyLen = 0.42f, BodyW = 0.22f, BodyH = 0.3f, Body = Stone, FlapDeg = 42f }, f =>
        {
            var head = f.B.Rigid("head", f.Head);
            var hc = f.Center + new Vector3(0f, 0.22f, 0.3f);
            head.Box(hc, new Vector3(0.2f, 0.22f, 0.18f), Stone, 0.8f);
            head.Box(hc + new Vector3(0f, 0.12f, -0.05f), new Vector3(0.14f, 0.1f, 0.08f), StoneDark);
            Props.Horns(f.B, f.Head, hc + new Vector3(0f, -0.04f, 0.08f), 0.07f, 0.24f, BoneDark);
            Props.Eyes(f.B, f.Head, hc + new Vector3(0f, 0.11f, 0.03f), 0.05f, 0.03f, GlowRed);
            var limbs = f.B.Rigid("limbs", f.Body);
            // The side s multiplies x alone, so each arm and leg is an exact mirror of its
            // partner.
            foreach (int s in (ReadOnlySpan<int>)[-1, 1])
            {
                limbs.Cylinder(f.Center + new Vector3(s * 0.16f, 0.12f, 0.1f), f.Center + new Vector3(s * 0.2f, 0.3f, -0.2f), 0.05f, 0.03f, 4, Stone);
                limbs.Cylinder(f.Center + new Vector3(s * 0.12f, -0.05f, -0.2f), f.Center + new Vector3(s * 0.14f, 0.1f, -0.42f), 0.07f, 0.04f, 4, StoneDark);
            }
            var tail = f.B.Rigid("tail", f.Tail);
            var tp = f.B.PivotOf(f.Tail);
            tail.Cylinder(tp, tp + new Vector3(0f, -0.35f, -0.3f), 0.05f, 0.01f, 4, StoneDark);
            // One outline serves both wings. It starts at the root (x = 0), runs out to the tip at
            // 0.85 and returns along a notched rear edge, so the points must stay in order. Its x
            // values stay positive because the side is passed to Wing separately.
            ReadOnlySpan<Vector2> wing = [new(0f, 0.1f), new(0.45f, 0.3f), new(0.85f, 0.2f), new(0.7f, -0.05f), new(0.55f, -0.25f), new(0.3f, -0.15f), new(0.15f, -0.3f), new(0f, -0.12f)];
            f.Wing(-1, wing, Team, StoneDark);
            f.Wing(1, wing, Team, StoneDark);
        });

    public static UnitModel DeathRider() => ModelKit.Mounted(TroopType.M_UNDEAD_DEATH_RIDER,
        new QuadrupedRig.Shape { Coat = Black, Legs = BoneDark, Hoof = GlowGreen, Mane = GlowGreen, BodyLen = 1.02f, BodyW = 0.14f, BodyH = 0.16f, BackZ = 0.72f, LegR = 0.035f, NeckLen = 0.42f },
        new HumanoidShape { Skin = Bone, Arms = Team, Body = Team, Legs = Black, Hunch = 10f },
        AttackStyle.Swing, true, q =>
        {
            // The bars sit at y = -0.20, -0.07, 0.06 and 0.19 from the body pivot. These are
            // literals, so a change to BodyLen or BodyW in the shape above will not move or widen
            // them.
            var ribs = q.B.Rigid("ribcage", q.Body);
            var c = q.B.PivotOf(q.Body);
            for (int i = 0; i < 4; i++)
            {
                ribs.Cylinder(c + new Vector3(-0.17f, -0.2f + 0.13f * i, 0f), c + new Vector3(0.17f, -0.2f + 0.13f * i, 0f), 0.02f, 0.02f, 4, Bone);
            }
            Props.Eyes(q.B, q.Head, q.NeckTop + new Vector3(0f, 0.1f, 0.05f), 0.07f, 0.025f, GlowGreen);
        }, r =>
        {
            Skull(r, GlowGreen);
            Props.Hood(r, Team, 0.5f);
            Props.Cape(r, 0.5f, Team);
            // The scythe is built by hand on the right arm bone. Its shaft lies along y through
            // the hand, from 0.25 behind to 0.60 ahead, and the blade outline begins at that front
            // end, so the two 0.6 values must agree.
            var scythe = r.B.Rigid("scythe", r.ArmR);
            var h = r.HandPos(1);
            scythe.Cylinder(h - new Vector3(0f, 0.25f, 0f), h + new Vector3(0f, 0.6f, 0f), 0.016f, 0.016f, 4, Black);
            ReadOnlySpan<Vector3> blade = [h + new Vector3(0f, 0.6f, 0f), h + new Vector3(0f, 0.52f, 0.28f), h + new Vector3(0f, 0.36f, 0.42f), h + new Vector3(0f, 0.54f, 0.1f)];
            scythe.Sheet(blade, Steel, SteelDark, 0.02f);
        });

    public static UnitModel DeathKnight() => ModelKit.Foot(TroopType.M_UNDEAD_DEATH_KNIGHT,
        new HumanoidShape { Skin = Bone, Body = Iron, Arms = Iron, Legs = Iron, Feet = Black, Leg = 0.48f, Torso = 0.36f, ShoulderW = 0.2f, HipW = 0.08f, HeadR = 0.11f, Arm = 0.4f, LimbR = 0.05f, TorsoDepth = 0.2f },
        AttackStyle.Swing, r =>
        {
            Props.Helmet(r, Iron, true, null);
            Props.Horns(r.B, r.Head, r.HeadCenter + new Vector3(0f, 0f, 0.05f), 0.1f, 0.26f, BoneDark);
            // The eyes sit 0.12 forward, against 0.085 in Skull, which this troop does not use:
            // its head is larger and wears a helmet, and eyes set further back could be hidden.
            Props.Eyes(r.B, r.Head, r.HeadCenter + new Vector3(0f, 0.12f, 0f), 0.04f, 0.022f, GlowBlue);
            Props.Pauldrons(r, 0.11f, Iron);
            var spikes = r.B.Rigid("spikes", r.Torso);
            foreach (int s in (ReadOnlySpan<int>)[-1, 1])
            {
                // The spikes rise from 0.05 to 0.22 above each shoulder and lean outwards, because
                // s carries x from 0.04 to 0.10 away from the body. They follow the torso, not the
                // arms, so a swing leaves them in place.
                spikes.Cylinder(r.ShoulderPos(s) + new Vector3(s * 0.04f, 0f, 0.05f), r.ShoulderPos(s) + new Vector3(s * 0.1f, 0f, 0.22f), 0.04f, 0f, 4, BoneDark);
            }
            Props.Cape(r, 0.62f, Team);
            Props.Sword(r, 0.62f, GlowBlue, 0.08f);
            var tabard = r.B.Rigid("tabard", r.Hips);
            tabard.Box(r.B.PivotOf(r.Hips) + new Vector3(0f, 0.07f, -0.12f), new Vector3(0.2f, 0.03f, 0.28f), Team, 1.2f);
        });
}
