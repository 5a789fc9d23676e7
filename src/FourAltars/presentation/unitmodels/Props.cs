/*
 * Adds weapons, armour and trimmings to a model as rigid parts, each tied to one bone so that it
 * moves with that arm, head or torso. Positions are given in the model's rest pose, with +X to the
 * right, +Y forward and +Z up, and are measured from points the rig supplies. Most pieces take a
 * humanoid rig, while banner, horns and eyes take a builder and a bone and so fit other bodies
 * too. The methods share no changing state and can be called in any order once the bones exist.
 */
using System.Numerics;
using static FourAltars.Presentation.UnitModels.UnitPalette;

namespace FourAltars.Presentation.UnitModels;

/// <summary>Weapons, armour and cloth shared by the unit models, placed relative to a humanoid rig.</summary>
internal static class Props
{
    private static readonly Vector3 Fwd = Vector3.UnitY;
    private static readonly Vector3 Up = Vector3.UnitZ;

    /// <summary>A blade held forward from the right hand.</summary>
    public static void Sword(HumanoidRig r, float length, Color32 blade, float width = 0.06f)
    {
        var mb = r.B.Rigid("sword", r.ArmR);
        var h = r.HandPos(1);
        mb.Box(h + new Vector3(0f, 0.04f, 0f), new Vector3(0.14f, 0.03f, 0.03f), Gold);
        // The blade begins 0.06 ahead of the hand and the tip cone adds 0.06 more: length 0.5
        // covers 0.06 to 0.56 and ends in a point at 0.62.
        mb.Box(h + new Vector3(0f, 0.06f + length * 0.5f, 0.01f), new Vector3(0.018f, length, width), blade, 1f);
        mb.Cylinder(h + new Vector3(0f, 0.06f + length, 0.01f), h + new Vector3(0f, 0.12f + length, 0.01f), width * 0.5f, 0f, 4, blade);
    }

    /// <summary>A one- or two-bladed axe in a hand.</summary>
    public static void Axe(HumanoidRig r, int side, float haft, float headSize, Color32 head, bool doubleBit)
    {
        var mb = r.B.Rigid(side < 0 ? "axeL" : "axeR", r.Arm(side));
        var h = r.HandPos(side);
        var end = h + Fwd * haft;
        mb.Cylinder(h - Fwd * 0.08f, end + Fwd * 0.04f, 0.018f, 0.018f, 4, Wood);
        ReadOnlySpan<Vector3> bit = [end + new Vector3(0f, -headSize * 0.4f, 0.02f), end + new Vector3(0f, -headSize * 0.6f, headSize),
            end + new Vector3(0f, headSize * 0.6f, headSize), end + new Vector3(0f, headSize * 0.4f, 0.02f)];
        mb.Sheet(bit, head, head, 0.03f);
        if (doubleBit)
        {
            // Both y and z are negated, which is a half turn about X and not a mirror image, so
            // the outline keeps the winding of the first bit.
            ReadOnlySpan<Vector3> bit2 = [end + new Vector3(0f, headSize * 0.4f, -0.02f), end + new Vector3(0f, headSize * 0.6f, -headSize),
                end + new Vector3(0f, -headSize * 0.6f, -headSize), end + new Vector3(0f, -headSize * 0.4f, -0.02f)];
            mb.Sheet(bit2, head, head, 0.03f);
        }
    }

    /// <summary>A shaft held forward in the right hand with a pointed head (spear, lance, pike).</summary>
    public static void Spear(HumanoidRig r, float back, float front, float radius, Color32 shaft, Color32 tip)
    {
        var mb = r.B.Rigid("spear", r.ArmR);
        var h = r.HandPos(1);
        mb.Cylinder(h - Fwd * back, h + Fwd * front, radius, radius * 0.8f, 5, shaft);
        // The point lies beyond the given front length: front 0.45 puts the very tip 0.61 ahead of
        // the hand.
        mb.Cylinder(h + Fwd * front, h + Fwd * (front + 0.16f), radius * 2.2f, 0f, 4, tip);
    }

    /// <summary>A shield strapped to the left forearm, facing forward and out; team coloured.</summary>
    public static void Shield(HumanoidRig r, float w, float h, bool round)
    {
        var mb = r.B.Rigid("shield", r.ArmL);
        var c = r.HandPos(-1) + new Vector3(-0.045f, 0.07f, 0.11f);
        if (round)
        {
            mb.Cylinder(c - Fwd * 0.015f, c + Fwd * 0.02f, w * 0.5f, w * 0.5f, 8, Team);
            mb.Cylinder(c + Fwd * 0.02f, c + Fwd * 0.05f, w * 0.12f, w * 0.06f, 5, Steel);
            return;
        }
        ReadOnlySpan<Vector3> kite = [c + new Vector3(0f, 0.03f, h * 0.5f), c + new Vector3(-w * 0.5f, 0.03f, h * 0.3f),
            c + new Vector3(-w * 0.45f, 0.03f, -h * 0.15f), c + new Vector3(0f, 0.03f, -h * 0.5f),
            c + new Vector3(w * 0.45f, 0.03f, -h * 0.15f), c + new Vector3(w * 0.5f, 0.03f, h * 0.3f)];
        var front = new Vector3[kite.Length];
        for (int i = 0; i < kite.Length; i++)
        {
            // Walking the kite backwards makes it run counter-clockwise as seen from the front, so
            // its right-hand normal points to +Y, the way the shield faces.
            front[i] = kite[kite.Length - 1 - i];
        }
        mb.Sheet(front, Team, SteelDark, 0.04f);
        mb.Box(c + new Vector3(0f, 0.055f, 0.02f), new Vector3(0.03f, 0.02f, h * 0.7f), Steel);
        mb.Box(c + new Vector3(0f, 0.055f, 0.09f), new Vector3(w * 0.7f, 0.02f, 0.03f), Steel);
    }

    /// <summary>A bow carried level in the left hand; raised to aim it stands upright.</summary>
    public static void Bow(HumanoidRig r, float half, Color32 wood)
    {
        var mb = r.B.Rigid("bow", r.ArmL);
        var h = r.HandPos(-1);
        // Three straight pieces are enough at battle size; six are used otherwise.
        int n = r.B.Detail >= UnitModelDetail.Battle ? 3 : 6;
        Vector3 prev = default;
        for (int i = 0; i <= n; i++)
        {
            float a = -1f + 2f * i / n;
            // A parabola over a from -1 to 1 that returns to zero at both tips, where it meets the
            // string. With half 0.36 it is 0.126 deep in the middle; with three pieces the
            // innermost points are at a = -1/3 and 1/3, 0.112 deep. It dips along -Z, which turns
            // to forward when the arm is lifted to aim.
            var p = h + new Vector3(0f, a * half, -(1f - a * a) * half * 0.35f);
            if (i > 0)
            {
                mb.Cylinder(prev, p, 0.014f, 0.014f, 4, wood);
            }
            prev = p;
        }
        mb.Cylinder(h + new Vector3(0f, -half, 0f), h + new Vector3(0f, half, 0f), 0.004f, 0.004f, 3, Canvas);
    }

    public static void Crossbow(HumanoidRig r, Color32 wood, Color32 metal)
    {
        var mb = r.B.Rigid("crossbow", r.ArmR);
        var h = r.HandPos(1) + new Vector3(-0.08f, 0f, 0f);
        // The stock runs from 0.05 above the hand to 0.29 below it, so a quarter turn that lifts
        // the arm about X levels it forward.
        mb.Box(h + new Vector3(0f, 0f, -0.12f), new Vector3(0.04f, 0.05f, 0.34f), wood);
        ReadOnlySpan<Vector3> prod = [h + new Vector3(-0.2f, 0.0f, -0.26f), h + new Vector3(0f, 0.05f, -0.28f), h + new Vector3(0.2f, 0.0f, -0.26f)];
        mb.Cylinder(prod[0], prod[1], 0.015f, 0.015f, 4, metal);
        mb.Cylinder(prod[1], prod[2], 0.015f, 0.015f, 4, metal);
    }

    /// <summary>An upright staff in the right hand with a glowing head.</summary>
    public static void Staff(HumanoidRig r, float height, Color32 wood, Color32 orb, float orbR = 0.06f)
    {
        var mb = r.B.Rigid("staff", r.ArmR);
        var h = r.HandPos(1) + new Vector3(0f, 0.02f, 0f);
        // Height is counted from the soles (hip height less leg length), not from the hand, so a
        // longer arm does not raise the top. SentinelModels.Druid repeats this sum to place its
        // leaves, so keep the two in step.
        var top = new Vector3(h.X, h.Y + 0.04f, r.HipZ - r.S.Leg + height);
        mb.Cylinder(new Vector3(h.X, h.Y, h.Z - 0.28f), top, 0.018f, 0.016f, 5, wood);
        mb.Sphere(top + Up * orbR, new Vector3(orbR), 6, 4, orb);
    }

    public static void Helmet(HumanoidRig r, Color32 metal, bool noseGuard, Color32? plume)
    {
        var mb = r.B.Rigid("helmet", r.Head);
        var c = r.HeadCenter + new Vector3(0f, 0f, 0.02f);
        float hr = r.S.HeadR;
        mb.Sphere(c, new Vector3(hr * 1.15f, hr * 1.15f, hr * 1.05f), 6, 3, metal);
        mb.Cylinder(c - Up * hr * 0.2f, c - Up * hr * 0.1f, hr * 1.28f, hr * 1.25f, 6, metal);
        if (noseGuard)
        {
            mb.Box(c + new Vector3(0f, hr * 1.1f, -hr * 0.45f), new Vector3(0.02f, 0.02f, hr * 0.9f), metal);
        }
        if (plume is { } p)
        {
            mb.Box(c + new Vector3(0f, -hr * 0.3f, hr * 1.1f), new Vector3(0.035f, hr * 1.8f, hr * 0.7f), p, 0.7f);
        }
    }

    /// <summary>A hood or pointed hat over the head.</summary>
    public static void Hood(HumanoidRig r, Color32 cloth, float tip)
    {
        var mb = r.B.Rigid("hood", r.Head);
        var c = r.HeadCenter;
        float hr = r.S.HeadR;
        // The tip is counted in head radii: 0.7 on a head of 0.105 puts the apex 1.7 radii, or
        // 0.179, above the head centre. The apex also leans back by 0.6 of a radius.
        mb.Cylinder(c - new Vector3(0f, hr * 0.35f, hr * 0.5f), c + new Vector3(0f, -hr * 0.6f, hr * (1f + tip)), hr * 1.3f, 0f, 6, cloth);
    }

    /// <summary>A cloak from the shoulders down the back, team coloured.</summary>
    public static void Cape(HumanoidRig r, float length, Color32 cloth)
    {
        var mb = r.B.Rigid("cape", r.Torso);
        // Just past the torso's back, which lies at half its depth; the hem then hangs another 0.1
        // behind.
        var top = r.TorsoTop + new Vector3(0f, -r.S.TorsoDepth * 0.55f, -0.02f);
        float w = r.S.ShoulderW * 1.1f;
        ReadOnlySpan<Vector3> cape = [top + new Vector3(w, 0f, 0f), top + new Vector3(-w, 0f, 0f),
            top + new Vector3(-w * 1.35f, -0.1f, -length), top + new Vector3(w * 1.35f, -0.1f, -length)];
        mb.Sheet(cape, cloth, cloth, 0.02f);
    }

    /// <summary>A pole with a team flag, fixed on a bone at a base point.</summary>
    public static void Banner(UnitModelBuilder b, int bone, Vector3 foot, float height, float flagW, float flagH)
    {
        var mb = b.Rigid("banner", bone);
        var top = foot + Up * height;
        mb.Cylinder(foot, top, 0.016f, 0.014f, 4, WoodDark);
        mb.Sphere(top, new Vector3(0.03f), 4, 3, Gold);
        // The middle point, at 0.85 of the width, cuts a notch into the free edge. The flag
        // streams toward -Y, behind the pole.
        ReadOnlySpan<Vector3> flag = [top - Up * 0.03f, top + new Vector3(0f, -flagW, -0.03f), top + new Vector3(0f, -flagW * 0.85f, -flagH * 0.6f),
            top + new Vector3(0f, -flagW, -flagH), top - Up * flagH];
        mb.Sheet(flag, Team, TeamDark, 0.02f);
    }

    public static void Pauldrons(HumanoidRig r, float size, Color32 c)
    {
        // Fixed to the torso and not to the arms, so the plates stay on the shoulders while the
        // arms swing.
        var mb = r.B.Rigid("pauldrons", r.Torso);
        foreach (int side in (ReadOnlySpan<int>)[-1, 1])
        {
            var s = r.ShoulderPos(side) + new Vector3(side * 0.02f, 0f, 0.02f);
            mb.Sphere(s, new Vector3(size, size * 0.9f, size * 0.7f), 5, 3, c);
        }
    }

    public static void Horns(UnitModelBuilder b, int bone, Vector3 head, float spread, float length, Color32 c)
    {
        var mb = b.Rigid("horns", bone);
        foreach (int side in (ReadOnlySpan<int>)[-1, 1])
        {
            var root = head + new Vector3(side * spread, 0f, 0f);
            // The horn goes out and up to this bend, then turns forward to a point. Spread 0.06
            // and length 0.22 put the bend 0.17 to the side and 0.099 up, and the tip at 0.192 and
            // 0.209.
            var mid = root + new Vector3(side * length * 0.5f, -length * 0.1f, length * 0.45f);
            mb.Cylinder(root, mid, 0.03f, 0.02f, 4, c);
            mb.Cylinder(mid, mid + new Vector3(side * length * 0.1f, length * 0.3f, length * 0.5f), 0.02f, 0f, 4, c);
        }
    }

    /// <summary>
    /// Spread is half the gap between the two eye centres: 0.075 sets them 0.15 apart.
    /// </summary>
    public static void Eyes(UnitModelBuilder b, int bone, Vector3 center, float spread, float r, Color32 c)
    {
        var mb = b.Rigid("eyes", bone);
        mb.Sphere(center + new Vector3(-spread, 0f, 0f), new Vector3(r), 4, 3, c);
        mb.Sphere(center + new Vector3(spread, 0f, 0f), new Vector3(r), 4, 3, c);
    }
}
