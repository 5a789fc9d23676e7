/*
 * Defines the human troops by giving ModelKit a troop type, body proportions, colours and, where
 * the unit has a humanoid, an attack style. The callbacks receive the rig and hang equipment on
 * its bones, so what they attach follows the clips without keys of its own. The bone chosen for a
 * mesh therefore decides how it moves, while its position is worked out in model space from the
 * rig's pivots. Team colours mark the parts that show the owner.
 */
using System.Numerics;
using FourAltars.Data;
using static FourAltars.Presentation.UnitModels.UnitPalette;

namespace FourAltars.Presentation.UnitModels;

/// <summary>The human troops: footman, siege engine, griffin, horseman, knight, mage.</summary>
internal static class HumanModels
{
    public static UnitModel Footman() => ModelKit.Foot(TroopType.M_HUMAN_FOOTMAN,
        new HumanoidShape { Body = Steel, Arms = SteelDark, Legs = Leather },
        AttackStyle.Swing, r =>
        {
            Props.Helmet(r, Steel, true, null);
            Props.Shield(r, 0.28f, 0.36f, false);
            Props.Sword(r, 0.34f, Steel);
            var tabard = r.B.Rigid("tabard", r.Torso);
            // Box takes a centre and full sizes, so the cloth reaches from 0.03 below the torso
            // pivot to 0.23 above it, and its front face lies 0.095 ahead of the pivot.
            tabard.Box(r.B.PivotOf(r.Torso) + new Vector3(0f, 0.02f, 0.1f), new Vector3(0.2f, 0.15f, 0.26f), Team);
        });

    public static UnitModel SiegeEngine() => ModelKit.Engine(TroopType.M_HUMAN_SIEGE_ENGINE,
        new Vector3(0.55f, 0.95f, 0.16f), 0.2f, Wood, WoodDark, Iron, c =>
        {
            var frame = c.B.Rigid("frame", c.Bed);
            var top = c.BedTop;
            foreach (int side in (ReadOnlySpan<int>)[-1, 1])
            {
                // The four struts form two A-frames that lean in from 0.2 to 0.08 and meet at the
                // arm's axle. They belong to the bed, so they stand still while the arm swings
                // between them.
                frame.Cylinder(top + new Vector3(side * 0.2f, -0.2f, 0f), c.ArmPivot + new Vector3(side * 0.08f, 0f, 0.02f), 0.03f, 0.03f, 4, WoodDark);
                frame.Cylinder(top + new Vector3(side * 0.2f, 0.25f, 0f), c.ArmPivot + new Vector3(side * 0.08f, 0f, 0.02f), 0.03f, 0.03f, 4, WoodDark);
            }
            frame.Box(c.ArmPivot, new Vector3(0.2f, 0.06f, 0.06f), Iron);
            frame.Box(top + new Vector3(0f, 0.35f, 0.08f), new Vector3(0.5f, 0.18f, 0.16f), Team);
            var arm = c.B.Rigid("arm", c.Arm);
            var p = c.ArmPivot;
            // The beam runs backward from the pivot, to 0.61 behind it, because the attack turns
            // the arm by -115 degrees: only a beam pointing back is thrown up and over to the
            // front. The bowl and stone share this mesh, so the stone stays in the bowl for the
            // whole swing.
            arm.Box(p + new Vector3(0f, -0.3f, 0.02f), new Vector3(0.05f, 0.62f, 0.05f), Wood);
            arm.Cylinder(p + new Vector3(0f, -0.62f, 0.0f), p + new Vector3(0f, -0.62f, 0.1f), 0.1f, 0.12f, 6, WoodDark);
            arm.Sphere(p + new Vector3(0f, -0.62f, 0.12f), new Vector3(0.08f), 5, 3, StoneDark);
            Props.Banner(c.B, c.Bed, c.BedTop + new Vector3(-0.22f, -0.4f, 0f), 0.75f, 0.28f, 0.22f);
        });

    public static UnitModel Griffin() => ModelKit.Flyer(TroopType.M_HUMAN_GRIFFIN,
        new FlyerRig.Shape { Hover = 0.5f, BodyLen = 0.8f, BodyW = 0.2f, BodyH = 0.2f, Body = Fur, FlapDeg = 34f }, f =>
        {
            var head = f.B.Rigid("head", f.Head);
            var hc = f.B.PivotOf(f.Head) + new Vector3(0f, 0.08f, 0.12f);
            head.Sphere(hc, new Vector3(0.1f, 0.12f, 0.1f), 6, 4, FeatherLight);
            head.Cylinder(hc + new Vector3(0f, 0.1f, 0f), hc + new Vector3(0f, 0.24f, -0.06f), 0.045f, 0f, 4, Beak);
            head.Box(hc + new Vector3(0f, -0.08f, 0.1f), new Vector3(0.03f, 0.1f, 0.08f), FeatherLight);
            var neck = f.B.Rigid("neck", f.Body);
            // The neck hangs on the body, not the head, and so stays put when the head nods. Its
            // upper end sits inside the head sphere, which hides the joint during small turns.
            neck.Cylinder(f.Center + new Vector3(0f, 0.22f, 0.05f), hc - new Vector3(0f, 0.02f, 0.04f), 0.13f, 0.08f, 5, FeatherLight);
            var legs = f.B.Rigid("legs", f.Body);
            foreach (int sx in (ReadOnlySpan<int>)[-1, 1])
            {
                legs.Cylinder(f.Center + new Vector3(sx * 0.1f, 0.25f, -0.1f), f.Center + new Vector3(sx * 0.1f, 0.33f, -0.38f), 0.035f, 0.025f, 4, Beak);
                legs.Cylinder(f.Center + new Vector3(sx * 0.12f, -0.22f, -0.08f), f.Center + new Vector3(sx * 0.12f, -0.32f, -0.36f), 0.05f, 0.03f, 4, Fur);
            }
            var tail = f.B.Rigid("tail", f.Tail);
            var tp = f.B.PivotOf(f.Tail);
            tail.Cylinder(tp, tp + new Vector3(0f, -0.4f, -0.1f), 0.03f, 0.015f, 4, Fur);
            tail.Sphere(tp + new Vector3(0f, -0.42f, -0.1f), new Vector3(0.05f, 0.07f, 0.05f), 4, 3, HorseDark);
            // Points run out along the front edge and back along the rear one. Wing relies on that
            // order to make the top face point up, so a reversed list would swap the team colour
            // with the underside.
            ReadOnlySpan<Vector2> wing = [new(0f, 0.12f), new(0.35f, 0.16f), new(0.8f, 0.06f), new(0.95f, -0.12f), new(0.6f, -0.2f), new(0.25f, -0.26f), new(0f, -0.16f)];
            f.Wing(-1, wing, TeamLight, Feather);
            f.Wing(1, wing, TeamLight, Feather);
            var rider = f.B.Rigid("rider", f.Body);
            // The 0.2 equals BodyH above and puts the seat on top of the body; the two have to
            // change together. The rider is one rigid mesh on the body bone and has no clips of
            // its own.
            var seat = f.Center + new Vector3(0f, 0.02f, 0.2f);
            rider.Box(seat + new Vector3(0f, 0f, 0.12f), new Vector3(0.16f, 0.12f, 0.22f), Team, 1.1f);
            rider.Sphere(seat + new Vector3(0f, 0.02f, 0.32f), new Vector3(0.075f), 5, 3, Steel);
            rider.Cylinder(seat + new Vector3(0.12f, 0.0f, 0.18f), seat + new Vector3(0.14f, 0.5f, 0.3f), 0.016f, 0.012f, 4, Wood);
            rider.Cylinder(seat + new Vector3(0.14f, 0.5f, 0.3f), seat + new Vector3(0.14f, 0.62f, 0.33f), 0.03f, 0f, 4, Steel);
        });

    public static UnitModel Horseman() => ModelKit.Mounted(TroopType.M_HUMAN_HORSEMAN,
        new QuadrupedRig.Shape { Coat = Horse, Legs = Horse, Mane = HorseDark },
        new HumanoidShape { Body = Leather, Arms = Leather, Legs = LeatherDark },
        AttackStyle.Thrust, true, q =>
        {
            var saddle = q.B.Rigid("saddle", q.Body);
            // The cloth is 0.06 thick around a centre 0.04 below the saddle point, so its top
            // stays 0.01 under that point.
            saddle.Box(q.Saddle + new Vector3(0f, 0f, -0.04f), new Vector3(0.38f, 0.36f, 0.06f), Team);
        }, r =>
        {
            Props.Helmet(r, SteelDark, false, null);
            Props.Cape(r, 0.32f, Team);
            Props.Spear(r, 0.3f, 0.55f, 0.016f, Wood, Steel);
        });

    public static UnitModel Knight() => ModelKit.Mounted(TroopType.M_HUMAN_KNIGHT,
        new QuadrupedRig.Shape { Coat = WhiteHorse, Legs = WhiteHorse, Mane = Hair, BodyLen = 0.95f, BodyW = 0.19f, BodyH = 0.21f, BackZ = 0.66f },
        new HumanoidShape { Body = Steel, Arms = Steel, Legs = SteelDark, ShoulderW = 0.16f },
        AttackStyle.Thrust, true, q =>
        {
            var barding = q.B.Rigid("caparison", q.Body);
            var c = q.B.PivotOf(q.Body);
            // The skirt scales with the body: a BodyW of 0.19 gives radii of 0.213 at the top and
            // 0.2375 at the hem, enough to clear the flanks. It is open at both ends and hangs on
            // the body bone, so the legs swing freely beneath it.
            barding.Cylinder(c + new Vector3(0f, 0f, q.S.BodyH * 0.2f), c + new Vector3(0f, 0f, -q.S.BodyH * 1.35f), q.S.BodyW * 1.12f, q.S.BodyW * 1.25f, 8, Team, false);
            barding.Box(q.Saddle + new Vector3(0f, 0f, -0.05f), new Vector3(q.S.BodyW * 2.3f, q.S.BodyLen * 0.45f, 0.05f), TeamDark);
            var chanfron = q.B.Rigid("chanfron", q.Head);
            chanfron.Box(q.NeckTop + new Vector3(0f, 0.12f, 0.05f), new Vector3(0.1f, 0.2f, 0.06f), Steel);
        }, r =>
        {
            Props.Helmet(r, Steel, true, Team);
            Props.Shield(r, 0.26f, 0.34f, false);
            Props.Spear(r, 0.35f, 0.95f, 0.025f, Team, Steel);
            Props.Pauldrons(r, 0.07f, Steel);
        });

    /// <summary>
    /// Robe leaves out the leg bones, yet Leg still matters: it sets the hip height and the length
    /// of the skirt, here 0.38. Hat and beard hang on the head bone and turn with it.
    /// </summary>
    public static UnitModel Mage() => ModelKit.Foot(TroopType.M_HUMAN_MAGE,
        new HumanoidShape { Robe = true, Body = Team, Arms = Team, TopScale = 0.9f, Leg = 0.38f },
        AttackStyle.Cast, r =>
        {
            var hat = r.B.Rigid("hat", r.Head);
            var c = r.HeadCenter;
            hat.Cylinder(c + new Vector3(0f, 0f, 0.05f), c + new Vector3(0f, -0.02f, 0.08f), 0.2f, 0.2f, 8, TeamDark);
            hat.Cylinder(c + new Vector3(0f, 0f, 0.08f), c + new Vector3(0f, -0.08f, 0.42f), 0.11f, 0f, 6, TeamDark);
            var beard = r.B.Rigid("beard", r.Head);
            beard.Cylinder(c + new Vector3(0f, 0.07f, -0.03f), c + new Vector3(0f, 0.1f, -0.22f), 0.07f, 0f, 5, FeatherLight);
            Props.Staff(r, 1.1f, Wood, GlowBlue, 0.07f);
        });
}
