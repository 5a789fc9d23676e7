/*
 * Builds a complete animated unit model in one call: it opens a builder, adds a root bone at the
 * origin, hangs one or two rigs on it and lets the caller's callbacks add gear. The gear goes on
 * before the three clips are created and filled, and Build comes last with idle, run and attack in
 * that order. Where two rigs share a model, both write into the same clips.
 */
using System.Numerics;
using FourAltars.Data;

namespace FourAltars.Presentation.UnitModels;

/// <summary>Assembles whole models from the rigs: foot soldiers, riders on mounts, fliers and engines.</summary>
internal static class ModelKit
{
    /// <summary>
    /// QuadrupedRig sets its keys at fractions of this, so the middle pose of its idle falls at
    /// 0.8.
    /// </summary>
    public const float IdleLength = 1.6f;
    public const float RunLength = 0.6f;
    /// <summary>
    /// A rearing mount lands its blow at 0.55 of the clip, which is 0.44; a butting one lunges
    /// furthest at 0.5, which is 0.40.
    /// </summary>
    public const float AttackLength = 0.8f;

    public static UnitModel Foot(TroopType type, HumanoidShape shape, AttackStyle style, Action<HumanoidRig> dress, bool steadyArms = false)
    {
        var b = new UnitModelBuilder(type.ToString());
        int root = b.Bone("root", -1, Vector3.Zero);
        var rig = new HumanoidRig(b, shape, root, Vector3.Zero);
        dress(rig);
        var (idle, run, attack) = Clips(b);
        rig.Idle(idle);
        rig.Run(run, steadyArms);
        rig.Attack(attack, style);
        return b.Build(idle, run, attack);
    }

    /// <summary>A rider on a four-legged mount; the mount rears (or charges, for low beasts) when the rider strikes.</summary>
    public static UnitModel Mounted(TroopType type, QuadrupedRig.Shape mount, HumanoidShape rider, AttackStyle style, bool rear,
        Action<QuadrupedRig> dressMount, Action<HumanoidRig> dressRider)
    {
        var b = new UnitModelBuilder(type.ToString());
        int root = b.Bone("root", -1, Vector3.Zero);
        var q = new QuadrupedRig(b, mount, root);
        // Written to the caller's own shape object, and before the rig is constructed from it; a
        // shape shared between models would carry the change along.
        rider.Seated = true;
        // Hung on the mount's body bone, so the rider follows the rearing, lunging and bobbing
        // keyed there.
        var rig = new HumanoidRig(b, rider, q.Body, q.Saddle);
        dressMount(q);
        dressRider(rig);
        var (idle, run, attack) = Clips(b);
        q.Idle(idle);
        rig.Idle(idle);
        q.Run(run);
        rig.Run(run);
        q.Attack(attack, rear);
        rig.Attack(attack, style);
        return b.Build(idle, run, attack);
    }

    /// <summary>A half-beast: a humanoid upper body standing on a four-legged body (no rider's legs).</summary>
    public static UnitModel Centaur(TroopType type, QuadrupedRig.Shape lower, HumanoidShape upper, AttackStyle style,
        Action<QuadrupedRig> dressLower, Action<HumanoidRig> dressUpper)
    {
        var b = new UnitModelBuilder(type.ToString());
        int root = b.Bone("root", -1, Vector3.Zero);
        var q = new QuadrupedRig(b, lower, root);
        upper.Robe = true;
        upper.Leg = 0f;
        // The upper body starts 0.05 behind and 0.05 above the neck pivot. For a back at 0.52,
        // body length 0.7 and body height 0.14 the pivot is (0, 0.28, 0.562), which gives (0,
        // 0.23, 0.612).
        var rig = new HumanoidRig(b, upper, q.Body, q.B.PivotOf(q.Neck) + new Vector3(0f, -0.05f, 0.05f));
        dressLower(q);
        dressUpper(rig);
        var (idle, run, attack) = Clips(b);
        q.Idle(idle);
        rig.Idle(idle);
        q.Run(run);
        rig.Run(run);
        q.Attack(attack, false);
        rig.Attack(attack, style);
        return b.Build(idle, run, attack);
    }

    public static UnitModel Flyer(TroopType type, FlyerRig.Shape shape, Action<FlyerRig> dress, bool bodyMesh = true)
    {
        var b = new UnitModelBuilder(type.ToString());
        int root = b.Bone("root", -1, Vector3.Zero);
        var f = new FlyerRig(b, shape, root, bodyMesh);
        dress(f);
        var (idle, run, attack) = Clips(b);
        f.Idle(idle);
        f.Run(run);
        f.Attack(attack);
        var model = b.Build(idle, run, attack);
        // The flag belongs to the built model, not to the builder, so it can only be set after
        // Build.
        model.IsFlyer = true;
        return model;
    }

    public static UnitModel Engine(TroopType type, Vector3 bed, float wheelR, Color32 bedC, Color32 wheelC, Color32 rimC, Action<CartRig> dress)
    {
        var b = new UnitModelBuilder(type.ToString());
        int root = b.Bone("root", -1, Vector3.Zero);
        var cart = new CartRig(b, root, bed, wheelR, bedC, wheelC, rimC);
        dress(cart);
        var (idle, run, attack) = Clips(b);
        cart.Idle(idle);
        cart.Run(run);
        cart.Attack(attack);
        return b.Build(idle, run, attack);
    }

    public static (ClipBuilder Idle, ClipBuilder Run, ClipBuilder Attack) Clips(UnitModelBuilder b)
        => (b.Clip("idle", IdleLength), b.Clip("run", RunLength), b.Clip("attack", AttackLength));
}
