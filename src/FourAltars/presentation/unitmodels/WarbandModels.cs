/*
 * Builds seven troop models from simple solids attached to rig bones. Six of them pass proportions
 * and a decorating callback to ModelKit, which supplies the rig; Drake instead creates its own
 * builder, rig and clips, because it adds a tail bone that needs its own animation keys. Orc and
 * Tusks hold the body and face details that several troops share. Offsets are measured from rig
 * anchors, with x to the side (negative is left), y forward and z up, and each part moves with the
 * bone given when its mesh is created.
 */
using System.Numerics;
using FourAltars.Data;
using static FourAltars.Presentation.UnitModels.UnitPalette;

namespace FourAltars.Presentation.UnitModels;

/// <summary>The warband troops: bandwagon, berserker, drake, grunt, head hunter, hog rider, war lock.</summary>
internal static class WarbandModels
{
    public static UnitModel Bandwagon() => ModelKit.Engine(TroopType.M_WARBAND_BANDWAGON,
        new Vector3(0.62f, 1.0f, 0.18f), 0.24f, Wood, WoodDark, Iron, c =>
        {
            var tent = c.B.Rigid("tent", c.Bed);
            var top = c.BedTop;
            tent.Box(top + new Vector3(0f, -0.1f, 0.22f), new Vector3(0.56f, 0.62f, 0.44f), Team, 0.55f);
            tent.Box(top + new Vector3(0f, -0.1f, 0.48f), new Vector3(0.2f, 0.5f, 0.1f), TeamDark);
            for (int i = 0; i < 4; i++)
            {
                // The parity of i gives the side and its half gives front or back, but the two
                // rows are not symmetrical: y is 0.35 in front and -0.5 behind. The tips flare
                // outwards, from x = 0.3 to 0.375 and from y = 0.35 to 0.385, and taper to points.
                float x = (i % 2 == 0 ? -1f : 1f) * 0.3f;
                float y = (i < 2 ? 0.35f : -0.5f);
                tent.Cylinder(top + new Vector3(x, y, 0f), top + new Vector3(x * 1.25f, y * 1.1f, 0.26f), 0.03f, 0f, 4, Bone);
            }
            // The drum the arm beats; the drummer's mallet is the arm.
            tent.Cylinder(top + new Vector3(0f, 0.32f, 0f), top + new Vector3(0f, 0.32f, 0.2f), 0.15f, 0.15f, 8, Leather);
            // The mallet is on the arm bone while the drum belongs to the tent mesh on the bed, so
            // only the mallet moves. The head is placed just past the end of the handle, at -0.47
            // against -0.45; move both together.
            var arm = c.B.Rigid("arm", c.Arm);
            var p = c.ArmPivot + new Vector3(0f, 0.05f, 0.12f);
            arm.Cylinder(p, p + new Vector3(0f, -0.45f, 0.12f), 0.03f, 0.03f, 4, WoodDark);
            arm.Sphere(p + new Vector3(0f, -0.47f, 0.13f), new Vector3(0.09f), 5, 3, Stone);
            var yoke = c.B.Rigid("yoke", c.Bed);
            // The two poles start at y = 0.5, half the bed length of 1.0 passed above, so they
            // leave from its front edge. A longer bed would need both start points moved.
            yoke.Cylinder(top + new Vector3(-0.12f, 0.5f, -0.12f), top + new Vector3(-0.12f, 0.85f, -0.16f), 0.025f, 0.025f, 4, WoodDark);
            yoke.Cylinder(top + new Vector3(0.12f, 0.5f, -0.12f), top + new Vector3(0.12f, 0.85f, -0.16f), 0.025f, 0.025f, 4, WoodDark);
            Props.Banner(c.B, c.Bed, top + new Vector3(0.28f, -0.45f, 0f), 0.95f, 0.3f, 0.24f);
        });

    /// <summary>
    /// Shared by the grunt and the hog rider, so a change in proportions alters both. The skin
    /// colour fills Skin and Arms alike, which leaves the arms bare.
    /// </summary>
    private static HumanoidShape Orc(Color32 skin) => new()
    {
        Skin = skin, Arms = skin, Body = Leather, Legs = LeatherDark, Leg = 0.4f, Torso = 0.34f, ShoulderW = 0.2f, HipW = 0.08f, HeadR = 0.11f,
        Arm = 0.38f, LimbR = 0.055f, TorsoDepth = 0.2f, TopScale = 1.35f, Hunch = 12f,
    };

    /// <summary>
    /// Two small cones curve up and forward from the lower face, mirrored through s. The offsets
    /// are fixed and do not scale with HeadR, which runs from 0.095 to 0.11 among the callers;
    /// check the smallest and largest heads after changing them.
    /// </summary>
    private static void Tusks(HumanoidRig r)
    {
        var mb = r.B.Rigid("tusks", r.Head);
        foreach (int s in (ReadOnlySpan<int>)[-1, 1])
        {
            mb.Cylinder(r.HeadCenter + new Vector3(s * 0.04f, 0.09f, -0.06f), r.HeadCenter + new Vector3(s * 0.05f, 0.12f, 0.02f), 0.015f, 0f, 3, Bone);
        }
    }

    /// <summary>
    /// DualSwing goes with an axe on each side, -1 and 1 below. Body uses the skin colour for a
    /// bare chest, so team colour comes from the legs and the sash.
    /// </summary>
    public static UnitModel Berserker() => ModelKit.Foot(TroopType.M_WARBAND_BERSERKER,
        new HumanoidShape
        {
            Skin = TrollSkin, Arms = TrollSkin, Body = TrollSkin, Legs = Team, Leg = 0.46f, Torso = 0.34f, ShoulderW = 0.17f, HipW = 0.07f,
            HeadR = 0.1f, Arm = 0.44f, LimbR = 0.045f, Hunch = 22f,
        },
        AttackStyle.DualSwing, r =>
        {
            Tusks(r);
            var hair = r.B.Rigid("mohawk", r.Head);
            hair.Box(r.HeadCenter + new Vector3(0f, -0.02f, 0.12f), new Vector3(0.04f, 0.2f, 0.14f), GlowRed, 0.6f);
            Props.Axe(r, -1, 0.28f, 0.13f, Steel, false);
            Props.Axe(r, 1, 0.28f, 0.13f, Steel, false);
            var sash = r.B.Rigid("sash", r.Torso);
            sash.Box(r.B.PivotOf(r.Torso) + new Vector3(0f, 0f, 0.18f), new Vector3(0.28f, 0.17f, 0.07f), Team);
        });

    /// <summary>
    /// Does by hand the work that ModelKit does for the other troops. The order matters: the root
    /// bone comes first, then the rig on it, the meshes, the extra tail bone, the clips with their
    /// keys and finally Build, which needs all of these in place.
    /// </summary>
    public static UnitModel Drake()
    {
        // The name is the text of the enum member, taken with nameof so that renaming the member
        // keeps the two in step.
        var b = new UnitModelBuilder(nameof(TroopType.M_WARBAND_DRAKE));
        // Parent -1 marks a bone without a parent; the rig hangs from the index returned here.
        int root = b.Bone("root", -1, Vector3.Zero);
        var f = new FlyerRig(b, new FlyerRig.Shape { Hover = 0.5f, BodyLen = 0.9f, BodyW = 0.22f, BodyH = 0.2f, Body = Scale, FlapDeg = 34f }, root);
        var c = f.Center;
        var neck = b.Rigid("neck", f.Head);
        var hp = b.PivotOf(f.Head);
        var head = hp + new Vector3(0f, 0.3f, 0.28f);
        // The neck starts a little behind and below the head bone's pivot, so its open end stays
        // sunk in the body when the head turns. The skull boxes are in the same mesh and turn with
        // it.
        neck.Cylinder(hp - new Vector3(0f, 0.1f, 0.05f), head, 0.12f, 0.07f, 5, Scale);
        neck.Box(head + new Vector3(0f, 0.1f, 0f), new Vector3(0.14f, 0.3f, 0.12f), Scale, 0.7f);
        neck.Box(head + new Vector3(0f, 0.12f, -0.07f), new Vector3(0.1f, 0.24f, 0.04f), ScaleDark);
        Props.Horns(b, f.Head, head + new Vector3(0f, -0.05f, 0.06f), 0.05f, 0.2f, Bone);
        Props.Eyes(b, f.Head, head + new Vector3(0f, 0.08f, 0.05f), 0.06f, 0.022f, Eye);
        var belly = b.Rigid("belly", f.Body);
        belly.Sphere(c + new Vector3(0f, 0.05f, -0.08f), new Vector3(0.17f, 0.36f, 0.12f), 6, 3, Beak);
        foreach (int s in (ReadOnlySpan<int>)[-1, 1])
        {
            belly.Cylinder(c + new Vector3(s * 0.14f, -0.15f, -0.08f), c + new Vector3(s * 0.16f, -0.05f, -0.4f), 0.06f, 0.03f, 4, ScaleDark);
        }
        for (int i = 0; i < 3; i++)
        {
            // Three spines run back along the spine at y = 0.25, 0.05 and -0.15, each tip 0.05
            // behind its base. They share the belly mesh because both follow the body bone.
            belly.Cylinder(c + new Vector3(0f, 0.25f - 0.2f * i, 0.16f), c + new Vector3(0f, 0.2f - 0.2f * i, 0.3f), 0.04f, 0f, 4, ScaleDark);
        }
        // The tail bends over two bones, so it is one skinned mesh rather than two stiff pieces.
        var tp = b.PivotOf(f.Tail);
        // The second bone pivots exactly where the first tail section ends and the second begins,
        // at (0, -0.4, -0.05) from the tail pivot, and both sections have radius 0.06 there. If
        // one of these moves alone, the tail opens or kinks at the joint.
        int tail2 = b.Bone("tail2", f.Tail, tp + new Vector3(0f, -0.4f, -0.05f));
        var tail = b.Skinned("tail");
        tail.CurrentBone = f.Tail;
        tail.Cylinder(tp + new Vector3(0f, 0.05f, 0f), tp + new Vector3(0f, -0.4f, -0.05f), 0.1f, 0.06f, 5, Scale, false);
        // CurrentBone applies to the geometry added after it, so the rear section and the fin both
        // follow tail2. Adding the fin before this line would tie it to the front section.
        tail.CurrentBone = tail2;
        tail.Cylinder(tp + new Vector3(0f, -0.4f, -0.05f), tp + new Vector3(0f, -0.85f, -0.05f), 0.06f, 0f, 5, Scale, false);
        // The fin's points all have x = 0, so it stands upright. It starts at y = -0.75, ahead of
        // the tail's tip at -0.85, so the two overlap and no gap shows.
        ReadOnlySpan<Vector3> fin = [tp + new Vector3(0f, -0.75f, -0.05f), tp + new Vector3(0f, -0.95f, 0.08f), tp + new Vector3(0f, -0.95f, -0.18f)];
        tail.Sheet(fin, ScaleDark, ScaleDark, 0.02f);
        // The outline runs from the root out to the tip at x = 1.05 and back along a notched rear
        // edge. Both sides use it unchanged, with the side given as the first argument.
        ReadOnlySpan<Vector2> wing = [new(0f, 0.2f), new(0.5f, 0.35f), new(1.05f, 0.25f), new(0.85f, 0.0f), new(0.7f, -0.2f), new(0.45f, -0.05f), new(0.3f, -0.25f), new(0f, -0.15f)];
        f.Wing(-1, wing, Team, ScaleDark);
        f.Wing(1, wing, Team, ScaleDark);
        var (idle, run, attack) = ModelKit.Clips(b);
        f.Idle(idle);
        f.Run(run);
        f.Attack(attack);
        // The rig was built before tail2 existed and is never told of it, so its bends must be
        // keyed here. Idle sways from -18 to 18 about z and run swings from 10 to -10 about x;
        // both end on their starting value so the loop has no jump. Times are fractions of Length,
        // so they follow a change of clip duration.
        idle.Key(tail2, 0f, new Vector3(0f, 0f, -18f)).Key(tail2, idle.Length * 0.5f, new Vector3(0f, 0f, 18f)).Key(tail2, idle.Length, new Vector3(0f, 0f, -18f));
        run.Key(tail2, 0f, new Vector3(10f, 0f, 0f)).Key(tail2, run.Length * 0.5f, new Vector3(-10f, 0f, 0f)).Key(tail2, run.Length, new Vector3(10f, 0f, 0f));
        // The attack starts and ends at zero so that the tail joins the other clips smoothly, with
        // its strongest bend, -25, at 40 percent of the clip.
        attack.Key(tail2, 0f, Vector3.Zero).Key(tail2, attack.Length * 0.4f, new Vector3(-25f, 0f, 0f)).Key(tail2, attack.Length, Vector3.Zero);
        var model = b.Build(idle, run, attack);
        // Set on the finished model, since this path does not go through ModelKit.Flyer.
        model.IsFlyer = true;
        return model;
    }

    public static UnitModel Grunt() => ModelKit.Foot(TroopType.M_WARBAND_GRUNT, Orc(OrcSkin), AttackStyle.Swing, r =>
    {
        Tusks(r);
        Props.Pauldrons(r, 0.1f, Team);
        Props.Axe(r, 1, 0.38f, 0.18f, Steel, true);
        var belt = r.B.Rigid("belt", r.Hips);
        belt.Box(r.B.PivotOf(r.Hips) + new Vector3(0f, 0.02f, -0.06f), new Vector3(0.24f, 0.18f, 0.16f), Team, 1.2f);
        // The topknot rises and leans back, from y = -0.04 to -0.12, narrowing from 0.04 to 0.01.
        var hair = r.B.Rigid("topknot", r.Head);
        hair.Cylinder(r.HeadCenter + new Vector3(0f, -0.04f, 0.09f), r.HeadCenter + new Vector3(0f, -0.12f, 0.2f), 0.04f, 0.01f, 4, Black);
    });

    public static UnitModel HeadHunter() => ModelKit.Foot(TroopType.M_WARBAND_HEAD_HUNTER,
        new HumanoidShape
        {
            Skin = TrollSkin, Arms = TrollSkin, Body = TrollSkin, Legs = Leather, Leg = 0.5f, Torso = 0.32f, ShoulderW = 0.14f, HipW = 0.06f,
            HeadR = 0.095f, Arm = 0.42f, LimbR = 0.035f, Hunch = 16f, TopScale = 1.2f,
        },
        AttackStyle.Throw, r =>
        {
            Tusks(r);
            var hair = r.B.Rigid("mohawk", r.Head);
            hair.Box(r.HeadCenter + new Vector3(0f, -0.02f, 0.12f), new Vector3(0.04f, 0.22f, 0.12f), Team, 0.6f);
            var ears = r.B.Rigid("ears", r.Head);
            foreach (int s in (ReadOnlySpan<int>)[-1, 1])
            {
                ears.Cylinder(r.HeadCenter + new Vector3(s * 0.08f, 0f, 0f), r.HeadCenter + new Vector3(s * 0.2f, -0.06f, 0.04f), 0.025f, 0f, 3, TrollSkin);
            }
            Props.Spear(r, 0.2f, 0.55f, 0.014f, Wood, Steel);
            var loin = r.B.Rigid("loincloth", r.Hips);
            loin.Box(r.B.PivotOf(r.Hips) + new Vector3(0f, 0.05f, -0.1f), new Vector3(0.18f, 0.06f, 0.24f), Team, 1.2f);
            // The spare spears are slung on the torso, so they stay on the back while the arm
            // throws the one in hand. Both slant from low left to high right, behind the body at y
            // = -0.12, and the second is shifted about 0.05 sideways so that they run side by
            // side.
            var pack = r.B.Rigid("spears", r.Torso);
            var back = r.TorsoTop + new Vector3(0f, -0.12f, -0.1f);
            pack.Cylinder(back + new Vector3(-0.1f, 0f, -0.2f), back + new Vector3(0.12f, -0.02f, 0.35f), 0.012f, 0.012f, 3, Wood);
            pack.Cylinder(back + new Vector3(-0.05f, 0f, -0.2f), back + new Vector3(0.18f, -0.02f, 0.3f), 0.012f, 0.012f, 3, Wood);
        });

    /// <summary>
    /// The first callback dresses the hog and the second its rider, each on its own rig, so parts
    /// must be added in the callback whose bones they should follow.
    /// </summary>
    public static UnitModel HogRider() => ModelKit.Mounted(TroopType.M_WARBAND_HOG_RIDER,
        new QuadrupedRig.Shape
        {
            Coat = Boar, Legs = Boar, Hoof = Black, Mane = Black, BodyLen = 0.72f, BodyW = 0.2f, BodyH = 0.2f, BackZ = 0.42f, LegR = 0.05f,
            NeckLen = 0.12f, NeckTilt = 0.3f, HeadLen = 0.26f, HeadW = 0.1f, TailLen = 0.15f,
        },
        Orc(OrcSkin), AttackStyle.Swing, false, q =>
        {
            var tusks = q.B.Rigid("tusks", q.Head);
            foreach (int s in (ReadOnlySpan<int>)[-1, 1])
            {
                var t = q.Snout + new Vector3(s * 0.08f, -0.08f, -0.05f);
                tusks.Cylinder(t, t + new Vector3(s * 0.04f, 0.06f, 0.14f), 0.025f, 0f, 4, Bone);
            }
            var bristle = q.B.Rigid("bristles", q.Body);
            // The size comes from the shape the rig keeps: with BodyH 0.2 and BodyLen 0.72 the
            // ridge sits 0.18 above the body pivot and is 0.432 long. It adapts if the hog is
            // resized, while the blanket below has a fixed size and only follows the saddle.
            bristle.Box(q.B.PivotOf(q.Body) + new Vector3(0f, 0.05f, q.S.BodyH * 0.9f), new Vector3(0.06f, q.S.BodyLen * 0.6f, 0.1f), Black, 0.4f);
            var blanket = q.B.Rigid("blanket", q.Body);
            blanket.Box(q.Saddle + new Vector3(0f, 0f, -0.05f), new Vector3(0.44f, 0.34f, 0.08f), Team);
        }, r =>
        {
            Tusks(r);
            Props.Axe(r, 1, 0.3f, 0.13f, Steel, false);
            // The banner is fixed to the rider's torso, so it leans with the rider and not with
            // the hog.
            Props.Banner(r.B, r.Torso, r.TorsoTop + new Vector3(0f, -0.12f, -0.25f), 0.7f, 0.26f, 0.22f);
        });

    public static UnitModel WarLock() => ModelKit.Foot(TroopType.M_WARBAND_WAR_LOCK,
        new HumanoidShape { Robe = true, Skin = OrcSkin, Arms = Team, Body = Team, Hunch = 14f, ShoulderW = 0.18f, TopScale = 1.3f, HeadR = 0.1f },
        AttackStyle.Cast, r =>
        {
            Tusks(r);
            Props.Hood(r, TeamDark, 0.25f);
            Props.Horns(r.B, r.Head, r.HeadCenter + new Vector3(0f, 0f, 0.08f), 0.08f, 0.2f, BoneDark);
            // The skulls are placed from the shoulders but hang on the torso, so they do not swing
            // when the arms are raised to cast.
            var skulls = r.B.Rigid("skulls", r.Torso);
            skulls.Sphere(r.ShoulderPos(-1) + new Vector3(0f, 0f, 0.06f), new Vector3(0.07f), 5, 3, Bone);
            skulls.Sphere(r.ShoulderPos(1) + new Vector3(0f, 0f, 0.06f), new Vector3(0.07f), 5, 3, Bone);
            Props.Staff(r, 1.05f, BoneDark, GlowPurple, 0.06f);
            // The flame is a cone 0.16 tall standing on the left hand. It is attached to the left
            // arm bone, so it travels with the hand.
            var fire = r.B.Rigid("fire", r.ArmL);
            fire.Cylinder(r.HandPos(-1) + new Vector3(0f, 0.03f, 0f), r.HandPos(-1) + new Vector3(0f, 0.03f, 0.16f), 0.06f, 0f, 5, GlowRed);
        });
}
