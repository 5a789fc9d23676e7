/*
 * Builds the skeleton and body of a humanoid, standing or seated on a mount, and writes its idle,
 * run and attack keys. The constructor places the bones from the shape's proportions and then
 * calls BuildBody, which adds the geometry; equipment is attached afterwards through the position
 * helpers. Those helpers return rest positions in model space and do not follow a clip. Robed
 * figures have no leg bones and seated ones get no leg keys, so code that touches the legs has to
 * check for both.
 */
using System.Numerics;

namespace FourAltars.Presentation.UnitModels;

/// <summary>Bones, body geometry and clips of a two-legged unit (or a rider seated on a mount).</summary>
internal sealed class HumanoidRig
{
    public readonly UnitModelBuilder B;
    public readonly HumanoidShape S;
    public readonly int Hips, Torso, Head, ArmL, ArmR, LegL = -1, LegR = -1;
    public readonly float HipZ;

    public HumanoidRig(UnitModelBuilder b, HumanoidShape s, int parent, Vector3 basePos)
    {
        B = b;
        S = s;
        // For a standing figure basePos is the ground and the hips go one leg length above it; for
        // a seated one basePos is the seat itself.
        HipZ = basePos.Z + (s.Seated ? 0f : s.Leg);
        var hip = new Vector3(basePos.X, basePos.Y, HipZ);
        Hips = b.Bone("hips", parent, hip);
        Torso = b.Bone("torso", Hips, hip + new Vector3(0f, 0f, 0.02f));
        Head = b.Bone("head", Torso, hip + new Vector3(0f, 0f, s.Torso + 0.02f));
        // ShoulderPos reads S, HipZ and the pivot of Hips, so all three must be set before the
        // arms are made.
        ArmL = b.Bone("armL", Torso, ShoulderPos(-1));
        ArmR = b.Bone("armR", Torso, ShoulderPos(1));
        // With a robe LegL and LegR keep their initial -1, which Run and Attack test before keying
        // them.
        if (!s.Robe)
        {
            LegL = b.Bone("legL", Hips, hip + new Vector3(-s.HipW, 0f, 0f));
            LegR = b.Bone("legR", Hips, hip + new Vector3(s.HipW, 0f, 0f));
        }
        BuildBody();
    }

    public Vector3 ShoulderPos(int side) => new(B.PivotOf(Hips).X + side * S.ShoulderW, B.PivotOf(Hips).Y, HipZ + S.Torso * 0.92f);

    public Vector3 HandPos(int side) => ShoulderPos(side) + new Vector3(side * 0.01f, 0.02f, -S.Arm);

    /// <summary>
    /// The head's vertical radius is 1.1 HeadR but its centre is only 0.95 HeadR above the neck
    /// pivot, so it dips 0.15 HeadR below the pivot and covers the joint.
    /// </summary>
    public Vector3 HeadCenter => B.PivotOf(Head) + new Vector3(0f, 0f, S.HeadR * 0.95f);

    public Vector3 TorsoTop => B.PivotOf(Head);

    public int Arm(int side) => side < 0 ? ArmL : ArmR;

    /// <summary>The battle's coarse build leaves hands and feet off: a pixel or two at battle zoom.</summary>
    private bool Coarse => B.Detail >= UnitModelDetail.Battle;

    private void BuildBody()
    {
        var hip = B.PivotOf(Hips);
        var torso = B.Rigid("torso", Torso);
        // Dividing by TopScale cancels the scaling of the box's top, so the shoulders stay 1.7
        // ShoulderW wide and only the waist changes. With ShoulderW 0.16 and TopScale 0.9 the base
        // is 0.302 wide and the top 0.272. A TopScale of zero or less is kept out of the division.
        float w = S.ShoulderW * 1.7f / (S.TopScale > 0f ? S.TopScale : 1f);
        torso.Box(hip + new Vector3(0f, 0f, S.Torso * 0.5f + 0.01f), new Vector3(w, S.TorsoDepth, S.Torso), S.Body, S.TopScale);
        var head = B.Rigid("head", Head);
        head.Sphere(HeadCenter, new Vector3(S.HeadR, S.HeadR * 1.05f, S.HeadR * 1.1f), 6, 4, S.Skin);
        foreach (int side in (ReadOnlySpan<int>)[-1, 1])
        {
            var arm = B.Rigid(side < 0 ? "armL" : "armR", Arm(side));
            var sh = ShoulderPos(side);
            // Limb ends hide in the torso, hips, hands and feet, so limbs need no caps.
            arm.Cylinder(sh + new Vector3(0f, 0f, 0.02f), HandPos(side), S.LimbR * 1.15f, S.LimbR * 0.9f, 5, S.Arms, false);
            if (!Coarse)
            {
                arm.Sphere(HandPos(side), new Vector3(S.LimbR * 1.2f), 4, 3, S.Skin);
            }
        }
        if (S.Robe)
        {
            // A leg length under 0.05 leaves no room for a skirt, so the figure ends at the torso.
            if (S.Leg < 0.05f)
            {
                return;
            }
            var robe = B.Rigid("robe", Hips);
            // The skirt reaches from the ground of a standing figure to 0.04 above the hips,
            // overlapping the torso, which starts at 0.01. It hangs on Hips and moves only with
            // them.
            robe.Cylinder(new Vector3(hip.X, hip.Y, hip.Z - S.Leg), hip + new Vector3(0f, 0f, 0.04f), S.ShoulderW * 1.25f, S.ShoulderW * 0.8f, 7, S.Body);
            return;
        }
        foreach (int side in (ReadOnlySpan<int>)[-1, 1])
        {
            var leg = B.Rigid(side < 0 ? "legL" : "legR", side < 0 ? LegL : LegR);
            var top = hip + new Vector3(side * S.HipW, 0f, 0f);
            if (S.Seated)
            {
                // The thigh spreads 0.13 outward to pass around the mount's flank. Both leg
                // sections share one mesh and one bone, so the knee cannot bend.
                var knee = top + new Vector3(side * 0.13f, 0.08f, -0.06f);
                var foot = knee + new Vector3(side * 0.02f, -0.04f, -S.Leg * 0.55f);
                leg.Cylinder(top, knee, S.LimbR * 1.3f, S.LimbR * 1.1f, 5, S.Legs, false);
                leg.Cylinder(knee, foot, S.LimbR * 1.1f, S.LimbR, 5, S.Legs, false);
                if (!Coarse)
                {
                    leg.Box(foot + new Vector3(0f, 0.03f, 0f), new Vector3(0.06f, 0.12f, 0.05f), S.Feet);
                }
            }
            else
            {
                // The leg stops 0.04 above the ground to leave room for the foot. The foot's
                // centre is 0.015 lower and it is 0.05 high, so the sole ends at 0.04 - 0.015 -
                // 0.025 = 0, exactly on the ground.
                var foot = new Vector3(top.X, top.Y, hip.Z - S.Leg + 0.04f);
                leg.Cylinder(top, foot, S.LimbR * 1.35f, S.LimbR, 5, S.Legs, false);
                if (!Coarse)
                {
                    leg.Box(foot + new Vector3(0f, 0.03f, -0.015f), new Vector3(0.07f, 0.13f, 0.05f), S.Feet);
                }
            }
        }
    }

    /// <summary>
    /// Torso keys replace the resting posture, so S.Hunch has to be part of each one; a key without
    /// it would straighten a stooped figure for that moment.
    /// </summary>
    private Vector3 Lean(float deg) => new(S.Hunch + deg, 0f, 0f);

    public void Idle(ClipBuilder c)
    {
        float l = c.Length;
        c.Key(Torso, 0f, Lean(0f)).Key(Torso, l * 0.5f, Lean(4f)).Key(Torso, l, Lean(0f));
        c.Key(Head, 0f, Vector3.Zero).Key(Head, l * 0.3f, new Vector3(0f, 0f, 12f)).Key(Head, l * 0.7f, new Vector3(0f, 0f, -8f)).Key(Head, l, Vector3.Zero);
        foreach (int side in (ReadOnlySpan<int>)[-1, 1])
        {
            c.Key(Arm(side), 0f, new Vector3(4f, 0f, side * 4f)).Key(Arm(side), l * 0.5f, new Vector3(9f, 0f, side * 7f)).Key(Arm(side), l, new Vector3(4f, 0f, side * 4f));
        }
        c.Key(Hips, 0f, Vector3.Zero).Key(Hips, l * 0.5f, Vector3.Zero, new Vector3(0f, 0f, -0.01f)).Key(Hips, l, Vector3.Zero);
    }

    /// <summary>The running stride; arms that hold something heavy (<paramref name="steadyArms"/>) swing less.</summary>
    public void Run(ClipBuilder c, bool steadyArms = false)
    {
        float l = c.Length;
        c.Key(Torso, 0f, Lean(-12f)).Key(Torso, l, Lean(-12f));
        if (S.Seated)
        {
            // This middle key is added after the one at l, so the clip builder has to accept times
            // out of order. A rider ignores steadyArms and gets no hip or leg keys, as the mount
            // supplies the stride.
            c.Key(Torso, l * 0.5f, Lean(-6f));
            foreach (int side in (ReadOnlySpan<int>)[-1, 1])
            {
                c.Key(Arm(side), 0f, new Vector3(30f, 0f, 0f)).Key(Arm(side), l * 0.5f, new Vector3(40f, 0f, 0f)).Key(Arm(side), l, new Vector3(30f, 0f, 0f));
            }
            return;
        }
        float arm = steadyArms ? 12f : 32f;
        if (LegL >= 0)
        {
            c.SwingX(LegL, [0f, 0.5f, 1f], [34f, -34f, 34f]);
            c.SwingX(LegR, [0f, 0.5f, 1f], [-34f, 34f, -34f]);
        }
        // Each arm swings against the leg on its own side: at the start the left leg is at 34 and
        // the left arm at -arm.
        c.SwingX(ArmL, [0f, 0.5f, 1f], [-arm, arm, -arm]);
        c.SwingX(ArmR, [0f, 0.5f, 1f], [arm, -arm, arm]);
        // The hips rise twice per stride, at a quarter and three quarters, when the legs pass
        // under the body, and are low when the legs are spread.
        c.Key(Hips, 0f, Vector3.Zero).Key(Hips, l * 0.25f, Vector3.Zero, new Vector3(0f, 0f, 0.035f))
            .Key(Hips, l * 0.5f, Vector3.Zero).Key(Hips, l * 0.75f, Vector3.Zero, new Vector3(0f, 0f, 0.035f)).Key(Hips, l, Vector3.Zero);
    }

    public void Attack(ClipBuilder c, AttackStyle style)
    {
        float l = c.Length;
        // Each style winds up, strikes and returns to its starting pose by the end. A style
        // without a case would key no arms or torso and get only the leg movement below.
        switch (style)
        {
            case AttackStyle.Swing:
                c.SwingX(ArmR, [0f, 0.35f, 0.55f, 1f], [0f, 150f, 35f, 0f]);
                c.SwingX(ArmL, [0f, 0.35f, 0.55f, 1f], [10f, 40f, 20f, 10f]);
                c.Key(Torso, 0f, Lean(0f)).Key(Torso, l * 0.35f, new Vector3(S.Hunch - 8f, 0f, 22f))
                    .Key(Torso, l * 0.55f, new Vector3(S.Hunch + 14f, 0f, -22f)).Key(Torso, l, Lean(0f));
                break;
            case AttackStyle.DualSwing:
                // The left arm repeats the right arm's cut 0.15 of the clip later, so the blows
                // land at 0.5 and 0.65 instead of together.
                c.SwingX(ArmR, [0f, 0.3f, 0.5f, 1f], [0f, 150f, 30f, 0f]);
                c.SwingX(ArmL, [0f, 0.45f, 0.65f, 1f], [0f, 150f, 30f, 0f]);
                c.Key(Torso, 0f, Lean(0f)).Key(Torso, l * 0.3f, new Vector3(S.Hunch, 0f, 25f))
                    .Key(Torso, l * 0.6f, new Vector3(S.Hunch + 10f, 0f, -25f)).Key(Torso, l, Lean(0f));
                break;
            case AttackStyle.Thrust:
                c.Key(ArmR, 0f, Vector3.Zero).Key(ArmR, l * 0.3f, new Vector3(70f, 0f, 0f), new Vector3(0f, -0.06f, 0f))
                    .Key(ArmR, l * 0.5f, new Vector3(95f, 0f, 0f), new Vector3(0f, 0.12f, 0f)).Key(ArmR, l, Vector3.Zero);
                c.Key(Torso, 0f, Lean(0f)).Key(Torso, l * 0.3f, Lean(-6f)).Key(Torso, l * 0.5f, Lean(16f)).Key(Torso, l, Lean(0f));
                break;
            case AttackStyle.Bow:
                c.SwingX(ArmL, [0f, 0.2f, 0.85f, 1f], [0f, 90f, 90f, 0f]);
                // The right hand is drawn back by 0.14 until 0.55 and let go by 0.62, while the
                // left arm and the torso's turn hold until 0.85, so the aim does not drop at the
                // release.
                c.Key(ArmR, 0f, Vector3.Zero).Key(ArmR, l * 0.2f, new Vector3(88f, 0f, -20f))
                    .Key(ArmR, l * 0.55f, new Vector3(85f, 0f, -20f), new Vector3(0f, -0.14f, 0f))
                    .Key(ArmR, l * 0.62f, new Vector3(95f, 0f, -10f)).Key(ArmR, l, Vector3.Zero);
                c.Key(Torso, 0f, Lean(0f)).Key(Torso, l * 0.2f, new Vector3(S.Hunch, 0f, 25f)).Key(Torso, l * 0.85f, new Vector3(S.Hunch, 0f, 25f)).Key(Torso, l, Lean(0f));
                break;
            case AttackStyle.Crossbow:
                // Both arms hold the weapon level from 0.15 to 0.85, and the shot is shown by the
                // torso alone, which jerks 14 degrees between 0.45 and 0.52.
                c.SwingX(ArmL, [0f, 0.15f, 0.85f, 1f], [0f, 80f, 80f, 0f]);
                c.SwingX(ArmR, [0f, 0.15f, 0.85f, 1f], [0f, 80f, 80f, 0f]);
                c.Key(Torso, 0f, Lean(0f)).Key(Torso, l * 0.45f, Lean(4f)).Key(Torso, l * 0.52f, Lean(-10f)).Key(Torso, l, Lean(0f));
                break;
            case AttackStyle.Cast:
                // The free hand rises high; the staff hand lifts the staff and tips it toward the target.
                c.SwingX(ArmL, [0f, 0.4f, 0.6f, 1f], [0f, 150f, 85f, 0f]);
                c.Key(ArmR, 0f, Vector3.Zero).Key(ArmR, l * 0.4f, new Vector3(-15f, 0f, 0f), new Vector3(0f, 0f, 0.1f))
                    .Key(ArmR, l * 0.6f, new Vector3(45f, 0f, 0f), new Vector3(0f, 0.05f, 0.06f)).Key(ArmR, l, Vector3.Zero);
                c.Key(Torso, 0f, Lean(0f)).Key(Torso, l * 0.4f, Lean(-12f)).Key(Torso, l * 0.6f, Lean(12f)).Key(Torso, l, Lean(0f));
                c.Key(Hips, 0f, Vector3.Zero).Key(Hips, l * 0.4f, Vector3.Zero, new Vector3(0f, 0f, 0.05f)).Key(Hips, l, Vector3.Zero);
                break;
            case AttackStyle.Throw:
                c.SwingX(ArmR, [0f, 0.4f, 0.55f, 1f], [0f, 170f, 55f, 0f]);
                c.Key(Torso, 0f, Lean(0f)).Key(Torso, l * 0.4f, new Vector3(S.Hunch - 14f, 0f, 28f))
                    .Key(Torso, l * 0.55f, new Vector3(S.Hunch + 18f, 0f, -20f)).Key(Torso, l, Lean(0f));
                break;
            case AttackStyle.Slam:
                c.SwingX(ArmL, [0f, 0.4f, 0.6f, 1f], [0f, 165f, 45f, 0f]);
                c.SwingX(ArmR, [0f, 0.4f, 0.6f, 1f], [0f, 165f, 45f, 0f]);
                c.Key(Torso, 0f, Lean(0f)).Key(Torso, l * 0.4f, Lean(-14f)).Key(Torso, l * 0.6f, Lean(24f)).Key(Torso, l, Lean(0f));
                c.Key(Hips, 0f, Vector3.Zero).Key(Hips, l * 0.6f, Vector3.Zero, new Vector3(0f, 0f, -0.05f)).Key(Hips, l, Vector3.Zero);
                break;
        }
        // Robed figures have no leg bones to key, and a rider's legs must stay on the mount.
        if (LegL >= 0 && !S.Seated)
        {
            // A short lunge: front foot forward, back foot back.
            c.SwingX(LegL, [0f, 0.5f, 1f], [0f, 14f, 0f]);
            c.SwingX(LegR, [0f, 0.5f, 1f], [0f, -12f, 0f]);
        }
    }
}
