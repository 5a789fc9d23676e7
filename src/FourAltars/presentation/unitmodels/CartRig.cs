/*
 * Builds the bones and meshes of a four-wheeled engine and writes the keys of its idle, run and
 * attack clips. The constructor makes the bed, the wheels and an arm bone that has no mesh yet;
 * the caller hangs geometry on Bed and Arm and places it with BedTop and ArmPivot. Wheels and arm
 * are children of the bed, so a tilt or shift keyed on the bed carries them along. Pivots are
 * given in model space, not relative to the parent bone.
 */
using System.Numerics;

namespace FourAltars.Presentation.UnitModels;

/// <summary>A wheeled engine: a bed on four wheels and a throwing arm that swings over the top.</summary>
internal sealed class CartRig
{
    public readonly UnitModelBuilder B;
    public readonly int Bed, Arm;
    public readonly int[] Wheels = new int[4];
    public readonly float WheelR;
    public readonly Vector3 BedSize;

    public CartRig(UnitModelBuilder b, int root, Vector3 bedSize, float wheelR, Color32 bed, Color32 wheel, Color32 rim)
    {
        B = b;
        BedSize = bedSize;
        WheelR = wheelR;
        var c = new Vector3(0f, 0f, wheelR + bedSize.Z * 0.3f);
        Bed = b.Bone("bed", root, c);
        var bedMesh = b.Rigid("bed", Bed);
        bedMesh.Box(c, bedSize, bed);
        bedMesh.Box(c + new Vector3(0f, bedSize.Y * 0.55f, -bedSize.Z * 0.2f), new Vector3(0.06f, bedSize.Y * 0.4f, 0.05f), wheel);
        for (int i = 0; i < 4; i++)
        {
            // Even indices are the left wheels, and 0 and 1 the front pair. A bed of 0.55 by 0.95
            // puts the hubs at x = 0.325 and y = 0.304 to either side of the centre.
            float x = (i % 2 == 0 ? -1f : 1f) * (bedSize.X * 0.5f + 0.05f);
            float y = (i < 2 ? 1f : -1f) * bedSize.Y * 0.32f;
            var hub = new Vector3(x, y, wheelR);
            Wheels[i] = b.Bone("wheel" + i, Bed, hub);
            var w = b.Rigid("wheel" + i, Wheels[i]);
            float side = MathF.Sign(x);
            w.Cylinder(hub - new Vector3(side * 0.035f, 0f, 0f), hub + new Vector3(side * 0.035f, 0f, 0f), wheelR, wheelR, 8, wheel);
            w.Cylinder(hub, hub + new Vector3(side * 0.06f, 0f, 0f), wheelR * 0.3f, wheelR * 0.22f, 5, rim);
            w.Box(hub + new Vector3(side * 0.04f, 0f, 0f), new Vector3(0.02f, wheelR * 1.9f, 0.04f), rim);
        }
        Arm = b.Bone("arm", Bed, c + new Vector3(0f, bedSize.Y * 0.15f, bedSize.Z * 0.5f + 0.05f));
    }

    public Vector3 ArmPivot => B.PivotOf(Arm);

    public Vector3 BedTop => B.PivotOf(Bed) + new Vector3(0f, 0f, BedSize.Z * 0.5f);

    private void Roll(ClipBuilder c, float turns)
    {
        for (int i = 0; i < 4; i++)
        {
            // A full turn ends in the orientation it began with, so it is keyed in three steps of
            // 120 degrees to keep its direction when orientations are blended. At 1.5 turns a step
            // would reach 180 degrees and the direction would be ambiguous.
            c.SwingX(Wheels[i], [0f, 1f / 3f, 2f / 3f, 1f], [0f, -120f * turns, -240f * turns, -360f * turns]);
        }
    }

    public void Idle(ClipBuilder c)
    {
        float l = c.Length;
        // The crew keeps the arm cranked: it creaks a little against its rope.
        c.Key(Arm, 0f, Vector3.Zero).Key(Arm, l * 0.5f, new Vector3(9f, 0f, 0f)).Key(Arm, l, Vector3.Zero);
        c.Key(Bed, 0f, Vector3.Zero).Key(Bed, l * 0.5f, new Vector3(0f, 1.5f, 0f)).Key(Bed, l, Vector3.Zero);
    }

    public void Run(ClipBuilder c)
    {
        float l = c.Length;
        Roll(c, 1f);
        c.Key(Bed, 0f, Vector3.Zero).Key(Bed, l * 0.25f, new Vector3(1.5f, 0f, 2f), new Vector3(0f, 0f, 0.025f))
            .Key(Bed, l * 0.5f, Vector3.Zero).Key(Bed, l * 0.75f, new Vector3(-1.5f, 0f, -2f), new Vector3(0f, 0f, 0.025f)).Key(Bed, l, Vector3.Zero);
        c.Key(Arm, 0f, Vector3.Zero).Key(Arm, l * 0.5f, new Vector3(4f, 0f, 0f)).Key(Arm, l, Vector3.Zero);
    }

    /// <summary>The arm pulls down, flings up and over, then settles back.</summary>
    public void Attack(ClipBuilder c)
    {
        float l = c.Length;
        // SwingX takes its times as fractions of the clip, Key takes them scaled by l. So 0.4 here
        // and l * 0.4 below are one moment: the arm reaches -115 as the bed recoils by 0.04.
        c.SwingX(Arm, [0f, 0.25f, 0.4f, 0.6f, 1f], [0f, 8f, -115f, -105f, 0f]);
        c.Key(Bed, 0f, Vector3.Zero).Key(Bed, l * 0.4f, new Vector3(-4f, 0f, 0f), new Vector3(0f, -0.04f, 0f))
            .Key(Bed, l * 0.6f, new Vector3(2f, 0f, 0f)).Key(Bed, l, Vector3.Zero);
    }
}
