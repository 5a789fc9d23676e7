/*
 * Builds the skeleton and body of a four-legged beast and writes its idle, run and attack motion
 * into clips. The constructor adds the bones and then the body mesh, so a finished rig can be
 * dressed at once and animated afterwards. Neck, tail and legs hang on the body bone and the head
 * on the neck, so a motion keyed on the body carries the rest along, a rider included. Joints and
 * anchor points are derived from the one Shape.
 */
using System.Numerics;

namespace FourAltars.Presentation.UnitModels;

/// <summary>A four-legged body (horse, boar, deer, lion) with neck, head and tail; riders sit on <see cref="Body"/>.</summary>
internal sealed class QuadrupedRig
{
    /// <summary>
    /// BodyLen is the full length of the trunk, but BodyW and BodyH are used as half extents: the
    /// defaults give a trunk 0.9 long, 0.34 wide and 0.4 high.
    /// </summary>
    public sealed class Shape
    {
        public float BodyLen = 0.9f;
        public float BodyW = 0.17f;
        public float BodyH = 0.2f;
        public float BackZ = 0.62f;
        public float LegR = 0.045f;
        public float NeckLen = 0.34f;
        /// <summary>
        /// Not an angle but the rise per unit of neck length: the defaults lift the neck top by
        /// 0.34 * 0.9 = 0.306, while it reaches forward by 0.45 of the length.
        /// </summary>
        public float NeckTilt = 0.9f;
        public float HeadLen = 0.3f;
        public float HeadW = 0.09f;
        public float TailLen = 0.3f;
        public Color32 Coat = UnitPalette.Horse;
        public Color32 Legs = UnitPalette.Horse;
        public Color32 Hoof = UnitPalette.HorseDark;
        public Color32 Mane = UnitPalette.HorseDark;
    }

    public readonly UnitModelBuilder B;
    public readonly Shape S;
    public readonly int Body, Neck, Head, Tail;
    public readonly int[] Legs = new int[4];

    public QuadrupedRig(UnitModelBuilder b, Shape s, int root)
    {
        B = b;
        S = s;
        var c = new Vector3(0f, 0f, s.BackZ);
        Body = b.Bone("body", root, c);
        Neck = b.Bone("neck", Body, c + new Vector3(0f, s.BodyLen * 0.4f, s.BodyH * 0.3f));
        // NeckTop reads the builder, the shape and the neck's pivot, so B, S and the neck bone
        // must all be set before this line.
        Head = b.Bone("head", Neck, NeckTop);
        Tail = b.Bone("tail", Body, c + new Vector3(0f, -s.BodyLen * 0.48f, s.BodyH * 0.35f));
        for (int i = 0; i < 4; i++)
        {
            Legs[i] = b.Bone("leg" + i, Body, LegTop(i));
        }
        BuildBody();
    }

    public Vector3 NeckTop => B.PivotOf(Neck) + new Vector3(0f, S.NeckLen * 0.45f, S.NeckLen * S.NeckTilt);

    /// <summary>Front of the snout.</summary>
    public Vector3 Snout => NeckTop + new Vector3(0f, S.HeadLen, -S.HeadLen * 0.25f);

    /// <summary>
    /// A little below the top of the back, which is at BackZ + BodyH; the defaults give (0, -0.045,
    /// 0.8).
    /// </summary>
    public Vector3 Saddle => new(0f, -S.BodyLen * 0.05f, S.BackZ + S.BodyH * 0.9f);

    /// <summary>0 front left, 1 front right, 2 back left, 3 back right.</summary>
    private Vector3 LegTop(int i)
        => new Vector3(i % 2 == 0 ? -S.BodyW * 0.6f : S.BodyW * 0.6f, i < 2 ? S.BodyLen * 0.32f : -S.BodyLen * 0.32f, S.BackZ - S.BodyH * 0.35f);

    private void BuildBody()
    {
        var body = B.Rigid("body", Body);
        body.Sphere(B.PivotOf(Body), new Vector3(S.BodyW, S.BodyLen * 0.5f, S.BodyH), 7, 4, S.Coat);
        var neck = B.Rigid("neck", Neck);
        neck.Cylinder(B.PivotOf(Neck) - new Vector3(0f, 0.04f, 0.05f), NeckTop, S.BodyW * 0.75f, S.HeadW * 0.9f, 5, S.Coat, false);
        neck.Box(B.PivotOf(Neck) + new Vector3(0f, S.NeckLen * 0.15f, S.NeckLen * 0.55f), new Vector3(0.03f, S.NeckLen * 0.35f, S.NeckLen * 0.9f), S.Mane);
        var head = B.Rigid("head", Head);
        var h0 = NeckTop;
        // Shift the neck top to the origin, turn by -0.45 radians (about 26 degrees) and shift
        // back, so the head tips nose down about its own joint and not about the model's origin.
        head.Transform = Matrix4x4.CreateTranslation(-h0) * Matrix4x4.CreateRotationX(-0.45f) * Matrix4x4.CreateTranslation(h0);
        head.Box(h0 + new Vector3(0f, S.HeadLen * 0.45f, 0f), new Vector3(S.HeadW * 1.8f, S.HeadLen, S.HeadW * 1.6f), S.Coat, 0.8f);
        // Reset, so that shapes added to this part later are not tilted as well.
        head.Transform = Matrix4x4.Identity;
        var tail = B.Rigid("tail", Tail);
        tail.Cylinder(B.PivotOf(Tail), B.PivotOf(Tail) + new Vector3(0f, -S.TailLen * 0.45f, -S.TailLen * 0.85f), 0.035f, 0.012f, 4, S.Mane);
        for (int i = 0; i < 4; i++)
        {
            var leg = B.Rigid("leg" + i, Legs[i]);
            var top = LegTop(i);
            // Ends 0.05 above the ground, which is the height of the hoof; the straight battle leg
            // covers that gap itself.
            var foot = new Vector3(top.X, top.Y, 0.05f);
            var knee = Vector3.Lerp(top, foot, 0.5f) + new Vector3(0f, i < 2 ? 0.015f : -0.03f, 0f);
            if (B.Detail >= UnitModelDetail.Battle)
            {
                // A few pixels tall in the battle: one straight leg, no hoof.
                leg.Cylinder(top + new Vector3(0f, 0f, 0.06f), foot - new Vector3(0f, 0f, 0.05f), S.LegR * 1.4f, S.LegR * 0.9f, 3, S.Coat, false);
                continue;
            }
            // The thigh's top hides in the body and the hoof covers the shin's end: no caps.
            leg.Cylinder(top + new Vector3(0f, 0f, 0.06f), knee, S.LegR * 1.5f, S.LegR, 5, S.Coat, false);
            leg.Cylinder(knee, foot, S.LegR, S.LegR * 0.85f, 4, S.Legs, false);
            leg.Box(foot + new Vector3(0f, 0.01f, -0.025f), new Vector3(S.LegR * 2.4f, S.LegR * 2.6f, 0.05f), S.Hoof);
        }
    }

    /// <summary>
    /// The first and last keys are equal, so the clip loops without a jump. Key takes its times in
    /// clip units, hence the factors of l, while SwingX in the other clips takes fractions of the
    /// length.
    /// </summary>
    public void Idle(ClipBuilder c)
    {
        float l = c.Length;
        c.Key(Neck, 0f, Vector3.Zero).Key(Neck, l * 0.5f, new Vector3(-10f, 0f, 6f)).Key(Neck, l, Vector3.Zero);
        c.Key(Tail, 0f, new Vector3(0f, 0f, -15f)).Key(Tail, l * 0.5f, new Vector3(0f, 0f, 15f)).Key(Tail, l, new Vector3(0f, 0f, -15f));
        c.Key(Body, 0f, Vector3.Zero).Key(Body, l * 0.5f, Vector3.Zero, new Vector3(0f, 0f, -0.012f)).Key(Body, l, Vector3.Zero);
    }

    public void Run(ClipBuilder c)
    {
        float l = c.Length;
        // A trot: diagonal legs 0 and 3 swing together, and 1 and 2 are half a cycle apart from
        // them. The body rises twice per cycle, at 0.25 and 0.75, while the two pairs pass each
        // other.
        c.SwingX(Legs[0], [0f, 0.5f, 1f], [38f, -30f, 38f]);
        c.SwingX(Legs[3], [0f, 0.5f, 1f], [30f, -38f, 30f]);
        c.SwingX(Legs[1], [0f, 0.5f, 1f], [-30f, 38f, -30f]);
        c.SwingX(Legs[2], [0f, 0.5f, 1f], [-38f, 30f, -38f]);
        c.Key(Body, 0f, new Vector3(-3f, 0f, 0f)).Key(Body, l * 0.25f, new Vector3(3f, 0f, 0f), new Vector3(0f, 0f, 0.05f))
            .Key(Body, l * 0.5f, new Vector3(-3f, 0f, 0f)).Key(Body, l * 0.75f, new Vector3(3f, 0f, 0f), new Vector3(0f, 0f, 0.05f))
            .Key(Body, l, new Vector3(-3f, 0f, 0f));
        c.SwingX(Neck, [0f, 0.25f, 0.5f, 0.75f, 1f], [-8f, 6f, -8f, 6f, -8f]);
        c.Key(Tail, 0f, new Vector3(-35f, 0f, 0f)).Key(Tail, l, new Vector3(-35f, 0f, 0f));
    }

    /// <summary>Rears up and strikes with the front legs (or, for a low beast, butts forward).</summary>
    public void Attack(ClipBuilder c, bool rear)
    {
        float l = c.Length;
        if (rear)
        {
            c.Key(Body, 0f, Vector3.Zero).Key(Body, l * 0.35f, new Vector3(22f, 0f, 0f), new Vector3(0f, -0.05f, 0.06f))
                .Key(Body, l * 0.55f, new Vector3(-6f, 0f, 0f), new Vector3(0f, 0.06f, 0f)).Key(Body, l, Vector3.Zero);
            c.SwingX(Legs[0], [0f, 0.35f, 0.55f, 1f], [0f, 70f, -10f, 0f]);
            c.SwingX(Legs[1], [0f, 0.35f, 0.55f, 1f], [0f, 55f, -20f, 0f]);
            // The hind legs turn against the body's pitch, -22 to its 22 and 6 to its -6, so they
            // stay upright while the trunk rears.
            c.SwingX(Legs[2], [0f, 0.35f, 0.55f, 1f], [0f, -22f, 6f, 0f]);
            c.SwingX(Legs[3], [0f, 0.35f, 0.55f, 1f], [0f, -22f, 6f, 0f]);
        }
        else
        {
            // Draws back by 0.08, then lunges to 0.16 ahead at half time: 0.24 of travel within
            // 0.15 of the clip.
            c.Key(Body, 0f, Vector3.Zero).Key(Body, l * 0.35f, new Vector3(-4f, 0f, 0f), new Vector3(0f, -0.08f, 0f))
                .Key(Body, l * 0.5f, new Vector3(-8f, 0f, 0f), new Vector3(0f, 0.16f, 0f)).Key(Body, l, Vector3.Zero);
            c.SwingX(Legs[2], [0f, 0.35f, 0.5f, 1f], [0f, 10f, -30f, 0f]);
            c.SwingX(Legs[3], [0f, 0.35f, 0.5f, 1f], [0f, 10f, -30f, 0f]);
        }
        c.SwingX(Neck, [0f, 0.35f, 0.55f, 1f], [0f, 18f, -25f, 0f]);
    }
}
