/*
 * Describes the sentinel troops as body proportions plus a dressing callback, which ModelKit turns
 * into finished models. ModelKit creates the rig, runs the callback on it and then writes the
 * clips, so the callbacks only place parts and choose the bone that carries them. Loops over -1
 * and 1 build the left and right copies from one formula by multiplying x by the side. Every troop
 * wears the Team colour somewhere, on its cloth, body or gear.
 */
using System.Numerics;
using FourAltars.Data;
using static FourAltars.Presentation.UnitModels.UnitPalette;

namespace FourAltars.Presentation.UnitModels;

/// <summary>The sentinel troops: ranger, battle owl, demon hunter, druid, dryad, rock golem, tree ant.</summary>
internal static class SentinelModels
{
    public static UnitModel ElfRanger() => ModelKit.Foot(TroopType.M_SENTINEL_ELF_RANGER,
        new HumanoidShape { Skin = ElfSkin, Arms = ElfSkin, Body = LeafDark, Legs = LeatherDark, ShoulderW = 0.13f, Leg = 0.44f, Torso = 0.3f, LimbR = 0.034f },
        AttackStyle.Bow, r =>
        {
            Props.Hood(r, Team, 0.7f);
            Props.Cape(r, 0.5f, Team);
            Props.Bow(r, 0.36f, Wood);
            var quiver = r.B.Rigid("quiver", r.Torso);
            // Behind the torso and right of centre. Measured from the torso top in x and z, the
            // quiver leans from (0.02, -0.28) at its foot to (0.10, 0) at its mouth, so the mouth
            // ends near the right shoulder.
            var back = r.TorsoTop + new Vector3(0.06f, -0.12f, -0.12f);
            quiver.Cylinder(back - new Vector3(0.04f, 0f, 0.16f), back + new Vector3(0.04f, 0f, 0.12f), 0.04f, 0.045f, 5, Leather);
            var ears = r.B.Rigid("ears", r.Head);
            foreach (int s in (ReadOnlySpan<int>)[-1, 1])
            {
                // Rooted at 0.09, inside the head radius of 0.105, and ending at 0.22, clear of
                // the hood, whose base radius is 0.137.
                ears.Cylinder(r.HeadCenter + new Vector3(s * 0.09f, 0f, 0f), r.HeadCenter + new Vector3(s * 0.22f, -0.04f, 0.08f), 0.025f, 0f, 3, ElfSkin);
            }
        });

    public static UnitModel BattleOwl() => ModelKit.Flyer(TroopType.M_SENTINEL_BATTLE_OWL,
        new FlyerRig.Shape { Hover = 0.55f, BodyLen = 0.5f, BodyW = 0.26f, BodyH = 0.3f, Body = Feather, FlapDeg = 30f }, f =>
        {
            var head = f.B.Rigid("head", f.Head);
            var hc = f.Center + new Vector3(0f, 0.16f, 0.34f);
            head.Sphere(hc, new Vector3(0.22f, 0.19f, 0.18f), 7, 4, Feather);
            // The pale facial disc faces forward, with the big eyes set into it.
            head.Cylinder(hc + new Vector3(0f, 0.1f, 0.02f), hc + new Vector3(0f, 0.17f, 0.02f), 0.17f, 0.16f, 8, FeatherLight);
            // The eyes are centred 0.02 ahead of the disc's front face and the beak reaches 0.26,
            // so neither is buried in the disc.
            Props.Eyes(f.B, f.Head, hc + new Vector3(0f, 0.19f, 0.05f), 0.075f, 0.055f, Eye);
            head.Cylinder(hc + new Vector3(0f, 0.18f, -0.02f), hc + new Vector3(0f, 0.26f, -0.1f), 0.03f, 0f, 4, Beak);
            foreach (int s in (ReadOnlySpan<int>)[-1, 1])
            {
                head.Cylinder(hc + new Vector3(s * 0.13f, 0f, 0.12f), hc + new Vector3(s * 0.2f, -0.05f, 0.32f), 0.05f, 0f, 3, HorseDark);
            }
            var belly = f.B.Rigid("belly", f.Body);
            belly.Sphere(f.Center + new Vector3(0f, 0.1f, -0.02f), new Vector3(0.2f, 0.18f, 0.26f), 6, 4, Team);
            var talons = f.B.Rigid("talons", f.Body);
            foreach (int s in (ReadOnlySpan<int>)[-1, 1])
            {
                talons.Cylinder(f.Center + new Vector3(s * 0.1f, 0.05f, -0.25f), f.Center + new Vector3(s * 0.1f, 0.12f, -0.45f), 0.035f, 0.02f, 4, Beak);
            }
            // One wing seen from above: x runs outward from the root at 0 to the tip at 0.9, and y
            // runs forward. The points follow the front edge out and the rear edge back. The same
            // outline serves both wings, with the side passed to Wing.
            ReadOnlySpan<Vector2> wing = [new(0f, 0.16f), new(0.4f, 0.14f), new(0.85f, 0.0f), new(0.9f, -0.2f), new(0.5f, -0.3f), new(0.15f, -0.28f), new(0f, -0.14f)];
            f.Wing(-1, wing, Feather, FeatherLight);
            f.Wing(1, wing, Feather, FeatherLight);
            var armor = f.B.Rigid("armor", f.Body);
            armor.Box(f.Center + new Vector3(0f, -0.02f, 0.22f), new Vector3(0.32f, 0.3f, 0.06f), TeamDark);
        });

    /// <summary>
    /// Skin, arms and body share one colour, so the upper body looks bare; Team goes on the legs
    /// and the back wings instead.
    /// </summary>
    public static UnitModel DemonHunter() => ModelKit.Foot(TroopType.M_SENTINEL_DEMON_HUNTER,
        new HumanoidShape { Skin = Color32.Rgb(150, 130, 190), Arms = Color32.Rgb(150, 130, 190), Body = Color32.Rgb(150, 130, 190), Legs = Team, ShoulderW = 0.16f, Hunch = 8f, Leg = 0.42f },
        AttackStyle.DualSwing, r =>
        {
            var band = r.B.Rigid("blindfold", r.Head);
            band.Cylinder(r.HeadCenter + new Vector3(0f, 0f, 0.0f), r.HeadCenter + new Vector3(0f, 0f, 0.045f), 0.115f, 0.115f, 6, Black);
            Props.Horns(r.B, r.Head, r.HeadCenter + new Vector3(0f, 0f, 0.06f), 0.06f, 0.22f, Black);
            var hair = r.B.Rigid("hair", r.Head);
            hair.Cylinder(r.HeadCenter + new Vector3(0f, -0.06f, 0.05f), r.HeadCenter + new Vector3(0f, -0.22f, -0.22f), 0.06f, 0.01f, 4, Black);
            foreach (int s in (ReadOnlySpan<int>)[-1, 1])
            {
                // One part per hand, since a rigid part follows a single bone and the two arms
                // move separately.
                var g = r.B.Rigid(s < 0 ? "glaiveL" : "glaiveR", r.Arm(s));
                var h = r.HandPos(s);
                ReadOnlySpan<Vector3> blade = [h + new Vector3(0f, -0.08f, 0.14f), h + new Vector3(s * 0.02f, 0.18f, 0.2f), h + new Vector3(s * 0.02f, 0.38f, 0.02f),
                    h + new Vector3(0f, 0.2f, 0.07f), h + new Vector3(0f, 0.0f, 0.03f)];
                g.Sheet(blade, Steel, SteelDark, 0.02f);
                g.Cylinder(h + new Vector3(0f, -0.02f, -0.06f), h + new Vector3(0f, 0.02f, 0.08f), 0.02f, 0.02f, 4, Leather);
            }
            var wings = r.B.Rigid("backwings", r.Torso);
            foreach (int s in (ReadOnlySpan<int>)[-1, 1])
            {
                var root = r.TorsoTop + new Vector3(s * 0.06f, -0.1f, -0.05f);
                ReadOnlySpan<Vector3> w = [root, root + new Vector3(s * 0.2f, -0.1f, 0.22f), root + new Vector3(s * 0.38f, -0.15f, 0.08f), root + new Vector3(s * 0.26f, -0.12f, -0.22f)];
                wings.Sheet(w, Team, TeamDark, 0.02f);
            }
        });

    public static UnitModel Druid() => ModelKit.Foot(TroopType.M_SENTINEL_DRUID,
        new HumanoidShape { Robe = true, Skin = ElfSkin, Arms = Fur, Body = Team, Hunch = 10f, ShoulderW = 0.17f, TopScale = 1.25f, Leg = 0.36f },
        AttackStyle.Cast, r =>
        {
            var antlers = r.B.Rigid("antlers", r.Head);
            foreach (int s in (ReadOnlySpan<int>)[-1, 1])
            {
                var root = r.HeadCenter + new Vector3(s * 0.07f, -0.02f, 0.07f);
                // The antler goes out and up to this fork. One tine carries on outward and the
                // other turns forward with no sideways step, so it looks branched from the front
                // and from the side.
                var mid = root + new Vector3(s * 0.12f, -0.02f, 0.16f);
                antlers.Cylinder(root, mid, 0.025f, 0.02f, 4, BoneDark);
                antlers.Cylinder(mid, mid + new Vector3(s * 0.12f, -0.04f, 0.12f), 0.02f, 0f, 4, BoneDark);
                antlers.Cylinder(mid, mid + new Vector3(s * 0.0f, 0.08f, 0.14f), 0.018f, 0f, 4, BoneDark);
            }
            var mantle = r.B.Rigid("mantle", r.Torso);
            mantle.Sphere(r.TorsoTop + new Vector3(0f, -0.02f, -0.03f), new Vector3(0.22f, 0.14f, 0.09f), 6, 3, Fur);
            Props.Staff(r, 1.0f, WoodDark, GlowGreen, 0.05f);
            var leaves = r.B.Rigid("staffleaves", r.ArmR);
            // Must match the staff built above: 0.06 is Staff's hand offset of 0.02 plus its lean
            // of 0.04, and 1.0 is the height passed to it. Change one alone and the leaves part
            // from the shaft.
            var top = new Vector3(r.HandPos(1).X, r.HandPos(1).Y + 0.06f, r.HipZ - r.S.Leg + 1.0f);
            leaves.Sphere(top + new Vector3(0f, 0f, -0.06f), new Vector3(0.09f, 0.09f, 0.05f), 5, 3, Leaf);
        });

    /// <summary>
    /// The tiny neck and head sizes shrink the deer's own neck and head almost to nothing, because
    /// the humanoid body rises from that spot. The upper shape gives no leg length or robe, as
    /// Centaur sets both. The lower callback is empty because the deer wears no gear, but Centaur
    /// still calls it.
    /// </summary>
    public static UnitModel Dryad() => ModelKit.Centaur(TroopType.M_SENTINEL_DRYAD,
        new QuadrupedRig.Shape { Coat = DeerFur, Legs = DeerFur, Hoof = LeatherDark, Mane = Leaf, BodyLen = 0.7f, BodyW = 0.13f, BodyH = 0.14f, BackZ = 0.52f, LegR = 0.03f, NeckLen = 0.05f, HeadLen = 0.01f, HeadW = 0.01f },
        new HumanoidShape { Skin = ElfSkin, Arms = ElfSkin, Body = Team, ShoulderW = 0.12f, Torso = 0.3f, LimbR = 0.032f },
        AttackStyle.Throw, q => { }, r =>
        {
            var hair = r.B.Rigid("hair", r.Head);
            hair.Sphere(r.HeadCenter + new Vector3(0f, -0.05f, 0.02f), new Vector3(0.14f, 0.14f, 0.16f), 6, 3, Leaf);
            hair.Cylinder(r.HeadCenter + new Vector3(0f, -0.08f, 0f), r.HeadCenter + new Vector3(0f, -0.2f, -0.3f), 0.1f, 0.02f, 5, LeafDark);
            Props.Spear(r, 0.25f, 0.45f, 0.014f, Wood, GlowGreen);
        });

    /// <summary>
    /// Before the hunch, arms of 0.8 hanging from about 1.25 (leg 0.55 plus torso 0.7) bring the
    /// fists down to about 0.45 above the ground. The steadyArms flag is passed on to the run clip
    /// alone.
    /// </summary>
    public static UnitModel RockGolem() => ModelKit.Foot(TroopType.M_SENTINEL_ROCK_GOLEM,
        new HumanoidShape
        {
            Skin = Stone, Arms = Stone, Body = Stone, Legs = StoneDark, Feet = StoneDark,
            Leg = 0.55f, Torso = 0.7f, TorsoDepth = 0.5f, ShoulderW = 0.42f, HipW = 0.2f, HeadR = 0.16f, Arm = 0.8f, LimbR = 0.13f, TopScale = 1.3f, Hunch = 14f,
        },
        AttackStyle.Slam, r =>
        {
            var chunks = r.B.Rigid("boulders", r.Torso);
            chunks.Sphere(r.TorsoTop + new Vector3(0f, -0.1f, -0.05f), new Vector3(0.34f, 0.28f, 0.2f), 6, 3, StoneDark);
            chunks.Box(r.TorsoTop + new Vector3(0f, 0.2f, -0.35f), new Vector3(0.42f, 0.1f, 0.36f), Team, 1.1f);
            foreach (int s in (ReadOnlySpan<int>)[-1, 1])
            {
                // The fists hang on the arm bones and swing with the slam, while the crystals go
                // on the torso and stay at the shoulders.
                var fist = r.B.Rigid(s < 0 ? "fistL" : "fistR", r.Arm(s));
                fist.Sphere(r.HandPos(s) + new Vector3(0f, 0f, -0.05f), new Vector3(0.2f, 0.2f, 0.22f), 5, 3, StoneDark);
                var shoulder = r.B.Rigid(s < 0 ? "crystalL" : "crystalR", r.Torso);
                shoulder.Cylinder(r.ShoulderPos(s) + new Vector3(s * 0.05f, 0f, 0.02f), r.ShoulderPos(s) + new Vector3(s * 0.18f, -0.05f, 0.36f), 0.11f, 0f, 4, Team);
            }
            // At this spread the surface of the head, radius 0.16, lies about 0.147 forward, so
            // eyes centred at 0.13 with radius 0.035 stand out to 0.165.
            Props.Eyes(r.B, r.Head, r.HeadCenter + new Vector3(0f, 0.13f, 0.02f), 0.06f, 0.035f, GlowGreen);
            var moss = r.B.Rigid("moss", r.Head);
            moss.Box(r.HeadCenter + new Vector3(0f, -0.02f, 0.13f), new Vector3(0.28f, 0.26f, 0.06f), Moss);
        }, steadyArms: true);

    public static UnitModel TreeAnt() => ModelKit.Foot(TroopType.M_SENTINEL_TREE_ANT,
        new HumanoidShape
        {
            Skin = Bark, Arms = Bark, Body = Bark, Legs = Bark, Feet = WoodDark,
            Leg = 0.6f, Torso = 0.95f, TorsoDepth = 0.34f, ShoulderW = 0.3f, HipW = 0.16f, HeadR = 0.14f, Arm = 0.95f, LimbR = 0.085f, TopScale = 0.85f,
        },
        AttackStyle.Slam, r =>
        {
            var crown = r.B.Rigid("crown", r.Head);
            // Raised by 0.28 with a half height of 0.34, so the foliage reaches 0.06 below the
            // head centre and leaves no gap above the head.
            var c = r.HeadCenter + new Vector3(0f, -0.05f, 0.28f);
            crown.Sphere(c, new Vector3(0.5f, 0.45f, 0.34f), 7, 4, Leaf);
            crown.Sphere(c + new Vector3(0.25f, 0.1f, 0.22f), new Vector3(0.28f, 0.26f, 0.2f), 6, 3, Team);
            crown.Sphere(c + new Vector3(-0.28f, -0.08f, 0.16f), new Vector3(0.26f, 0.26f, 0.2f), 6, 3, LeafDark);
            Props.Eyes(r.B, r.Head, r.HeadCenter + new Vector3(0f, 0.12f, 0f), 0.06f, 0.03f, Eye);
            foreach (int s in (ReadOnlySpan<int>)[-1, 1])
            {
                var twigs = r.B.Rigid(s < 0 ? "twigsL" : "twigsR", r.Arm(s));
                var h = r.HandPos(s);
                for (int k = 0; k < 3; k++)
                {
                    // Three twigs fan out like fingers: k = 0, 1 and 2 give sideways offsets of
                    // -0.03, 0.05 and 0.13 and forward ones of 0.12, 0.18 and 0.24. The first is
                    // negative, so it leans inward across the body.
                    twigs.Cylinder(h, h + new Vector3(s * (0.05f + 0.08f * (k - 1)), 0.12f + 0.06f * k, -0.22f), 0.04f, 0f, 4, Bark);
                }
                var branch = r.B.Rigid(s < 0 ? "branchL" : "branchR", r.Arm(s));
                var sh = r.ShoulderPos(s);
                // Starts 0.2 below the shoulder and grows outward and up. Being on the arm bone,
                // the branch and its ball of leaves swing with the blow.
                branch.Cylinder(sh + new Vector3(0f, 0f, -0.2f), sh + new Vector3(s * 0.25f, -0.05f, 0.25f), 0.05f, 0.01f, 4, Bark);
                branch.Sphere(sh + new Vector3(s * 0.27f, -0.05f, 0.3f), new Vector3(0.12f), 5, 3, Leaf);
            }
            var sash = r.B.Rigid("sash", r.Torso);
            // Measured from the torso's pivot, not its top. The depth of 0.4 exceeds the torso's
            // 0.34, so the band shows in front and behind.
            sash.Box(r.B.PivotOf(r.Torso) + new Vector3(0f, 0f, 0.3f), new Vector3(0.5f, 0.4f, 0.14f), Team, 1f);
        }, steadyArms: true);
}
