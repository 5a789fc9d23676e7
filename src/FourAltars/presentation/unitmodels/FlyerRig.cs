/*
 * Builds the skeleton of a hovering winged creature, optionally with an ellipsoid body, and writes
 * its idle, run and attack keys. Shape supplies the proportions and has to be final before
 * construction, because the bone pivots are computed from it once. The caller then adds a head, a
 * tail and both wings, calling Wing once per side. Head, wings and tail are children of Body, so a
 * pitch keyed on the body reaches them too, and the clips counter it on the head.
 */
using System.Numerics;

namespace FourAltars.Presentation.UnitModels;

/// <summary>A hovering winged body: the wings are the caller's sheets on <see cref="WingL"/> and <see cref="WingR"/>.</summary>
internal sealed class FlyerRig
{
    public sealed class Shape
    {
        public float Hover = 0.5f;
        public float BodyLen = 0.7f;
        /// <summary>
        /// BodyW and BodyH are used whole as the body's radii while BodyLen is halved, so a BodyW
        /// of 0.2 gives a body 0.4 wide and a BodyLen of 0.8 one 0.8 long.
        /// </summary>
        public float BodyW = 0.2f;
        public float BodyH = 0.2f;
        public float FlapDeg = 38f;
        public Color32 Body = UnitPalette.Feather;
    }

    public readonly UnitModelBuilder B;
    public readonly Shape S;
    public readonly int Body, Head, WingL, WingR, Tail;

    public FlyerRig(UnitModelBuilder b, Shape s, int root, bool bodyMesh = true)
    {
        B = b;
        S = s;
        var c = new Vector3(0f, 0f, s.Hover);
        Body = b.Bone("body", root, c);
        Head = b.Bone("head", Body, c + new Vector3(0f, s.BodyLen * 0.45f, s.BodyH * 0.4f));
        // WingRoot reads S, so S must be assigned before this point.
        WingL = b.Bone("wingL", Body, WingRoot(-1));
        WingR = b.Bone("wingR", Body, WingRoot(1));
        Tail = b.Bone("tail", Body, c + new Vector3(0f, -s.BodyLen * 0.45f, 0f));
        if (bodyMesh)
        {
            b.Rigid("body", Body).Sphere(c, new Vector3(s.BodyW, s.BodyLen * 0.5f, s.BodyH), 7, 4, s.Body);
        }
    }

    public Vector3 Center => B.PivotOf(Body);

    public Vector3 WingRoot(int side) => new(side * S.BodyW * 0.6f, S.BodyLen * 0.1f, S.Hover + S.BodyH * 0.45f);

    /// <summary>A wing outline given for the left side (x &lt; 0 offsets from the root), mirrored for the right.</summary>
    public void Wing(int side, ReadOnlySpan<Vector2> outlineLeft, Color32 top, Color32 bottom)
    {
        var root = WingRoot(side);
        Span<Vector3> pts = stackalloc Vector3[outlineLeft.Length];
        for (int i = 0; i < outlineLeft.Length; i++)
        {
            // Outline points are (span outward, chord forward); the sheet lies flat, slightly raised at
            // the tip. The mirrored side walks the outline backwards so both top faces point up.
            var q = outlineLeft[side < 0 ? i : outlineLeft.Length - 1 - i];
            // Positive q.X points outward on both sides because it is multiplied by side. With a
            // root at (0.12, 0.08, 0.59), the right-hand point (0.95, -0.12) lands at (1.07,
            // -0.04, 0.704), its last 0.114 of height coming from the slope.
            pts[i] = root + new Vector3(side * q.X, q.Y, q.X * 0.12f);
        }
        var mb = B.Rigid(side < 0 ? "wingL" : "wingR", side < 0 ? WingL : WingR);
        mb.Sheet(pts, top, bottom, 0.025f);
    }

    /// <summary>
    /// A turn about Y lifts one side and lowers the other, so the sign follows the side: positive
    /// degrees raise both wing tips, negative ones lower them.
    /// </summary>
    private Vector3 Flap(int side, float deg) => new(0f, -side * deg, 0f);

    public void Idle(ClipBuilder c)
    {
        float l = c.Length;
        float f = S.FlapDeg;
        foreach (int side in (ReadOnlySpan<int>)[-1, 1])
        {
            int w = side < 0 ? WingL : WingR;
            c.Key(w, 0f, Flap(side, f)).Key(w, l * 0.5f, Flap(side, -f * 0.8f)).Key(w, l, Flap(side, f));
        }
        c.Key(Body, 0f, Vector3.Zero, new Vector3(0f, 0f, -0.04f)).Key(Body, l * 0.5f, Vector3.Zero, new Vector3(0f, 0f, 0.05f))
            .Key(Body, l, Vector3.Zero, new Vector3(0f, 0f, -0.04f));
        c.Key(Head, 0f, Vector3.Zero).Key(Head, l * 0.5f, new Vector3(-6f, 0f, 10f)).Key(Head, l, Vector3.Zero);
        c.Key(Tail, 0f, new Vector3(0f, 0f, -8f)).Key(Tail, l * 0.5f, new Vector3(0f, 0f, 8f)).Key(Tail, l, new Vector3(0f, 0f, -8f));
    }

    public void Run(ClipBuilder c)
    {
        float l = c.Length;
        // The stroke is a quarter wider than in Idle and symmetric: a FlapDeg of 34 gives 42.5 up
        // and down, against 34 up and 27.2 down there.
        float f = S.FlapDeg * 1.25f;
        foreach (int side in (ReadOnlySpan<int>)[-1, 1])
        {
            int w = side < 0 ? WingL : WingR;
            c.Key(w, 0f, Flap(side, f)).Key(w, l * 0.5f, Flap(side, -f)).Key(w, l, Flap(side, f));
        }
        c.Key(Body, 0f, new Vector3(-12f, 0f, 0f), new Vector3(0f, 0f, 0.04f)).Key(Body, l * 0.5f, new Vector3(-12f, 0f, 0f), new Vector3(0f, 0f, -0.03f))
            .Key(Body, l, new Vector3(-12f, 0f, 0f), new Vector3(0f, 0f, 0.04f));
        // The head inherits the body's -12 pitch, so +10 here leaves it only 2 degrees nose down
        // while the body stays tilted.
        c.Key(Head, 0f, new Vector3(10f, 0f, 0f)).Key(Head, l, new Vector3(10f, 0f, 0f));
        c.Key(Tail, 0f, new Vector3(8f, 0f, 0f)).Key(Tail, l * 0.5f, new Vector3(-4f, 0f, 0f)).Key(Tail, l, new Vector3(8f, 0f, 0f));
    }

    /// <summary>Wings up, then a lunge forward and down with a strong beat.</summary>
    public void Attack(ClipBuilder c)
    {
        float l = c.Length;
        foreach (int side in (ReadOnlySpan<int>)[-1, 1])
        {
            int w = side < 0 ? WingL : WingR;
            // These angles are fixed and ignore FlapDeg. The downbeat covers 115 degrees, from 70
            // to -45, in a fifth of the clip, in step with the body's plunge from l * 0.35 to l *
            // 0.55.
            c.Key(w, 0f, Flap(side, 10f)).Key(w, l * 0.35f, Flap(side, 70f)).Key(w, l * 0.55f, Flap(side, -45f)).Key(w, l, Flap(side, 10f));
        }
        c.Key(Body, 0f, Vector3.Zero).Key(Body, l * 0.35f, new Vector3(14f, 0f, 0f), new Vector3(0f, -0.1f, 0.1f))
            .Key(Body, l * 0.55f, new Vector3(-22f, 0f, 0f), new Vector3(0f, 0.25f, -0.15f)).Key(Body, l, Vector3.Zero);
        c.Key(Head, 0f, Vector3.Zero).Key(Head, l * 0.35f, new Vector3(-20f, 0f, 0f)).Key(Head, l * 0.55f, new Vector3(25f, 0f, 0f)).Key(Head, l, Vector3.Zero);
    }
}
