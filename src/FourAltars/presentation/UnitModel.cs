using System.Numerics;

namespace FourAltars.Presentation;

/// <summary>
/// A unit model object: bones, parts and the three clips of one troop type, with its own current
/// pose. Templates are shared; <see cref="Clone"/> makes the hidden copy a bake poses.
/// </summary>
public sealed class UnitModel
{
    public string Name;
    public readonly ModelBone[] Bones;
    public readonly ModelPart[] Parts;
    public readonly AnimClip IdleClip;
    public readonly AnimClip RunClip;
    public readonly AnimClip AttackClip;
    public float IdleInv = 0.1f;
    public float RunInv = 0.1f;
    public float AttackInv = 0.1f;

    /// <summary>A winged unit: it hovers, so development views show it raised (the battle lifts it by its data).</summary>
    public bool IsFlyer;

    /// <summary>The object's own transform; must stay identity while baking so frames are in model space.</summary>
    public Matrix4x4 Transform = Matrix4x4.Identity;

    public readonly ModelAnimator Animator;

    private readonly Quaternion[] poseRot;
    private readonly Vector3[] poseOffset;
    private readonly Matrix4x4[] boneWorld;

    public UnitModel(string name, ModelBone[] bones, ModelPart[] parts, AnimClip idle, AnimClip run, AnimClip attack)
    {
        Name = name;
        Bones = bones;
        Parts = parts;
        IdleClip = idle;
        RunClip = run;
        AttackClip = attack;
        poseRot = new Quaternion[bones.Length];
        poseOffset = new Vector3[bones.Length];
        boneWorld = new Matrix4x4[bones.Length];
        Animator = new ModelAnimator(this);
        ResetPose();
    }

    public UnitModel Clone()
    {
        var parts = new ModelPart[Parts.Length];
        for (int i = 0; i < parts.Length; i++)
        {
            parts[i] = new ModelPart(Parts[i].Name, Parts[i].Mesh, Parts[i].Bone, Parts[i].VertexBones) { Active = Parts[i].Active };
        }
        return new UnitModel(Name, Bones, parts, IdleClip, RunClip, AttackClip)
        {
            IdleInv = IdleInv,
            RunInv = RunInv,
            AttackInv = AttackInv,
            Transform = Transform,
            IsFlyer = IsFlyer,
        };
    }

    /// <summary>The same model uniformly scaled: bones, meshes and clip offsets (rotations are unchanged).</summary>
    public UnitModel Scaled(float s)
    {
        var bones = new ModelBone[Bones.Length];
        for (int i = 0; i < bones.Length; i++)
        {
            var b = Bones[i];
            bones[i] = new ModelBone(b.Name, b.Parent, b.Pivot * s, b.LocalRestPos * s);
        }
        var parts = new ModelPart[Parts.Length];
        for (int i = 0; i < parts.Length; i++)
        {
            var p = Parts[i];
            var m = p.Mesh;
            var mesh = new PartMesh
            {
                Vertices = [.. m.Vertices.Select(v => v * s)],
                Normals = m.Normals,
                Tangents = m.Tangents,
                UVs = m.UVs,
                Colors = m.Colors,
                Triangles = m.Triangles,
            };
            mesh.RecalculateBounds();
            parts[i] = new ModelPart(p.Name, mesh, p.Bone, p.VertexBones) { Active = p.Active };
        }
        return new UnitModel(Name, bones, parts, ScaleClip(IdleClip, s), ScaleClip(RunClip, s), ScaleClip(AttackClip, s))
        {
            IdleInv = IdleInv,
            RunInv = RunInv,
            AttackInv = AttackInv,
            IsFlyer = IsFlyer,
        };
    }

    private static AnimClip ScaleClip(AnimClip c, float s)
    {
        var tracks = new AnimClip.BoneTrack[c.Tracks.Length];
        for (int i = 0; i < tracks.Length; i++)
        {
            var t = c.Tracks[i];
            tracks[i] = new AnimClip.BoneTrack(t.Bone, [.. t.Keys.Select(k => new AnimClip.Key(k.Time, k.Rot, k.Offset * s))]);
        }
        return new AnimClip(c.Name, c.Length, tracks);
    }

    public void ResetPose()
    {
        Array.Fill(poseRot, Quaternion.Identity);
        Array.Fill(poseOffset, Vector3.Zero);
        UpdateBoneMatrices();
    }

    public void SetBonePose(int bone, Quaternion rot, Vector3 offset)
    {
        poseRot[bone] = rot;
        poseOffset[bone] = offset;
    }

    /// <summary>Recomputes world matrices after pose changes; parents precede their children.</summary>
    public void UpdateBoneMatrices()
    {
        for (int i = 0; i < Bones.Length; i++)
        {
            var b = Bones[i];
            var local = Matrix4x4.CreateFromQuaternion(poseRot[i]) * Matrix4x4.CreateTranslation(b.LocalRestPos + poseOffset[i]);
            boneWorld[i] = local * (b.Parent < 0 ? Transform : boneWorld[b.Parent]);
        }
    }

    /// <summary>The bone's current world matrix (row-vector convention).</summary>
    public Matrix4x4 BoneWorld(int bone) => boneWorld[bone];

    /// <summary>Skinning matrix of a bone: from its rest pose in model space to its current world pose.</summary>
    public Matrix4x4 BoneSkin(int bone) => Matrix4x4.CreateTranslation(-Bones[bone].Pivot) * boneWorld[bone];
}
