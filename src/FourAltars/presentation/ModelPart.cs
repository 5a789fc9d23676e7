namespace FourAltars.Presentation;

/// <summary>
/// One mesh of a unit model. A rigid part follows one bone and its vertices are in that bone's
/// space; a skinned part binds each vertex to a bone and its vertices are the rest pose in model space.
/// </summary>
public sealed class ModelPart(string name, PartMesh mesh, int bone, int[]? vertexBones)
{
    public readonly string Name = name;
    public readonly PartMesh Mesh = mesh;

    /// <summary>The bone of a rigid part; -1 for a skinned part.</summary>
    public readonly int Bone = bone;

    /// <summary>Per-vertex bones of a skinned part; null for a rigid part.</summary>
    public readonly int[]? VertexBones = vertexBones;

    public bool Active = true;

    public bool IsSkinned => VertexBones != null;
}
