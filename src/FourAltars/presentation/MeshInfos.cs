using System.Numerics;

namespace FourAltars.Presentation;

/// <summary>One part of a model as merging sees it: its mesh, its transform, and for a skinned part the skinned part itself.</summary>
public sealed class MeshInfos(UnitModel model, ModelPart part)
{
    public readonly PartMesh Origin = part.Mesh;

    /// <summary>The skinned part, or null for a rigid part.</summary>
    public readonly ModelPart? SMR = part.IsSkinned ? part : null;

    /// <summary>The part's current transform into world space: its bone for a rigid part, the object for a skinned one (it skins into object space).</summary>
    public Matrix4x4 Trans => SMR == null ? model.BoneWorld(part.Bone) : model.Transform;
}
